/*
 * Drives a scroll view through simulated touches and wheel input, and checks where the list ends
 * up. The constructor puts an 800-unit viewport over a 2000-unit list and runs one frame; tests
 * then feed input in window pixels through the host and read ScrollPosition in canvas units. At
 * 540 x 960 one canvas unit is half a pixel, so distances are converted on the way in. SlowDrag
 * and Wheel are the shared gestures, and the last class checks that clipping also limits where a
 * button can be pressed.
 */
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly ScrollView scroll;

    public ScrollViewTests()
    {
        // An 800-unit viewport over a 2000-unit list: it can scroll 1200 units.
        scroll = UiFactory.ScrollView(ui.Canvas, 2000);
        scroll.Viewport.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(800, 800));
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Measured afresh at each use, in window pixels.
    /// </summary>
    private Vector2 Mid => ui.PxCenter(scroll.Viewport);

    /// <summary>
    /// Positive units move the finger up, which scrolls the list down. For 300 units the finger
    /// travels 150 pixels in steps of 3.75, then rests for ten frames so that the release carries
    /// no speed.
    /// </summary>
    private void SlowDrag(float units)
    {
        // Forty steps with a pause at the end: no coasting after release.
        var to = Mid + new Vector2(0, -units * ui.Canvas.ScaleFactor);
        ui.Host.TouchDown(Mid);
        ui.Host.Frame();
        for (var i = 1; i <= 40; i++)
        {
            ui.Host.TouchMove(Vector2.Lerp(Mid, to, i / 40f));
            ui.Host.Frame();
        }
        ui.Host.Frames(10);
        ui.Host.TouchUp();
        ui.Host.Frame();
    }

    [Fact]
    public void The_list_can_scroll_by_its_height_less_the_viewport()
    {
        Assert.Equal(1200, scroll.MaxScroll, 2);
    }

    [Fact]
    public void Dragging_up_scrolls_the_list_down_by_the_distance_dragged()
    {
        SlowDrag(300);
        Assert.Equal(300, scroll.ScrollPosition, 0);
        // The content moves opposite to the scroll position: its top goes from 400 to 100.
        Assert.Equal(400 - 300, scroll.Content!.GetCanvasRect().Y, 0);
    }

    /// <summary>
    /// 3000 units is far more than the 1200 available, and -600 pulls the list below its top. Both
    /// overshoot, so two seconds are allowed for the spring to bring it back.
    /// </summary>
    [Theory]
    [InlineData(3000, 1200)]
    [InlineData(-600, 0)]
    public void A_drag_past_an_end_springs_back_to_it(float units, float expected)
    {
        if (units < 0)
            scroll.ScrollPosition = 0;
        SlowDrag(units);
        ui.Host.Seconds(2);
        Assert.Equal(expected, scroll.ScrollPosition, 1);
    }

    [Fact]
    public void A_quick_flick_keeps_the_list_moving_after_release_and_then_it_stops()
    {
        // 100 pixels are 200 canvas units, covered in four steps with no pause, so the list still
        // has speed at release.
        ui.Host.Drag(Mid, Mid + new Vector2(0, -100), steps: 4);
        var atRelease = scroll.ScrollPosition;
        ui.Host.Frames(10);
        Assert.True(scroll.ScrollPosition > atRelease + 20);
        ui.Host.Seconds(5);
        // Compared with exactly 0: the speed must reach rest, not merely become small.
        Assert.Equal(0, scroll.Velocity);
        Assert.InRange(scroll.ScrollPosition, 0, scroll.MaxScroll);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        ui.Host.Runtime.Input.PointerPosition = Mid;
        // Negative notches scroll down the list and positive ones back up.
        Wheel(-2);
        Assert.Equal(2 * scroll.WheelStep, scroll.ScrollPosition, 2);
        Wheel(1);
        Assert.Equal(scroll.WheelStep, scroll.ScrollPosition, 2);
        // Far more than the list can take. The position is read after a single frame, so the wheel
        // must stop dead at the end, with no overshoot to spring back from.
        Wheel(-50);
        Assert.Equal(1200, scroll.ScrollPosition, 2);
        Wheel(50);
        Assert.Equal(0, scroll.ScrollPosition, 2);
    }

    [Fact]
    public void The_wheel_outside_the_viewport_leaves_the_list_alone()
    {
        // The viewport covers y from 400 to 1200, so a pointer at 100 is above it.
        Wheel(-2, ui.Px(540, 100));
        Assert.Equal(0, scroll.ScrollPosition);
    }

    [Fact]
    public void Dragging_across_a_button_in_the_list_scrolls_without_clicking_it()
    {
        var clicks = 0;
        var button = UiFactory.Button(scroll.Content!, "Item", UiTheme.Blue, onClick: () => clicks++);
        button.Rect.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(600, 500));
        var from = ui.PxCenter(button.Rect);
        ui.Host.Drag(from, from + new Vector2(0, -200 * ui.Canvas.ScaleFactor));
        Assert.Equal(0, clicks);
        Assert.True(scroll.ScrollPosition > 150);
        // Lets the coasting die down first; a list still moving would shift the button away from
        // the point tapped next.
        ui.Host.Seconds(3);
        scroll.ScrollPosition = 0;
        ui.Host.Tap(ui.PxCenter(button.Rect));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_list_scrolls_and_coasts_while_the_game_is_paused()
    {
        // Scaled time stands still at 0, so dragging and coasting have to run on unscaled time.
        ui.Host.Runtime.Clock.TimeScale = 0;
        ui.Host.Drag(Mid, Mid + new Vector2(0, -100), steps: 4);
        var atRelease = scroll.ScrollPosition;
        ui.Host.Frames(10);
        Assert.True(atRelease > 50);
        Assert.True(scroll.ScrollPosition > atRelease);
    }

    [Fact]
    public void A_list_shorter_than_its_viewport_does_not_scroll()
    {
        scroll.Content!.SizeDelta = new Vector2(0, 300);
        SlowDrag(200);
        ui.Host.Seconds(2);
        // 300 - 800 is negative, and the range is held at 0 so that the list has nowhere to go.
        Assert.Equal(0, scroll.MaxScroll);
        Assert.Equal(0, scroll.ScrollPosition, 1);
    }

    /// <summary>
    /// Reports the notches for one frame, with the pointer in the middle of the viewport unless a
    /// point is given. Each call wraps the source left by the call before; the older wrappers are
    /// spent and just pass the poll on.
    /// </summary>
    private void Wheel(float notches, Vector2? at = null)
    {
        ui.Host.Runtime.Input.PointerPosition = at ?? Mid;
        ui.Host.Runtime.Input.Source = new WheelOnce(ui.Host.Runtime.Input.Source!, notches);
        ui.Host.Frame();
    }

    private sealed class WheelOnce(Trusswork.Engine.Input.ITouchSource inner, float notches) : Trusswork.Engine.Input.ITouchSource
    {
        private bool done;

        public void Poll(List<Trusswork.Engine.Input.Touch> touches, Trusswork.Engine.Input.InputState state)
        {
            // The inner source goes first, so nothing it writes to the state can replace the
            // notches set afterwards.
            inner.Poll(touches, state);
            if (!done)
                state.ScrollDelta = notches;
            done = true;
        }
    }
}

public sealed class ClippedButtonTests : IDisposable
{
    /// <summary>
    /// The default window is 1080 x 1920, so the scale is 1 and canvas units equal pixels.
    /// </summary>
    private readonly UiTestScene ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_release_on_the_part_of_a_button_scrolled_out_of_view_is_not_a_click()
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, 2000);
        scroll.Viewport.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(800, 400));
        var clicks = 0;
        var button = UiFactory.Button(scroll.Content!, "Half hidden", UiTheme.Blue, onClick: () => clicks++);
        // 300 tall from 250 down the list: its lower half hangs below the viewport.
        button.Rect.Place(UiAnchor.Top, new Vector2(0, 250), new Vector2(600, 300));
        // A list that does not scroll still clips; the finger stays with the button.
        scroll.Enabled = false;
        ui.Host.Frame();
        // The viewport ends at y = 800 and the button spans 650 to 950. The point at 700 is on its
        // visible part; the one at 900 is still inside its rectangle but clipped away.
        var visible = ui.Px(540, 400 + 300);
        var hidden = ui.Px(540, 400 + 500);
        ui.Host.TouchDown(visible);
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        ui.Host.TouchMove(hidden);
        ui.Host.Frame();
        // The press is dropped as soon as the finger crosses the clip edge, before the release,
        // which is why no click follows.
        Assert.False(button.IsPressed);
        ui.Host.TouchUp();
        ui.Host.Frame();
        Assert.Equal(0, clicks);
    }
}
