/*
 * Checks how the feature flags follow the test cohort. ABTest is given a function that returns the
 * cohort name, and its flags either compare that name or keep a fixed value. Most cases use a
 * plain function in place of the SDK, and one takes the flags from a real game host that has no
 * cohort source.
 */
using Trusswork.Game.Tests.Core;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Tests.Flow;

public sealed class GameConstantsTests
{
    /// <summary>
    /// Leaderboard and zoning are left out because they are true without a cohort, while the flags
    /// listed here are false then.
    /// </summary>
    private static Func<bool>[] CohortFlags(ABTest flags) =>
        [flags.IsCOUNTER_C13, flags.Is5MAIN_5FALL, flags.IsAD_FREQ2, flags.IsRMForce, flags.IsCounter];

    /// <summary>
    /// Names must match exactly: lower case or a trailing space counts as no known cohort. Two
    /// flags work the other way round, being on unless one cohort turns them off: COUNTER_C13 for
    /// the leaderboard and COUNTER for zoning. The LEADERBOARD cohort therefore gives the same row
    /// as null.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool, bool, bool, bool, bool> Cohorts => new()
    {
        // cohort, COUNTER_C13, 5MAIN_5FALL, LEADERBOARD, AD_FREQ2, RMForce, Counter, ZONING
        { null, false, false, true, false, false, false, true },
        { "", false, false, true, false, false, false, true },
        { "COUNTER_C13", true, true, false, false, false, false, true },
        { "counter_c13", false, false, true, false, false, false, true },
        { "COUNTER_C13 ", false, false, true, false, false, false, true },
        { "AD_FREQ2", false, false, true, true, false, false, true },
        { "RM_FORCEAD_LVL_COMP", false, false, true, false, true, false, true },
        { "COUNTER", false, false, true, false, false, true, false },
        { "LEADERBOARD", false, false, true, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cohorts))]
    public void Each_flag_follows_the_cohort_the_sdk_reports(
        string? cohort, bool c13, bool fiveFive, bool leaderboard, bool adFreq2, bool rmForce, bool counter, bool zoning)
    {
        var ABTest = new ABTest(() => cohort);

        Assert.Equal(c13, ABTest.IsCOUNTER_C13());
        Assert.Equal(fiveFive, ABTest.Is5MAIN_5FALL());
        Assert.Equal(leaderboard, ABTest.IsLEADERBOARD());
        Assert.Equal(adFreq2, ABTest.IsAD_FREQ2());
        Assert.Equal(rmForce, ABTest.IsRMForce());
        Assert.Equal(counter, ABTest.IsCounter());
        Assert.Equal(zoning, ABTest.IsZONING());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("COUNTER_C13")]
    public void Fixed_flags_keep_their_value_whatever_the_cohort(string? cohort)
    {
        // COUNTER_C13 stands for the named cohorts because it changes more flags than the others
        // in the table above, so a fixed flag that leaned on the cohort would likely show here.
        var ABTest = new ABTest(() => cohort);

        Assert.True(ABTest.IsBONUSLVL_RV());
        Assert.True(ABTest.IsDAILY_REWARD());
        Assert.True(ABTest.IsFAMOUS_RV());
        Assert.True(ABTest.IsAD_FREQ());
        Assert.False(ABTest.IsREWORK_UI());
        Assert.False(ABTest.IsECONOMIC());
    }

    [Fact]
    public void Without_a_cohort_source_every_cohort_flag_is_false_and_the_league_is_on()
    {
        using var game = new GameHost();
        Assert.Null(game.Game.CohortSource);

        Assert.All(CohortFlags(game.Game.ABTest), flag => Assert.False(flag()));
        Assert.True(game.Game.ABTest.IsLEADERBOARD());
    }

    [Fact]
    public void A_flag_is_asked_afresh_each_time_so_a_changed_cohort_shows_at_once()
    {
        string? cohort = null;
        var asked = 0;
        var ABTest = new ABTest(() => { asked++; return cohort; });

        Assert.False(ABTest.Is5MAIN_5FALL());
        cohort = Trusswork.Game.Flow.GameConstants.ABTest.c_COUNTER_C13;
        Assert.True(ABTest.Is5MAIN_5FALL());
        Assert.False(ABTest.IsLEADERBOARD());
        cohort = null;
        Assert.True(ABTest.IsLEADERBOARD());
        // Four flag reads must ask the source four times. A cached cohort would lower the count
        // and miss the change from null to COUNTER_C13 and back.
        Assert.Equal(4, asked);
    }
}
