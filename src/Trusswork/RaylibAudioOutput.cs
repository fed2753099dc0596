using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// Plays the game's clips through the sound device. Each clip is loaded once; overlapping plays of a clip
/// get their own voice (a sound alias sharing its samples), up to <see cref="VoicesPerClip"/>, after which the
/// oldest voice of that clip is reused. Looping voices start again when they end.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 8;

    private sealed class LoadedClip
    {
        public Sound Source;
        public bool Failed;
        public readonly List<Slot> Slots = [];
    }

    private sealed class Slot(Sound sound)
    {
        public readonly Sound Sound = sound;
        public int Voice = -1;
        public long StartedAt;
    }

    private sealed record Voice(LoadedClip Clip, Slot Slot, bool Loop);

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<LoadedClip> loaded = [];

    // This output's loaded copy of each clip: the clips are shared by every game in the process, the device is not.
    private readonly Dictionary<AudioClip, LoadedClip> byClip = [];
    private readonly List<int> finished = [];
    private int nextVoice;
    private long plays;

    private RaylibAudioOutput() { }

    /// <summary>Opens the sound device; without one the game gets the silent output and plays nothing.</summary>
    public static IAudioOutput Open()
    {
        AlsaMessages.Silence();
        InitAudioDevice();
        if (IsAudioDeviceReady())
            return new RaylibAudioOutput();
        DesktopLog.Info("No sound device: the game runs silent.");
        return new SilentAudioOutput();
    }

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var lc = Load(clip);
        if (lc == null)
            return -1;
        var slot = FreeSlot(lc);
        var id = nextVoice++;
        slot.Voice = id;
        slot.StartedAt = plays++;
        SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(slot.Sound, pitch > 0f ? pitch : 1f);
        PlaySound(slot.Sound);
        voices[id] = new Voice(lc, slot, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v))
            return;
        StopSound(v.Slot.Sound);
        v.Slot.Voice = -1;
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
            SetSoundVolume(v.Slot.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (IsSoundPlaying(v.Slot.Sound))
                continue;
            if (v.Loop)
                PlaySound(v.Slot.Sound);
            else
                finished.Add(id);
        }
        foreach (var id in finished)
        {
            voices.Remove(id, out var v);
            v!.Slot.Voice = -1;
        }
    }

    public void Dispose()
    {
        foreach (var lc in loaded)
        {
            foreach (var slot in lc.Slots)
            {
                StopSound(slot.Sound);
                // The first slot is the clip's own sound, unloaded last.
                if (!ReferenceEquals(slot, lc.Slots[0]))
                    UnloadSoundAlias(slot.Sound);
            }
            if (!lc.Failed)
                UnloadSound(lc.Source);
        }
        loaded.Clear();
        byClip.Clear();
        voices.Clear();
        CloseAudioDevice();
    }

    private LoadedClip? Load(AudioClip clip)
    {
        if (byClip.TryGetValue(clip, out var existing))
            return existing.Failed ? null : existing;

        var lc = new LoadedClip();
        byClip[clip] = lc;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            lc.Failed = true;
            DesktopLog.Warn($"Sound '{clip.Name}' has no samples; it will not play.");
            return null;
        }
        var wave = LoadWaveFromMemory(".wav", Wav.FromMono(clip.Samples, clip.SampleRate));
        if (wave.SampleCount == 0)
        {
            lc.Failed = true;
            DesktopLog.Warn($"Sound '{clip.Name}' could not be decoded; it will not play.");
            return null;
        }
        lc.Source = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(lc.Source))
        {
            lc.Failed = true;
            DesktopLog.Warn($"Sound '{clip.Name}' could not be loaded; it will not play.");
            return null;
        }
        lc.Slots.Add(new Slot(lc.Source));
        loaded.Add(lc);
        return lc;
    }

    private Slot FreeSlot(LoadedClip lc)
    {
        foreach (var slot in lc.Slots)
        {
            if (slot.Voice < 0)
                return slot;
        }
        if (lc.Slots.Count < VoicesPerClip)
        {
            var alias = new Slot(LoadSoundAlias(lc.Source));
            lc.Slots.Add(alias);
            return alias;
        }
        var oldest = lc.Slots[0];
        foreach (var slot in lc.Slots)
        {
            if (slot.StartedAt < oldest.StartedAt)
                oldest = slot;
        }
        Stop(oldest.Voice);
        return oldest;
    }
}

/// <summary>
/// The ALSA library prints dozens of lines to standard error while the sound device is searched for on a machine
/// without one. Its own error handler is replaced by one that drops them; raylib still reports the outcome.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        _ = set(&Drop);
    }

    // The handler is variadic in C; it reads none of its arguments, so the fixed ones are declared only.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}

/// <summary>RIFF WAVE files in memory, 16-bit PCM.</summary>
internal static class Wav
{
    public static byte[] FromMono(float[] samples, int sampleRate)
    {
        const int channels = 1, bytesPerSample = 2;
        var dataBytes = samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 8 * bytesPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN from a bad synthesiser must not become a full-scale click.
            var v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}
