/*
 * Polls the flow controller and the level counter in each late update and rewrites the captions
 * and the indicator only when a watched value has changed. Whoever builds the screens fills the
 * public references; a reference left null is skipped.
 */
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>
/// Keeps the level captions and the main view's indicator on the level now built; stands in for the level
/// progression's texts until it lands.
/// </summary>
public sealed class LevelLabels : Behaviour
{
    public Text? menuLevelTxt;
    public Text? levelTxt;
    public Text? fallLevelTxt;
    public LevelIndicatorView? indicator;

    /// <summary>
    /// The values last written to the texts. It starts as null, which equals no tuple, so the first
    /// late update always writes the captions.
    /// </summary>
    private (int Counter, int Fall, bool Famous, int FamousLevel)? shown;

    protected override void LateUpdate()
    {
        var gc = GameController.Instance;
        var now = (Counter: LevelCounter.Counter, Fall: gc.ActiveFallLevel, Famous: gc.IsFamousLevel, FamousLevel: gc.FamousLevel);
        // Tuples compare member by member, so a step from level 4 to 5 or a switch to a landmark
        // is enough to pass.
        if (shown == now)
            return;
        shown = now;
        var sdk = MonetisationSdk.Instance;
        var main = now.Famous
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", sdk.Translate("l_famous"), now.FamousLevel)
            : sdk.Translate("Generic.Level") + " " + LevelCounter.LevelNumber.ToString(CultureInfo.InvariantCulture);
        if (menuLevelTxt != null)
            menuLevelTxt.Value = sdk.Translate("Generic.Level") + " " + LevelCounter.LevelNumber.ToString(CultureInfo.InvariantCulture);
        if (levelTxt != null)
            levelTxt.Value = main;
        if (fallLevelTxt != null)
            fallLevelTxt.Value = string.Format(CultureInfo.InvariantCulture, sdk.Translate("l_fall_level"), now.Fall);
        indicator?.Refresh(now.Counter);
    }
}
