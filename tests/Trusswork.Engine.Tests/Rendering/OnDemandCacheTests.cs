/*
 * Checks a cache that hands out values by name but makes them later. Get returns null for a known
 * name not yet made and puts it in line, MakeAsked works through that line within a time budget,
 * and MakeNow makes one name straight away. The tests share one cache per instance, whose rule
 * accepts names starting with "known", and a maker that records what it was asked to make.
 */
using Trusswork.Engine.Rendering;

namespace Trusswork.Engine.Tests.Rendering;

public sealed class OnDemandCacheTests
{
    private readonly List<string> madeNames = [];
    private readonly OnDemandCache<int> cache;

    public OnDemandCacheTests() => cache = new OnDemandCache<int>(name => name.StartsWith("known", StringComparison.Ordinal));

    private int Make(string name)
    {
        // The value is the count so far, so it also tells the order: the first name made gives 1,
        // the second 2.
        madeNames.Add(name);
        return madeNames.Count;
    }

    [Fact]
    public void A_thing_asked_for_on_many_frames_is_made_once_and_then_served()
    {
        Assert.Null(cache.Get("known-a"));
        Assert.Null(cache.Get("known-a"));
        Assert.Equal(1, cache.Waiting);

        cache.MakeAsked(Make, TimeSpan.FromSeconds(1));
        cache.MakeAsked(Make, TimeSpan.FromSeconds(1));

        Assert.Equal(1, cache.Get("known-a"));
        Assert.Equal(["known-a"], madeNames);
        Assert.Equal(0, cache.Waiting);
    }

    [Fact]
    public void A_name_that_is_not_known_is_never_made()
    {
        Assert.Null(cache.Get("stranger"));
        cache.MakeAsked(Make, TimeSpan.FromSeconds(1));
        cache.MakeNow("stranger", Make);

        Assert.Null(cache.Get("stranger"));
        Assert.Empty(madeNames);
    }

    [Fact]
    public void With_no_time_to_spare_one_thing_is_made_a_call_oldest_first()
    {
        cache.Get("known-b");
        cache.Get("known-a");
        cache.Get("known-c");

        // Even a zero budget makes one thing a call, so a line of three shrinks to one after two
        // calls.
        Assert.Equal(1, cache.MakeAsked(Make, TimeSpan.Zero));
        Assert.Equal(1, cache.MakeAsked(Make, TimeSpan.Zero));

        Assert.Equal(["known-b", "known-a"], madeNames);
        Assert.Equal(1, cache.Waiting);
    }

    [Fact]
    public void A_thing_made_now_leaves_the_line_and_is_not_made_again()
    {
        cache.Get("known-a");
        cache.MakeNow("known-a", Make);
        cache.MakeNow("known-a", Make);
        cache.MakeAsked(Make, TimeSpan.FromSeconds(1));

        Assert.Equal(["known-a"], madeNames);
        Assert.Equal(0, cache.Waiting);
    }
}
