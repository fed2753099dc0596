/*
 * Checks the sample data of the shared sound library directly, with no host or playback. The tests
 * cover naming, loudness, loop seams, clip lengths and how far any two clips differ, so a new or
 * changed clip is measured against them all.
 */
using Trusswork.Engine.Audio;
using Trusswork.Game.Services;
using Trusswork.Tests.Shared;

namespace Trusswork.Game.Tests.Services;

public sealed class SoundLibraryTests
{
    private static readonly SoundLibrary Library = SoundLibrary.Shared;

    [Fact]
    public void Every_clip_is_named_once_and_is_clean_audio()
    {
        var clips = Library.All.ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.All(clips, c =>
        {
            Assert.NotEmpty(c.Samples);
            // Needs its own check, since Max passes over NaN when other values are present.
            Assert.DoesNotContain(c.Samples, float.IsNaN);
            // The peak must reach half of full scale to be heard and stay within 1, beyond which
            // samples would clip.
            Assert.InRange(c.Samples.Max(MathF.Abs), 0.5f, 1f);
        });
        Assert.All(new[] { Library.BreakWood, Library.BreakIron, Library.Go, Library.Win, Library.Coin, Library.Music },
            Assert.NotEmpty);
    }

    [Fact]
    public void The_music_loops_last_a_few_seconds_and_meet_their_start_near_zero()
    {
        Assert.InRange(Library.Music.Count, 2, 3);
        Assert.All(Library.Music, m =>
        {
            Assert.InRange(m.Length, 4f, 20f);
            Assert.InRange(MathF.Abs(m.Samples[0]), 0f, 0.02f);
            // With both ends within 0.02 of zero, the jump where the loop restarts is at most
            // 0.04, too small for a loud click.
            Assert.InRange(MathF.Abs(m.Samples[^1]), 0f, 0.02f);
        });
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        var clips = Library.All.ToList();
        for (var i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a clip with itself.
            for (var j = i + 1; j < clips.Count; j++)
                Assert.True(ClipCompare.Difference(clips[i], clips[j]) > 0.05, $"{clips[i].Name} and {clips[j].Name} are alike");
        }
    }

    [Fact]
    public void Effects_are_short_enough_to_share_a_small_pool()
    {
        var effects = Library.All.Except(Library.Music);
        Assert.All(effects, c => Assert.InRange(c.Length, 0.05f, 3f));
    }
}
