using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>One beam giving way: the physics step after Go it broke in (1 for the first), and its load then.</summary>
public readonly record struct BreakRecord(int Step, BridgeBeam Beam, float Share)
{
    /// <summary>Seconds of simulation after Go.</summary>
    public float Time => RunRecorder.TimeOf(Step);
}

/// <summary>
/// Follows each run step by step from Go: every beam's load now and its peak, and every break in order with the
/// step it came in. It also holds the seed of the kick broken beams are thrown off with, so that a replay of the run,
/// started from the same build pose, is the same simulation step for step: the physics is single-threaded, the level's
/// bodies are let go at a fixed step, and nothing else random acts on it.
/// </summary>
/// <remarks>
/// Loads are read after every physics step from the hinges' current force, the one the break test uses; a beam's
/// load at its break is the force that broke it.
/// </remarks>
public sealed class RunRecorder : Singleton<RunRecorder>
{
    private readonly List<BridgeBeam> beams = [];
    private readonly Dictionary<BridgeBeam, int> indexOf = [];
    private readonly List<BreakRecord> breaks = [];
    private readonly List<BreakRecord> replayBreaks = [];
    private float[] share = [];
    private float[] axial = [];
    private float[] peak = [];
    private int[] brokeAt = [];

    private LevelRun<BridgeBeam>? run;
    private bool replayable;
    private PointsManager? registry;
    private EngineRuntime? runtime;
    private PhysicsWorld? world;

    /// <summary>Seconds of simulation of <paramref name="step"/> steps.</summary>
    public static float TimeOf(int step) => step * GameClock.FixedDeltaTime;

    /// <summary>The seed the run's broken beams were thrown off with.</summary>
    public int Seed { get; private set; }

    /// <summary>Physics steps taken since Go of the run being recorded (the run itself or its replay).</summary>
    public int Step { get; private set; }

    /// <summary>Runs begun since the scene started (replays not counted): a new number means a new run.</summary>
    public int RunNumber { get; private set; }

    /// <summary>A run (or its replay) is being followed.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>The run being followed is a replay.</summary>
    public bool IsReplay { get; private set; }

    /// <summary>The beams of the run, in the order they were put into simulation.</summary>
    public IReadOnlyList<BridgeBeam> Beams => beams;

    /// <summary>The run's breaks in order. A replay leaves them as they were.</summary>
    public IReadOnlyList<BreakRecord> Breaks => breaks;

    /// <summary>The breaks of the replay going on or last played.</summary>
    public IReadOnlyList<BreakRecord> ReplayBreaks => replayBreaks;

    /// <summary>The first beam of a run (not of a replay) gave way.</summary>
    public event Action<BreakRecord>? FirstBreak;

    /// <summary>A physics step of the followed run was taken and its loads read; with its number.</summary>
    public event Action<int>? StepTaken;

    protected override void Awake() => Follow();

    protected override void Start() => Follow();

    protected override void OnDestroy() => Forget();

    // The run, the registry and the world of this game: re-followed if a new game replaced them.
    private void Follow()
    {
        var r = GameStatus.Run;
        if (run != r)
        {
            if (run != null)
                run.PhaseChanged -= OnPhaseChanged;
            run = r;
            run.PhaseChanged += OnPhaseChanged;
        }
        var points = Game.PointsManager;
        if (registry != points)
        {
            if (registry != null)
                registry.BeamBroken -= OnBeamBroken;
            registry = points;
            registry.BeamBroken += OnBeamBroken;
        }
        if (runtime != Runtime)
        {
            if (runtime != null)
                runtime.FixedStepTaken -= OnStepTaken;
            runtime = Runtime;
            runtime.FixedStepTaken += OnStepTaken;
        }
        if (world != Runtime.Physics)
        {
            if (world != null)
                world.JointBreaking -= OnJointBreaking;
            world = Runtime.Physics;
            world.JointBreaking += OnJointBreaking;
        }
    }

    private void Forget()
    {
        if (run != null)
            run.PhaseChanged -= OnPhaseChanged;
        if (registry != null)
            registry.BeamBroken -= OnBeamBroken;
        if (runtime != null)
            runtime.FixedStepTaken -= OnStepTaken;
        if (world != null)
            world.JointBreaking -= OnJointBreaking;
        run = null;
        registry = null;
        runtime = null;
        world = null;
    }

    private void OnPhaseChanged(GameStatusEnum from, GameStatusEnum to)
    {
        if (to == GameStatusEnum.RUNNING && from != GameStatusEnum.SHOP)
            Begin(replay: false);
        else if (to is GameStatusEnum.PLAYING or GameStatusEnum.NONE)
            IsRecording = false;
    }

    /// <summary>
    /// A replay of the last run starts now: the structure stands in its build pose and is put into simulation right
    /// after this. Its broken beams are thrown off as the run's were.
    /// </summary>
    public void BeginReplay() => Begin(replay: true);

    private void Begin(bool replay)
    {
        Follow();
        IsReplay = replay;
        if (!replay)
        {
            RunNumber++;
            // Only a main level's run is replayed; a fall level or a duel keeps drawing its kicks as it always did.
            replayable = GameStatus.ISMAINMODE;
            if (replayable)
                Seed = Game.BreakRandom.Next();
            breaks.Clear();
            beams.Clear();
            indexOf.Clear();
            foreach (var b in GameStatus.Run.AllBeams)
            {
                indexOf[b] = beams.Count;
                beams.Add(b);
            }
            share = new float[beams.Count];
            axial = new float[beams.Count];
            peak = new float[beams.Count];
            brokeAt = new int[beams.Count];
        }
        if (replayable)
            Game.BreakRandom = new Random(Seed);
        replayBreaks.Clear();
        Array.Clear(share);
        Array.Clear(axial);
        Array.Clear(peak);
        Array.Fill(brokeAt, -1);
        Step = 0;
        IsRecording = true;
    }

    /// <summary>Stops following; what was recorded stays readable.</summary>
    public void Stop() => IsRecording = false;

    protected override void FixedUpdate()
    {
        if (IsRecording)
            Step++;
    }

    private void OnJointBreaking(Joint joint, float force)
    {
        if (!IsRecording || joint.SceneObject.GetComponent<BeamPoint>() is not { } point || !indexOf.TryGetValue(point.bridgeBeam, out var i))
            return;
        if (joint.BreakForce > 0f)
            peak[i] = MathF.Max(peak[i], force / joint.BreakForce);
    }

    private void OnBeamBroken(BridgeBeam beam)
    {
        if (!IsRecording || !indexOf.TryGetValue(beam, out var i) || brokeAt[i] >= 0)
            return;
        brokeAt[i] = Step;
        share[i] = 0f;
        axial[i] = 0f;
        var record = new BreakRecord(Step, beam, peak[i]);
        var list = IsReplay ? replayBreaks : breaks;
        list.Add(record);
        if (!IsReplay && list.Count == 1)
            FirstBreak?.Invoke(record);
    }

    private void OnStepTaken()
    {
        if (!IsRecording)
            return;
        for (var i = 0; i < beams.Count; i++)
        {
            if (brokeAt[i] >= 0)
                continue;
            var load = BeamLoad.Of(beams[i]);
            share[i] = load.Share;
            axial[i] = load.Axial;
            if (load.Share > peak[i])
                peak[i] = load.Share;
        }
        StepTaken?.Invoke(Step);
    }

    /// <summary>Whether <paramref name="beam"/> is one of the recorded run's.</summary>
    public bool Knows(BridgeBeam beam) => indexOf.ContainsKey(beam);

    /// <summary>The beam's load after the last step: its share of the break force and its signed share along the beam.</summary>
    public BeamLoad LoadOf(BridgeBeam beam) =>
        indexOf.TryGetValue(beam, out var i) ? new BeamLoad(share[i], axial[i]) : BeamLoad.None;

    /// <summary>The largest share of its break force the beam carried in the run so far.</summary>
    public float PeakOf(BridgeBeam beam) => indexOf.TryGetValue(beam, out var i) ? peak[i] : 0f;

    /// <summary>The step the beam broke in during the run followed now, or -1.</summary>
    public int BrokeAt(BridgeBeam beam) => indexOf.TryGetValue(beam, out var i) ? brokeAt[i] : -1;
}
