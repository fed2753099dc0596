/*
 * Tests which element gets a touch when several could. NestedDragTests puts a three-page strip
 * inside a vertical list and checks that the main direction of a drag decides which of them moves.
 * MultiTouchTests holds two buttons with separate fingers, and asks the event system about a
 * canvas that lets touches through. Both work on a headless scene of the default size.
 */
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class NestedDragTests : IDisposable
{
    private readonly UiTestScene ui = new();
    private readonly ScrollView list;
    private readonly PagedScrollView pages;

    public NestedDragTests()
    {
        // A paged strip inside a tall vertical list, as a row of cards in a scrolling screen.
        list = UiFactory.ScrollView(ui.Canvas, 4000);
        list.Viewport.Place(UiAnchor.Top, new Vector2(0, 200), new Vector2(1000, 1400));
        var strip = UiFactory.Rect(list.Content!).StretchWidth(100, 600);
        pages = UiFactory.PagedScrollView(strip);
        for (var i = 0; i < 3; i++)
            UiFactory.Panel(pages.AddPage(), UiTheme.Paper);
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Worked out from the current layout at each use, so it would follow the strip if the list
    /// scrolled.
    /// </summary>
    private Vector2 OnStrip => ui.PxCenter(pages.Viewport);

    [Fact]
    public void A_sideways_drag_turns_the_pages_and_leaves_the_list()
    {
        ui.Host.Drag(OnStrip, OnStrip + new Vector2(-700, 40), steps: 20);
        // Gives the page turn a second to settle before the page and the list position are read.
        ui.Host.Seconds(1);
        Assert.Equal(1, pages.CurrentPage);
        Assert.Equal(0, list.ScrollPosition, 1);
    }

    [Fact]
    public void An_upward_drag_scrolls_the_list_and_leaves_the_pages()
    {
        ui.Host.Drag(OnStrip, OnStrip + new Vector2(40, -500), steps: 20);
        ui.Host.Seconds(1);
        Assert.Equal(0, pages.CurrentPage);
        // The finger travels 500 pixels, but only more than 300 is demanded, so the test does not
        // fix the exact scroll distance.
        Assert.True(list.ScrollPosition > 300);
    }
}

/// <summary>
/// Separate finger ids must keep separate presses, and a canvas that does not block must not count
/// as interface under the pointer.
/// </summary>
public sealed class MultiTouchTests : IDisposable
{
    private readonly UiTestScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Two_fingers_on_two_buttons_each_click_their_own()
    {
        var left = 0;
        var right = 0;
        var a = UiFactory.Button(ui.Canvas, "A", UiTheme.Blue, onClick: () => left++);
        a.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(400, 200));
        var b = UiFactory.Button(ui.Canvas, "B", UiTheme.Red, onClick: () => right++);
        b.Rect.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(400, 200));
        ui.Host.Frame();
        ui.Host.TouchDown(ui.PxCenter(a.Rect), 0);
        ui.Host.TouchDown(ui.PxCenter(b.Rect), 1);
        ui.Host.Frame();
        Assert.True(a.IsPressed && b.IsPressed);
        // The second finger lifts first: only B clicks, and A stays pressed until its own finger
        // goes up.
        ui.Host.TouchUp(1);
        ui.Host.Frame();
        Assert.Equal((0, 1), (left, right));
        Assert.True(a.IsPressed);
        ui.Host.TouchUp(0);
        ui.Host.Frame();
        Assert.Equal((1, 1), (left, right));
    }

    [Fact]
    public void A_canvas_that_does_not_block_lets_touches_through_to_the_game()
    {
        var labels = UiFactory.Canvas("Labels", 5, ui.Host.Scene);
        labels.BlocksRaycasts = false;
        UiFactory.Panel(labels, UiTheme.Paper);
        // The scene's own canvas is empty, so only the panel on the front canvas could make this
        // true.
        Assert.False(ui.Events.IsPointerOverUI(ui.Px(540, 960)));
    }
}
