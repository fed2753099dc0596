/*
 * Checks how beams look: their skin, their colour, the repeat of their texture and the rotation
 * given to effects. Beams come either straight from the pools through Fetch, where their length
 * does not matter, or from Draw between two anchors, where it does. A skin set on the pools is
 * shared by the beams of a type, while colouring is done on a beam's own copy, and several tests
 * rest on that difference.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Building;

public sealed class BeamLookTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    private BridgeBeam Fetch(bool fromLevel = false) => s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, fromLevel);

    [Fact]
    public void A_new_skin_reaches_every_beam_of_its_type_at_once_idle_laid_and_freely_drawn()
    {
        var idle = Fetch();
        idle.SceneObject.SetActive(false);
        var laid = Fetch();
        // The flag is read when a beam is fetched, so it has to be set before the freely drawn one
        // is asked for.
        s.Game.IsDrawingMode = true;
        var drawn = Fetch();
        var iron = s.Pools.GetBridgeBeam(BeamType.IRON, Vector3.Zero, Vector3.Zero, false);
        // Remembered before the change, to prove that a wood skin leaves iron alone.
        var ironTexture = iron.Beam.meshRenderer.Material!.Texture;
        var skin = new Material("gold") { Texture = "gold", Color = new Vector4(1, 0.8f, 0.2f, 1) };

        s.Pools.SetBeamMaterial(BeamType.WOOD, skin);

        foreach (var beam in new[] { idle, laid, drawn })
        {
            // The skin is the same object on each beam, but the renderer's material is compared by
            // texture, since it may be a copy.
            Assert.Same(skin, beam.Beam.material1);
            Assert.Equal("gold", beam.Beam.meshRenderer.Material!.Texture);
        }
        Assert.Equal(ironTexture, iron.Beam.meshRenderer.Material!.Texture);
        // Fetched once with the drawing mode on and once with it off, as beams handed out later
        // must wear the skin too.
        Assert.Same(skin, Fetch().Beam.material1);
        s.Game.IsDrawingMode = false;
        Assert.Same(skin, Fetch().Beam.material1);
    }

    [Fact]
    public void Each_beam_colours_its_own_copy_of_the_shared_material()
    {
        var a = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        var b = s.Draw(s.Anchor(0, 3), s.Anchor(2, 3));

        // Read before the colouring, so a change that leaked into the shared material would show
        // up below.
        var skin = s.Pools.beamPooler[0].instMaterial.Color;

        a.Beam.ForcingColor(1f);

        Assert.Equal(a.Beam.r, a.Beam.Color);
        Assert.Equal(skin, b.Beam.Color);
        Assert.Equal(skin, s.Pools.beamPooler[0].instMaterial.Color);
    }

    [Fact]
    public void The_texture_repeats_along_the_beam_in_proportion_to_its_laid_length()
    {
        s.Pools.SetBeamMaterial(BeamType.WOOD, new Material("striped") { MainTextureScale = new Vector2(2, 4) });
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(3, 0));

        // A length of 3 takes the skin's Y repeat from 4 to 6, a factor of 1.5, while the repeat
        // across the beam stays 2.
        Assert.Equal(new Vector2(2, 6), beam.Beam.meshRenderer.Material!.GetTextureScale(Beam.TEXTURE_NAME));
    }

    [Fact]
    public void A_level_beam_of_the_main_mode_rests_darker_but_keeps_its_alpha()
    {
        s.Pools.SetBeamMaterial(BeamType.WOOD, new Material("pale") { Color = new Vector4(1f, 0.2f, 0.75f, 1f) });
        var level = Fetch(fromLevel: true);
        level.Init(true);
        // Each colour channel loses 0.25 and stops at zero: 1 becomes 0.75, 0.75 becomes 0.5, and
        // 0.2 becomes 0 rather than -0.05. Alpha stays 1.
        Assert.Equal(new Vector4(0.75f, 0f, 0.5f, 1f), level.Beam.Color);
        Assert.Equal(level.Beam.Color, level.Beam.beamColor);
    }

    [Fact]
    public void A_blink_goes_towards_white_and_ends_on_exactly_the_colour_it_started_from()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        // The blink starts from a load colour, so returning to the plain resting colour would fail
        // the test.
        beam.Beam.ForcingColor(0.5f);
        var c0 = beam.Beam.Color;

        beam.Blink();
        s.Host.Seconds(0.2);
        Assert.True(beam.Beam.Color.Y > c0.Y);
        // 0.6 seconds after the start the blink is over, and the colour must match exactly, with
        // no rounding left behind.
        s.Host.Seconds(0.4);

        Assert.Equal(c0, beam.Beam.Color);
    }

    [Fact]
    public void The_beam_rotation_for_effects_looks_from_the_end_towards_the_start()
    {
        // Drawn from x = 2 to x = 0, so looking from the end to the start is +X. The middle is
        // then x = 1 and the length 2.
        var beam = s.Draw(s.Anchor(2, 0), s.Anchor(0, 0));
        var rot = Trusswork.Engine.Transform.FromEuler(beam.GetBeamRot());
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-4f);
        Assert.Equal(new Vector3(1, 0, 0), beam.GetBeamPos());
        Assert.Equal(2f, beam.GetLengthOfBeam());
    }
}
