namespace Trusswork.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a sample rate; sounds are made in code.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}

/// <summary>
/// Plays clips. The desktop output is silent, without error, on a machine with no sound device;
/// tests use a recording output.
/// </summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>Starts a clip on a voice; returns a voice id, or -1 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>True while the voice sounds; a finished one-shot voice reads false.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once at the end of every frame.</summary>
    void Update();
}

/// <summary>No sound device: nothing plays, nothing fails.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}

/// <summary>What a recording output was asked to play on one voice.</summary>
public sealed record RecordedVoice(int Voice, string Clip, float Volume, float Pitch, bool Loop, float StartTime)
{
    public float Volume { get; set; } = Volume;

    /// <summary>Real time it was stopped at, or null while not stopped.</summary>
    public float? StoppedAt { get; set; }
}

/// <summary>
/// Remembers what was asked to play. A one-shot voice sounds for its clip's length (divided by the pitch)
/// in real seconds of <paramref name="now"/> (the engine's unscaled clock, or 0 when not given); a looping voice sounds
/// until stopped.
/// </summary>
public sealed class RecordingAudioOutput(Func<float>? now = null) : IAudioOutput
{
    private readonly Dictionary<int, (RecordedVoice Voice, float End)> active = [];
    private int next;

    public List<string> Played { get; } = [];
    public List<RecordedVoice> Voices { get; } = [];
    public bool IsAvailable => true;

    /// <summary>Voices sounding now.</summary>
    public IEnumerable<int> Active => active.Keys.Where(IsPlaying);

    private float Now => now?.Invoke() ?? 0f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var start = Now;
        var voice = new RecordedVoice(next, clip.Name, volume, pitch, loop, start);
        Played.Add(clip.Name);
        Voices.Add(voice);
        var end = loop ? float.PositiveInfinity : start + clip.Length / Math.Max(pitch, 1e-3f);
        active[next] = (voice, end);
        return next++;
    }

    public void Stop(int voice)
    {
        if (active.Remove(voice, out var v) && Now < v.End)
            v.Voice.StoppedAt = Now;
    }

    public bool IsPlaying(int voice) => active.TryGetValue(voice, out var v) && Now < v.End;

    public void SetVolume(int voice, float volume)
    {
        if (active.TryGetValue(voice, out var v))
            v.Voice.Volume = volume;
    }

    public void Update()
    {
        // Removing while walking a dictionary is allowed, and copying it every frame would allocate.
        foreach (var (id, v) in active)
        {
            if (Now >= v.End)
                active.Remove(id);
        }
    }

    /// <summary>The names of the clips that were cut off by <see cref="Stop"/> before they ended.</summary>
    public IEnumerable<string> Interrupted => Voices.Where(v => v.StoppedAt != null).Select(v => v.Clip);
}
