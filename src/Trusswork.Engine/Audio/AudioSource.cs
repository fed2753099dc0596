namespace Trusswork.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the runtime's audio output. Whether it is playing comes from the output's voice;
/// when the output gives no voice (no sound device) it is worked out from the clip's length and real time,
/// so pools of sources behave the same on a silent machine.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private int voice = -1;
    private bool hasSilentPlay;
    private float silentEnd;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public float pitch { get; set; } = 1f;

    /// <summary>0..1; a change reaches a voice that is already playing.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            if (voice >= 0)
                Runtime.Audio.SetVolume(voice, volumeValue);
        }
    }

    /// <summary>The output's voice while one was given, else -1.</summary>
    public int Voice => voice;

    public bool isPlaying
    {
        get
        {
            if (voice >= 0)
                return Runtime.Audio.IsPlaying(voice);
            return hasSilentPlay && (loop || Runtime.Clock.UnscaledTime < silentEnd);
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning, cutting off whatever this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (clip == null || clip.Samples.Length == 0 || !IsActiveAndEnabled)
            return;
        var p = Math.Max(pitch, 1e-3f);
        voice = Runtime.Audio.Play(clip, volumeValue, p, loop);
        if (voice < 0)
        {
            hasSilentPlay = true;
            silentEnd = Runtime.Clock.UnscaledTime + clip.Length / p;
        }
    }

    public void Stop()
    {
        if (voice >= 0)
            Runtime.Audio.Stop(voice);
        voice = -1;
        hasSilentPlay = false;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
