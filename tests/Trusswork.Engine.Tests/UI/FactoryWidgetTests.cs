/*
 * Exercises the widgets that the UI factory builds: popup, progress bar, safe area, text, paged
 * view, and a button after a scene change. Each test creates its widget on the canvas of a fresh
 * 540 by 960 scene, then taps it through the host or sets its properties, and compares state or
 * rectangles. Changes to the screen's safe area are followed by a frame before the rectangle is
 * read.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine.Platform;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class FactoryWidgetTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_popup_blocks_what_lies_under_it_and_its_close_button_hides_it()
    {
        var below = 0;
        UiFactory.Button(ui.Canvas, "Below", UiTheme.Green, onClick: () => below++).Rect.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(400, 150));
        var popup = UiFactory.Popup(ui.Canvas, "Settings", new Vector2(800, 900));
        // The button was the first thing put on an empty canvas, so it is child 0 and the popup
        // comes after it. Creating anything earlier would break this lookup.
        var belowButton = ui.Canvas.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        ui.Host.Tap(ui.PxCenter(belowButton));
        Assert.Equal(0, below);
        ui.Host.Tap(ui.PxCenter(popup.Close!.Rect));
        Assert.False(popup.IsShown);
        // The same tap that was blocked before now arrives, which shows that closing the popup
        // also removes its blocking.
        ui.Host.Tap(ui.PxCenter(belowButton));
        Assert.Equal(1, below);
    }

    [Fact]
    public void The_popup_body_lies_inside_its_card_under_the_title()
    {
        var popup = UiFactory.Popup(ui.Canvas, "Daily reward", new Vector2(800, 900));
        var card = popup.Card.Rect.GetCanvasRect();
        var body = popup.Body.GetCanvasRect();
        Assert.True(card.Contains(body));
        Assert.True(body.Top >= popup.Title.Rect.GetCanvasRect().Bottom);
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp passes it through: both of its comparisons
    /// with the limits are false.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_progress_bar_keeps_its_value_between_empty_and_full(float set, float expected)
    {
        var bar = UiFactory.ProgressBar(ui.Canvas, UiTheme.Yellow);
        bar.Value = set;
        Assert.Equal(expected, bar.Value);
        Assert.Equal(expected, bar.Fill!.FillAmount);
    }

    [Fact]
    public void The_safe_area_rectangle_keeps_clear_of_a_notch()
    {
        // With 44 pixels cut from the top and 17 from the bottom, 960 - 44 - 17 leaves the 899
        // expected below. Setting null returns to the whole window.
        ui.Host.Screen.SafeAreaOverride = new PixelRect(0, 44, 540, 960 - 44 - 17);
        var safe = UiFactory.SafeArea(ui.Canvas);
        ui.Host.Frame();
        Assert.Equal(new RectangleF(0, 44, 540, 899), safe.GetPixelRect());
        ui.Host.Screen.SafeAreaOverride = null;
        ui.Host.Frame();
        Assert.Equal(new RectangleF(0, 0, 540, 960), safe.GetPixelRect());
    }

    [Fact]
    public void Text_widths_are_estimated_without_a_font_and_grow_with_the_text()
    {
        var shortText = UiFactory.Text(ui.Canvas, "12", 60);
        var longText = UiFactory.Text(ui.Canvas, "1 250\n7", 60);
        // Only the order of the widths is checked, so the estimate may change. The first line of
        // the longer text alone has five characters against two.
        Assert.True(UiTextMetrics.PreferredWidth(longText) > UiTextMetrics.PreferredWidth(shortText));
        Assert.Equal(0, UiTextMetrics.Width("", 60, true));
    }

    [Fact]
    public void The_wheel_over_a_paged_view_turns_one_page()
    {
        var paged = UiFactory.PagedScrollView(ui.Canvas);
        for (var i = 0; i < 3; i++)
            paged.AddPage();
        var pages = new List<int>();
        paged.OnPageChanged += pages.Add;
        // Four calls give three events: -3 turns one page, not three; the next -1 reaches page 2;
        // another -1 at the last page reports nothing; +1 goes back to page 1.
        paged.OnScroll(-3);
        paged.OnScroll(-1);
        paged.OnScroll(-1);
        paged.OnScroll(1);
        Assert.Equal([1, 2, 1], pages);
    }

    [Fact]
    public void The_interface_keeps_working_after_a_scene_load()
    {
        ui.Host.Runtime.Scenes.Register(1, "Next", _ => { });
        ui.Host.Runtime.Scenes.LoadScene(1);
        // The canvas is built after the load, in the scene the host then shows, rather than on the
        // one made by the test scene.
        var canvas = UiFactory.Canvas("Next canvas", 0, ui.Host.Scene);
        var clicks = 0;
        var button = UiFactory.Button(canvas, "Go", UiTheme.Green, onClick: () => clicks++);
        ui.Host.Frame();
        ui.Host.Tap(ui.PxCenter(button.Rect));
        Assert.Equal(1, clicks);
        // Exactly one event system must exist in the new scene; both none and a second one fail
        // here.
        Assert.Single(ui.Host.Runtime.Scenes.ActiveScene.FindObjectsOfType<EventSystem>());
    }
}
