/*
 * Checks the generated sound effects and the music loop by their samples, without playing
 * anything. Effects makes one clip of each recipe and feeds both the per-effect theory and the
 * pairwise comparison, so a recipe added there is covered by both. Loop builds the music clip from
 * a fixed chord progression. The remaining tests cover repeatability and refused arguments.
 */
using Trusswork.Engine.Audio;
using Trusswork.Tests.Shared;

namespace Trusswork.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    private static readonly LoopChord[] Progression =
    [
        new(36, 60, 64, 67, 72), new(45, 57, 60, 64, 69), new(41, 53, 57, 60, 65), new(43, 55, 59, 62, 67),
    ];

    /// <summary>
    /// The theory passes names rather than clips, and each case builds the set again and picks its
    /// own.
    /// </summary>
    public static TheoryData<string> EffectNames => [.. Effects().Keys];

    /// <summary>
    /// ToDictionary throws on a repeated key, so clip names must be unique.
    /// </summary>
    private static Dictionary<string, AudioClip> Effects() => new[]
    {
        SoundSynth.Click("click", 820),
        SoundSynth.Click("tick", 2300, decay: 0.01, brightness: 1),
        SoundSynth.WoodCrack("wood", seed: 1),
        SoundSynth.MetalClang("iron", 310, seed: 1),
        SoundSynth.RisingChime("go", 300, 3200, [79, 86]),
        SoundSynth.Arpeggio("win", [72, 76, 79, 84]),
        SoundSynth.Ping("coin", 83, 88),
        SoundSynth.Buzz("error", 150),
        SoundSynth.Slide("swap", 480, 900),
        SoundSynth.Melody("fanfare", [67, 72, 76, 79], [0.11, 0.11, 0.11, 0.55]),
        SoundSynth.Crunch("crunch", seed: 1),
    }.ToDictionary(c => c.Name);

    private static AudioClip Loop(int seed = 7) => SoundSynth.MusicLoop("loop", 100, Progression, [0, 2, 1, 2, 3, 2, 1, 2], seed);

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void An_effect_is_clean_audio_that_starts_and_ends_in_silence(string name)
    {
        var clip = Effects()[name];
        var s = clip.Samples;
        Assert.InRange(clip.Length, 0.05f, 3f);
        Assert.DoesNotContain(s, float.IsNaN);
        // The peak must be loud enough to hear yet leave headroom below full scale at 1.
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.71f);
        // A mean near zero shows that the waveform has no constant offset.
        Assert.InRange(s.Average(x => (double)x), -0.005, 0.005);
        // A sample far from zero at either end would be heard as a click.
        Assert.Equal(0f, s[0], 1e-4f);
        Assert.Equal(0f, s[^1], 1e-3f);
    }

    [Fact]
    public void A_music_loop_joins_its_own_start_without_a_click()
    {
        var clip = Loop();
        var s = clip.Samples;
        // Four chords of four beats each, at 100 beats a minute or 0.6 seconds a beat, make 9.6
        // seconds.
        Assert.Equal(4 * 4 * 0.6f, clip.Length, 0.01f);
        Assert.DoesNotContain(s, float.IsNaN);
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.71f);
        Assert.InRange(s.Average(x => (double)x), -1e-3, 1e-3);
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        // The step over the loop point must be an ordinary step of the waveform, not a jump.
        var typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
        // When looping, the last sample is followed by the first, so that step is held to less
        // than four times the average step inside the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) < typicalStep * 4, $"seam {MathF.Abs(s[0] - s[^1])}, typical step {typicalStep}");
    }

    [Fact]
    public void The_same_arguments_give_the_same_samples()
    {
        // The names differ on purpose: only the seed and the recipe may affect the samples.
        Assert.Equal(SoundSynth.WoodCrack("a", seed: 5).Samples, SoundSynth.WoodCrack("b", seed: 5).Samples);
        Assert.Equal(Loop().Samples, Loop().Samples);
    }

    [Fact]
    public void Different_recipes_and_seeds_sound_different()
    {
        // Eleven effects, the loop and a second wood crack make 13 clips and 78 pairs. The extra
        // crack differs from the first only in seed and name, so it shows that the seed changes
        // the sound.
        var clips = Effects().Values.Append(Loop()).Append(SoundSynth.WoodCrack("wood2", seed: 2)).ToList();
        for (var i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 skips comparing a clip with itself and doing a pair twice.
            // Difference also counts unequal length, so a pair more than 5 percent apart in length
            // passes on that alone.
            for (var j = i + 1; j < clips.Count; j++)
                Assert.True(ClipCompare.Difference(clips[i], clips[j]) > 0.05, $"{clips[i].Name} and {clips[j].Name} are alike");
        }
    }

    /// <summary>
    /// Two notes with a single duration must be refused rather than cut short or padded.
    /// </summary>
    [Fact]
    public void A_melody_needs_a_duration_for_every_note() =>
        Assert.Throws<ArgumentException>(() => SoundSynth.Melody("m", [60, 62], [0.1]));

    [Fact]
    public void A_loop_without_chords_notes_or_pattern_is_refused()
    {
        // Each call spoils one argument and keeps the others valid: no chords, then no pattern,
        // then a chord with no notes after its first number.
        Assert.Throws<ArgumentException>(() => SoundSynth.MusicLoop("m", 100, [], [0]));
        Assert.Throws<ArgumentException>(() => SoundSynth.MusicLoop("m", 100, Progression, []));
        Assert.Throws<ArgumentException>(() => SoundSynth.MusicLoop("m", 100, [new LoopChord(36)], [0]));
    }
}
