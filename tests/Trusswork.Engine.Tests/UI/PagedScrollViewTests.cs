/*
 * Exercises a paged view with four pages, each 1000 canvas units wide, and the dots that mirror
 * its page. Tests move it by slow swipes, quick flicks or GoToPage, let time pass for it to
 * settle, then compare the page, the position and the recorded notifications. SlowSwipe ends at
 * rest so that distance alone picks the page, while flicks rely on speed.
 */
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class PagedScrollViewTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly PagedScrollView paged;
    private readonly List<int> changes = [];

    public PagedScrollViewTests()
    {
        paged = UiFactory.PagedScrollView(ui.Canvas);
        paged.Viewport.Place(UiAnchor.Center, Vector2.Zero, new Vector2(1000, 1200));
        for (var i = 0; i < 4; i++)
            UiFactory.Panel(paged.AddPage($"Page {i}"), UiTheme.Paper);
        // Subscribed after the pages are added, so the list holds only changes made by the test
        // itself.
        paged.OnPageChanged += changes.Add;
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    private Vector2 Mid => ui.PxCenter(paged.Viewport);

    /// <summary>Drags left by a share of the page width, slowly, pausing before release.</summary>
    private void SlowSwipe(float pages)
    {
        // Turns pages into pixels: 0.7 is 700 canvas units times the scale factor. The sign is
        // flipped because dragging left moves forward.
        var to = Mid + new Vector2(-pages * 1000 * ui.Canvas.ScaleFactor, 0);
        ui.Host.TouchDown(Mid);
        ui.Host.Frame();
        for (var i = 1; i <= 40; i++)
        {
            ui.Host.TouchMove(Vector2.Lerp(Mid, to, i / 40f));
            ui.Host.Frame();
        }
        // Holding still lets the drag speed die away; otherwise the release could count as a flick
        // and turn a page regardless of distance.
        ui.Host.Frames(10);
        ui.Host.TouchUp();
        ui.Host.Frame();
        ui.Host.Seconds(1);
    }

    /// <summary>
    /// 0.3 falls back to page 0, 0.7 and 1.6 round to 1 and 2, and drags past either end stop at
    /// page 0 or 3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.7f, 1)]
    [InlineData(1.6f, 2)]
    [InlineData(-0.7f, 0)]
    [InlineData(9f, 3)]
    public void A_slow_drag_settles_on_the_nearest_page(float pages, int expected)
    {
        SlowSwipe(pages);
        Assert.Equal(expected, paged.CurrentPage);
        Assert.True(paged.IsSettled);
        // The content moves left by one viewport width per page, so page 2 rests at -2000.
        Assert.Equal(-expected * 1000, paged.Content!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Pages_sit_side_by_side_the_width_of_the_viewport()
    {
        var first = paged.Content!.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        var second = paged.Content.Transform.GetChild(1).SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(paged.Viewport.GetCanvasRect(), first.GetCanvasRect());
        Assert.Equal(first.GetCanvasRect().X + 1000, second.GetCanvasRect().X, 2);
    }

    [Fact]
    public void A_short_quick_flick_turns_one_page_in_its_direction()
    {
        // Three steps and no pause leave speed at the release, which turns the page although the
        // finger travelled only a short way.
        ui.Host.Drag(Mid, Mid + new Vector2(-120, 0), steps: 3);
        ui.Host.Seconds(1);
        Assert.Equal(1, paged.CurrentPage);
        ui.Host.Drag(Mid, Mid + new Vector2(120, 0), steps: 3);
        ui.Host.Seconds(1);
        Assert.Equal(0, paged.CurrentPage);
        Assert.Equal([1, 0], changes);
    }

    [Fact]
    public void The_page_changed_notification_comes_once_per_change_and_not_for_a_snap_back()
    {
        // The positions run 0.8, settling on 1; 1.2 and then 0.8, both snapping back to 1; and
        // 1.9, settling on 2. Only the two real changes are notified.
        SlowSwipe(0.8f);
        SlowSwipe(0.2f);
        SlowSwipe(-0.2f);
        SlowSwipe(0.9f);
        Assert.Equal([1, 2], changes);
    }

    [Fact]
    public void Going_to_a_page_clamps_to_the_pages_there_are()
    {
        // Without animation the page and position are right at once, with no frame run: 7 is
        // clamped to 3 and -2 to 0.
        paged.GoToPage(7, animate: false);
        Assert.Equal(3, paged.CurrentPage);
        Assert.Equal(3, paged.Position);
        paged.GoToPage(-2, animate: false);
        Assert.Equal(0, paged.CurrentPage);
        Assert.Equal([3, 0], changes);
    }

    [Fact]
    public void An_animated_turn_arrives_over_a_few_frames()
    {
        paged.GoToPage(2);
        // The page number and its notification come at the call, while Position catches up over
        // later frames. Asking for the same page again stays silent.
        Assert.Equal(2, paged.CurrentPage);
        Assert.Equal([2], changes);
        ui.Host.Frame();
        Assert.InRange(paged.Position, 0.01f, 1.99f);
        ui.Host.Seconds(1);
        Assert.Equal(2, paged.Position);
        paged.GoToPage(2);
        Assert.Equal([2], changes);
    }

    [Fact]
    public void A_vertical_drag_is_not_a_page_turn()
    {
        ui.Host.Drag(Mid, Mid + new Vector2(-30, -300), steps: 5);
        ui.Host.Seconds(1);
        Assert.Equal(0, paged.CurrentPage);
        Assert.Empty(changes);
    }

    [Fact]
    public void Pages_turn_while_the_game_is_paused()
    {
        // Both the drag and the settling must run on unscaled time to finish here.
        ui.Host.Runtime.Clock.TimeScale = 0;
        SlowSwipe(0.7f);
        Assert.Equal(1, paged.CurrentPage);
        Assert.True(paged.IsSettled);
    }
}

public sealed class PageIndicatorTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_dots_follow_the_current_page()
    {
        var paged = UiFactory.PagedScrollView(ui.Canvas);
        for (var i = 0; i < 4; i++)
            paged.AddPage();
        var dots = UiFactory.PageIndicator(ui.Canvas, paged);
        Assert.Equal(4, dots.Dots.Count);
        Assert.Equal(dots.ActiveColor, dots.Dots[0].Color);
        // Page 2 lights the third dot without a frame in between, so the dots follow the page
        // change directly.
        paged.GoToPage(2, animate: false);
        Assert.Equal(
            [dots.InactiveColor, dots.InactiveColor, dots.ActiveColor, dots.InactiveColor],
            dots.Dots.Select(d => d.Color));
    }
}
