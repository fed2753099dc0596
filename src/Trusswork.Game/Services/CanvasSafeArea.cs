using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>Keeps a panel inside the screen's safe area, clear of notches and system bars.</summary>
public sealed class CanvasSafeArea : GameBehaviour
{
    /// <summary>The panel to fit; nothing changes without one.</summary>
    public RectTransform? SafeAreaRect;

    public Canvas? canvas;

    protected override void Start() => ApplySafeArea();

    public void ApplySafeArea()
    {
        if (SafeAreaRect == null)
            return;
        var screen = Runtime.Platform.Screen;
        // The canvas covers the whole window, so its pixel size is the screen's.
        float w = screen.Width, h = screen.Height;
        if (w <= 0 || h <= 0)
            return;
        var safe = screen.SafeArea;
        SafeAreaRect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        SafeAreaRect.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
    }
}
