/*
 * Builds the canvas of notices and hands its parts to a new VisualControl, apart from the
 * confetti, which goes to c.Views. Each notice is created, given its animation or stored, and then
 * switched off, so nothing shows until other code activates it. The error and praise texts start
 * empty and are filled when shown, while the video pill and the mode banners have fixed texts.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The notices over every screen: errors, praise, the video-not-ready pill, the mode alert and the confetti.</summary>
internal static class NoticesLayout
{
    /// <summary>
    /// Returns nothing: the notices are reached through the VisualControl component and
    /// c.Views.confetti.
    /// </summary>
    public static void Build(ScreenContext c)
    {
        var canvas = UiFactory.Canvas("Notices", 500, c.Scene);
        // The canvas lies over the other screens, so it must let touches through, or a passing
        // notice would block the buttons beneath it.
        canvas.BlocksRaycasts = false;
        var safe = UiFactory.SafeArea(canvas);
        var visuals = new SceneObject("VisualControl", c.Scene).AddComponent<VisualControl>();

        var error = UiFactory.Panel(safe, UiTheme.Red, 50, name: "ErrorNotice");
        error.Rect.Place(UiAnchor.Top, new Vector2(0, 420), new Vector2(940, 190));
        error.Outline = new UiOutline(UiColor.White, 6);
        var errorText = UiFactory.Text(error, "", 52, UiColor.White, bold: true, name: "ErrorText");
        errorText.Rect.Stretch(40, 10, 40, 10);
        errorText.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        visuals.errorVisualTxt = errorText;
        // The animation sits on the panel and not on the text, so the red background and the
        // message move together.
        visuals.errorVisualTxtAnimator = PopAnimation.AddTo(error.SceneObject, 2.2f);
        error.SceneObject.SetActive(false);

        var praise = UiFactory.Text(safe, "", 130, UiTheme.Yellow, bold: true, name: "Praise");
        praise.Outline = new UiOutline(UiTheme.Orange.Shade(0.75f), 14);
        praise.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 12), 6);
        praise.Wrap = false;
        praise.Rect.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(1000, 170));
        visuals.visualTxt = praise;
        visuals.visualTxtAnimator = PopAnimation.AddTo(praise.SceneObject, 1.8f);
        praise.SceneObject.SetActive(false);

        var video = Pill(safe, IconKind.Video, c.T("l_video_not_ready"), UiTheme.Ink.WithAlpha(0.9f), "VideoNotReady");
        video.Rect.Place(UiAnchor.Center, new Vector2(0, 300), new Vector2(940, 150));
        // The field holds the animation component, not the pill's object, as do the other animated
        // notices.
        visuals.videoNotReady = PopAnimation.AddTo(video.SceneObject, 2f);
        video.SceneObject.SetActive(false);

        var alert = UiFactory.Rect(safe, "ModeAlert");
        alert.Place(UiAnchor.Center, new Vector2(0, -120), new Vector2(900, 220));
        // Both banners share one parent and get no place of their own, so they are told apart by
        // which one is active. The animation belongs to the parent and serves either of them.
        var build = ModeBanner(alert, IconKind.BeamWood, c.T("l_build_mode"), UiTheme.Green, "BuildMode");
        var fall = ModeBanner(alert, IconKind.Arrow, c.T("l_fall_mode_alert"), UiTheme.Red, "FallMode");
        visuals.buildModeObj = build.SceneObject;
        visuals.fallModeObj = fall.SceneObject;
        visuals.modeAlertObj = PopAnimation.AddTo(alert.SceneObject, 2.2f);
        alert.SceneObject.SetActive(false);

        // Built on the whole canvas instead of the safe area, so the confetti is not cut to the
        // safe insets.
        var confetti = ConfettiBurst.Build(canvas.Rect);
        confetti.SceneObject.SetActive(false);
        c.Views.confetti = confetti.SceneObject;
    }

    /// <summary>
    /// Makes a banner with an icon at the left and a text beside it. The icon ends at 50 + 140 =
    /// 190 and the text begins at 220, so a larger icon needs a larger left inset.
    /// </summary>
    private static Image ModeBanner(RectTransform parent, IconKind icon, string text, Vector4 color, string name)
    {
        var banner = UiFactory.Panel(parent, color, 60, name: name);
        banner.Outline = new UiOutline(UiColor.White, 8);
        banner.Gloss = true;
        var img = UiFactory.Icon(banner, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(50, 0), new Vector2(140, 140));
        if (icon == IconKind.Arrow)
            img.Rotation = 90;
        var label = UiFactory.Text(banner, text, 84, UiColor.White, bold: true);
        label.Rect.Stretch(220, 0, 40, 0);
        label.Wrap = false;
        label.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 5));
        return banner;
    }
}
