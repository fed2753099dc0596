/*
 * Builds the on-screen pieces of the boosters and wires them to the controllers that run them; the
 * rules of the boosters themselves live in those controllers. BuildControllers comes first,
 * because Build and Attach read the double reward control and the super beam stock back through
 * the game object. Build then places the offers in the views, hands the hidden panels to their
 * controllers and subscribes to the view and coin events. Attach joins the stock to the building
 * controls and the drawing once those controls exist. The panels and buttons are made by private
 * helpers that return what the controller has to keep.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The boosters: the double reward's offer buttons, its offer panel and its timer badge; the super beam offer; the
/// gameplay view's budget extension.
/// </summary>
internal static class BoostersLayout
{
    // Next to the home or settings control, in every view that offers the double reward, clear of the main view's
    // duel button in the middle of the top bar.
    private static readonly Vector2 OfferAt = new(SIDE + ROUND + 14, TOP + 10);

    /// <summary>
    /// Both width and height of the offer and of the timer badge, so the two are the same size at
    /// the same place.
    /// </summary>
    private const float OFFER = 130;

    /// <summary>
    /// The boosters' controllers, which the feature panels hand on (the gift adds to the super beam stock), and the
    /// double reward's timer badge, built under the feature panels so they cover it.
    /// </summary>
    public static void BuildControllers(ScreenContext c)
    {
        // Nothing is kept from this call: Build and Attach fetch the counter again through the
        // game object.
        new SceneObject("SuperBeamCounter", c.Scene).AddComponent<SuperBeamCounter>();
        var control = new SceneObject("DoubleRewardControl", c.Scene).AddComponent<DoubleRewardControl>();
        var badge = UiFactory.Image(c.Safe, ImageShape.Circle, UiTheme.Purple, "DoubleRewardTimer");
        // The badge hangs from the safe area and not from a view, so it does not go away with a
        // view that is switched off. It takes the same place as the offer buttons, so the running
        // time stands where the offer stood.
        badge.Rect.Place(UiAnchor.TopLeft, OfferAt, new Vector2(OFFER, OFFER));
        badge.Outline = new UiOutline(UiColor.White, 6);
        badge.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 12);
        // Lets a tap pass through the badge to whatever lies under it.
        badge.RaycastTarget = false;
        var x2 = UiFactory.Text(badge, "x2", 46, UiTheme.Yellow, bold: true, name: "Label");
        x2.Rect.Place(UiAnchor.Top, new Vector2(0, 14), new Vector2(OFFER, 56));
        x2.Wrap = false;
        x2.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        var time = UiFactory.Text(badge, "5:00", 40, UiColor.White, bold: true, name: "DoubleRewardTime");
        // Y runs downward in these layouts, so a negative offset from a bottom anchor lifts the
        // piece: here by 20 units.
        time.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(OFFER, 50));
        time.Wrap = false;
        // The control gets the text to write the time into and the whole badge to switch. The
        // "5:00" above is only the text the badge is built with.
        control.timerTxt = time;
        control.timerParent = badge.SceneObject;
        // Starts hidden; the control holds the object as timerParent and can switch it on.
        badge.SceneObject.SetActive(false);
    }

    /// <summary>The offers and panels; built after the coin counter, which the extension follows.</summary>
    public static void Build(ScreenContext c)
    {
        // Needs the views, the complete panel and the coin control in place. A missing view gives
        // a null button, and a missing complete panel leaves its reward hook unset, both without
        // an error, so a wrong build order shows up only as a missing feature.
        var views = c.Views;
        var doubled = c.Game.DoubleRewardControl;
        // One button per view, all opening the same panel through the same control. Each is a
        // child of its view, so it is seen only while that view is.
        doubled.doublexBtnMain = OfferButton(Rect(views.mainView), doubled, "DoubleRewardMain");
        doubled.doublexBtn = OfferButton(Rect(views.gamePlayView), doubled, "DoubleRewardGP");
        doubled.doublexBtnFall = OfferButton(Rect(views.fallModePlayView), doubled, "DoubleRewardFall");
        doubled.popUpPanel = DoubleRewardPanel(c, doubled);
        if (c.Flow.levelCompletePanel is { } complete)
            complete.doubleRewardSource = () => doubled.isActive;
        // The offer is checked again whenever one of the three views is shown, so a change made
        // elsewhere is picked up on entering. The two play views pass an argument that the check
        // has no use for.
        views.MainViewShown += doubled.TryShowBtn;
        views.GameplayViewShown += _ => doubled.TryShowBtn();
        views.FallModeViewShown += _ => doubled.TryShowBtn();

        var stock = c.Game.SuperBeamCounter;
        // The stock owns the panel from here on: the close and video buttons inside it call back
        // into the same stock.
        stock.buyPanel = SuperBeamPanel(c, stock);

        if (Rect(views.gamePlayView) is { } gameplay)
        {
            // The button depends on two things that change on their own, so it listens to both:
            // the coins, which can change while the view is open, and the showing of the view.
            var extend = ExtendButton(c, gameplay);
            c.Game.CoinControl.CoinsChanged += _ => extend.CoinsChanged();
            views.GameplayViewShown += _ => extend.Refresh();
        }
    }

    /// <summary>Hands the super beam button's badge and the beam type buttons to the stock, and the stock to the drawing.</summary>
    public static void Attach(TrussworkGame game, BuildingControlsView controls)
    {
        // Runs after BuildControllers, which makes the stock, and needs controls whose beam
        // buttons and stock text are already built.
        var stock = game.SuperBeamCounter;
        stock.beamBtnsHandle = controls.BeamButtons;
        stock.countTxt = controls.SuperStockText;
        // The badge is found as the image on the text's parent object. Putting another object
        // between the text and its badge would make this find the wrong object; with no parent the
        // result is null.
        stock.countBadge = controls.SuperStockText.SceneObject.Transform.Parent?.SceneObject.GetComponent<Image>();
        game.DrawControl.superBeamStock = stock;
        // Comes last, because the text and the badge must be assigned before the stock can write
        // its count into them.
        stock.UpdateTxt();
    }

    /// <summary>
    /// Passes a missing view on as null, so callers test one value instead of checking the view and
    /// its component separately.
    /// </summary>
    private static RectTransform? Rect(SceneObject? view) => view?.GetComponent<RectTransform>();

    /// <summary>
    /// Returns null when the view is missing; the control's field then stays null.
    /// </summary>
    private static SceneObject? OfferButton(RectTransform? view, DoubleRewardControl control, string name)
    {
        if (view == null)
            return null;
        var button = UiFactory.Button(view, "x2", UiTheme.Purple, onClick: control.OnClickOpen, name: name);
        button.Rect.Place(UiAnchor.TopLeft, OfferAt, new Vector2(OFFER, OFFER));
        // Half the side as the radius turns the square into a circle: 130 / 2 = 65.
        button.Background!.CornerRadius = OFFER / 2;
        button.Label!.FontSize = 56;
        button.Label.Rect.Stretch(10, 10, 10, 16);
        VideoBadge(button, 52);
        return button.SceneObject;
    }

    /// <summary>
    /// Builds the offer panel with its handlers on the control, then hides it, and returns the root
    /// so that the control can open and close the whole popup.
    /// </summary>
    private static SceneObject DoubleRewardPanel(ScreenContext c, DoubleRewardControl control)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_double_title"), new Vector2(900, 1080), UiTheme.Purple, name: "DoubleRewardPanel");
        // Negative insets push the dim 400 units past its parent on every side, so the screen
        // outside the safe area is darkened too.
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Close!.OnClick += control.OnClickClose;

        var coin = UiFactory.Icon(popup.Body, IconKind.Coin, name: "Art");
        coin.Rect.Place(UiAnchor.Top, new Vector2(-40, 40), new Vector2(300, 300));
        var badge = Badge(coin, "x2", UiTheme.Purple, "Times2");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(90, -10), new Vector2(170, 120));
        var text = UiFactory.Text(popup.Body, c.T("l_double_text"), 54, UiTheme.Ink, bold: true, name: "Text");
        text.Rect.Place(UiAnchor.Top, new Vector2(0, 380), new Vector2(780, 220));
        var tryIt = UiFactory.Button(popup.Body, c.T("l_double_try"), UiTheme.Green, IconKind.Video, control.OnClickTryIt, "TryIt");
        tryIt.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(620, 190));
        popup.Hide();
        return popup.Root.SceneObject;
    }

    /// <summary>
    /// Same shape as the double reward panel, but the handlers belong to the super beam stock.
    /// </summary>
    private static SceneObject SuperBeamPanel(ScreenContext c, SuperBeamCounter stock)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_super_title"), new Vector2(900, 1080), UiTheme.Purple, name: "SuperBeamPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Close!.OnClick += stock.OnClickClose;

        var art = UiFactory.Icon(popup.Body, IconKind.BeamSuper, name: "Art");
        art.Rect.Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(340, 340));
        var empty = UiFactory.Text(popup.Body, c.T("l_super_empty"), 60, UiTheme.Ink, bold: true, name: "Empty");
        empty.Rect.Place(UiAnchor.Top, new Vector2(0, 380), new Vector2(800, 90));
        empty.Wrap = false;
        var offer = UiFactory.Text(popup.Body, c.T("l_super_offer"), 48, UiTheme.Ink.WithAlpha(0.7f), name: "Offer");
        offer.Rect.Place(UiAnchor.Top, new Vector2(0, 480), new Vector2(800, 130));
        // The label is made from the stock's own constant, so a change to VIDEO_COUNT changes the
        // text with it.
        var get = UiFactory.Button(popup.Body, "+" + SuperBeamCounter.VIDEO_COUNT, UiTheme.Green, IconKind.Video, stock.OnClickGetFree, "GetSuperBeams");
        get.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(620, 190));
        get.Label!.FontSize = 80;
        popup.Hide();
        return popup.Root.SceneObject;
    }

    /// <summary>
    /// Builds the pill with both of its price faces and the "added" message, and returns the
    /// component so that Build can subscribe it to the events.
    /// </summary>
    private static GPExtendBudget ExtendButton(ScreenContext c, RectTransform gameplay)
    {
        // A pill under the cost bar: "+5" and what it costs, coins or a video.
        var button = UiFactory.Button(gameplay, null, UiTheme.Green, onClick: null, name: "ExtendBudget");
        button.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 150), new Vector2(330, 110));
        button.Background!.CornerRadius = 55;
        button.Background.Depth = 8;
        var plus = UiFactory.Text(button, "+" + c.Game.Tuning.BudgetExtension.Amount, 60, UiColor.White, bold: true, name: "Plus");
        plus.Rect.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(110, 90));
        plus.Wrap = false;
        plus.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));

        // The coin face and the video face below have the same anchor, offset and size. Only one
        // is meant to be seen at a time, and the component gets both as costBg and rvBg to choose
        // between them.
        var price = UiFactory.Panel(button, UiTheme.Ink.WithAlpha(0.28f), 40, shadow: false, name: "CoinFace");
        price.Rect.Place(UiAnchor.Right, new Vector2(-14, 0), new Vector2(180, 80));
        // The face covers part of the button, so it must not take the tap meant for the button.
        price.RaycastTarget = false;
        var coin = UiFactory.Icon(price, IconKind.Coin);
        coin.Rect.Place(UiAnchor.Left, new Vector2(6, 0), new Vector2(68, 68));
        var amount = UiFactory.Text(price, c.Game.Tuning.BudgetExtension.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 48, UiColor.White, bold: true);
        amount.Rect.Stretch(78, 0, 12, 0);
        amount.Wrap = false;

        var video = UiFactory.Panel(button, UiTheme.Orange, 40, shadow: false, name: "VideoFace");
        video.Rect.Place(UiAnchor.Right, new Vector2(-14, 0), new Vector2(180, 80));
        video.RaycastTarget = false;
        UiFactory.Icon(video, IconKind.Video).Rect.Stretch(50, 8, 50, 8);

        // A child of the gameplay view and not of the button, so the message can play on even if
        // the button is switched off.
        var added = UiFactory.Text(gameplay, c.T("l_budget_added"), 64, UiTheme.Yellow, bold: true, name: "BudgetAdded");
        added.Outline = new UiOutline(UiTheme.Green.Shade(0.6f), 10);
        added.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 150), new Vector2(700, 110));
        added.Wrap = false;

        // The component sits on the very object it holds as its button. The events in Build call
        // it through delegates, so they reach it even while that object is inactive.
        var extend = button.SceneObject.AddComponent<GPExtendBudget>();
        extend.costBg = price.SceneObject;
        extend.rvBg = video.SceneObject;
        extend.button = button.SceneObject;
        extend.addAnimation = PopAnimation.AddTo(added.SceneObject, 1.4f);
        added.SceneObject.SetActive(false);
        // Wired here because the handler belongs to a component that can only be added once the
        // button exists.
        button.OnClick += extend.OnClickBtn;
        return extend;
    }

    // The small video mark on a control that plays a rewarded video.
    private static void VideoBadge(Component parent, float size)
    {
        // Everything scales with the size given. For 52 the mark sits 10.4 units out past the
        // corner and its icon is inset by 9.36, which leaves about 33 units for the icon.
        var badge = UiFactory.Image(parent, ImageShape.Circle, UiTheme.Orange, "VideoBadge");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(size * 0.2f, -size * 0.2f), new Vector2(size, size));
        badge.Outline = new UiOutline(UiColor.White, 4);
        badge.RaycastTarget = false;
        UiFactory.Icon(badge, IconKind.Video).Rect.Stretch(size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f);
    }
}
