using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

/// <summary>
/// One game: its runtime (and through it the store, clocks and log), its content, cohort, the level run and control
/// status, its random sources and its controllers. The composition builds it on a runtime (GameScenes with
/// HeadlessGame or the desktop program); every component of that runtime reaches it (<see cref="GameBehaviour.Game"/>).
/// Nothing of a game is shared with another: two games run side by side in one process, each on its own thread.
/// </summary>
public sealed class TrussworkGame
{
    private readonly Dictionary<Type, Behaviour> controllers = [];
    private LeagueDefinition? league;
    private Tuning? tuning;
    private TextTable? texts;

    /// <param name="runtime">The runtime the game runs on; it takes the game into its service slot, once.</param>
    /// <param name="cohort">The experiment cohort to play as (the <c>--cohort</c> option); null for none.</param>
    public TrussworkGame(EngineRuntime runtime, string? cohort = null)
    {
        Runtime = runtime;
        LaunchCohort = cohort;
        ABTest = new GameConstants.ABTest(() => CohortSource?.Invoke());
        LevelCounter = new LevelCounter(this);
        A = new A(this);
        InsightSettings = new InsightSettings(runtime.Store);
        FallLevelList = new FallLevelList(this);
        LevelProgressionSender = new LevelProgressionSender(this);
        runtime.SetService(this);
    }

    /// <summary>The game <paramref name="runtime"/> runs.</summary>
    public static TrussworkGame Of(EngineRuntime runtime) =>
        runtime.GetService<TrussworkGame>() ?? throw new InvalidOperationException("This runtime runs no game: build one on it first (new TrussworkGame(runtime)).");

    public EngineRuntime Runtime { get; }
    public KeyValueStore Store => Runtime.Store;
    public Log Log => Runtime.Log;

    /// <summary>The phase, mode and control status of the level in play, and its run.</summary>
    public GameStatus Status { get; } = new();

    /// <summary>The cohort given at start; the SDK reads it when it is created.</summary>
    public string? LaunchCohort { get; }

    /// <summary>
    /// Where the player's cohort comes from now; the SDK sets it when it is created. Asked afresh by every experiment
    /// flag; unset, or answering null or empty, means no cohort.
    /// </summary>
    public Func<string?>? CohortSource { get; set; }

    /// <summary>The experiment flags, asked of <see cref="CohortSource"/>.</summary>
    public GameConstants.ABTest ABTest { get; }

    /// <summary>
    /// The league's numbers: handed down when the main scene is composed, or read from the content folder the first
    /// time a controller of a bare scene asks.
    /// </summary>
    public LeagueDefinition League
    {
        get => league ??= LeagueDefinition.Load(Runtime.Platform.ContentDirectory);
        set => league = value;
    }

    /// <summary>
    /// The designer's numbers (what levels, duels and the shop pay and charge): handed down when the main scene is
    /// composed, or read from the content folder the first time asked.
    /// </summary>
    public Tuning Tuning
    {
        get => tuning ??= Tuning.Load(Runtime.Platform.ContentDirectory);
        set => tuning = value;
    }

    /// <summary>The display texts, read from the content folder when first asked; each scene's SDK asks for them.</summary>
    public TextTable Texts => texts ??= TextTable.Load(Path.Combine(Runtime.Platform.ContentDirectory, "text", "en.json"), Log);

    /// <summary>The 0-based counter of the main level the player is on, as the level progression last read or saved it.</summary>
    public int Level { get; internal set; }

    /// <summary>Beams are laid in the drawing mode (free ends on the drawing surface); the drawing controller sets it.</summary>
    public bool IsDrawingMode { get; internal set; }

    /// <summary>The boot scene has asked for the main scene; a second boot scene then does nothing.</summary>
    public bool BootStarted { get; internal set; }

    /// <summary>The small random pushes a beam's break gives its pieces; a test seeds it to repeat a run.</summary>
    public Random BreakRandom { get; set; } = new();

    /// <summary>The spin each coin of a shower starts with; a check seeds it to repeat a shower.</summary>
    public Random CoinSpinRandom { get; set; } = new();

    /// <summary>Looks that need not repeat: the kick of a coin flying to the counter.</summary>
    public Random LookRandom { get; } = new();

    /// <summary>True while a duel is going on, from the search until the player leaves it.</summary>
    public bool InBattle => Exists<BattleControl>() && BattleControl.isBattle;

    public LevelCounter LevelCounter { get; }
    public A A { get; }
    public InsightSettings InsightSettings { get; }
    public FallLevelList FallLevelList { get; }
    public BudgetStars BudgetStars { get; } = new();
    public LevelProgressionSender LevelProgressionSender { get; }

    /// <summary>
    /// This game's <typeparamref name="T"/>: the one found before, while it lives in the active scene; else the
    /// active scene's, or a new one on an object of its own that survives scene loads. Never another game's.
    /// </summary>
    public T Get<T>() where T : Singleton<T>, new()
    {
        if (controllers.TryGetValue(typeof(T), out var cached) && IsUsable(cached))
            return (T)cached;
        var found = Runtime.Scenes.ActiveScene.FindObjectOfType<T>();
        if (found != null)
        {
            controllers[typeof(T)] = found;
            return found;
        }
        var owner = new SceneObject(typeof(T).Name, Runtime.Scenes.ActiveScene) { DontDestroyOnLoad = true };
        // Known before Awake runs, so an Awake that asks for its own controller gets this one and not a second.
        owner.SetActive(false);
        var created = owner.AddComponent<T>();
        controllers[typeof(T)] = created;
        owner.SetActive(true);
        return created;
    }

    /// <summary>True when a live <typeparamref name="T"/> is known or present in the active scene; never creates one.</summary>
    public bool Exists<T>() where T : Singleton<T>, new() =>
        controllers.TryGetValue(typeof(T), out var cached) && IsUsable(cached)
        || Runtime.Scenes.ActiveScene.FindObjectOfType<T>() != null;

    // A controller of a destroyed object, or of a scene since replaced, is stale.
    private bool IsUsable(Behaviour cached) => !cached.IsDestroyed && cached.SceneObject.Scene == Runtime.Scenes.ActiveScene;

    public BeamInspector BeamInspector => Get<BeamInspector>();

    public CameraControl CameraControl => Get<CameraControl>();

    public ColorControl ColorControl => Get<ColorControl>();

    public DrawControl DrawControl => Get<DrawControl>();

    public InputController InputController => Get<InputController>();

    public PoolerManager PoolerManager => Get<PoolerManager>();

    public RealtimeMeshGenerator RealtimeMeshGenerator => Get<RealtimeMeshGenerator>();

    public StructureHints StructureHints => Get<StructureHints>();

    public UndoControl UndoControl => Get<UndoControl>();

    public GameController GameController => Get<GameController>();

    public CoinControl CoinControl => Get<CoinControl>();

    public CoinCreator CoinCreator => Get<CoinCreator>();

    public DailyRewardControl DailyRewardControl => Get<DailyRewardControl>();

    public DoubleRewardControl DoubleRewardControl => Get<DoubleRewardControl>();

    public GiftControl GiftControl => Get<GiftControl>();

    public IncrementalSystem IncrementalSystem => Get<IncrementalSystem>();

    public LevelsPanel LevelsPanel => Get<LevelsPanel>();

    public ShopControl ShopControl => Get<ShopControl>();

    public SuperBeamCounter SuperBeamCounter => Get<SuperBeamCounter>();

    public BattleControl BattleControl => Get<BattleControl>();

    public CollapseReplay CollapseReplay => Get<CollapseReplay>();

    public CollapseTimeline CollapseTimeline => Get<CollapseTimeline>();

    public EnvironmentControl EnvironmentControl => Get<EnvironmentControl>();

    public FailScreenWait FailScreenWait => Get<FailScreenWait>();

    public FallModeControl FallModeControl => Get<FallModeControl>();

    public FallModeSelectionPanel FallModeSelectionPanel => Get<FallModeSelectionPanel>();

    public FamousControl FamousControl => Get<FamousControl>();

    public HintControl HintControl => Get<HintControl>();

    public LevelControl LevelControl => Get<LevelControl>();

    public RestMeter RestMeter => Get<RestMeter>();

    public SlowMotion SlowMotion => Get<SlowMotion>();

    public Tutorial Tutorial => Get<Tutorial>();

    public ViewControl ViewControl => Get<ViewControl>();

    public VisualControl VisualControl => Get<VisualControl>();

    public LeaderBoardControl LeaderBoardControl => Get<LeaderBoardControl>();

    public ProfileControl ProfileControl => Get<ProfileControl>();

    public AdManager AdManager => Get<AdManager>();

    public FirstLoadEvent FirstLoadEvent => Get<FirstLoadEvent>();

    public LocalNotificationService LocalNotificationService => Get<LocalNotificationService>();

    public LocalPushNotification LocalPushNotification => Get<LocalPushNotification>();

    public MonetisationSdk MonetisationSdk => Get<MonetisationSdk>();

    public SettingsMenuControl SettingsMenuControl => Get<SettingsMenuControl>();

    public SoundControl SoundControl => Get<SoundControl>();

    public EndTimer EndTimer => Get<EndTimer>();

    public PointsManager PointsManager => Get<PointsManager>();

    public RunRecorder RunRecorder => Get<RunRecorder>();
}
