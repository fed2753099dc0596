using Trusswork.Game.Core;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Content;

/// <summary>
/// The designs a player tries first on a shipped level, and that should not do, break: a level is a puzzle only
/// while its weak answers fail.
/// </summary>
public sealed class LevelDesignTests
{
    [Theory]
    // One strut under a deck pinned at both ends.
    [InlineData("main/02", "C-N1:W")]
    // A truss of verticals only; diagonals all leaning one way.
    [InlineData("main/03", "N1-L1:W N2-L2:W N3-L3:W N4-L4:W N5-L5:W")]
    [InlineData("main/03", "N1-L2:W N2-L3:W N3-L4:W N4-L5:W")]
    // Both struts from one bank.
    [InlineData("main/04", "D-N2:W D-N3:W")]
    [InlineData("main/04", "C-N1:W C-N2:W")]
    // The container hung from one side.
    [InlineData("main/06", "A-P1:W A2-P1:W")]
    // Verticals beside the fixed ones; the web without the ends' verticals and diagonals.
    [InlineData("main/07", "N1-L1:W N3-L3:W N5-L5:W")]
    [InlineData("main/07", "N1-L1:W N3-L3:W N4-L3:W L2-N3:W L5-N4:W")]
    // The deck propped from one bank; only its outer struts.
    [InlineData("main/08", "C-N1:W C-N2:W")]
    [InlineData("main/08", "C-N1:W D-N4:W")]
    [InlineData("main/09", "N1-L1:W N2-L2:W N3-L3:W N4-L4:W N5-L5:W N6-L6:W N7-L7:W")]
    [InlineData("main/09", "N1-L2:W N2-L3:W N3-L4:W N4-L5:W N5-L6:W N6-L7:W")]
    // The viaduct's road on posts over the arches, without the diagonals; then with the pier columns too.
    [InlineData("famous/01", "R0a-D1:W R0b-D2:W R1a-D4:W R1b-D5:W R2a-D7:W R2b-D8:W")]
    [InlineData("famous/01", "R0a-D1:W R0b-D2:W R1a-D4:W R1b-D5:W R2a-D7:W R2b-D8:W S1-D3:W S2-D6:W")]
    public void A_weak_first_try_breaks_and_drops_the_load(string level, string design)
    {
        var r = DesignRun.Play(level, design);

        Assert.Equal(GameStatusEnum.GAMEOVER, r.Outcome);
        Assert.NotEmpty(r.Broken);
    }

    [Theory]
    [InlineData("main/03", "N1-L1:W N1-L2:W N2-L2:W N2-L3:W N3-L3:W N4-L4:W N4-L3:W N5-L5:W N5-L4:W")]
    [InlineData("famous/01", "D0-R0a:W D3-R1a:W D6-R2a:W S1-D3:W S2-D6:W R0a-D1:W R0a-D2:W R0b-D2:W R0b-D3:W R1a-D4:W R1a-D5:W R1b-D5:W R1b-D6:W R2a-D7:W R2a-D8:W R2b-D8:W R2b-D9:W")]
    public void The_authored_solution_laid_as_player_beams_completes_with_strength_to_spare(string level, string design)
    {
        var r = DesignRun.Play(level, design);

        Assert.Equal(GameStatusEnum.COMPLETE, r.Outcome);
        Assert.Empty(r.Broken);
        Assert.InRange(r.SteadyLoad, 0.3f, LevelCheck.MAX_STEADY_LOAD);
    }
}
