using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>
/// Holds the screens' level captions and indicator for the level progression, which writes the level and fall
/// texts and draws the indicator; this keeps the main view's caption and the indicator on the stored counter.
/// </summary>
public sealed class LevelLabels : GameBehaviour
{
    public Text? menuLevelTxt;
    public Text? levelTxt;
    public Text? fallLevelTxt;
    public LevelIndicatorView? indicator;

    private int? shown;

    protected override void LateUpdate()
    {
        var counter = Game.Level;
        if (shown == counter)
            return;
        shown = counter;
        if (menuLevelTxt != null)
            menuLevelTxt.Value = Game.MonetisationSdk.Translate("Generic.Level") + " " + Game.LevelControl.GetFurthestNumber().ToString(CultureInfo.InvariantCulture);
        Game.LevelControl.UpdateLvlIndicator();
    }
}
