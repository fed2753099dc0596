using System.Numerics;

namespace Trusswork.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>A generated icon (<see cref="Image.Icon"/>) fitted into the rectangle, keeping its proportions.</summary>
    Icon,
    /// <summary>
    /// A picture the shell holds under <see cref="Image.TextureName"/> (a render of the shop's preview, a level
    /// thumbnail), tinted by the colour; until the shell has it, the rectangle is filled with the colour.
    /// </summary>
    Texture,
}

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod
{
    None,
    /// <summary>Clockwise from twelve o'clock.</summary>
    Radial,
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
}

/// <summary>The generated icons; the shell draws each with primitives.</summary>
public enum IconKind
{
    Coin,
    Star,
    Lock,
    Play,
    Check,
    Hand,
    Gift,
    BeamWood,
    BeamIron,
    BeamSuper,
    Gear,
    Home,
    Retry,
    Undo,
    Arrow,
    Close,
    SoundOn,
    SoundOff,
    Vibration,
    Video,
    Trophy,
    Bulb,
    Cart,
    Person,
    Plus,

    /// <summary>A building budget: a truss on its plan.</summary>
    Budget,

    /// <summary>A medal on a ribbon, drawn in greys so that the image colour gives its metal.</summary>
    Medal,

    /// <summary>A cut gem, drawn in greys so that the image colour gives the stone.</summary>
    Gem,
    Shield,
    Crown,
    Sun,
    Bolt,

    /// <summary>An arched bridge on piers: a landmark.</summary>
    Bridge,
}

/// <summary>A filled shape or icon.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in reference units for rounded rectangles; clamped to half the shorter side.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Icons are drawn in their own colours, multiplied by <see cref="Graphic.Color"/> (white keeps them).</summary>
    public IconKind Icon { get; set; }

    /// <summary>Turns an icon or a picture clockwise by this many degrees (an arrow pointing down is 90).</summary>
    public float Rotation { get; set; }

    public string? TextureName { get; set; }

    /// <summary>For pictures: the part of the texture shown (x, y, width, height in 0..1 of the texture); all of it by default.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>For textures: fit inside the rectangle keeping the picture's proportions, instead of stretching.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>For pictures: the corners are cut round by <see cref="CornerRadius"/>, as a rounded rectangle's are.</summary>
    public bool RoundCorners { get; set; }

    /// <summary>
    /// For pictures: while the shell has no picture of that name, the rectangle is filled with the colour; false
    /// leaves it empty, so what lies under it shows.
    /// </summary>
    public bool FillWhileMissing { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    private float fillAmount = 1f;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public UiOutline? Outline { get; set; }
    public UiShadow? Shadow { get; set; }

    /// <summary>
    /// Height of a darker lip under the shape in reference units, the raised look of a pressable button.
    /// The lip is drawn below the rectangle, inside the shadow.
    /// </summary>
    public float Depth { get; set; }

    /// <summary>A soft highlight over the upper part of the shape.</summary>
    public bool Gloss { get; set; }

    /// <summary>When set, the shape is filled top to bottom from <see cref="Graphic.Color"/> to this colour.</summary>
    public Vector4? GradientBottom { get; set; }
}
