namespace Trusswork.Engine;

/// <summary>
/// The one clock of the game: scaled time for play, unscaled real time for the interface and ads.
/// Advanced by the frame loop; nothing reads the wall clock.
/// </summary>
public sealed class GameClock
{
    public const float FixedDeltaTime = 1f / 60f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float RealtimeSinceStartup => UnscaledTime;

    /// <summary>Scaled time of the fixed steps taken so far.</summary>
    public float FixedTime { get; internal set; }

    public int FrameCount { get; private set; }

    /// <summary>0 freezes play (the shop); real time keeps running.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>Frame rate the shell should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Rendering quality level the shell applies (lower is cheaper).</summary>
    public int QualityLevel { get; set; } = 2;

    internal void BeginFrame(float realDelta)
    {
        // A stall (window dragged, debugger) must not turn into seconds of catch-up.
        realDelta = Math.Clamp(realDelta, 0f, 0.25f);
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = realDelta * timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
