using Trusswork.Engine.Audio;
using Trusswork.Engine.Input;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine;

/// <summary>
/// One running game: clock, scheduler, scenes, input, physics, audio, store and platform.
/// The frame order is input, Update, timed calls and routines, fixed physics steps, physics callbacks,
/// LateUpdate, end-of-frame routines; then the shell renders.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>Real seconds between two tries to write what the store holds in memory while its file refuses writes.</summary>
    public const float STORE_RETRY_SECONDS = 5f;

    private static EngineRuntime? current;
    private float fixedAccumulator;
    private float nextStoreRetry;

    public EngineRuntime(PlatformServices platform, KeyValueStore store, IAudioOutput? audio = null)
    {
        Platform = platform;
        Store = store;
        Audio = audio ?? new SilentAudioOutput();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager();
        Input = new InputState();
        Physics = new PhysicsWorld();
        current = this;
    }

    /// <summary>The runtime of this process; the game has one main thread and one runtime at a time.</summary>
    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool HasCurrent => current != null;

    public PlatformServices Platform { get; }
    public KeyValueStore Store { get; }
    public IAudioOutput Audio { get; set; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; private set; }

    /// <summary>Raised after each fixed physics step has been taken and its callbacks dispatched.</summary>
    public event Action? FixedStepTaken;

    /// <summary>Raised when the player closes the game or it loses focus; savers write what they hold.</summary>
    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>Starts a fresh physics world (a new level set or a test).</summary>
    public void ResetPhysics()
    {
        Physics.Dispose();
        Physics = new PhysicsWorld();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        Scheduler.RunUpdate();
        Scheduler.RunTimedCalls();
        Scheduler.RunRoutines();

        if (Clock.TimeScale > 0f)
        {
            fixedAccumulator += Clock.DeltaTime;
            // Float drift must not drop a step that is owed, nor take one too many.
            // A step's callbacks may freeze time (a replay stopping at its moment): no further step is taken then.
            while (Clock.TimeScale > 0f && fixedAccumulator >= GameClock.FixedDeltaTime - 1e-6f)
            {
                fixedAccumulator -= GameClock.FixedDeltaTime;
                Scheduler.RunFixedUpdate();
                Physics.Step(GameClock.FixedDeltaTime);
                Clock.FixedTime += GameClock.FixedDeltaTime;
                Physics.DispatchCallbacks();
                FixedStepTaken?.Invoke();
            }
        }

        Scheduler.RunLateUpdate();
        Scheduler.RunEndOfFrame();
        Scenes.EndOfFrame();
        Audio.Update();
        RetryHeldWrites();
    }

    // A full disk may have room again: the store tries what it holds now and then, not at every frame.
    private void RetryHeldWrites()
    {
        if (!Store.IsHoldingWrites || Store.InBatch)
            return;
        if (Clock.UnscaledTime < nextStoreRetry)
            return;
        nextStoreRetry = Clock.UnscaledTime + STORE_RETRY_SECONDS;
        Store.Flush();
    }

    public void NotifyFocus(bool hasFocus) => FocusChanged?.Invoke(hasFocus);

    /// <summary>The game closes: savers write what they hold, and the store writes what it held in memory if it can.</summary>
    public void Quit()
    {
        FocusChanged?.Invoke(false);
        Quitting?.Invoke();
        Store.Flush();
    }

    public void Dispose()
    {
        Physics.Dispose();
        Store.Dispose();
        if (current == this)
            current = null;
    }
}
