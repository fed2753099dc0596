/*
 * Builds the view in which the player draws a structure, and returns it inactive. Fixed controls
 * call the flow directly, while empty slots are left in the views for the building controls to
 * fill later. Controls whose visibility changes are handed over as scene objects, and the tip and
 * introductions join one group that is hidden together. The offer and notice of the drawing toggle
 * are added last, above the rest, and carry names defined by DrawToggle.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The gameplay view: the level label, home, Go and reset, the slots the building controls fill, and the introductions.</summary>
internal static class GameplayViewLayout
{
    public static RectTransform Build(ScreenContext c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "GameplayView");

        var (_, levelTxt) = LevelLabel(view, "LevelLabel", "LevelText");
        // The shared labels get the text, so the level name can be changed without knowing this
        // view.
        c.Labels.levelTxt = levelTxt;

        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "Home");
        home.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        // Slots the building step fills: the cost bar under the top bar, the beam type buttons at the bottom
        // left, undo above the Go control, the hint under the home control.
        views.costBarSlot = UiFactory.Rect(view, "CostBarSlot").StretchWidth(TOP + ROUND + 30, 120, 60, 60);
        views.beamButtonsSlot = UiFactory.Rect(view, "BeamButtonsSlot")
            .Place(UiAnchor.BottomLeft, new Vector2(SIDE, -BOTTOM), new Vector2(540, 200));
        // Go is 200 high and starts at the bottom margin, so an offset of 230 leaves a gap of 30
        // above it.
        views.undoSlot = UiFactory.Rect(view, "UndoSlot")
            .Place(UiAnchor.BottomRight, new Vector2(-SIDE - 230, -BOTTOM - 230), new Vector2(130, 130));
        // The side columns step by 160: a control of 130 at offset 190 ends at 320, and the next
        // one starts at 350. The shop and league buttons on the right follow the same steps.
        views.hintSlot = UiFactory.Rect(view, "HintSlot")
            .Place(UiAnchor.TopLeft, new Vector2(SIDE + 10, TOP + ROUND + 190), new Vector2(130, 130));

        var go = UiFactory.Button(view, c.T("l_go"), UiTheme.Orange, onClick: c.Flow.Go, name: "Go");
        go.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 10, -BOTTOM), new Vector2(360, 200));
        go.Label!.FontSize = 88;
        // Handed over as an object so that Go can be shown or hidden without touching the button
        // itself.
        views.playBtn = go.SceneObject;

        var reset = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Blue, 130, c.Flow.ResetWithFS, "Reset");
        // Shares the row above Go with the undo slot: reset covers 60 to 190 from the side margin
        // and undo covers 230 to 360, so widening either one uses up the gap of 40.
        reset.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 60, -BOTTOM - 230), new Vector2(130, 130));

        var shop = UiFactory.IconButton(view, IconKind.Cart, UiTheme.Orange, 130, c.Flow.OpenShop, "ShopButtonGP");
        shop.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 190), new Vector2(130, 130));
        views.shopBtnInGPPanel = shop.SceneObject;

        // The board is read on each click, so it can be set later; while there is none, the click
        // does nothing.
        var league = UiFactory.IconButton(view, IconKind.Medal, UiTheme.Yellow.Shade(0.92f), 130, () => c.Board?.ShowLeaderBoard(), "LeagueButtonGP");
        league.IconImage!.Color = MainViewLayout.LeagueGold;
        league.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 350), new Vector2(130, 130));
        league.SceneObject.SetActive(false);
        views.leaderboardBtnGP = league.SceneObject;

        // Wrapped in a lambda because the flow method takes an argument. The button starts hidden
        // and is shown through fallModeBtn.
        var fall = UiFactory.IconButton(view, IconKind.Arrow, UiTheme.Red, 130, () => c.Flow.FallModeSelectionView(true), "FallModeButtonGP");
        fall.IconImage!.Rotation = 90;
        fall.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE + 10, TOP + ROUND + 350), new Vector2(130, 130));
        fall.SceneObject.SetActive(false);
        views.fallModeBtn = fall.SceneObject;

        // Shown when the view opens, gone at the first touch.
        var tip = Pill(view, IconKind.Hand, c.T("l_tip_draw"), UiTheme.Ink.WithAlpha(0.72f), "DrawTip");
        tip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 490), new Vector2(880, 120));
        views.hideGroupOnGP.Add(tip.SceneObject);

        // Each hand points at the control its callout is about: the iron and super beam buttons, the drawing toggle.
        views.ironBeamIntro = Callout(view, IconKind.BeamIron, c.T("l_intro_iron"), "IronBeamIntro", SIDE + BeamButtonCentre(1)).SceneObject;
        views.superBeamIntro = Callout(view, IconKind.BeamSuper, c.T("l_intro_super"), "SuperBeamIntro", SIDE + BeamButtonCentre(2)).SceneObject;
        views.drawIntro = Callout(view, IconKind.Hand, c.T("l_intro_draw"), "DrawIntro", SIDE + BuildingControls.DRAW_TOGGLE_CENTRE).SceneObject;
        // Needs the three fields assigned above, as it reads them back. The callouts start hidden,
        // unlike the tip, and joining the group means that whatever hides the tip hides them too.
        foreach (var intro in new[] { views.ironBeamIntro, views.superBeamIntro, views.drawIntro })
        {
            intro.SetActive(false);
            views.hideGroupOnGP.Add(intro);
        }

        // Called after the other controls are made so that the popup and the notice lie over them.
        DrawToggleOffer(c, view);

        view.SceneObject.SetActive(false);
        return view;
    }

    // What the locked drawing toggle gives, said before its video plays, and the word once the mode is on.
    private static void DrawToggleOffer(ScreenContext c, RectTransform view)
    {
        // No reference to the popup is kept, so its name is the link to it. Use the DrawToggle
        // constant here and for the notice below, or a lookup by name would miss them.
        var offer = UiFactory.Popup(view, c.T("l_draw_offer_title"), new Vector2(900, 820), UiTheme.Purple, name: DrawToggle.OFFER);
        var hand = UiFactory.Icon(offer.Body, IconKind.Hand, name: "Hand");
        hand.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(170, 170));
        var text = UiFactory.Text(offer.Body, c.T("l_draw_offer_text"), 46, UiTheme.Ink, name: "OfferText");
        text.Rect.StretchWidth(200, 190, 10, 10);
        // The toggle is searched for at the click because it need not exist yet when this view is
        // built. If none is found, the click does nothing.
        var watch = UiFactory.Button(offer.Body, c.T("l_draw_offer_watch"), UiTheme.Green, IconKind.Video,
            () => c.Scene.FindObjectOfType<DrawToggle>()?.WatchToUnlock(), "WatchToDraw");
        watch.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(560, 170));
        offer.Root.SceneObject.SetActive(false);

        var notice = UiFactory.Panel(view, UiTheme.Ink.WithAlpha(0.9f), 50, shadow: false, name: DrawToggle.DRAWING_ON);
        // Lets touches pass through the panel, so the player can start drawing while the notice is
        // still on screen.
        notice.RaycastTarget = false;
        notice.Rect.Place(UiAnchor.Center, new Vector2(0, 120), new Vector2(900, 190));
        var icon = UiFactory.Icon(notice, IconKind.Hand);
        icon.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(110, 110));
        var label = UiFactory.Text(notice, c.T("l_draw_on"), 42, UiColor.White, bold: true, align: TextAlign.Start);
        label.Rect.Stretch(160, 10, 30, 10);
        notice.SceneObject.SetActive(false);
        // The returned animation is not kept, unlike that of the "+1" in the fall counter; whoever
        // shows the notice works with its object.
        PopAnimation.AddTo(notice.SceneObject, 4f);
    }

    /// <summary>
    /// Forwards to the building controls so that the callouts and the real buttons use one formula
    /// and stay aligned when the button spacing changes.
    /// </summary>
    private static float BeamButtonCentre(int slot) => BuildingControls.BeamButtonCentre(slot);
}
