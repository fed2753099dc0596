using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly UiTestScene ui = new(540, 960);
    private readonly Toggle toggle;
    private readonly List<bool> values = [];

    public ToggleTests()
    {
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
