/*
 * Builds one of six sample interface screens into a scene, all from fixed text, colours and
 * numbers. Build checks the name, makes a canvas with a sky gradient behind it, and hands that
 * canvas to the private method for the screen. Those methods create widgets through UiFactory and
 * place them by hand, or leave rows and grids to UiLayout once the children exist. The settings
 * screen is the exception: it builds the menu first and then adds a popup on a second canvas. No
 * handlers are attached here, so the buttons and toggles have no action of their own.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;

namespace Trusswork.Desktop.Ui;

/// <summary>
/// Sample screens made of every widget, to look at the interface's drawing in the real window
/// (or a screenshot) without playing to a screen. Built into the scene given.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// The names Build accepts. A name added here also needs a case in Build's switch; without one,
    /// Build would return true with just the sky on the canvas.
    /// </summary>
    public static readonly IReadOnlyList<string> Screens = ["menu", "settings", "levels", "shop", "icons", "text"];

    private static readonly Vector4 Navy = UiColor.Hex("#1E3A5F");

    /// <summary>Builds the named screen; false (and nothing built) for a name not in <see cref="Screens"/>.</summary>
    public static bool Build(string screen, Scene scene)
    {
        // Checked before the canvas is made, so an unknown name leaves the scene as it was. The
        // match is exact and case-sensitive: "Menu" is refused.
        if (!Screens.Contains(screen))
            return false;
        var canvas = UiFactory.Canvas("Gallery", 0, scene);
        var sky = UiFactory.Image(canvas, ImageShape.Rectangle, UiColor.Hex("#7EC8F5"), "Sky");
        sky.GradientBottom = UiColor.Hex("#D7F0FF");
        // The sky is a backdrop, so it is kept out of pointer hits that are meant for the widgets.
        sky.RaycastTarget = false;
        switch (screen)
        {
            case "menu":
                Menu(canvas);
                break;
            case "settings":
                // The menu is built as the background for the popup. Settings takes the scene, not
                // this canvas, because it makes a canvas of its own.
                Menu(canvas);
                Settings(scene);
                break;
            case "levels":
                Levels(canvas);
                break;
            case "shop":
                Shop(canvas);
                break;
            case "icons":
                Icons(canvas);
                break;
            case "text":
                Texts(canvas);
                break;
        }
        return true;
    }

    private static void Menu(Canvas canvas)
    {
        var safe = UiFactory.SafeArea(canvas);
        var top = UiFactory.Rect(safe, "Top").StretchWidth(40, 130, 40, 40);
        UiFactory.Counter(top, IconKind.Coin, "1 250").Rect.Place(UiAnchor.Left, Vector2.Zero, new Vector2(330, 110));
        UiFactory.Counter(top, IconKind.Star, "36").Rect.Place(UiAnchor.Left, new Vector2(360, 0), new Vector2(260, 110));
        UiFactory.IconButton(top, IconKind.Gear, UiTheme.Blue, 130).Rect.Place(UiAnchor.Right, Vector2.Zero, new Vector2(130, 130));

        var title = UiFactory.Text(safe, "TRUSSWORK", 150, UiColor.White, bold: true);
        title.Rect.Place(UiAnchor.Top, new Vector2(0, 300), new Vector2(1000, 200));
        title.Outline = new UiOutline(Navy, 8);
        title.Shadow = new UiShadow(Navy, new Vector2(0, 14));
        var sub = UiFactory.Text(safe, "Level 12 · Théodore · Jürgen · Анна", 52, Navy, bold: true);
        sub.Rect.Place(UiAnchor.Top, new Vector2(0, 510), new Vector2(1000, 80));
        var stars = UiFactory.Rect(safe).Place(UiAnchor.Top, new Vector2(0, 620), new Vector2(420, 130));
        // Stars start at 0, 145 and 290 and are 130 wide, so the last ends at 420, the row's full
        // width. The middle one sits 20 higher, and the third is greyed to show a star not earned.
        for (var i = 0; i < 3; i++)
        {
            var star = UiFactory.Icon(stars, IconKind.Star);
            star.Rect.Place(UiAnchor.Left, new Vector2(i * 145, i == 1 ? -20 : 0), new Vector2(130, 130));
            star.Rect.Grayscale = i == 2;
        }

        var play = UiFactory.Button(safe, "PLAY", UiTheme.Green, IconKind.Play);
        play.Rect.Place(UiAnchor.Center, new Vector2(0, 80), new Vector2(620, 200));
        // The label exists because the button was given text; a button made with null text can
        // have none, as Levels allows for.
        play.Label!.FontSize = 96;

        var row = UiFactory.Rect(safe, "Row").Place(UiAnchor.Center, new Vector2(0, 330), new Vector2(900, 160));
        (IconKind Icon, Vector4 Color)[] round =
        [
            (IconKind.Home, UiTheme.Orange), (IconKind.Retry, UiTheme.Blue), (IconKind.Undo, UiTheme.Purple),
            (IconKind.Video, UiTheme.Red), (IconKind.Gift, UiTheme.Yellow),
        ];
        // A step of 187 puts the fifth button at 748, ending at 898 inside the 900 wide row. The
        // third, Undo, is switched off to show the disabled look.
        for (var i = 0; i < round.Length; i++)
        {
            var b = UiFactory.IconButton(row, round[i].Icon, round[i].Color, 150);
            b.Rect.Place(UiAnchor.Left, new Vector2(i * 187, 0), new Vector2(150, 150));
            b.Interactable = i != 2;
        }
        // This button and the next have centres 460 apart and are 420 wide, which leaves a gap of
        // 40 between them.
        UiFactory.Button(safe, "Shop", UiTheme.Orange, IconKind.Cart).Rect.Place(UiAnchor.Center, new Vector2(-230, 560), new Vector2(420, 160));
        UiFactory.Button(safe, "League", UiTheme.Purple, IconKind.Trophy).Rect.Place(UiAnchor.Center, new Vector2(230, 560), new Vector2(420, 160));

        UiFactory.ProgressBar(safe, UiTheme.Yellow, 0.65f).Rect.Place(UiAnchor.Bottom, new Vector2(-120, -140), new Vector2(600, 60));
        var timer = UiFactory.Image(safe, ImageShape.Circle, Navy.WithAlpha(0.35f), "Timer");
        timer.Rect.Place(UiAnchor.Bottom, new Vector2(330, -110), new Vector2(120, 120));
        // The sweep is a child of the timer circle and is filled radially to 0.7. The number is
        // added to the same circle after it.
        var sweep = UiFactory.Image(timer, ImageShape.Circle, UiTheme.Green, "Sweep");
        sweep.FillMethod = FillMethod.Radial;
        sweep.FillAmount = 0.7f;
        UiFactory.Text(timer, "7", 56, UiColor.White, bold: true);
    }

    private static void Settings(Scene scene)
    {
        // The popup gets its own canvas, created with 10 where the gallery canvas has 0, so it
        // stays separate from the menu's widgets.
        var front = UiFactory.Canvas("Popup", 10, scene);
        var popup = UiFactory.Popup(front, "SETTINGS", new Vector2(900, 1100));
        string[] labels = ["Music", "Sound", "Vibration"];
        IconKind[] icons = [IconKind.SoundOn, IconKind.SoundOff, IconKind.Vibration];
        // The count 3 must match both arrays above. Lines start at 30, 180 and 330 and are 120
        // high, so the last ends at 450, clear of the name field at 520.
        for (var i = 0; i < 3; i++)
        {
            var line = UiFactory.Rect(popup.Body).StretchWidth(30 + i * 150, 120, 20, 20);
            UiFactory.Icon(line, icons[i], UiTheme.Ink).Rect.Place(UiAnchor.Left, Vector2.Zero, new Vector2(100, 100));
            // The left inset of 130 clears the 100 wide icon, and the right inset of 250 clears
            // the 200 wide toggle.
            UiFactory.Text(line, labels[i], 60, UiTheme.Ink, bold: true, align: TextAlign.Start).Rect.Stretch(130, 0, 250, 0);
            // The middle toggle starts off, in step with its SoundOff icon, so both states can be
            // seen.
            UiFactory.Toggle(line, i != 1).Rect.Place(UiAnchor.Right, Vector2.Zero, new Vector2(200, 100));
        }
        var field = UiFactory.InputField(popup.Body, "Your name", 12);
        field.Rect.Place(UiAnchor.Top, new Vector2(0, 520), new Vector2(760, 130));
        field.SetTextWithoutNotify("Jürgen");
        UiFactory.Button(popup.Body, "OK", UiTheme.Green).Rect.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(400, 150));
    }

    private static void Levels(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, UiTheme.PanelBackground);
        panel.Rect.Stretch(40, 200, 40, 200);
        var paged = UiFactory.PagedScrollView(panel);
        paged.Viewport.Stretch(0, 40, 0, 40);
        string[] names = ["GREENLAND", "GRAVITY RULE", "NEWTON's LAW"];
        for (var p = 0; p < names.Length; p++)
        {
            var page = paged.AddPage(names[p]);
            var head = UiFactory.Panel(page, UiTheme.Orange, 40, shadow: false);
            head.Rect.StretchWidth(20, 120, 40, 40);
            var ht = UiFactory.Text(head, $"{p + 1}. {names[p]}", 64, UiColor.White, bold: true);
            ht.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
            var grid = UiFactory.Rect(page).Stretch(0, 180, 0, 0);
            // On the first page, buttons 0 to 3 are done, 4 is open and the rest are locked. On
            // the other pages all ten are locked.
            for (var i = 0; i < 10; i++)
            {
                var done = p == 0 && i < 4;
                var open = p == 0 && i == 4;
                var color = done ? UiTheme.Green : open ? UiTheme.Blue : UiTheme.Grey;
                // A button gets either a number or a lock icon, never both. The fifth on the first
                // page reads 4 + 1 + 10 * 0 = 5.
                var b = UiFactory.Button(grid, done || open ? (i + 1 + 10 * p).ToString() : null, color, done || open ? null : IconKind.Lock);
                // A missing label means the button is locked and was given an icon, which is what
                // makes the null-forgiving access to IconImage below hold.
                if (b.Label != null)
                    b.Label.FontSize = 80;
                else
                    b.IconImage!.Rect.Stretch(50, 45, 50, 55);
                if (done)
                    UiFactory.Icon(b, IconKind.Star).Rect.Place(UiAnchor.TopRight, new Vector2(20, -20), new Vector2(70, 70));
            }
            // Runs after the ten buttons are added, since they were given no place of their own.
            // Four columns take 4 * 200 + 3 * 30 = 890, and ten buttons fill rows of 4, 4 and 2.
            UiLayout.Grid(grid, 4, new Vector2(200, 200), new Vector2(30, 30));
        }
        UiFactory.PageIndicator(canvas, paged).Rect.Place(UiAnchor.Bottom, new Vector2(0, -110), new Vector2(600, 60));
        UiFactory.IconButton(canvas, IconKind.Close, UiTheme.Red, 120).Rect.Place(UiAnchor.TopRight, new Vector2(-40, 60), new Vector2(120, 120));
    }

    private static void Shop(Canvas canvas)
    {
        var safe = UiFactory.SafeArea(canvas);
        var bar = UiFactory.Rect(safe).StretchWidth(30, 130, 30, 30);
        UiFactory.Counter(bar, IconKind.Coin, "12 480").Rect.Place(UiAnchor.Left, Vector2.Zero, new Vector2(380, 110));
        UiFactory.IconButton(bar, IconKind.Close, UiTheme.Red, 120).Rect.Place(UiAnchor.Right, Vector2.Zero, new Vector2(120, 120));
        var title = UiFactory.Text(safe, "SHOP", 110, UiColor.White, bold: true);
        title.Rect.StretchWidth(180, 150);
        title.Outline = new UiOutline(Navy, 7);
        title.Shadow = new UiShadow(Navy, new Vector2(0, 10));
        // Both tabs share this group; Wood starts selected and Iron does not.
        var group = new ToggleGroup();
        // The bands follow one another down the screen: bar 30 to 160, title 180 to 330, tabs 350
        // to 480, panel from 520. Changing one height means moving those below it.
        var tabs = UiFactory.Rect(safe).StretchWidth(350, 130, 40, 40);
        UiFactory.Tab(tabs, "Wood", group, UiTheme.Orange, true, IconKind.BeamWood).Rect.Place(UiAnchor.Left, Vector2.Zero, new Vector2(480, 130));
        UiFactory.Tab(tabs, "Iron", group, UiTheme.Blue, false, IconKind.BeamIron).Rect.Place(UiAnchor.Right, Vector2.Zero, new Vector2(480, 130));
        var panel = UiFactory.Panel(safe, UiTheme.PanelBackground);
        panel.Rect.Stretch(40, 520, 40, 60);
        var list = UiFactory.ScrollView(panel, 0);
        list.Viewport.Stretch(0, 20, 0, 20);
        string[] names = ["Oak", "Birch", "Cherry", "Walnut", "Bamboo", "Ebony", "Maple"];
        for (var i = 0; i < names.Length; i++)
        {
            var item = UiFactory.Panel(list.Content!, UiTheme.Paper, 40);
            // Every item is given top 0 here; StackVertical after the loop spreads them down the
            // list.
            item.Rect.StretchWidth(0, 200, 30, 30);
            var pic = UiFactory.Image(item, ImageShape.RoundedRectangle, UiColor.Hex("#FFE8C2"));
            pic.CornerRadius = 30;
            pic.Rect.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(160, 160));
            UiFactory.Icon(pic, IconKind.BeamWood).Rect.Stretch(20, 20, 20, 20);
            // The left inset of 210 clears the picture, which ends at 180, and the right inset of
            // 360 clears the button, which takes 340 with its margin. In the 200 high item the
            // name covers 30 to 110 and the note 110 to 180.
            UiFactory.Text(item, names[i], 60, UiTheme.Ink, bold: true, align: TextAlign.Start).Rect.Stretch(210, 30, 360, 90);
            var note = UiFactory.Text(item, "Stronger joints, warm colour.", 38, UiTheme.Ink.WithAlpha(0.6f), align: TextAlign.Start);
            note.Rect.Stretch(210, 110, 360, 20);
            // The first item shows the owned state. The others cost i * 250, from 250 for Birch to
            // 1500 for Maple.
            var buy = i == 0
                ? UiFactory.Button(item, "Owned", UiTheme.Grey, IconKind.Check)
                : UiFactory.Button(item, (i * 250).ToString(), UiTheme.Green, IconKind.Coin);
            buy.Rect.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(320, 130));
            buy.Label!.FontSize = 56;
            // Walnut, at index 3, has its buy button disabled as a sample of that state.
            buy.Interactable = i != 3;
        }
        UiLayout.StackVertical(list.Content!, 24, 10, 10);
    }

    private static void Icons(Canvas canvas)
    {
        var grid = UiFactory.Rect(canvas).Stretch(40, 80, 40, 80);
        // Goes through the enum itself, so a new IconKind appears here and in the strip below
        // without a change.
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var cell = UiFactory.Panel(grid, UiTheme.Blue, 36);
            // In a 190 high cell the icon covers 20 to 130, leaving room for the name at 145 to
            // 185.
            UiFactory.Icon(cell, kind).Rect.Stretch(28, 20, 28, 60);
            var name = UiFactory.Text(cell, kind.ToString(), 26, UiColor.White, bold: true);
            name.Rect.StretchWidth(145, 40);
        }
        UiLayout.Grid(grid, 5, new Vector2(190, 190), new Vector2(14, 14));
        // The same icons small, where they must still read.
        var strip = UiFactory.Rect(canvas).Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(1000, 60));
        // Counts icons, not pixels. At 40 per step the 1000 wide strip holds 25 icons, the last
        // ending at 24 * 40 + 36 = 996; more would run past its edge.
        var x = 0;
        foreach (var kind in Enum.GetValues<IconKind>())
            UiFactory.Icon(strip, kind, UiTheme.Ink).Rect.Place(UiAnchor.Left, new Vector2(x++ * 40, 0), new Vector2(36, 36));
    }

    private static void Texts(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, UiTheme.Paper);
        panel.Rect.Stretch(30, 30, 30, 30);
        var y = 30f;
        // Each line is 1.3 times its size high and moves y on by 1.5 times, so size 24 starts at
        // 30 and the next at 66. After all seven, y is 567.
        foreach (var size in new[] { 24f, 30f, 36f, 44f, 56f, 72f, 96f })
        {
            var t = UiFactory.Text(panel, $"{size}: Příliš žluťoučký kůň Анна", size, UiTheme.Ink, bold: size > 50, align: TextAlign.Start);
            // Wrapping and shrinking are off so that the line is shown at the size it names, even
            // when it is too long for the panel.
            t.Wrap = false;
            t.ShrinkToFit = false;
            t.Rect.StretchWidth(y, size * 1.3f, 30, 0);
            y += size * 1.5f;
        }
        var para = UiFactory.Text(panel,
            "A longer paragraph wraps within its rectangle, centred, with a second sentence so that it takes three or four lines. Théodore, Игнат.",
            48, UiTheme.Ink);
        // Placed from the final y: the paragraph covers 587 to 987 and the box below starts at
        // 1027, so adding a size above moves both down.
        para.Rect.StretchWidth(y + 20, 400, 60, 60);
        var box = UiFactory.Image(panel, ImageShape.Rectangle, UiTheme.Red.WithAlpha(0.15f));
        box.Rect.StretchWidth(y + 460, 200, 60, 60);
        // The align argument sets the horizontal side, so the vertical one is set afterwards. The
        // two texts share the box and sit in opposite corners.
        UiFactory.Text(box, "top left", 40, UiTheme.Ink, align: TextAlign.Start).VerticalAlign = TextAlign.Start;
        UiFactory.Text(box, "bottom right", 40, UiTheme.Ink, align: TextAlign.End).VerticalAlign = TextAlign.End;
    }
}
