/*
 * Covers choosing a beam type and what the choice does to drawing, super beam stock and the free
 * drawing mode. The constructor builds a small set of buttons by hand around one handle, on top of
 * a drawing scene, and puts a counting stock in place of the game's own. Tests click the buttons
 * directly, then draw with pointer strokes and look at the beams laid and at the stock's counters.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Building;

public sealed class BeamSelectionTests : IDisposable
{
    private readonly DrawingScene s = new();
    private readonly BeamBtnsHandle handle;
    private readonly FakeStock stock = new();

    public BeamSelectionTests()
    {
        var obj = new SceneObject("BeamButtons", s.Host.Scene);
        // The handle must exist before the buttons are made, since Button stores it in each of
        // them.
        handle = obj.AddComponent<BeamBtnsHandle>();
        handle.woodenBeam = Button(BeamType.WOOD);
        handle.ironBeam = Button(BeamType.IRON);
        handle.superBeamBtn = Button(BeamType.SUPER);
        handle.lastBtn = handle.woodenBeam;
        s.Draw.superBeamStock = stock;
        // One frame lets the components start; the first test expects wood to be framed without a
        // click.
        s.Host.Frame();
    }

    public void Dispose() => s.Dispose();

    private BeamSelectionBtn Button(BeamType type)
    {
        var obj = new SceneObject(type.ToString(), s.Host.Scene);
        var stroke = new SceneObject("Stroke", s.Host.Scene);
        // The frame is a separate child, so it can be shown and hidden without touching the button
        // itself.
        stroke.Transform.SetParent(obj.Transform, false);
        var b = obj.AddComponent<BeamSelectionBtn>();
        b.beamType = type;
        b.beamBtnsHandle = handle;
        b.stroke = stroke;
        return b;
    }

    private static bool Framed(BeamSelectionBtn b) => b.stroke!.ActiveSelf;

    [Fact]
    public void Exactly_one_button_is_framed_and_the_next_beam_takes_its_type()
    {
        Assert.True(Framed(handle.woodenBeam));
        Assert.False(Framed(handle.ironBeam));

        handle.ironBeam.OnClick();

        Assert.False(Framed(handle.woodenBeam));
        Assert.True(Framed(handle.ironBeam));
        Assert.Equal(BeamType.IRON, s.Draw.currentBeamType);
        s.DrawBeam(s.Anchor(-2, 0), s.Anchor(2, 0));
        Assert.Equal(BeamType.IRON, s.Draw.bridgeBeams[0].beamType);
    }

    [Fact]
    public void Tapping_the_selected_button_again_gives_no_feedback_but_super_still_asks_the_stock()
    {
        handle.ironBeam.OnClick();
        // Counted after the first click, so that click's own buzz is not held against the second.
        var buzzes = s.Host.Vibrator.Calls.Count;
        handle.ironBeam.OnClick();
        Assert.Equal(buzzes, s.Host.Vibrator.Calls.Count);

        handle.superBeamBtn.OnClick();
        handle.superBeamBtn.OnClick();
        // Unlike iron, the second click on super reaches the stock again, which is how a stock
        // that has run out in the meantime gets noticed.
        Assert.Equal(2, stock.Selected);
    }

    [Fact]
    public void An_empty_stock_turns_the_choice_back_to_wood()
    {
        // With the handle set and the count at zero, the fake stock calls SuperBeamLock from
        // inside the click, and that call moves the selection back to wood.
        stock.Handle = handle;
        stock.Count = 0;

        handle.superBeamBtn.OnClick();

        Assert.True(Framed(handle.woodenBeam));
        Assert.False(Framed(handle.superBeamBtn));
        Assert.Equal(BeamType.WOOD, s.Draw.currentBeamType);
    }

    [Fact]
    public void Placing_a_super_beam_uses_one_from_the_stock_and_a_dropped_one_does_not()
    {
        handle.superBeamBtn.OnClick();
        var a = s.Anchor(-2, 0);
        s.DrawBeam(a, s.Anchor(2, 0));
        Assert.Equal(1, stock.Used);

        s.Host.Seconds(1);
        // The stroke ends at (0, 3), where there is no anchor, so no beam is placed and the
        // counter stays at 1.
        s.Stroke(s.Px(a), s.Px(new Vector3(0, 3, 0)));
        Assert.Equal(1, stock.Used);
    }

    [Fact]
    public void The_draw_toggle_stays_locked_until_a_video_is_watched_and_then_flips_freely()
    {
        var obj = new SceneObject("DrawToggle", s.Host.Scene);
        var toggle = obj.AddComponent<DrawToggle>();
        toggle.drawToggleOff = new SceneObject("Off", s.Host.Scene);
        toggle.drawToggleOn = new SceneObject("On", s.Host.Scene);
        toggle.rvBg = new SceneObject("Badge", s.Host.Scene);
        s.Host.Frame();
        var sdk = s.Game.MonetisationSdk;

        // With no video to show, a tap must change nothing: the toggle stays locked and the
        // drawing mode off.
        sdk.RewardedAvailable = false;
        toggle.OnClickBtn();
        Assert.True(toggle.isRv);
        Assert.False(s.Draw.isDrawingMode);

        sdk.RewardedAvailable = true;
        toggle.OnClickBtn();
        Assert.Equal(DrawToggle.PLACEMENT, sdk.RewardedPlacement);
        // The extra second lets the video finish. The reward both unlocks the toggle and turns the
        // drawing mode on, without a further tap.
        s.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 1);
        Assert.False(toggle.isRv);
        Assert.False(toggle.rvBg.ActiveSelf);
        Assert.True(s.Draw.isDrawingMode);
        Assert.True(toggle.drawToggleOn.ActiveSelf);

        toggle.OnClickBtn();
        Assert.False(s.Draw.isDrawingMode);
        Assert.True(toggle.drawToggleOff.ActiveSelf);
        Assert.False(toggle.drawToggleOn.ActiveSelf);
    }

    [Fact]
    public void In_the_drawing_mode_sliding_over_three_points_draws_two_shaped_beams()
    {
        s.Draw.SetDrawModeCpi(true);
        var a = s.Anchor(-3, 0);
        var b = s.Anchor(0, 1);
        var c = s.Anchor(3, 0);

        // One unbroken stroke: reaching b ends the first beam and starts the second. The points
        // between the anchors lie above the straight line, so the beams are curved.
        s.Stroke(s.Px(a), s.Px(new Vector3(-1.5f, 1.5f, 0)), s.Px(b), s.Px(new Vector3(1.5f, 1.5f, 0)), s.Px(c));

        Assert.Equal(2, s.Draw.bridgeBeams.Count);
        Assert.All(s.Draw.bridgeBeams, x => Assert.True(x.isDrawBeam));
        // The order matters as well: the beam ending at b was laid first, then the one ending at
        // c.
        Assert.Equal([b, c], s.Draw.bridgeBeams.Select(x => x.anchorEnd));
        Assert.All(s.Draw.bridgeBeams, x => Assert.NotNull(x.beam.SceneObject.GetComponent<Trusswork.Engine.Physics.MeshCollider>()));
        Assert.Equal(100, s.Draw.usedCost);
    }

    [Fact]
    public void A_super_beam_drawn_in_the_drawing_mode_gets_its_tube_as_its_shape_and_uses_one_from_the_stock()
    {
        s.Draw.SetDrawModeCpi(true);
        handle.superBeamBtn.OnClick();

        s.DrawBeam(s.Anchor(-2, 0), s.Anchor(2, 0));

        var beam = Assert.Single(s.Draw.bridgeBeams);
        Assert.Equal(BeamType.SUPER, beam.beamType);
        Assert.Equal(1, stock.Used);
        Assert.NotNull(beam.beam.SceneObject.GetComponent<Trusswork.Engine.Physics.MeshCollider>());
        // The box must be off, or the beam would collide as a straight block as well as with its
        // tube.
        Assert.False(beam.beam.SceneObject.GetComponent<Trusswork.Engine.Physics.BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// Counts calls instead of keeping a real stock. Placing a beam raises Used but leaves Count
    /// alone; TryUse is what takes from it.
    /// </summary>
    private sealed class FakeStock : ISuperBeamStock
    {
        public int Count = 5;
        public int Selected;
        public int Used;
        public BeamBtnsHandle? Handle;

        public void OnSelected()
        {
            Selected++;
            if (Count <= 0)
                Handle?.SuperBeamLock();
        }

        /// <summary>
        /// Implemented explicitly because the counter field already has the name Used.
        /// </summary>
        void ISuperBeamStock.Used() => Used++;

        void ISuperBeamStock.GiveBack(int count) => Count += count;

        bool ISuperBeamStock.TryUse()
        {
            // An empty stock refuses before anything is taken, so TryUse cannot push the count
            // below zero.
            if (Count <= 0)
                return false;
            Count--;
            return true;
        }
    }
}
