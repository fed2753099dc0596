using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>A caption that says one thing on a building level and another on a fall level, chosen each time it shows.</summary>
public sealed class ModeCaption : GameBehaviour
{
    public Text? text;
    public string mainKey = "";
    public string fallKey = "";

    protected override void OnEnable()
    {
        if (text != null)
            text.Value = Game.MonetisationSdk.Translate(GameStatus.ISMAINMODE ? mainKey : fallKey);
    }
}
