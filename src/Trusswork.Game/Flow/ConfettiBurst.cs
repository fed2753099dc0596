/*
 * Moves a fixed set of paper pieces by simple ballistics in a space where Y grows downwards. Build
 * creates the pieces at rest, OnEnable relaunches the same ones with new random values, and Update
 * carries them on each frame.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>Paper pieces thrown up from the bottom corners each time the object is shown, falling and fluttering.</summary>
public sealed class ConfettiBurst : GameBehaviour
{
    public const int PIECES = 70;

    private static readonly Vector4[] Colours =
        [UiTheme.Yellow, UiTheme.Red, UiTheme.Green, UiTheme.Blue, UiTheme.Purple, UiTheme.Orange];

    private readonly List<(Image Image, Vector2 Velocity, float Spin, float Phase)> pieces = [];

    internal Random random = new();

    public static ConfettiBurst Build(RectTransform layer)
    {
        var root = UiFactory.Rect(layer, "Confetti");
        var burst = root.SceneObject.AddComponent<ConfettiBurst>();
        for (var i = 0; i < PIECES; i++)
        {
            var piece = UiFactory.Image(root, i % 3 == 0 ? ImageShape.Circle : ImageShape.RoundedRectangle, Colours[i % Colours.Length], "Piece");
            piece.CornerRadius = 4;
            piece.RaycastTarget = false;
            piece.Rect.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(26, 16));
            // A centred pivot lets the flutter narrow a piece about its middle.
            piece.Rect.Pivot = new Vector2(0.5f, 0.5f);
            burst.pieces.Add((piece, Vector2.Zero, 0, 0));
        }
        return burst;
    }

    protected override void OnEnable()
    {
        var size = GetComponent<RectTransform>()?.Size ?? new Vector2(1080, 1920);
        for (var i = 0; i < pieces.Count; i++)
        {
            var (image, _, _, _) = pieces[i];
            var left = i % 2 == 0;
            var start = new Vector2(left ? -20 : size.X + 20, size.Y * (0.55f + 0.2f * (float)random.NextDouble()));
            var speed = 1500f + 900f * (float)random.NextDouble();
            // Negative angles point up: the left side throws at -80 to -40 degrees, the right at
            // -140 to -100, both inwards.
            var angle = (left ? -60f : -120f) + 40f * ((float)random.NextDouble() - 0.5f);
            var rad = angle * MathF.PI / 180f;
            image.Rect.AnchoredPosition = start;
            // The random phase keeps pieces from fluttering in step.
            pieces[i] = (image, new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed, 4f + 6f * (float)random.NextDouble(),
                (float)random.NextDouble() * 6.28f);
        }
    }

    protected override void Update()
    {
        // Unscaled time keeps the pieces moving when the game's time scale is 0.
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var time = Runtime.Clock.UnscaledTime;
        for (var i = 0; i < pieces.Count; i++)
        {
            var (image, v, spin, phase) = pieces[i];
            // Against the drag below, this pull settles the fall near 1400 / 1.8, about 778 units
            // per second.
            v.Y += 1400f * dt;
            // Air slows the pieces to a gentle flutter.
            v *= MathF.Exp(-1.8f * dt);
            image.Rect.AnchoredPosition += v * dt;
            var flutter = MathF.Abs(MathF.Sin(time * spin + phase));
            // The width swings between 10 and 30 to suggest a turning sheet.
            image.Rect.SizeDelta = new Vector2(10 + 20 * flutter, 16);
            // The tuple is a copy, so the new velocity must be written back.
            pieces[i] = (image, v, spin, phase);
        }
    }
}
