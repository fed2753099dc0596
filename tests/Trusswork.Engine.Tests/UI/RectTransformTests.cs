/*
 * Checks how interface elements are laid out, from the fit of the canvas into the window down to a
 * single box. A test builds a UiTestScene, places elements under its canvas with UiFactory and
 * Place or Stretch, then reads the resulting rectangles back. Positions are written in canvas
 * units, with y growing downwards, and GetCanvasRect reports in the same units, while GetPixelRect
 * has the canvas scale applied. The two later classes cover moving and stacking elements, and the
 * choice of the axis that sets the scale.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// window divided by it. For 1920 x 1080 that is min(1.778, 0.5625) = 0.5625, giving a canvas
    /// 1920 / 0.5625 = 3413.333 wide and 1920 high. A row that breaks this relation fails both
    /// theories that read it.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window width, height, expected scale, canvas width, canvas height (reference units)
        { 1080, 1920, 1f, 1080f, 1920f },
        { 540, 960, 0.5f, 1080f, 1920f },
        { 1920, 1080, 0.5625f, 3413.333f, 1920f },
        { 1080, 2400, 1f, 1080f, 2400f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fits_the_reference_portrait_area_into_any_window(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiTestScene(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 1);
        Assert.Equal(ch, ui.Canvas.Size.Y, 1);
        var full = ui.Canvas.Rect.GetPixelRect();
        // The pixel rectangle comes from multiplying a divided size back by the scale, so float
        // error is rounded off before the exact comparison.
        Assert.Equal(new RectangleF(0, 0, w, h), Round(full));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_box_anchored_at_the_top_right_keeps_its_margin_in_every_window(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiTestScene(w, h);
        // The top right anchor also puts the pivot in that corner, so the box ends 20 units short
        // of the right edge and starts a further 200 to the left: x = canvas width - 220.
        var box = UiFactory.Rect(ui.Canvas).Place(UiAnchor.TopRight, new Vector2(-20, 30), new Vector2(200, 100));
        var r = box.GetCanvasRect();
        Assert.Equal(cw - 220, r.X, 1);
        Assert.Equal(30, r.Y, 3);
        Assert.Equal(200, r.Width, 3);
        var px = box.GetPixelRect();
        Assert.Equal((cw - 220) * scale, px.X, 1);
        Assert.Equal(30 * scale, px.Y, 3);
        Assert.Equal(200 * scale, px.Width, 3);
        Assert.Equal(100 * scale, px.Height, 3);
        // The shared data rows oblige the method to take a canvas height; the discard counts as
        // its use.
        _ = ch;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_centred_box_sits_in_the_middle_of_the_window(int w, int h)
    {
        using var ui = new UiTestScene(w, h);
        var box = UiFactory.Rect(ui.Canvas).Place(UiAnchor.Center, new Vector2(0, 100), new Vector2(400, 200));
        var px = box.GetPixelRect();
        var s = ui.Canvas.ScaleFactor;
        Assert.Equal(w / 2f, px.X + px.Width / 2, 2);
        // A positive y offset moves the box down, and it is in canvas units, so it shrinks with
        // the window: at 540 x 960 the scale is 0.5 and the centre lands at 480 + 50 = 530 pixels.
        Assert.Equal(h / 2f + 100 * s, px.Y + px.Height / 2, 2);
        Assert.Equal(400 * s, px.Width, 3);
    }

    [Fact]
    public void Stretching_with_margins_insets_the_parent_rectangle()
    {
        using var ui = new UiTestScene();
        var panel = UiFactory.Rect(ui.Canvas).Place(UiAnchor.Center, Vector2.Zero, new Vector2(800, 600));
        var inner = UiFactory.Rect(panel).Stretch(10, 20, 30, 40);
        // The 800 x 600 panel centred on the 1080 x 1920 canvas starts at (140, 660). The margins
        // run left, top, right, bottom, so the width loses 10 + 30 and the height 20 + 40.
        Assert.Equal(new RectangleF(140 + 10, 660 + 20, 800 - 40, 600 - 60), inner.GetCanvasRect());
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        // OffsetMax is measured from the far corner, so right and bottom margins come out
        // negative.
        Assert.Equal(new Vector2(-30, -40), inner.OffsetMax);
    }

    [Fact]
    public void Anchors_spanning_part_of_the_parent_follow_its_size()
    {
        using var ui = new UiTestScene();
        var half = UiFactory.Rect(ui.Canvas);
        half.AnchorMin = new Vector2(0.5f, 0);
        half.AnchorMax = new Vector2(1, 0.25f);
        // Zero offsets pin the edges to the anchors themselves: x from half of 1080 to 1080, y
        // from 0 to a quarter of 1920.
        half.SetOffsets(Vector2.Zero, Vector2.Zero);
        Assert.Equal(new RectangleF(540, 0, 540, 480), half.GetCanvasRect());
        // No frame is run between the resize and the read, so the rectangle has to follow the
        // current window size by itself. The scale becomes 0.5 and 540 x 480 units become 270 x
        // 240 pixels.
        ui.Host.Screen.Width = 540;
        ui.Host.Screen.Height = 960;
        Assert.Equal(new RectangleF(270, 0, 270, 240), half.GetPixelRect());
    }

    [Fact]
    public void The_pivot_decides_which_point_the_position_moves()
    {
        using var ui = new UiTestScene();
        var box = UiFactory.Rect(ui.Canvas).Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        // Pivot (0, 1) is the bottom left corner. The anchor stays at the canvas centre (540,
        // 960), so the corner goes to (550, 960) and the top edge lies 100 higher, at 860.
        box.Pivot = new Vector2(0, 1);
        box.AnchoredPosition = new Vector2(10, 0);
        // The bottom-left corner sits 10 right of the canvas centre.
        Assert.Equal(new RectangleF(550, 860, 100, 100), box.GetCanvasRect());
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        using var ui = new UiTestScene();
        var parent = UiFactory.Rect(ui.Canvas).Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 400));
        // The pivot is the top left corner, so that corner stays at (100, 100) while the size
        // halves. The child sits at 300 to 400 in the parent's own units, which becomes 100 + 300
        // * 0.5 = 250 with a size of 50.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiFactory.Rect(parent).Place(UiAnchor.BottomRight, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new RectangleF(100, 100, 200, 200), parent.GetCanvasRect());
        Assert.Equal(new RectangleF(250, 250, 50, 50), child.GetCanvasRect());
    }

    [Fact]
    public void Draw_scale_shrinks_the_drawing_but_not_the_touch_area()
    {
        using var ui = new UiTestScene();
        var box = UiFactory.Rect(ui.Canvas).Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100));
        // The drawing shrinks about the middle of the box: 200 x 100 becomes 100 x 50, inset by 50
        // and 25. Layout and touch keep using the full rectangle.
        box.DrawScale = 0.5f;
        Assert.Equal(new RectangleF(0, 0, 200, 100), box.GetCanvasRect());
        Assert.Equal(new RectangleF(50, 25, 100, 50), box.GetDrawnCanvasRect());
    }

    [Fact]
    public void Stacking_lays_children_one_under_another_and_sizes_the_container()
    {
        using var ui = new UiTestScene();
        var list = UiFactory.Rect(ui.Canvas).StretchWidth(0, 0);
        var a = UiFactory.Rect(list).StretchWidth(0, 100);
        var hidden = UiFactory.Rect(list).StretchWidth(0, 500);
        // An inactive child takes neither its height nor a gap, so the next one starts at 20 + 100
        // + 10 = 130.
        hidden.SceneObject.SetActive(false);
        var b = UiFactory.Rect(list).StretchWidth(0, 200);
        var height = UiLayout.StackVertical(list, 10, paddingTop: 20, paddingBottom: 30);
        Assert.Equal(20 + 100 + 10 + 200 + 30, height);
        Assert.Equal(20, a.GetCanvasRect().Y);
        Assert.Equal(130, b.GetCanvasRect().Y);
        // The list was created with height 0; stacking writes the returned total into it.
        Assert.Equal(height, list.Size.Y);
    }

    private static RectangleF Round(RectangleF r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no layout carries over. The window is half
    /// the reference size, yet canvas coordinates still span 1080 x 1920.
    /// </summary>
    private readonly UiTestScene ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void An_element_moved_to_a_point_puts_its_pivot_there_whatever_its_parent()
    {
        var target = UiFactory.Rect(ui.Canvas).Place(UiAnchor.BottomRight, new Vector2(-100, -300), new Vector2(150, 150));
        var holder = UiFactory.Rect(ui.Canvas).Place(UiAnchor.TopLeft, new Vector2(200, 100), new Vector2(300, 300));
        // The half scale makes the holder's local units differ from canvas units, so MoveTo gives
        // the right point only if it converts through the parent.
        holder.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var hand = UiFactory.Rect(holder).Place(UiAnchor.Center, Vector2.Zero, new Vector2(120, 120));
        hand.MoveTo(target.CanvasPivot);
        Assert.Equal(target.CanvasPivot.X, hand.CanvasPivot.X, 2);
        Assert.Equal(target.CanvasPivot.Y, hand.CanvasPivot.Y, 2);
        // The pivot is the bottom right corner: (1080 - 100, 1920 - 300).
        Assert.Equal(new Vector2(980, 1620), target.CanvasPivot);
    }

    [Fact]
    public void A_row_of_items_is_centred_with_even_gaps()
    {
        var row = UiFactory.Rect(ui.Canvas).Place(UiAnchor.Center, Vector2.Zero, new Vector2(1000, 200));
        // ToArray matters: without it each pass over the query would create three more boxes, and
        // the stacked ones would not be those checked.
        var items = Enumerable.Range(0, 3).Select(_ => UiFactory.Rect(row).Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 150))).ToArray();
        var width = UiLayout.StackHorizontal(row, 50);
        Assert.Equal(700, width);
        // Three widths of 200 and two gaps of 50 make 700. The row starts at 40 and has 300 to
        // spare, so the first item is at 40 + 150 = 190 and the next ones follow 250 apart.
        Assert.Equal([190f, 440f, 690f], items.Select(i => i.GetCanvasRect().X));
        Assert.All(items, i => Assert.Equal(960 - 75, i.GetCanvasRect().Y, 2));
    }
}

public sealed class CanvasScaleModeTests
{
    /// <summary>
    /// Fit takes the smaller ratio, while the match modes divide one side by its reference: 1920 /
    /// 1080 = 1.7778 by width, 1080 / 1920 = 0.5625 by height. An empty window falls back to 1,
    /// which keeps the scale usable as a divisor.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Fit, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.MatchWidth, 1920, 1080, 1.7778f)]
    [InlineData(CanvasScaleMode.MatchHeight, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.MatchWidth, 540, 1200, 0.5f)]
    [InlineData(CanvasScaleMode.Fit, 0, 0, 1f)]
    public void The_scale_follows_the_chosen_axis(CanvasScaleMode mode, int w, int h, float expected)
    {
        using var ui = new UiTestScene(w, h);
        ui.Canvas.ScaleMode = mode;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
    }
}
