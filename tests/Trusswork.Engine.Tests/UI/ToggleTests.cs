/*
 * Checks single toggles and groups of tabs, both by tapping them through the headless host and by
 * setting them in code. Each class builds its toggles in the constructor and runs a frame before
 * the test body. The first class collects change notifications in a list, so a test can tell a
 * silent change from an announced one. The second shares one ToggleGroup between three tabs and
 * checks which of them stays on.
 */
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly Toggle toggle;
    private readonly List<bool> values = [];

    public ToggleTests()
    {
        // Starting in the on state does not count as a change, so the list of values is still
        // empty when a test begins.
        toggle = UiFactory.Toggle(ui.Canvas, isOn: true, values.Add);
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Each_tap_flips_the_toggle_and_says_so()
    {
        ui.Host.Tap(ui.PxCenter(toggle.Rect));
        Assert.False(toggle.IsOn);
        ui.Host.Tap(ui.PxCenter(toggle.Rect));
        Assert.True(toggle.IsOn);
        Assert.Equal([false, true], values);
    }

    [Fact]
    public void The_on_graphic_shows_only_while_on()
    {
        Assert.True(toggle.Graphic!.ActiveSelf);
        Assert.False(toggle.OffGraphic!.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(toggle.Graphic.ActiveSelf);
        Assert.True(toggle.OffGraphic.ActiveSelf);
    }

    [Fact]
    public void Restoring_a_saved_state_does_not_notify()
    {
        toggle.SetIsOnWithoutNotify(false);
        // The toggle is already off, so setting the same value again raises no notification
        // either.
        toggle.IsOn = false;
        Assert.Empty(values);
        Assert.False(toggle.Graphic!.ActiveSelf);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_stays_as_it_is()
    {
        toggle.Interactable = false;
        ui.Host.Tap(ui.PxCenter(toggle.Rect));
        Assert.True(toggle.IsOn);
        Assert.Empty(values);
    }
}

public sealed class ToggleGroupTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly ToggleGroup group = new();
    private readonly Toggle[] tabs;

    public ToggleGroupTests()
    {
        tabs = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            tabs[i] = UiFactory.Tab(ui.Canvas, $"Tab {i}", group, UiTheme.Blue, isOn: i == 0);
            // Centres 330 apart with a width of 300 leave gaps of 30, so a tap on one tab cannot
            // hit its neighbour.
            tabs[i].Rect.Place(UiAnchor.Top, new System.Numerics.Vector2(-330 + i * 330, 200), new System.Numerics.Vector2(300, 130));
        }
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Choosing_a_tab_turns_the_one_before_off()
    {
        ui.Host.Tap(ui.PxCenter(tabs[2].Rect));
        Assert.Equal([false, false, true], tabs.Select(t => t.IsOn));
        Assert.Equal(tabs[2], group.ActiveToggle);
        Assert.True(tabs[2].Graphic!.ActiveSelf);
        Assert.True(tabs[0].OffGraphic!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_chosen_tab_keeps_it_chosen_unless_the_group_allows_none()
    {
        ui.Host.Tap(ui.PxCenter(tabs[0].Rect));
        Assert.True(tabs[0].IsOn);
        // Until this is set, a tap on the chosen tab has no effect. With it, the same tap switches
        // the tab off and leaves the group with no active toggle.
        group.AllowSwitchOff = true;
        ui.Host.Tap(ui.PxCenter(tabs[0].Rect));
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Turning_a_tab_on_in_code_also_turns_the_others_off()
    {
        var heard = new List<(int, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes; without this copy every handler
            // would report index 3.
            var index = i;
            tabs[i].OnValueChanged += on => heard.Add((index, on));
        }
        tabs[1].IsOn = true;
        Assert.Equal([false, true, false], tabs.Select(t => t.IsOn));
        // Both the tab that goes off and the one that comes on must notify. Their order is left
        // open.
        Assert.Contains((0, false), heard);
        Assert.Contains((1, true), heard);
    }
}
