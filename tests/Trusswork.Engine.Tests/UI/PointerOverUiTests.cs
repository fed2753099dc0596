/*
 * Checks how the event system decides whether a point or finger is over the interface, which game
 * code asks before it acts on a touch. A query by position tests what lies there now, while a
 * query by finger id remembers where that finger went down. The other tests cover reachability of
 * a control and clipping by a scroll viewport. All share one panel, placed by the constructor and
 * hidden, covered or made see-through as needed.
 */
using System.Numerics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class PointerOverUiTests : IDisposable
{
    private readonly UiTestScene ui = new();
    private readonly Image panel;

    public PointerOverUiTests()
    {
        panel = UiFactory.Panel(ui.Canvas, UiTheme.Paper);
        // Covers Y from 100 to 400 around the horizontal middle, so the point (540, 250) used
        // below is its centre.
        panel.Rect.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(600, 300));
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void An_active_panel_is_under_the_pointer_and_an_inactive_one_is_not()
    {
        var on = ui.Px(540, 250);
        Assert.True(ui.Events.IsPointerOverUI(on));
        Assert.False(ui.Events.IsPointerOverUI(ui.Px(540, 1000)));
        panel.SceneObject.SetActive(false);
        Assert.False(ui.Events.IsPointerOverUI(on));
        // The canvas goes off before the panel comes back on, so the panel's own flag is set but
        // its parent is inactive, and it must still not be hit.
        ui.Canvas.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.False(ui.Events.IsPointerOverUI(on));
    }

    [Fact]
    public void A_graphic_that_is_not_a_raycast_target_lets_touches_through()
    {
        panel.RaycastTarget = false;
        Assert.False(ui.Events.IsPointerOverUI(ui.Px(540, 250)));
        // Factory text is not a raycast target by default, so adding it over the panel does not
        // start blocking touches.
        var label = UiFactory.Text(panel, "Hello");
        Assert.False(label.RaycastTarget);
        Assert.False(ui.Events.IsPointerOverUI(ui.Px(540, 250)));
    }

    [Fact]
    public void A_finger_that_went_down_on_the_interface_belongs_to_it_until_it_lifts()
    {
        ui.Host.TouchDown(ui.Px(540, 250));
        ui.Host.Frame();
        Assert.True(ui.Events.IsPointerOverUI(0));
        ui.Host.TouchMove(ui.Px(540, 1500));
        ui.Host.Frame();
        Assert.True(ui.Events.IsPointerOverUI(0));
        ui.Host.TouchUp();
        ui.Host.Frame();
        // The finger still belongs to the interface in the frame that handles its release, so game
        // code that sees the lift there gets the same answer; the claim ends one frame later.
        Assert.True(ui.Events.IsPointerOverUI(0));
        ui.Host.Frame();
        Assert.False(ui.Events.IsPointerOverUI(0));
    }

    [Fact]
    public void A_finger_that_went_down_on_the_game_stays_with_the_game_over_a_panel()
    {
        ui.Host.TouchDown(ui.Px(540, 1500));
        ui.Host.Frame();
        Assert.False(ui.Events.IsPointerOverUI(0));
        // The reverse case: moving onto the panel does not hand over a finger that started on the
        // game.
        ui.Host.TouchMove(ui.Px(540, 250));
        ui.Host.Frame();
        Assert.False(ui.Events.IsPointerOverUI(0));
    }

    [Fact]
    public void A_finger_seen_for_the_first_time_is_judged_by_where_it_is()
    {
        var probe = ui.Canvas.SceneObject.AddComponent<Probe>();
        probe.Events = ui.Events;
        // Re-enabling moves the event system's update after the probe's.
        ui.Events.Enabled = false;
        probe.Events.Enabled = true;
        // The probe's update now runs before the event system has handled this touch, so there is
        // no remembered owner and the answer must come from the finger's position.
        ui.Host.TouchDown(ui.Px(540, 250));
        ui.Host.Frame();
        Assert.True(probe.SawOverUi);
    }

    [Fact]
    public void A_control_is_reachable_until_a_later_panel_covers_its_middle()
    {
        var close = UiFactory.Panel(panel, UiTheme.Red);
        close.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        var label = UiFactory.Text(close, "x");
        // The label now takes the hit at the control's middle, and a hit on a child still counts
        // as reaching the control.
        label.RaycastTarget = true;
        Assert.True(ui.Events.IsReachable(close.SceneObject));

        // Created later on the same canvas with the panel's exact rectangle, so it lies on top of
        // the control.
        var cover = UiFactory.Panel(ui.Canvas, UiTheme.Paper);
        cover.Rect.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(600, 300));

        Assert.False(ui.Events.IsReachable(close.SceneObject));
        cover.SceneObject.SetActive(false);
        Assert.True(ui.Events.IsReachable(close.SceneObject));
    }

    [Fact]
    public void Children_scrolled_out_of_a_viewport_are_not_under_the_pointer()
    {
        var scroll = UiFactory.ScrollView(ui.Canvas, 2000);
        scroll.Viewport.Place(UiAnchor.Top, new Vector2(0, 600), new Vector2(600, 400));
        var item = UiFactory.Panel(scroll.Content!, UiTheme.Blue);
        item.Rect.StretchWidth(600, 200);
        // The item lies 600 units down the list, below the 400-unit viewport.
        var where = UiTestScene.Center(item.Rect.GetPixelRect());
        var hit = ui.Events.Raycast(where);
        Assert.True(hit == null || hit.Value.Graphic != item);
        // Scrolling by 500 puts the item 100 to 300 units below the viewport's top, fully inside
        // its 400 units, so the same query now finds it.
        scroll.ScrollPosition = 500;
        where = UiTestScene.Center(item.Rect.GetPixelRect());
        Assert.Equal(item, ui.Events.Raycast(where)!.Value.Graphic);
    }

    // A game behaviour asking in its own Update, which may run before the event system's.
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame with a touch, since Update uses it without a null
        /// check.
        /// </summary>
        public EventSystem? Events;
        public bool SawOverUi;

        protected internal override void Update()
        {
            foreach (var t in Runtime.Input.Touches)
            {
                // Only the frame in which a touch begins is asked about, so a later, already
                // settled answer cannot set the flag.
                if (t.Phase == Trusswork.Engine.Input.TouchPhase.Began && Events!.IsPointerOverUI(t.FingerId))
                    SawOverUi = true;
            }
        }
    }
}
