/*
 * Checks the rule that decides whether an interstitial may show, as a table of limits and
 * histories with the expected answer. One theory feeds the rows to Refusal, which needs no running
 * game. Rows come mostly in pairs just below and exactly at a limit, so the boundary itself is
 * pinned.
 */
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public sealed class InterstitialLimitsTests
{
    private static readonly InterstitialLimits Game = new(30, 30, 3, 10, -1, -1);
    /// <summary>
    /// Minus one turns a limit off; rows switch a single limit back on using "with", so no other
    /// can cause the refusal.
    /// </summary>
    private static readonly InterstitialLimits Off = new(-1, -1, -1, -1, -1, -1);

    /// <summary>
    /// A limit is met at its exact value: 29 since the last is refused where 30 is required, and 30
    /// passes. A null in the history means that event has not happened in this launch, so its wait
    /// does not apply.
    /// </summary>
    public static TheoryData<string, InterstitialLimits, InterstitialHistory, bool> Cases => new()
    {
        { "first of the install before its delay", Game, new(29, false, null, 0, null, null), false },
        { "first of the install after its delay", Game, new(30, false, null, 0, null, null), true },
        { "install has shown one: no wait at a new launch", Game, new(1, true, null, 0, null, null), true },
        { "too soon after the last", Game, new(100, true, 29, 5, null, null), false },
        { "long enough after the last", Game, new(100, true, 30, 5, null, null), true },
        { "too few games since the last", Game, new(100, true, 60, 2, null, null), false },
        { "enough games since the last", Game, new(100, true, 60, 3, null, null), true },
        { "games do not count before the first of a launch", Game, new(100, true, null, 0, null, null), true },
        { "too soon after a rewarded video", Game, new(100, true, null, 0, 9, null), false },
        { "long enough after a rewarded video", Game, new(100, true, null, 0, 10, null), true },
        { "per launch delay not yet passed", Off with { DelayBeforeFirstPerLaunch = 20 }, new(19, true, null, 0, null, null), false },
        { "per launch delay passed", Off with { DelayBeforeFirstPerLaunch = 20 }, new(20, true, null, 0, null, null), true },
        { "per launch delay only holds the first of the launch", Off with { DelayBeforeFirstPerLaunch = 20 }, new(19, true, 5, 0, null, null), true },
        { "too soon after an app-open ad", Off with { DelayAfterAppOpen = 4.5f }, new(100, true, null, 0, null, 4.4f), false },
        { "long enough after an app-open ad", Off with { DelayAfterAppOpen = 4.5f }, new(100, true, null, 0, null, 4.5f), true },
        { "every limit off", Off, new(0, false, 0, 0, 0, 0), true },
        { "zero delays hold nothing", new(0, 0, 0, 0, 0, 0), new(0, false, 0, 0, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_interstitial_shows_only_when_every_limit_allows(string situation, InterstitialLimits limits, InterstitialHistory history, bool allowed)
    {
        // Refusal gives null when showing is allowed, otherwise a reason, which goes into the
        // failure message.
        var refusal = limits.Refusal(history);

        Assert.True(allowed == (refusal == null), $"{situation}: {refusal ?? "allowed"}");
    }
}
