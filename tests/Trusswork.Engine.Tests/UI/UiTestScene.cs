using System.Drawing;
using System.Numerics;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and the small helpers the interface tests share.</summary>
public sealed class UiTestScene : IDisposable
{
    private readonly TypingSource typing;

    public UiTestScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(width: width, height: height);
        typing = new TypingSource(Host.Runtime.Input.Source!);
        Host.Runtime.Input.Source = typing;
        Canvas = UiFactory.Canvas("Canvas", 0, Host.Scene);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events => Host.Runtime.EventSystem!;

    /// <summary>The window pixel at a point given in canvas units.</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToPixel(new Vector2(x, y));

    public static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>The window pixel at the centre of an element.</summary>
    public Vector2 PxCenter(RectTransform r) => Center(r.GetPixelRect());

    /// <summary>Types the characters in the next frame, as a keyboard would.</summary>
    public void Type(string chars)
    {
        typing.Pending.AddRange(chars);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();

    private sealed class TypingSource(ITouchSource inner) : ITouchSource
    {
        public readonly List<char> Pending = [];

        public void Poll(List<Touch> touches, InputState state)
        {
            inner.Poll(touches, state);
            foreach (var c in Pending)
                state.AddTyped(c);
            Pending.Clear();
        }
    }
}
