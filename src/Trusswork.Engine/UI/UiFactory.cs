using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// Builds interface elements in code with the game's look. Every element is created stretched over its parent;
/// place it with <see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/> or
/// <see cref="RectTransform.StretchWidth"/>. A parent is any component on an object that has a rectangle
/// (a canvas, an image, a button, a rectangle).
/// <code>
/// var canvas = UiFactory.Canvas("Main view", 0, scene);
/// var safe = UiFactory.SafeArea(canvas);
/// var coins = UiFactory.Counter(safe, IconKind.Coin, "120");
/// coins.Rect.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(330, 110));
/// var play = UiFactory.Button(safe, "PLAY", UiTheme.Green, IconKind.Play, StartGame);
/// play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -200), new Vector2(620, 200));
/// </code>
/// </summary>
public static class UiFactory
{
    /// <summary>A new canvas at the root of the scene; adds the scene's event system if it has none.</summary>
    public static Canvas Canvas(string name, int sortOrder, Scene scene)
    {
        EnsureEventSystem(scene);
        var obj = new SceneObject(name, scene);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    public static EventSystem EnsureEventSystem(Scene scene)
    {
        var existing = scene.FindObjectOfType<EventSystem>();
        if (existing != null)
            return existing;
        // It outlives scene loads, as canvases kept across loads still need it.
        var obj = new SceneObject("EventSystem", scene) { DontDestroyOnLoad = true };
        return obj.AddComponent<EventSystem>();
    }

    /// <summary>An empty rectangle (a group to place and show or hide together).</summary>
    public static RectTransform Rect(Component parent, string name = "Rect")
    {
        var owner = parent.SceneObject;
        var obj = new SceneObject(name, owner.Scene);
        obj.Transform.SetParent(owner.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(Component parent, ImageShape shape, Vector4 color, string name = "Image")
    {
        var image = Rect(parent, name).SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        return image;
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static Image Panel(Component parent, Vector4 color, float cornerRadius = UiTheme.PanelRadius, bool shadow = true, string name = "Panel")
    {
        var image = Image(parent, ImageShape.RoundedRectangle, color, name);
        image.CornerRadius = cornerRadius;
        if (shadow)
            image.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 16), 28);
        return image;
    }

    /// <summary>A full-window dark veil under a popup; it swallows touches meant for what lies below.</summary>
    public static Image Dim(Component parent, string name = "Dim") => Image(parent, ImageShape.Rectangle, UiTheme.Dim, name);

    public static Image Icon(Component parent, IconKind icon, Vector4? color = null, string name = "Icon")
    {
        var image = Image(parent, ImageShape.Icon, color ?? UiColor.White, name);
        image.Icon = icon;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Text(Component parent, string value, float fontSize = 56f, Vector4? color = null, bool bold = false,
        TextAlign align = TextAlign.Center, string name = "Text")
    {
        var text = Rect(parent, name).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? UiTheme.Ink;
        text.Bold = bold;
        text.HorizontalAlign = align;
        return text;
    }

    /// <summary>
    /// A raised, rounded button with a bold white label and an optional icon before it (or alone, centred).
    /// Placed at the parent's centre, 520 x 170; move it with <c>button.Rect.Place(...)</c>.
    /// </summary>
    public static Button Button(Component parent, string? label, Vector4 color, IconKind? icon = null, Action? onClick = null,
        string name = "Button")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(520, 170));
        var bg = rect.SceneObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = UiTheme.ButtonRadius;
        bg.Color = color;
        bg.Depth = UiTheme.ButtonDepth;
        bg.Gloss = true;
        bg.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 10), 16);
        var button = rect.SceneObject.AddComponent<Button>();
        button.Background = bg;

        if (icon != null)
        {
            var img = Icon(rect.Component(), icon.Value);
            // Alone the icon is centred; with a label it sits at the left and the label takes the rest.
            if (label == null)
                img.Rect.Stretch(24, 20, 24, 20);
            else
            {
                img.Rect.AnchorMin = new Vector2(0, 0);
                img.Rect.AnchorMax = new Vector2(0, 1);
                img.Rect.Pivot = new Vector2(0, 0.5f);
                img.Rect.SetOffsets(new Vector2(30, 28), new Vector2(30 + 110, -28));
            }
            button.IconImage = img;
        }
        if (label != null)
        {
            var text = Text(rect.Component(), label, 64, UiColor.White, bold: true);
            text.Rect.Stretch(icon != null ? 150 : 24, 8, 24, 8);
            text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
            button.Label = text;
        }
        if (onClick != null)
            button.OnClick += onClick;
        return button;
    }

    /// <summary>A round button holding one icon, <paramref name="diameter"/> across.</summary>
    public static Button IconButton(Component parent, IconKind icon, Vector4 color, float diameter = 150f, Action? onClick = null,
        string name = "IconButton")
    {
        var button = Button(parent, null, color, icon, onClick, name);
        button.Rect.SizeDelta = new Vector2(diameter, diameter);
        button.Background!.CornerRadius = diameter / 2;
        button.IconImage!.Rect.Stretch(diameter * 0.2f, diameter * 0.2f, diameter * 0.2f, diameter * 0.2f);
        // A close cross or a home button is where the back key leads.
        if (icon is IconKind.Close or IconKind.Home)
            button.SceneObject.AddComponent<BackButton>();
        return button;
    }

    /// <summary>An on/off switch: a pill that turns green with the knob on the right when on.</summary>
    public static Toggle Toggle(Component parent, bool isOn, Action<bool>? onValueChanged = null, string name = "Toggle")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 100));
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Shape = ImageShape.RoundedRectangle;
        hit.CornerRadius = 50;
        hit.Color = UiColor.Clear;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.OffGraphic = SwitchFace(rect, UiTheme.Grey, knobRight: false, "Off").SceneObject;
        toggle.Graphic = SwitchFace(rect, UiTheme.Green, knobRight: true, "On").SceneObject;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null)
            toggle.OnValueChanged += onValueChanged;
        return toggle;
    }

    /// <summary>
    /// A tab of a <see cref="ToggleGroup"/>: a raised face in <paramref name="color"/> while selected, flat grey
    /// otherwise. 300 x 130 at the parent's centre.
    /// </summary>
    public static Toggle Tab(Component parent, string label, ToggleGroup group, Vector4 color, bool isOn = false, IconKind? icon = null,
        string name = "Tab")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(300, 130));
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.OffGraphic = TabFace(rect, label, icon, UiTheme.Grey.Lighten(0.35f), UiTheme.Ink.WithAlpha(0.6f), raised: false, "Off").SceneObject;
        toggle.Graphic = TabFace(rect, label, icon, color, UiColor.White, raised: true, "On").SceneObject;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    private static Image TabFace(RectTransform parent, string label, IconKind? icon, Vector4 color, Vector4 textColor, bool raised, string name)
    {
        var face = Image(parent, ImageShape.RoundedRectangle, color, name);
        face.CornerRadius = 36;
        face.RaycastTarget = false;
        if (raised)
        {
            face.Depth = 8;
            face.Gloss = true;
            face.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 6), 10);
        }
        var left = 20f;
        if (icon != null)
        {
            var img = Icon(face, icon.Value, raised ? UiColor.White : UiTheme.Ink.WithAlpha(0.6f));
            img.Rect.AnchorMin = new Vector2(0, 0);
            img.Rect.AnchorMax = new Vector2(0, 1);
            img.Rect.Pivot = new Vector2(0, 0.5f);
            img.Rect.SetOffsets(new Vector2(20, 25), new Vector2(100, -25));
            left = 110;
        }
        var text = Text(face, label, 52, textColor, bold: true);
        text.Rect.Stretch(left, 6, 20, 6);
        text.Wrap = false;
        if (raised)
            text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        return face;
    }

    private static Image SwitchFace(RectTransform parent, Vector4 color, bool knobRight, string name)
    {
        var track = Image(parent, ImageShape.RoundedRectangle, color, name);
        track.CornerRadius = 50;
        track.RaycastTarget = false;
        track.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 4), 6);
        var knob = Image(track, ImageShape.Circle, UiColor.White, "Knob");
        knob.RaycastTarget = false;
        knob.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 4), 6);
        knob.Rect.Place(knobRight ? UiAnchor.Right : UiAnchor.Left, new Vector2(knobRight ? -10 : 10, 0), new Vector2(80, 80));
        return track;
    }

    /// <summary>
    /// A vertical scroll view filling the parent; put the items under <see cref="ScrollView.Content"/>
    /// and set its height (or let <see cref="UiLayout.StackVertical"/> do it).
    /// </summary>
    public static ScrollView ScrollView(Component parent, float contentHeight, string name = "ScrollView")
    {
        var viewport = Rect(parent, name);
        var hit = viewport.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var content = Rect(viewport, "Content");
        content.StretchWidth(0, contentHeight);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A horizontally paged view filling the parent; add pages with <see cref="PagedScrollView.AddPage"/>.</summary>
    public static PagedScrollView PagedScrollView(Component parent, string name = "PagedScrollView")
    {
        var viewport = Rect(parent, name);
        var hit = viewport.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var content = Rect(viewport, "Content");
        var paged = viewport.SceneObject.AddComponent<PagedScrollView>();
        paged.Content = content;
        paged.LayoutPages();
        return paged;
    }

    /// <summary>Dots that follow the pages of <paramref name="pages"/>; 600 x 60 at the parent's centre.</summary>
    public static PageIndicator PageIndicator(Component parent, PagedScrollView pages, string name = "PageIndicator")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 60));
        var indicator = rect.SceneObject.AddComponent<PageIndicator>();
        indicator.Pages = pages;
        return indicator;
    }

    /// <summary>
    /// A white rounded field with a grey placeholder; 700 x 140 at the parent's centre. With <paramref name="refusedHint"/>,
    /// a line under the field says it for a moment when a typed character cannot be drawn and is left out.
    /// </summary>
    public static InputField InputField(Component parent, string placeholder, int characterLimit = 0, string name = "InputField",
        string? refusedHint = null)
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(700, 140));
        var bg = rect.SceneObject.AddComponent<Image>();
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 36;
        bg.Color = UiTheme.Paper;
        bg.Outline = new UiOutline(UiTheme.Grey, 5);
        var field = rect.SceneObject.AddComponent<InputField>();
        var ph = Text(rect, placeholder, 56, UiTheme.Grey, align: TextAlign.Start, name: "Placeholder");
        ph.Rect.Stretch(40, 0, 40, 0);
        ph.Wrap = false;
        var text = Text(rect, "", 56, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Value");
        text.Rect.Stretch(40, 0, 40, 0);
        text.Wrap = false;
        field.PlaceholderComponent = ph;
        field.TextComponent = text;
        field.CharacterLimit = characterLimit;
        if (refusedHint != null)
        {
            var hint = Text(rect, refusedHint, 36, UiTheme.Red, bold: true, name: "RefusedHint");
            hint.Rect.AnchorMin = new Vector2(0, 1);
            hint.Rect.AnchorMax = new Vector2(1, 1);
            hint.Rect.Pivot = new Vector2(0.5f, 0);
            hint.Rect.SetOffsets(new Vector2(0, 4), new Vector2(0, 44));
            hint.Wrap = false;
            hint.RaycastTarget = false;
            hint.Visible = false;
            field.RefusedHint = hint;
        }
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>
    /// A rectangle covering the part of the window clear of notches and system bars; put top and bottom bars in it.
    /// It follows the safe area as the window changes.
    /// </summary>
    public static RectTransform SafeArea(Canvas canvas, string name = "SafeArea")
    {
        var rect = Rect(canvas, name);
        rect.SceneObject.AddComponent<SafeAreaFitter>();
        return rect;
    }

    /// <summary>
    /// A modal popup: a dark veil over everything, a white card of <paramref name="size"/> in the middle with a
    /// coloured title bar, and a round close button that hides the popup (add listeners for more).
    /// Show and hide it with <c>popup.Root.SceneObject.SetActive</c>; build its content under <see cref="UiPopup.Body"/>.
    /// </summary>
    public static UiPopup Popup(Component parent, string title, Vector2 size, Vector4? titleColor = null, bool closeButton = true,
        string name = "Popup")
    {
        var root = Rect(parent, name);
        var dim = Dim(root);
        var card = Panel(root, UiTheme.Paper);
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, size);
        var bar = Panel(card, titleColor ?? UiTheme.Blue, UiTheme.PanelRadius, shadow: false, name: "TitleBar");
        bar.Rect.StretchWidth(0, 170);
        bar.Depth = 10;
        bar.RaycastTarget = false;
        var text = Text(bar, title, 76, UiColor.White, bold: true, name: "Title");
        text.Rect.Stretch(closeButton ? 150 : 40, 10, closeButton ? 150 : 40, 10);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 5));
        var body = Rect(card, "Body").Stretch(40, 200, 40, 40);
        Button? close = null;
        if (closeButton)
        {
            close = IconButton(card, IconKind.Close, UiTheme.Red, 120, () => root.SceneObject.SetActive(false), "Close");
            close.Rect.Place(UiAnchor.TopRight, new Vector2(30, -30), new Vector2(120, 120));
        }
        return new UiPopup(root, dim, card, text, body, close);
    }

    /// <summary>A rounded bar filled from the left; 600 x 60 at the parent's centre.</summary>
    public static ProgressBar ProgressBar(Component parent, Vector4 color, float value = 0f, string name = "ProgressBar")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 60));
        var track = rect.SceneObject.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 30;
        track.Color = UiColor.Hex("#1E3A5F").WithAlpha(0.35f);
        track.RaycastTarget = false;
        var fill = Image(rect, ImageShape.RoundedRectangle, color, "Fill");
        fill.Rect.Stretch(6, 6, 6, 6);
        fill.CornerRadius = 24;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.RaycastTarget = false;
        var bar = rect.SceneObject.AddComponent<ProgressBar>();
        bar.Fill = fill;
        bar.Value = value;
        return bar;
    }

    /// <summary>
    /// A bar set by dragging its white knob, filled in <paramref name="color"/> up to the value; 600 x 90 at the
    /// parent's centre. Its whole rectangle takes the finger, so make it taller than the bar where it should be easy to reach.
    /// </summary>
    public static Slider Slider(Component parent, Vector4 color, float value = 0f, string name = "Slider")
    {
        var rect = Rect(parent, name);
        rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 90));
        // The finger's target: the whole rectangle, drawn as nothing.
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var track = Image(rect, ImageShape.RoundedRectangle, UiColor.Hex("#1E3A5F").WithAlpha(0.25f), "Track");
        track.Rect.AnchorMin = new Vector2(0, 0.5f);
        track.Rect.AnchorMax = new Vector2(1, 0.5f);
        track.Rect.SetOffsets(new Vector2(0, -18), new Vector2(0, 18));
        track.CornerRadius = 18;
        track.RaycastTarget = false;
        var fill = Image(track.Rect, ImageShape.RoundedRectangle, color, "Fill");
        fill.Rect.Stretch(0, 0, 0, 0);
        fill.CornerRadius = 18;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.RaycastTarget = false;
        var knob = Image(rect, ImageShape.Circle, UiColor.White, "Knob");
        knob.Rect.SizeDelta = new Vector2(74, 74);
        knob.Outline = new UiOutline(color, 6);
        knob.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 5), 8);
        knob.RaycastTarget = false;
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob.Rect;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dark pill with an icon and a bold number (coins, stars, stock); 330 x 110.</summary>
    public static Counter Counter(Component parent, IconKind icon, string value, string name = "Counter")
    {
        var pill = Panel(parent, UiColor.Hex("#1E3A5F").WithAlpha(0.55f), 55, shadow: false, name: name);
        pill.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(330, 110));
        var img = Icon(pill, icon);
        img.Rect.AnchorMin = new Vector2(0, 0);
        img.Rect.AnchorMax = new Vector2(0, 1);
        img.Rect.Pivot = new Vector2(0, 0.5f);
        img.Rect.SetOffsets(new Vector2(8, 7), new Vector2(8 + 96, -7));
        var text = Text(pill, value, 60, UiColor.White, bold: true, name: "Value");
        text.Rect.Stretch(112, 0, 24, 0);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        var counter = pill.SceneObject.AddComponent<Counter>();
        counter.Icon = img;
        counter.Value = text;
        return counter;
    }

    // The rectangle itself as a parent.
    private static Component Component(this RectTransform rect) => rect;
}
