using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>The main view's duel control: it shows its lock and the level that opens duels until the player gets there.</summary>
public sealed class DuelEntryButton : GameBehaviour
{
    public SceneObject? lockObj;
    public Text? caption;

    public bool IsLocked { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        IsLocked = !BattleControl.IsOpenFor(LevelCounter);
        lockObj?.SetActive(IsLocked);
        if (caption == null)
            return;
        var sdk = Game.MonetisationSdk;
        caption.Value = IsLocked
            ? sdk.Translate("l_level_n").Replace("{0}", (BattleControl.UNLOCK_COUNTER + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : sdk.Translate("l_duel");
    }

    public void OnClick() => Game.BattleControl.SearchBattle();
}
