/*
 * Builds the shop panel, its preview scene and the two controllers behind it, ShopControl for the
 * skins and IncrementalSystem for the upgrades. Each controller sits on an inactive holder until
 * its references are filled, then the holder is switched on. Build needs the main and gameplay
 * views to exist, because it hangs notices on their buttons, and the beam templates to be loaded
 * for the preview. FollowCoins is a separate, later step that ties the upgrades to the coin
 * counter. PreviewSpin then moves the two preview beams each frame.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The shop: the preview scene with a wooden and an iron beam turning slowly in the upper part, and a sheet below
/// with the wood skins, the iron skins and the upgrades, and the free coins video. The notice that a skin has come
/// within reach sits on the shop buttons of the main and gameplay views.
/// </summary>
internal static class ShopLayout
{
    /// <summary>Where the preview scene stands: far beyond what the game camera draws.</summary>
    public static readonly Vector3 PreviewAt = new(0, 1000, 0);

    private const float SHEET_TOP = 660;
    /// <summary>
    /// Three cards and two gaps take 3 * 300 + 2 * 24 = 948 units of a page's width, so a wider
    /// card or gap needs the three columns rechecked.
    /// </summary>
    private const float CARD_W = 300;
    private const float CARD_H = 330;
    private const float GAP = 24;

    /// <summary>
    /// Returns the panel inactive, with its camera already stored in c.Views. The order matters:
    /// the pages hand their lists to the shop and the notices are collected before the shop's
    /// holder is activated, and the view events are joined after that.
    /// </summary>
    public static SceneObject Build(ScreenContext c)
    {
        var root = UiFactory.Rect(c.Safe, "ShopPanel");
        var shopCamera = BuildPreview(c, out var woodBeam, out var ironBeam);
        c.Views.shopCamera = shopCamera;

        var close = UiFactory.IconButton(root, IconKind.Close, UiTheme.Red, ROUND, c.Flow.CloseShop, "ShopClose");
        close.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));
        var title = UiFactory.Text(root, c.T("l_shop"), 96, UiColor.White, bold: true, name: "ShopTitle");
        title.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + 20), new Vector2(500, 120));
        title.Wrap = false;
        title.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.3f), 8);
        title.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 4);

        var sheet = UiFactory.Panel(root, UiTheme.Paper, UiTheme.PanelRadius, name: "ShopSheet");
        sheet.Rect.AnchorMin = new Vector2(0, 0);
        sheet.Rect.AnchorMax = new Vector2(1, 1);
        // With the anchors on the parent's corners these are plain insets: 20 at the sides,
        // SHEET_TOP above and BOTTOM - 30 below.
        sheet.Rect.SetOffsets(new Vector2(20, SHEET_TOP), new Vector2(-20, -(BOTTOM - 30)));

        var group = new ToggleGroup();
        var tabs = UiFactory.Rect(sheet, "ShopTabs").StretchWidth(30, 120, 30, 30);
        // The tabs end at 30 + 120 = 150, so the pages start at 180. The 200 below them is for the
        // free coins button, which reaches 36 + 150 = 186.
        var pages = UiFactory.Rect(sheet, "ShopPages").Stretch(30, 180, 30, 200);

        // The controller is set up inactive: its lists are handed over first, and its start dresses the pools.
        var holder = new SceneObject("ShopControl", c.Scene);
        holder.SetActive(false);
        var shop = holder.AddComponent<ShopControl>();
        shop.woodenBeam = woodBeam;
        shop.ironBeam = ironBeam;
        var woodPage = ItemsPage(c, pages, shop, BeamType.WOOD, c.Economy.Shop.Wood, "WoodPage");
        var ironPage = ItemsPage(c, pages, shop, BeamType.IRON, c.Economy.Shop.Iron, "IronPage");
        var upgradePage = UpgradesPage(c, pages);

        var tabDefs = new (string Key, IconKind Icon, Vector4 Color, string Name, SceneObject Page)[]
        {
            ("l_shop_wood", IconKind.BeamWood, UiTheme.Orange, "WoodTab", woodPage),
            ("l_shop_iron", IconKind.BeamIron, UiTheme.Blue, "IronTab", ironPage),
            ("l_shop_upgrades", IconKind.Arrow, UiTheme.Green, "UpgradesTab", upgradePage),
        };
        for (var i = 0; i < tabDefs.Length; i++)
        {
            var t = tabDefs[i];
            var tab = UiFactory.Tab(tabs, c.T(t.Key), group, t.Color, i == 0, t.Icon, t.Name);
            // The 1 is the middle index of three tabs, giving x -325, 0 and 325; another tab would
            // need a new centre and step.
            tab.Rect.Place(UiAnchor.Center, new Vector2((i - 1) * 325, 0), new Vector2(310, 120));
            if (t.Icon == IconKind.Arrow)
            {
                // The upgrades tab alone uses the arrow. Passing true also reaches inactive icons,
                // and the shape filter leaves the tab's other images unturned.
                foreach (var icon in tab.SceneObject.GetComponentsInChildren<Image>(true).Where(x => x.Shape == ImageShape.Icon))
                    icon.Rotation = -90;
            }
            // Declared inside the loop so that each handler keeps its own page. The handler joins
            // after the tab was made with its starting state, so the line below sets the first
            // visibility by hand.
            var page = t.Page;
            page.SetActive(i == 0);
            tab.OnValueChanged += on =>
            {
                if (on)
                    page.SetActive(true);
                else
                    page.SetActive(false);
            };
        }

        var free = UiFactory.Button(sheet, "+" + c.Game.Tuning.Shop.FreeCoins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            UiTheme.Orange, IconKind.Video, shop.OnGetFreeCoinBtn, "FreeCoins");
        shop.freeCoinsBtn = free;
        shop.freeCoinsTxt = free.Label;
        free.Rect.Place(UiAnchor.Bottom, new Vector2(0, -36), new Vector2(560, 150));
        free.Label!.FontSize = 72;
        var coin = UiFactory.Icon(free, IconKind.Coin, name: "FreeCoinsIcon");
        coin.Rect.Place(UiAnchor.Right, new Vector2(-36, 0), new Vector2(96, 96));
        // Leaves 150 on the left for the button's own icon and 140 on the right for the coin,
        // which takes 36 + 96 = 132.
        free.Label.Rect.Stretch(150, 8, 140, 8);

        // Notices is lazy, so the badges come into being as AddRange walks it. That has to happen
        // while the holder is still inactive, or the shop would start without them.
        shop.unlockedAlerts.AddRange(Notices(c));
        holder.SetActive(true);
        var views = c.Views;
        // Availability is checked again when a view with a shop notice may appear. The gameplay
        // view counts when shown with its level text, and the fall mode view when it is not shown
        // for a restart.
        views.MainViewShown += shop.CheckItemAvailable;
        views.GameplayViewShown += withLevelText =>
        {
            if (withLevelText)
                shop.CheckItemAvailable();
        };
        views.FallModeViewShown += forRestart =>
        {
            if (!forRestart)
                shop.CheckItemAvailable();
        };

        var shown = root.SceneObject.AddComponent<EnableEvent>();
        // Brings the shop and the upgrade buttons up to date for the current balance. Asking
        // Exists first skips the coin refresh when there is no IncrementalSystem.
        shown.enableEvent = () =>
        {
            shop.OnShopShown();
            if (c.Game.Exists<IncrementalSystem>())
                c.Game.IncrementalSystem.CoinChanged();
        };
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>After the coin counter exists: the upgrade buttons follow the balance.</summary>
    public static void FollowCoins(TrussworkGame game)
    {
        // Held by the handler from here on, so both the upgrades page and the coin control must
        // exist before the call. The event's argument is dropped and CoinChanged is called without
        // it. Calling this twice would subscribe twice.
        var upgrades = game.IncrementalSystem;
        game.CoinControl.CoinsChanged += _ => upgrades.CoinChanged();
    }

    // ---- the preview scene ----

    private static Camera BuildPreview(ScreenContext c, out BridgeBeam wood, out BridgeBeam iron)
    {
        var cameraObject = new SceneObject("ShopCamera", c.Scene);
        // A little above the beams and looking down at them, so their lit top faces show.
        // Looking down at both beams from above, so they stand in the upper part of the screen above the sheet, and
        // from the side the sun lights.
        cameraObject.Transform.Position = PreviewAt + new Vector3(0, 2.45f, 3.5f);
        // The half turn points the camera back at the beams at z 0. Pitched down 34 degrees over
        // 3.5 units it drops about 2.36, so the view's centre meets z 0 at height 0.09; the beams
        // at 1.7 and 1.22 lie above that, in the upper part of the screen.
        cameraObject.Transform.EulerAngles = new Vector3(34f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundTop = UiColor.Hex("#FFB86B");
        camera.BackgroundBottom = UiColor.Hex("#FFE9C9");
        // Far enough for the beams a few units away, yet far short of the 1000 units down to the
        // origin.
        camera.FarClip = 30f;
        // Starts off, so it draws nothing until it is switched on through c.Views.shopCamera.
        cameraObject.SetActive(false);

        // The templates must be loaded by now, with entries under both names used below.
        var templates = c.Game.PoolerManager.beamTemplates!;
        wood = PreviewBeam(c.Scene, templates["WOOD"], PreviewAt + new Vector3(0, 1.7f, 0), 0f);
        // Starts 1.6 seconds further into the rocking than the wooden beam, so the two do not move
        // in step.
        iron = PreviewBeam(c.Scene, templates["IRON"], PreviewAt + new Vector3(0, 1.22f, 0), 1.6f);
        return camera;
    }

    /// <summary>
    /// Lays a real beam 1.7 units long along X, centred on a pivot at the given point. The spin
    /// sits on the pivot, so rocking it turns the beam about its own middle; phase is the spin's
    /// head start in seconds.
    /// </summary>
    private static BridgeBeam PreviewBeam(Scene scene, BeamTemplate template, Vector3 at, float phase)
    {
        var pivot = new SceneObject($"Preview{template.Type}", scene);
        pivot.Transform.Position = at;
        var spin = pivot.AddComponent<PreviewSpin>();
        spin.angle = phase;
        var beam = StructureFactory.CreateBeam(template, scene);
        beam.Transform.SetParent(pivot.Transform, false);
        const float half = 0.85f;
        beam.StartLayout(at - new Vector3(half, 0, 0));
        beam.UpdatePos(at + new Vector3(half, 0, 0));
        beam.beam.Drawed(false);
        // The skin is what is shown: no junction knobs at the ends.
        beam.pointStart.ShowKnob(false);
        beam.pointEnd.ShowKnob(false);
        return beam;
    }

    // ---- the skins ----

    private static SceneObject ItemsPage(ScreenContext c, RectTransform pages, ShopControl shop, BeamType type,
        IReadOnlyList<ShopItemDefinition> definitions, string name)
    {
        // Items, materials, costs and icons are lists in parallel: index i means the same skin in
        // each, in the order of the definitions. Reordering one alone would pair a card with
        // another skin's price or texture.
        var page = UiFactory.Rect(pages, name);
        var items = new List<ShopItem>();
        var materials = new List<Material>();
        for (var i = 0; i < definitions.Count; i++)
        {
            var d = definitions[i];
            // White leaves the texture's own colours untinted.
            var material = new Material($"Skin_{type}_{i}") { Texture = d.Look.TextureKey, Color = UiColor.White };
            materials.Add(material);
            var column = i % 3;
            var row = i / 3;
            // Fills rows of three from the left. Definition 4 has column 1 and row 1, so it lands
            // at x 0 and y 354; definition 0 lands at x -324 and y 0.
            var at = new Vector2((column - 1) * (CARD_W + GAP), row * (CARD_H + GAP));
            items.Add(Card(c, page, shop, type, i, d, at));
        }
        // Any type other than WOOD is stored as iron, so a third beam type needs its own branch.
        if (type == BeamType.WOOD)
        {
            shop.woodItems = [.. items];
            shop.woodMaterials = [.. materials];
            shop.costOfWoods = [.. definitions.Select(d => d.Cost)];
            shop.woodIcons = [.. definitions.Select(d => d.Look.TextureKey)];
        }
        else
        {
            shop.ironItems = [.. items];
            shop.ironMaterials = [.. materials];
            shop.costOfIrons = [.. definitions.Select(d => d.Cost)];
            shop.ironIcons = [.. definitions.Select(d => d.Look.TextureKey)];
        }
        return page.SceneObject;
    }

    private static ShopItem Card(ScreenContext c, RectTransform page, ShopControl shop, BeamType type, int index,
        ShopItemDefinition d, Vector2 at)
    {
        var prefix = type == BeamType.WOOD ? "Wood" : "Iron";
        // The frame of the skin worn is a glowing plate behind its card, with a check on the corner.
        var stroke = UiFactory.Image(page, ImageShape.RoundedRectangle, UiTheme.Yellow, $"{prefix}Selected{index}");
        // Made before the card so that it lies behind it. It shows 10 units at the sides and top
        // and 18 below, where the card's depth takes up part of the rim.
        stroke.Rect.Place(UiAnchor.Top, at - new Vector2(0, 10), new Vector2(CARD_W + 20, CARD_H + 28));
        stroke.CornerRadius = 50;
        stroke.Shadow = new UiShadow(UiTheme.Yellow.WithAlpha(0.6f), Vector2.Zero, 16);
        stroke.RaycastTarget = false;
        var card = UiFactory.Button(page, null, UiTheme.PanelBackground, name: $"{prefix}Item{index}");
        card.Rect.Place(UiAnchor.Top, at, new Vector2(CARD_W, CARD_H));
        card.Background!.CornerRadius = 40;
        card.Background.Depth = 8;
        card.Background.Gloss = false;
        card.Background.Shadow = new UiShadow(UiTheme.Shadow.WithAlpha(0.2f), new Vector2(0, 6), 10);

        var check = UiFactory.Image(card, ImageShape.Circle, UiTheme.Green, "Check");
        check.Rect.Place(UiAnchor.TopRight, new Vector2(22, -22), new Vector2(74, 74));
        check.Outline = new UiOutline(UiColor.White, 5);
        check.RaycastTarget = false;
        UiFactory.Icon(check, IconKind.Check).Rect.Stretch(14, 14, 14, 14);

        var frame = UiFactory.Panel(card, UiTheme.Ink.WithAlpha(0.12f), 30, shadow: false, name: "SwatchFrame");
        frame.Rect.Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(250, 140));
        frame.RaycastTarget = false;
        var swatch = Swatch(frame, "Swatch");
        swatch.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(224, 58));

        var label = UiFactory.Text(card, d.Name, 42, UiTheme.Ink, bold: true, name: "Name");
        label.Rect.Place(UiAnchor.Top, new Vector2(0, 186), new Vector2(CARD_W - 20, 60));
        label.Wrap = false;

        var price = UiFactory.Panel(card, UiTheme.Green, 32, shadow: false, name: "Price");
        price.Rect.Place(UiAnchor.Bottom, new Vector2(0, -18), new Vector2(200, 66));
        price.RaycastTarget = false;
        var coin = UiFactory.Icon(price, IconKind.Coin);
        coin.Rect.Place(UiAnchor.Left, new Vector2(6, 0), new Vector2(56, 56));
        var cost = UiFactory.Text(price, "", 42, UiColor.White, bold: true, name: "Cost");
        cost.Rect.Stretch(64, 0, 12, 0);
        cost.Wrap = false;
        cost.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));

        var reward = UiFactory.Panel(card, UiTheme.Purple, 32, shadow: false, name: "DailyOnly");
        // Shares its spot with the price tag, and both are built on every card. ShopItem gets
        // both, along with isRewardItem, since they overlap if shown together.
        reward.Rect.Place(UiAnchor.Bottom, new Vector2(0, -18), new Vector2(230, 66));
        reward.RaycastTarget = false;
        var gift = UiFactory.Icon(reward, IconKind.Gift);
        gift.Rect.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(54, 54));
        var daily = UiFactory.Text(reward, c.T("l_shop_daily"), 34, UiColor.White, bold: true);
        daily.Rect.Stretch(62, 0, 10, 0);
        daily.Wrap = false;

        var item = card.SceneObject.AddComponent<ShopItem>();
        item.shop = shop;
        item.isRewardItem = d.RewardOnly;
        item.costTxt = cost;
        item.costTag = price.SceneObject;
        item.rewardTag = reward.SceneObject;
        item.icon = swatch;
        item.stroke = stroke.SceneObject;
        item.selectedMark = check.SceneObject;
        stroke.SceneObject.SetActive(false);
        check.SceneObject.SetActive(false);
        // Attached last because the handler belongs to the ShopItem, which needs the finished card
        // to sit on.
        card.OnClick += item.OnClick;
        return item;
    }

    // The "new skin" notice on the shop buttons of the main and gameplay views.
    private static IEnumerable<(SceneObject, Image)> Notices(ScreenContext c)
    {
        foreach (var (view, button) in new[] { (c.Views.mainView, "ShopButtonIcon"), (c.Views.gamePlayView, "ShopButtonGP") })
        {
            // A missing view or button is passed over without an error, so the result can hold
            // fewer than two notices. The names must match those the view builders give their
            // buttons.
            if (view == null || ScreenPieces.FindDescendant(view.Transform, button) is not { } target)
                continue;
            var badge = UiFactory.Panel(target.GetComponent<RectTransform>()!, UiTheme.Red, 30, shadow: false, name: "SkinNotice");
            badge.Rect.Place(UiAnchor.TopRight, new Vector2(46, -30), new Vector2(150, 64));
            badge.Outline = new UiOutline(UiColor.White, 5);
            badge.RaycastTarget = false;
            var swatch = Swatch(badge, "NoticeSwatch");
            swatch.Rect.Place(UiAnchor.Left, new Vector2(10, 0), new Vector2(44, 18));
            var text = UiFactory.Text(badge, c.T("l_shop_new"), 34, UiColor.White, bold: true);
            text.Rect.Stretch(58, 0, 8, 0);
            text.Wrap = false;
            badge.SceneObject.SetActive(false);
            yield return (badge.SceneObject, swatch);
        }
    }

    // ---- the upgrades ----

    private static SceneObject UpgradesPage(ScreenContext c, RectTransform pages)
    {
        var page = UiFactory.Rect(pages, "UpgradesPage");
        var holder = new SceneObject("IncrementalSystem", c.Scene);
        // Kept inactive until incrementalBtns is filled, so the system does not start with an
        // empty set of buttons.
        holder.SetActive(false);
        var system = holder.AddComponent<IncrementalSystem>();
        var rows = new (IncItemKind Kind, IconKind Icon, Vector4 Color, string Key, string Name)[]
        {
            (IncItemKind.WoodenBeam, IconKind.BeamWood, UiTheme.Orange, "l_upgrade_wood", "UpgradeWood"),
            (IncItemKind.IronBeam, IconKind.BeamIron, UiTheme.Blue, "l_upgrade_iron", "UpgradeIron"),
            (IncItemKind.OfflineCoin, IconKind.Coin, UiTheme.Yellow, "l_upgrade_coin", "UpgradeCoin"),
        };
        var buttons = new List<IncrementalBtn>();
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            var row = UiFactory.Panel(page, UiTheme.PanelBackground, 40, shadow: false, name: r.Name + "Row");
            // Rows are 204 high on a step of 228, which leaves 24 between them; the third ends at
            // 660.
            row.Rect.Place(UiAnchor.Top, new Vector2(0, i * 228), new Vector2(960, 204));
            row.RaycastTarget = false;
            var disc = UiFactory.Image(row, ImageShape.Circle, r.Color, "Disc");
            disc.Rect.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(150, 150));
            disc.Gloss = true;
            disc.RaycastTarget = false;
            UiFactory.Icon(disc, r.Icon).Rect.Stretch(26, 26, 26, 26);
            var name = UiFactory.Text(row, c.T(r.Key), 46, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Name");
            name.Rect.Place(UiAnchor.TopLeft, new Vector2(200, 26), new Vector2(420, 64));
            name.Wrap = false;
            var level = UiFactory.Text(row, "", 64, UiTheme.Ink, bold: true, align: TextAlign.Start, name: r.Name + "Level");
            level.Rect.Place(UiAnchor.TopLeft, new Vector2(200, 92), new Vector2(200, 84));
            level.Wrap = false;
            // The coin row's effect is a fixed text, written here. The beam rows start empty and
            // hand their text to the button to fill.
            var effect = UiFactory.Text(row, r.Kind == IncItemKind.OfflineCoin ? c.T("l_upgrade_coin_effect") : "", 36,
                UiTheme.Ink.WithAlpha(0.6f), bold: true, align: TextAlign.Start, name: r.Name + "Effect");
            effect.Rect.Place(UiAnchor.TopLeft, new Vector2(400, 112), new Vector2(260, 56));
            effect.Wrap = false;

            var buy = UiFactory.Button(row, "", UiTheme.Green, IconKind.Coin, name: r.Name);
            buy.Rect.Place(UiAnchor.Right, new Vector2(-24, 0), new Vector2(270, 140));
            buy.Label!.FontSize = 60;
            var up = UiFactory.Image(buy, ImageShape.Circle, UiTheme.Red, "UpMark");
            up.Rect.Place(UiAnchor.TopRight, new Vector2(16, -16), new Vector2(64, 64));
            up.Outline = new UiOutline(UiColor.White, 5);
            up.RaycastTarget = false;
            var arrow = UiFactory.Icon(up, IconKind.Arrow);
            arrow.Rotation = -90;
            arrow.Rect.Stretch(12, 12, 12, 12);

            var btn = buy.SceneObject.AddComponent<IncrementalBtn>();
            btn.system = system;
            btn.isCoin = r.Kind == IncItemKind.OfflineCoin;
            btn.lvlTxt = level;
            btn.coinTxt = buy.Label;
            // Null for the coin row, so its fixed text is not given to the button to overwrite.
            btn.effectTxt = btn.isCoin ? null : effect;
            btn.background = buy.Background;
            btn.normalColor = UiTheme.Green;
            btn.disabledColor = UiTheme.Grey;
            btn.upIcon = up.SceneObject;
            btn.button = buy;
            // The button has to stay visible after its click animation, hence hideAtEnd is false.
            btn.clickAnimator = PopAnimation.AddTo(buy.SceneObject, 0.3f, hideAtEnd: false);
            buy.OnClick += btn.OnClickBtn;
            buttons.Add(btn);
        }
        system.incrementalBtns = [.. buttons];
        holder.SetActive(true);
        return page.SceneObject;
    }

    // A piece of the beam as the skin dresses it: the texture laid along the strip, as long for its width as on a beam.
    internal static Image Swatch(Component parent, string name)
    {
        var swatch = UiFactory.Image(parent, ImageShape.Texture, UiColor.White, name);
        swatch.PreserveAspect = false;
        swatch.Rotation = 90;
        // Takes the texture's full extent on one axis and three tenths on the other, so the
        // pattern is not squeezed into the short strip.
        swatch.UvRect = new Vector4(0, 0, 1, 0.3f);
        swatch.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 6), 8);
        swatch.RaycastTarget = false;
        return swatch;
    }
}

/// <summary>
/// Rocks a preview beam gently about its length on real time, so it moves while the shop has play paused. It keeps
/// the beam's face turned to the camera, the face a beam shows in play.
/// </summary>
public sealed class PreviewSpin : GameBehaviour
{
    /// <summary>Degrees the beam leans back to face the camera above it.</summary>
    public float tilt = -34f;

    /// <summary>Degrees it rocks either way.</summary>
    public float swing = 22f;

    /// <summary>Where in its rocking it starts, in seconds.</summary>
    public float angle;

    protected override void LateUpdate()
    {
        // The offset is added to the clock, so angle counts seconds here, not degrees.
        var t = Runtime.Clock.UnscaledTime + angle;
        // Rocks between -34 - 22 = -56 and -34 + 22 = -12 degrees, once in about 7 seconds (2 pi /
        // 0.9). The middle matches the camera's downward pitch of 34, so changing one calls for
        // changing the other.
        var degrees = tilt + swing * MathF.Sin(t * 0.9f);
        // The whole rotation is set from the clock each frame, not added to, so no error builds up
        // and any other turn given to the pivot is lost. X is the axis the beam was laid along.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
