/*
 * Checks a slider under touch, drag and wheel, alone and inside a scrolling list. Make builds it,
 * records its change and release events in two lists and runs a frame, At turns a share of its
 * width into a pixel, and Wheel feeds notches for one frame. The tests compare the slider's value
 * with those lists.
 */
using System.Numerics;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly List<float> changed = [];
    private readonly List<float> released = [];

    public void Dispose() => ui.Dispose();

    private Slider Make(Component parent, float value = 0.5f)
    {
        var slider = UiFactory.Slider(parent, UiTheme.Green, value);
        slider.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(600, 100));
        // The listeners join after creation, so the starting value is not recorded as a change.
        slider.OnValueChanged += changed.Add;
        slider.OnReleased += released.Add;
        ui.Host.Frame();
        return slider;
    }

    // A pixel at a share of the slider's width, on its middle line.
    private static Vector2 At(Slider s, float share)
    {
        var r = s.Rect.GetPixelRect();
        return new Vector2(r.X + r.Width * share, r.Y + r.Height / 2);
    }

    private void Wheel(Slider s, float notches)
    {
        ui.Host.Runtime.Input.PointerPosition = At(s, 0.5f);
        // Each call wraps the source again. Earlier wrappers are already spent and only pass their
        // input on, so calls do not add up.
        ui.Host.Runtime.Input.Source = new WheelOnce(ui.Host.Runtime.Input.Source!, notches);
        ui.Host.Frame();
    }

    [Fact]
    public void A_press_puts_the_value_under_the_finger_and_a_drag_carries_it_to_the_end_and_no_further()
    {
        var slider = Make(ui.Canvas);

        ui.Host.TouchDown(At(slider, 0.2f));
        ui.Host.Frame();
        Assert.Equal(0.2f, slider.Value, 2);
        Assert.Equal(0.2f, slider.Fill!.FillAmount, 2);
        // The value moves on the press, but a release is reported only once the finger lifts.
        Assert.Empty(released);

        ui.Host.TouchMove(At(slider, 0.6f));
        ui.Host.Frame();
        // A share of 1.5 lies beyond the right edge, so the value must stop at 1.
        ui.Host.TouchMove(At(slider, 1.5f));
        ui.Host.Frame();
        ui.Host.TouchUp();
        ui.Host.Frame();

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, slider.Knob!.AnchorMin.X);
        Assert.Equal([1f], released);
        Assert.Equal(1f, changed[^1]);
    }

    [Fact]
    public void The_wheel_steps_the_value_and_each_step_counts_as_a_release()
    {
        var slider = Make(ui.Canvas, 0.5f);

        Wheel(slider, 2);
        Assert.Equal(0.5f + 2 * Slider.WHEEL_STEP, slider.Value, 3);
        // Thirty notches down overshoot the start of the range, so the value stops at 0; the step
        // still counts as the second release.
        Wheel(slider, -30);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(2, released.Count);
    }

    [Fact]
    public void Inside_a_list_that_scrolls_up_and_down_a_sideways_drag_moves_the_slider_and_an_upward_one_scrolls()
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, 2000);
        scroll.Viewport.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(800, 800));
        var slider = Make(scroll.Content!, 0.5f);
        // Make centres the slider in content 2000 high, outside the 800-high viewport, so it is
        // moved near the top before it is touched.
        slider.Rect.Place(UiAnchor.Top, new Vector2(0, 300), new Vector2(600, 100));
        ui.Host.Frame();

        ui.Host.Drag(At(slider, 0.5f), At(slider, 0.9f));
        Assert.Equal(0.9f, slider.Value, 2);
        Assert.Equal(0, scroll.ScrollPosition, 1);

        // Starts away from the current value of 0.9, so a press that set the value before the list
        // took over the drag would show as 0.3.
        var start = At(slider, 0.3f);
        ui.Host.Drag(start, start - new Vector2(0, 150));
        Assert.Equal(0.9f, slider.Value, 2);
        Assert.True(scroll.ScrollPosition > 0);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_keeps_its_value()
    {
        var slider = Make(ui.Canvas, 0.3f);
        slider.Interactable = false;

        ui.Host.Drag(At(slider, 0.3f), At(slider, 0.9f));
        Wheel(slider, 3);

        Assert.Equal(0.3f, slider.Value, 3);
        Assert.Empty(changed);
    }

    private sealed class WheelOnce(ITouchSource inner, float notches) : ITouchSource
    {
        private bool done;

        public void Poll(List<Touch> touches, InputState state)
        {
            inner.Poll(touches, state);
            // The notches go in after the inner source has polled, so it cannot overwrite them.
            // Without the flag the wheel would turn again in each later frame.
            if (!done)
                state.ScrollDelta = notches;
            done = true;
        }
    }
}
