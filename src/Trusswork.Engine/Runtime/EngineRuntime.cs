using Trusswork.Engine.Audio;
using Trusswork.Engine.Input;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine;

/// <summary>
/// One running game: clock, scheduler, scenes, input, physics, audio, store, log and platform.
/// Nothing of it is shared: several runtimes run side by side in one process, each driven by one thread at a time.
/// The frame order is input, Update, timed calls and routines, fixed physics steps, physics callbacks,
/// LateUpdate, end-of-frame routines; then the shell renders.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>Real seconds between two tries to write what the store holds in memory while its file refuses writes.</summary>
    public const float STORE_RETRY_SECONDS = 5f;

    private readonly Dictionary<Type, object> services = [];
    private float fixedAccumulator;
    private float nextStoreRetry;
    private long lastStamp;
    private int lastPhysicsId;
    private UI.EventSystem? events;
    private UI.TextCoverage? textCoverage;

    /// <param name="log">Where this runtime's diagnostics go; null for a log of its own that writes nowhere but the console.</param>
    public EngineRuntime(PlatformServices platform, KeyValueStore store, IAudioOutput? audio = null, Log? log = null)
    {
        Platform = platform;
        Store = store;
        Audio = audio ?? new SilentAudioOutput();
        Log = log ?? new Log();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock, Log);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(log: Log);
    }

    public PlatformServices Platform { get; }
    public Log Log { get; }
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

    /// <summary>
    /// The interface's event system of the running scene, if there is one. Set by the event system as it comes on;
    /// one that has gone off or been destroyed is not reported.
    /// </summary>
    public UI.EventSystem? EventSystem => events is { IsDestroyed: false, IsActiveAndEnabled: true } ? events : null;

    internal void EventSystemEnabled(UI.EventSystem system) => events = system;

    internal void EventSystemDisabled(UI.EventSystem system)
    {
        if (events == system)
            events = null;
    }

    /// <summary>Which characters the interface can draw, from the content's fonts, read when first asked.</summary>
    public UI.TextCoverage TextCoverage => textCoverage ??= UI.TextCoverage.For(Platform.ContentDirectory, Log);

    /// <summary>
    /// Puts <paramref name="service"/> in this runtime's slot for <typeparamref name="T"/>, once: whatever owns the
    /// runtime (the game) makes itself reachable to its components this way.
    /// </summary>
    public void SetService<T>(T service) where T : class
    {
        if (!services.TryAdd(typeof(T), service))
            throw new InvalidOperationException($"This runtime already has a {typeof(T).Name}.");
    }

    /// <summary>The service put in the slot for <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // Every transform of this runtime stamps its changes from one counter, so stamps compare across the scenes
    // an object moves through; a second runtime keeps a counter of its own.
    internal long NextStamp() => ++lastStamp;

    // Stable for a component's life, unique within the runtime: pair exclusions survive a body being rebuilt.
    internal int NextPhysicsId() => ++lastPhysicsId;

    /// <summary>Starts a fresh physics world (a new level set or a test).</summary>
    public void ResetPhysics()
    {
        Physics.Dispose();
        Physics = new PhysicsWorld(log: Log);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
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
    }
}
