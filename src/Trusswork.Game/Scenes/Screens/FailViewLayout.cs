using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The fail view: retry, home and the skip offers riding on it.</summary>
internal static class FailViewLayout
{
    public static RectTransform Build(ScreenContext c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "FailView");
        var veil = UiFactory.Image(view, ImageShape.Rectangle, UiTheme.Dim.WithAlpha(0.45f), "Veil");
        veil.Rect.Stretch(-400, -400, -400, -400);
        var card = UiFactory.Panel(view, UiTheme.Paper, name: "Card");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(900, 980));
        var ribbon = Ribbon(card, UiTheme.Red, "FailRibbon");
        ribbon.Text.Value = c.T("l_lvl_failed");

        var broken = BrokenBeams(card, 170, "Broken");

        // The collapse timeline takes the picture's place when there are breaks to show.
        InsightLayout.BuildTimeline(c, card, broken.SceneObject);

        var text = UiFactory.Text(card, c.T("l_fail_text"), 52, UiTheme.Ink.WithAlpha(0.8f), bold: true, name: "FailText");
        text.Rect.StretchWidth(400, 140, 70, 70);
        // A fall level fails the other way round: its structure still stands.
        var caption = view.SceneObject.AddComponent<ModeCaption>();
        caption.text = text;
        caption.mainKey = "l_fail_text";
        caption.fallKey = "l_fail_text_fall";

        var retry = UiFactory.Button(card, c.T("l_retry"), UiTheme.Orange, IconKind.Retry, c.Flow.Restart, "Retry");
        retry.Rect.Place(UiAnchor.Bottom, new Vector2(0, -250), new Vector2(620, 200));
        retry.Label!.FontSize = 84;

        // The skip offers ride on the fail view: one for main levels, one for fall levels.
        views.skipStageView = SkipButton(card, c, "SkipStage").SceneObject;
        views.skipStageViewFall = SkipButton(card, c, "SkipStageFall").SceneObject;

        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "FailHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM + 30), new Vector2(ROUND, ROUND));
        view.SceneObject.SetActive(false);
        return view;
    }

    private static Button SkipButton(Image card, ScreenContext c, string name)
    {
        var skip = UiFactory.Button(card, c.T("l_skip"), UiTheme.Purple, IconKind.Video, c.Flow.SkipLevel, name);
        skip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(620, 160));
        skip.Label!.FontSize = 62;
        skip.SceneObject.SetActive(false);
        return skip;
    }
}
