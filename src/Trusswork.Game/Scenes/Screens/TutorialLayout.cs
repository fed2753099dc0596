/*
 * Builds the overlay that guides the player by hand: a pointing hand in two poses, a skip button
 * and a text panel, under one root in the safe area. Build stores the objects in the fields of the
 * Tutorial it is given, and showing and moving them is left to whoever holds those fields. The
 * root, the pressed pose, the button and the panel start inactive.
 */
using System.Numerics;
using Trusswork.Engine.Animation;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The hand lessons' overlay: the hand (released and pressed), the skip control and the fall lesson's explanation.</summary>
internal static class TutorialLayout
{
    // Where the fingertip is in the hand icon, as a share of its square from the top left.
    private static readonly Vector2 FINGERTIP = new(0.33f, 0.03f);

    public static void Build(ScreenContext c, Tutorial tutorial)
    {
        var view = UiFactory.Rect(c.Safe, "TutorialOverlay");
        tutorial.view = view.SceneObject;

        var hand = UiFactory.Rect(view, "TutorialHand");
        // With both anchors on one corner and the pivot on the fingertip, positioning the hand
        // puts the finger itself on the target. In the 190 square the tip lies about 63 from the
        // left and 6 from the top.
        hand.AnchorMin = hand.AnchorMax = Vector2.Zero;
        hand.Pivot = FINGERTIP;
        hand.SizeDelta = new Vector2(190, 190);
        var released = UiFactory.Icon(hand, IconKind.Hand, name: "HandUp");
        released.Rect.Stretch();
        var pressed = UiFactory.Rect(hand, "HandDown");
        var ripple = UiFactory.Image(pressed, ImageShape.Circle, UiColor.White.WithAlpha(0.5f), "Ripple");
        ripple.RaycastTarget = false;
        // Uses the same share as the hand's pivot, so the ripple stays centred on the touched
        // point if FINGERTIP changes.
        ripple.Rect.AnchorMin = ripple.Rect.AnchorMax = FINGERTIP;
        ripple.Rect.Pivot = new Vector2(0.5f, 0.5f);
        ripple.Rect.SizeDelta = new Vector2(96, 96);
        var down = UiFactory.Icon(pressed, IconKind.Hand, name: "HandPressed");
        down.Rect.Stretch(10, 12, 8, -6);
        pressed.SceneObject.SetActive(false);
        tutorial.goHandObj = hand;
        tutorial.unClicked = released.SceneObject;
        tutorial.clicked = pressed.SceneObject;
        tutorial.hand = released;
        tutorial.finger = down;
        tutorial._animator = hand.SceneObject.AddComponent<Animator>();
        tutorial._animator.AddState(Tutorial.PLAY, 1f, loop: true);
        tutorial._animator.AddState(Tutorial.IDLE, 1f, loop: true);
        // Both states are registered, but nothing plays until the animator is enabled.
        tutorial._animator.Enabled = false;
        tutorial.mainCamera = c.Views.mainCamera;
        // Looked up once: without a play button at this moment the target stays null, and a button
        // made later is not picked up here.
        tutorial.goTarget = c.Views.playBtn?.GetComponent<RectTransform>();

        var skip = UiFactory.Button(view, c.T("l_skip_tutorial"), UiTheme.Ink.WithAlpha(0.6f), onClick: tutorial.Skip, name: "TutorialSkip");
        // Under the cost bar, clear of the level's label and the coins.
        skip.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 170), new Vector2(340, 100));
        skip.Label!.FontSize = 46;
        skip.Background!.Depth = 4;
        // Inactive in its own right, so activating the overlay does not reveal it; skipBtn must be
        // activated too.
        skip.SceneObject.SetActive(false);
        tutorial.skipBtn = skip.SceneObject;

        // The fall lesson's explanation, under the top bar and clear of the structure.
        var intro = UiFactory.Panel(view, UiTheme.Paper, 50, name: "FallModeIntro");
        // Starts 30 below the skip button, which spans 170 to 270 under TOP + ROUND, so both can
        // show together.
        intro.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 300), new Vector2(900, 190));
        intro.RaycastTarget = false;
        intro.Outline = new UiOutline(UiTheme.Red, 8);
        var introIcon = UiFactory.Icon(intro, IconKind.Arrow, UiTheme.Red, "Icon");
        introIcon.Rotation = 90;
        introIcon.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(120, 120));
        var introText = UiFactory.Text(intro, c.T("l_intro_fall"), 46, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Text");
        // The left inset clears the icon, which ends at 30 + 120 = 150, and leaves a gap of 30.
        introText.Rect.Stretch(180, 10, 30, 10);
        intro.SceneObject.SetActive(false);
        tutorial.fallModeIntro = intro.SceneObject;

        view.SceneObject.SetActive(false);
        c.Views.tutorialOnLevel = view.SceneObject;
    }
}
