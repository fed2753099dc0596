/*
 * Checks how a button turns touches into clicks. The constructor builds one green button centred
 * on a 540 by 960 scene, and its callback counts clicks in a shared field. Tests drive the
 * headless host with touches and frames, then read that count or the button's look. xUnit makes a
 * new instance for each test, so the count starts at zero and Dispose tears the scene down
 * afterwards.
 */
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly Button button;
    private int clicks;

    public ButtonTests()
    {
        button = UiFactory.Button(ui.Canvas, "Play", UiTheme.Green, onClick: () => clicks++);
        button.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(400, 200));
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    private Vector2 Inside => ui.PxCenter(button.Rect);
    /// <summary>
    /// The shift is in window pixels and larger than the button's half height of 100, so the point
    /// misses the button but stays inside the 960-pixel-high window.
    /// </summary>
    private Vector2 Outside => ui.PxCenter(button.Rect) + new Vector2(0, 300);

    /// <summary>
    /// The extra frames after the tap would expose a click that repeats while nothing is touching.
    /// </summary>
    [Fact]
    public void A_tap_on_the_button_clicks_it_once()
    {
        ui.Host.Tap(Inside);
        ui.Host.Frames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_the_label_clicks_the_button_under_it()
    {
        // Sixty pixels right of the label's centre is still over the button, so a label that kept
        // the touch for itself would leave the count at 0.
        var onLabel = ui.PxCenter(button.Label!.Rect) + new Vector2(60, 0);
        ui.Host.Tap(onLabel);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The fourth pairing, inside and inside, is absent because it does click; the expected count
    /// here is 0 for each row.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Only_a_press_and_release_both_inside_click(bool pressInside, bool releaseInside)
    {
        ui.Host.TouchDown(pressInside ? Inside : Outside);
        // A frame after each step makes the host process press, move and release separately.
        ui.Host.Frame();
        ui.Host.TouchMove(releaseInside ? Inside : Outside);
        ui.Host.Frame();
        ui.Host.TouchUp();
        ui.Host.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Leaving_the_button_and_coming_back_before_release_still_clicks()
    {
        ui.Host.TouchDown(Inside);
        ui.Host.Frame();
        ui.Host.TouchMove(Outside);
        ui.Host.Frame();
        // Leaving clears the pressed state but does not give up the touch, so coming back restores
        // it and the release counts.
        Assert.False(button.IsPressed);
        ui.Host.TouchMove(Inside);
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        ui.Host.TouchUp();
        ui.Host.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_looks_grey()
    {
        button.Interactable = false;
        ui.Host.Tap(Inside);
        Assert.Equal(0, clicks);
        Assert.True(button.Rect.Grayscale);
        button.Interactable = true;
        // No frame runs between the setter and this check, so the grey look has to follow the
        // property at once.
        Assert.False(button.Rect.Grayscale);
        ui.Host.Tap(Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_hidden_button_ignores_taps()
    {
        button.SceneObject.SetActive(false);
        ui.Host.Tap(Inside);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void While_held_the_button_looks_pressed_and_lets_go_on_release()
    {
        ui.Host.TouchDown(Inside);
        ui.Host.Frame();
        Assert.True(button.IsPressed);
        Assert.True(button.Rect.DrawScale < 1f);
        Assert.True(button.Rect.Tint.X < 1f);
        Assert.True(button.Rect.DrawOffset.Y > 0f);
        ui.Host.TouchUp();
        ui.Host.Frame();
        Assert.False(button.IsPressed);
        // The pressed flag drops in the release frame, while the look gets 0.2 seconds to return.
        // The exact comparisons need it to land on its rest values, not merely near them.
        ui.Host.Seconds(0.2);
        Assert.Equal(1f, button.Rect.DrawScale);
        Assert.Equal(Vector4.One, button.Rect.Tint);
        Assert.Equal(Vector2.Zero, button.Rect.DrawOffset);
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_one_drawn_on_top_takes_the_tap()
    {
        var top = 0;
        var over = UiFactory.Button(ui.Canvas, "Over", UiTheme.Blue, onClick: () => top++);
        over.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 200));
        // The centre lies in both rectangles; the later button on the same canvas is drawn on top
        // and takes the tap alone.
        ui.Host.Tap(Inside);
        Assert.Equal((1, 0), (top, clicks));
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_takes_the_tap_whatever_the_creation_order()
    {
        var front = UiFactory.Canvas("Front", 10, ui.Host.Scene);
        var back = UiFactory.Canvas("Back", -5, ui.Host.Scene);
        var frontClicks = 0;
        var backClicks = 0;
        UiFactory.Button(front, "F", UiTheme.Blue, onClick: () => frontClicks++).Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(300, 300));
        UiFactory.Button(back, "B", UiTheme.Red, onClick: () => backClicks++).Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(300, 300));
        // Sort orders here are 10, -5 and the scene canvas's 0. The back canvas is created last,
        // so picking by creation order would give (0, 1, 0).
        ui.Host.Tap(Inside);
        Assert.Equal((1, 0, 0), (frontClicks, backClicks, clicks));
    }

    [Fact]
    public void Buttons_work_while_the_game_is_paused()
    {
        ui.Host.Runtime.Clock.TimeScale = 0;
        ui.Host.Tap(Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Every_listener_hears_the_click()
    {
        var other = 0;
        button.OnClick += () => other++;
        ui.Host.Tap(Inside);
        Assert.Equal((1, 1), (clicks, other));
    }
}
