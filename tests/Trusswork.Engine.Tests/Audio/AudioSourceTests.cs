/*
 * Checks when an AudioSource counts as playing and what it passes to the audio output. Sources are
 * built in a headless host whose Audio records the clips started, the clips cut off and the voices
 * in use. Tests call Play, let simulated time run, and compare isPlaying with those records, so no
 * sound device is needed.
 */
using Trusswork.Engine;
using Trusswork.Engine.Audio;

namespace Trusswork.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// All samples are zero, since only the length matters: 0.5 s becomes 22050 samples at 44100 a
    /// second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("source", host.Scene).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_one_shot_plays_for_its_clip_length_then_is_idle()
    {
        var source = Source(Clip("tick", 0.5f));
        source.Play();
        Assert.True(source.isPlaying);
        host.Seconds(0.4);
        Assert.True(source.isPlaying);
        // The total is now about 0.6 s, past the clip's 0.5 s. The source goes idle without a call
        // to Stop.
        host.Seconds(0.2);
        Assert.False(source.isPlaying);
        Assert.Equal(["tick"], host.Audio.Played);
    }

    [Fact]
    public void On_a_silent_output_the_playing_state_still_follows_the_clip_length()
    {
        // The output is replaced before anything plays, so host.Audio records nothing here and the
        // test relies on isPlaying alone.
        host.Runtime.Audio = new SilentAudioOutput();
        var once = Source(Clip("tick", 0.5f));
        var looped = Source(Clip("music", 0.5f), loop: true);
        once.Play();
        looped.Play();
        Assert.True(once.isPlaying);
        host.Seconds(0.6);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        looped.Stop();
        Assert.False(looped.isPlaying);
    }

    [Fact]
    public void Playing_again_cuts_off_the_sound_already_playing()
    {
        var source = Source(Clip("a", 1f));
        source.Play();
        host.Seconds(0.2);
        // Only 0.2 s of the 1 s clip has run, so "a" is still sounding when the second Play
        // replaces it and must be listed as interrupted.
        source.clip = Clip("b", 1f);
        source.Play();
        Assert.Equal(["a", "b"], host.Audio.Played);
        Assert.Equal(["a"], host.Audio.Interrupted);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_the_time_scale_does_not_pause_it()
    {
        var source = Source(Clip("music", 0.3f), loop: true);
        source.Play();
        host.Runtime.Clock.TimeScale = 0f;
        // Two seconds is more than six lengths of the 0.3 s clip, so without looping, or with a
        // clock stopped by the time scale, the result would differ from a running voice.
        host.Seconds(2);
        Assert.True(source.isPlaying);
        Assert.True(host.Audio.Voices[0].Loop);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_volume_change_reaches_the_playing_voice_and_is_kept_within_0_and_1()
    {
        var source = Source(Clip("a", 1f));
        source.volume = 0.5f;
        source.Play();
        Assert.Equal(0.5f, host.Audio.Voices[0].Volume);
        // Set while the voice is playing: 3 is clamped to 1, and both the property and the voice
        // must show the clamped value.
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        Assert.Equal(1f, host.Audio.Voices[0].Volume);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound()
    {
        var source = Source(Clip("a", 5f));
        source.Play();
        // No time passes after Play on a 5 s clip, so deactivation is the only thing that can have
        // ended it.
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(["a"], host.Audio.Interrupted);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        var source = Source();
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Empty(host.Audio.Played);
    }
}
