namespace Trusswork.Engine.Audio;

/// <summary>Mono PCM samples in -1..1 at a sample rate; sounds are made in code.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Slot the output keeps its loaded copy in.</summary>
    public object? OutputHandle { get; set; }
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
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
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

/// <summary>Remembers what was asked to play; a clip "plays" for its length in real seconds given by the caller.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private int next;
    public List<string> Played { get; } = [];
    public HashSet<int> Active { get; } = [];
    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.Name);
        Active.Add(next);
        return next++;
    }

    public void Stop(int voice) => Active.Remove(voice);
    public bool IsPlaying(int voice) => Active.Contains(voice);
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}
