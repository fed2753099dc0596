using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;

namespace Trusswork.Game.Tests.League;

/// <summary>The league's popups that come up by themselves, closed as a player would.</summary>
internal static class LeaguePopups
{
    /// <summary>The announcement on level 5 and the board that opens when the player's place moved.</summary>
    public static readonly string[] Unasked = ["LeagueUnlockedPanel", "LeaguePanel"];

    /// <summary>Taps the close control of each of them that is showing.</summary>
    public static void Close(HeadlessHost host)
    {
        var scene = host.Runtime.Scenes.ActiveScene;
        foreach (var name in Unasked)
        {
            if (scene.Find(name) is not { ActiveInHierarchy: true } popup)
                continue;
            var close = popup.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "Close");
            var r = close.Rect.GetPixelRect();
            host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
    }
}
