using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>
/// The player's three switches (music, sound effects, vibration), vibration with its rate limit during a
/// run, and screenshots. The switches are stored inverted: 1 means off, 0 or absent means on. One per game.
/// </summary>
public sealed class A(TrussworkGame game)
{
    public const string SOUND = "SOUND";
    public const string SOUNDFX = "SOUNDFX";
    public const string VIBRATION = "vibration";

    /// <summary>The player's loudness of the music and of the effects, 0 to 1 (full, as the game is mixed, when absent).</summary>
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string SOUNDFX_VOLUME = "SOUNDFX_VOLUME";

    /// <summary>Least gap between two vibrations while a level runs or has just failed.</summary>
    public const float VIBRATION_INTERVAL = 0.5f;

    /// <summary>Strength of every vibration the game makes (the vibrator's full scale).</summary>
    public const int AMPLITUDE = 255;

    /// <summary>Length of the device's default vibration, which the engine's vibrator has no call for.</summary>
    public const long DEFAULT_VIBRATION_MS = 400;

    public enum Vib
    {
        Success = 0,
        Warning = 1,
        Error = 2,
        Light = 3,
        Medium = 4,
        Heavy = 5,
        Big = 6,
    }

    /// <summary>Real seconds since start-up before which no vibration plays during a run.</summary>
    public float lastVibrateTime;

    private EngineRuntime Runtime => game.Runtime;

    private Log Log => game.Log;

    public bool CanSound() => Runtime.Store.GetInt(SOUND) == 0;
    public bool CanSoundFX() => Runtime.Store.GetInt(SOUNDFX) == 0;
    public bool CanVibrate() => Runtime.Store.GetInt(VIBRATION) == 0;

    public void SetSound(bool enabled) => Runtime.Store.SetInt(SOUND, enabled ? 0 : 1);
    public void SetSoundFX(bool enabled) => Runtime.Store.SetInt(SOUNDFX, enabled ? 0 : 1);
    public void SetVibrations(bool enabled) => Runtime.Store.SetInt(VIBRATION, enabled ? 0 : 1);

    public float MusicVolume() => Loudness(Runtime.Store.GetFloat(MUSIC_VOLUME, 1f));
    public float SoundFxVolume() => Loudness(Runtime.Store.GetFloat(SOUNDFX_VOLUME, 1f));
    public void SetMusicVolume(float volume) => Runtime.Store.SetFloat(MUSIC_VOLUME, Loudness(volume));
    public void SetSoundFxVolume(float volume) => Runtime.Store.SetFloat(SOUNDFX_VOLUME, Loudness(volume));

    // A damaged or hand-edited value plays at a loudness that exists.
    private static float Loudness(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Takes the device vibrator of the running engine and starts the rate limit afresh.</summary>
    public void Init()
    {
        lastVibrateTime = 0f;
        if (!Runtime.Platform.Vibrator.HasVibrator)
            Log.Info("No vibrator on this device; vibrations are skipped.");
    }

    /// <summary>
    /// Vibrates as <paramref name="kind"/> asks, unless the player switched vibration off. While a level runs
    /// or has failed, at most once per <see cref="VIBRATION_INTERVAL"/>; elsewhere every request vibrates.
    /// </summary>
    public void Vibrate(Vib kind)
    {
        if (!CanVibrate())
            return;
        var vibrator = Runtime.Platform.Vibrator;
        if (!vibrator.HasVibrator)
            return;
        if (game.Status.status is GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
        {
            var now = Runtime.Clock.RealtimeSinceStartup;
            if (lastVibrateTime > now)
                return;
            lastVibrateTime = now + VIBRATION_INTERVAL;
        }
        switch (kind)
        {
            // Patterns alternate pause and vibration, starting with a pause, and play once.
            case Vib.Success:
                vibrator.VibratePattern([20, 20], [0, AMPLITUDE]);
                break;
            case Vib.Warning:
                vibrator.VibratePattern([10, 10], [0, AMPLITUDE]);
                break;
            case Vib.Error:
                vibrator.VibratePattern([20, 20, 20], [0, AMPLITUDE, 0]);
                break;
            case Vib.Light:
                vibrator.Vibrate(10, AMPLITUDE);
                break;
            case Vib.Medium:
                vibrator.Vibrate(15, AMPLITUDE);
                break;
            case Vib.Heavy:
                vibrator.Vibrate(20, AMPLITUDE);
                break;
            case Vib.Big:
                vibrator.Vibrate(DEFAULT_VIBRATION_MS, AMPLITUDE);
                break;
        }
    }

    /// <summary>
    /// Captures the screen to path/name_width_height.png, creating the folder when missing.
    /// False when the folder cannot be made; the capture itself is written after the frame is drawn.
    /// </summary>
    public bool Screenshot(string path, string name)
    {
        var screen = Runtime.Platform.Screen;
        return Capture(path, $"{name}_{screen.Width}_{screen.Height}.png");
    }

    /// <summary>Captures the screen to path/name.png, creating the folder when missing.</summary>
    public bool ScreenShotCamera(string path, string name) => Capture(path, name + ".png");

    private bool Capture(string path, string fileName)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot folder '{path}' could not be made: {e.Message}");
            return false;
        }
        var file = path + "/" + fileName;
        if (Runtime.Platform.ScreenCapture is not { } capture)
        {
            Log.Warn($"No screen to capture for {file}.");
            return true;
        }
        Log.Info($"Screenshot to {file}");
        capture.CaptureToPng(file, 1);
        return true;
    }
}
