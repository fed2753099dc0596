using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>
/// Holds the screens' level captions and indicator for the level progression, which writes the level and fall
/// texts and draws the indicator; this keeps the main view's caption and the indicator on the stored counter.
/// </summary>
public sealed class LevelLabels : Behaviour
{
    public Text? menuLevelTxt;
    public Text? levelTxt;
    public Text? fallLevelTxt;
    public LevelIndicatorView? indicator;

    private int? shown;

    protected override void LateUpdate()
    {
        var counter = LevelControl.level;
        if (shown == counter)
            return;
        shown = counter;
        if (menuLevelTxt != null)
            menuLevelTxt.Value = MonetisationSdk.Instance.Translate("Generic.Level") + " " + LevelControl.GetFurthestNumber().ToString(CultureInfo.InvariantCulture);
        LevelControl.Instance.UpdateLvlIndicator();
    }
}
