using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The first level's tutorial pages.</summary>
internal static class TutorialPanelLayout
{
    public static void Build(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_tutorial_title"), new Vector2(920, 1100), UiTheme.Green, closeButton: false, name: "TutorialPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var steps = new (IconKind Icon, string Key)[] { (IconKind.Hand, "l_tutorial_1"), (IconKind.BeamWood, "l_tutorial_2"), (IconKind.Play, "l_tutorial_3") };
        for (var i = 0; i < steps.Length; i++)
        {
            var row = UiFactory.Panel(popup.Body, UiTheme.PanelBackground, 40, shadow: false, name: $"Step{i + 1}");
            row.Rect.StretchWidth(20 + i * 200, 170, 10, 10);
            row.RaycastTarget = false;
            var icon = UiFactory.Icon(row, steps[i].Icon, steps[i].Icon == IconKind.Play ? UiTheme.Orange : null);
            icon.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(120, 120));
            var text = UiFactory.Text(row, c.T(steps[i].Key), 48, UiTheme.Ink, bold: true, align: TextAlign.Start);
            text.Rect.Stretch(180, 10, 30, 10);
        }
        var done = UiFactory.Button(popup.Body, c.T("l_tutorial_done"), UiTheme.Green, IconKind.Check, name: "TutorialDone");
        done.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(600, 180));
        done.OnClick += () =>
        {
            // Finishing or skipping the pages lets the player build.
            EngineRuntime.Current.Store.SetInt(ViewControl.TUTORIAL, 1);
            popup.Hide();
            c.Flow.OnTutorialFinished();
        };
        popup.Hide();
        c.Views.tutorialView = popup.Root.SceneObject;
    }
}
