/*
 * Checks which pictures LevelThumbnails.Capture returns and what they show. Each is a render
 * snapshot under a key made from the level and whether its structure is standing or still to be
 * built. Tests of the shipped levels share one lazily taken set, while the others capture altered
 * copies of the level set. The failure cases separate a level whose solution cannot stand, which
 * loses one picture, from a level that cannot be built, which leaves the whole result empty.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Scenes;

/// <summary>The level pictures, taken from a headless game of their own before the player's game starts.</summary>
public sealed class LevelThumbnailsTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which make their variants with "with" copies and leave
    /// this set unchanged.
    /// </summary>
    private static readonly LevelSet Shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Captured at first use and then reused, so a test that needs only its own level set does not
    /// wait for it. The null cohort decides which keys exist, because the bonus levels differ
    /// between cohorts.
    /// </summary>
    private static readonly Lazy<Dictionary<string, RenderSnapshot>> ShippedPictures = new(() => LevelThumbnails.Capture(Shipped, cohort: null));

    // Level 2 with one more beam in its solution, of a kind no pool holds: the level builds, but its structure cannot stand.
    private static LevelSet WithUnbuildableSolution()
    {
        var def = Shipped.Main[1];
        var first = def.Points[0];
        // The extra beam goes into Hints, the solution, and not into Beams, so only the standing
        // picture is affected.
        var broken = def with
        {
            Points = [first with { Hints = [.. first.Hints, new BeamLinkDefinition(def.Points[1].Id, nameof(BeamType.NONE))] }, .. def.Points.Skip(1)],
        };
        return Shipped with { Main = [Shipped.Main[0], broken, .. Shipped.Main.Skip(2)] };
    }

    [Fact]
    public void Every_level_has_a_picture_to_build_and_every_fall_version_one_standing()
    {
        var expected = new List<string>();
        for (var i = 0; i < Shipped.Main.Count; i++)
        {
            // Keys are made from the level itself, but the bonus rule takes a level number counted
            // from 1, hence i + 1 below.
            expected.Add(LevelThumbnail.Key(Shipped.Main[i], standing: false));
            // A coin shower has no fall version.
            if (!LevelControl.IsBonusNumber(i + 1, experiment: false))
                expected.Add(LevelThumbnail.Key(Shipped.Main[i], standing: true));
        }
        foreach (var famous in Shipped.Famous)
        {
            expected.Add(LevelThumbnail.Key(famous, standing: false));
            expected.Add(LevelThumbnail.Key(famous, standing: true));
        }

        // Both sides are sorted because a dictionary promises no order. Comparing whole lists also
        // catches two levels sharing a key, since the expected list would then be longer.
        Assert.Equal(expected.Order(), ShippedPictures.Value.Keys.Order());
    }

    [Fact]
    public void The_standing_picture_shows_the_authored_structure_and_the_one_to_build_does_not_give_it_away()
    {
        var def = Shipped.Main[2];
        var toBuild = ShippedPictures.Value[LevelThumbnail.Key(def, standing: false)];
        var standing = ShippedPictures.Value[LevelThumbnail.Key(def, standing: true)];

        // Beams are drawn in their skin's material, one body each.
        static int Beams(RenderSnapshot picture) => picture.Items.Count(i => i.Material.Name.StartsWith("Skin_", StringComparison.Ordinal));
        // The standing picture must have exactly one beam more for each hint beam: with 2 beams to
        // build on and 3 hints, 5. Any hint drawn in the other picture would upset the sum.
        Assert.Equal(Beams(toBuild) + def.HintBeams.Count(), Beams(standing));
    }

    [Fact]
    public void A_picture_is_taken_from_the_levels_start_camera_as_wide_as_the_screen_shows_it()
    {
        using (var main = new MainScene(levels: Shipped))
        {
            // The aspect of the screen the game is framed for, against the square picture.
            var screen = main.Host.Runtime.Platform.Screen;
            var aspect = (float)screen.Width / screen.Height;
            foreach (var def in Shipped.Main)
            {
                var view = ShippedPictures.Value[LevelThumbnail.Key(def, standing: false)].View;
                Assert.True(Vector3.Distance(def.Camera.Start, view.Eye) < 0.5f, $"{def.Source}: seen from {view.Eye}, starts at {def.Camera.Start}");
                var camera = main.Scene.MainCamera!;
                // Dividing by 360 halves the angle and turns degrees into radians. The tangent
                // times the aspect is half the visible width at distance 1, so the widths must
                // agree although the heights differ. On a 540 x 960 screen the aspect is 0.5625,
                // and a square picture needs a narrower angle to match.
                Assert.Equal(MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * aspect, MathF.Tan(view.FieldOfView * MathF.PI / 360f) * LevelThumbnails.ASPECT, 4);
            }
        }
    }

    [Fact]
    public void A_level_whose_structure_cannot_stand_has_no_standing_picture_and_the_others_are_all_there()
    {
        var set = WithUnbuildableSolution();

        var pictures = LevelThumbnails.Capture(set, cohort: null);

        Assert.DoesNotContain(LevelThumbnail.Key(set.Main[1], standing: true), pictures.Keys);
        // Only the one standing picture is missing; level 2 still has its picture to build.
        Assert.Equal(ShippedPictures.Value.Keys.Count() - 1, pictures.Count);
    }

    [Fact]
    public void A_level_set_the_game_cannot_build_gives_no_pictures_rather_than_an_error()
    {
        var def = Shipped.Main[0];
        var first = def.Points[0];
        // Here the unknown kind is in Beams, part of what the level itself is built from, so the
        // level cannot be set up at all. One such level empties the result for the whole set.
        var broken = def with { Points = [first with { Beams = [new BeamLinkDefinition(def.Points[1].Id, "PAPER")] }, .. def.Points.Skip(1)] };

        var pictures = LevelThumbnails.Capture(Shipped with { Main = [broken, .. Shipped.Main.Skip(1)] }, cohort: null);

        Assert.Empty(pictures);
    }

    [Fact]
    public void Taking_the_pictures_beside_a_players_game_leaves_that_game_as_it_was()
    {
        using var main = new MainScene(counter: 4, levels: Shipped);
        main.Play();
        var level = main.Game.LevelControl.currentLevel;
        var logged = new List<string>();
        // Listening starts after Play, so the lines of the player's own start are not counted; the
        // capture must add none to this game's log.
        main.Host.Runtime.Log.LineWritten += logged.Add;

        var pictures = LevelThumbnails.Capture(Shipped with { Main = [.. Shipped.Main.Take(2)], Famous = [] }, cohort: null);

        Assert.NotEmpty(pictures);
        Assert.Empty(logged);
        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
        Assert.Equal(4, main.Game.Level);
        // The very same level object must still be in place, which rules out a reload that would
        // look equal.
        Assert.Same(level, main.Game.LevelControl.currentLevel);
        main.Host.Frames(5);
        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
    }

    [Fact]
    public void The_pictures_are_taken_as_the_players_cohort_plays()
    {
        var levels = Shipped with { Main = [.. Shipped.Main.Take(5)], Famous = [] };
        // Index 4 is level 5, a coin shower for players outside the experiment and so without a
        // standing picture. The C13 cohort plays it with a fall version, and so it has one.
        var bonus = LevelThumbnail.Key(levels.Main[4], standing: true);

        Assert.DoesNotContain(bonus, LevelThumbnails.Capture(levels, cohort: null).Keys);
        Assert.Contains(bonus, LevelThumbnails.Capture(levels, cohort: GameConstants.ABTest.c_COUNTER_C13).Keys);
    }
}
