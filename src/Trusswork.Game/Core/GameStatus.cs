using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

public enum GameStatusEnum
{
    NONE = 0,
    PLAYING = 1,
    RUNNING = 2,
    COMPLETE = 3,
    GAMEOVER = 4,
    TUTORIAL = 5,
    SHOP = 6,
}

public enum GameMode
{
    /// <summary>The building mode; famous and bonus levels run under it too.</summary>
    NORMAL = 0,

    /// <summary>Fall mode, and battle mode on top of it.</summary>
    FALLMODE = 1,
}

public enum ControlStatus
{
    BUILDING = 0,
    DRAG = 1,
    ZOOM = 2,
    NONE = 3,
}

/// <summary>
/// The process-wide phase of the current level, its rule set and what the current gesture does. The phase and the
/// mode are the level run's (<see cref="Run"/>), which <see cref="GameController"/> alone moves; everything else
/// reads them here. Everything runs on the main thread, so plain statics serve.
/// </summary>
public static class GameStatus
{
    /// <summary>The run of the level in play.</summary>
    public static LevelRun<BridgeBeam> Run { get; private set; } = new();

    public static GameStatusEnum status => Run.Phase;

    public static GameMode gameMode => Run.Mode;

    /// <summary>Written only by the input gestures.</summary>
    public static ControlStatus controlStatus;

    public static bool ISPLAYING => status == GameStatusEnum.PLAYING;
    public static bool ISRUNNING => status == GameStatusEnum.RUNNING;
    public static bool ISCOMPLETE => status == GameStatusEnum.COMPLETE;
    public static bool ISGAMEOVER => status == GameStatusEnum.GAMEOVER;
    public static bool ISMAINMODE => gameMode == GameMode.NORMAL;
    public static bool ISBUILDING => controlStatus == ControlStatus.BUILDING;
    public static bool ISDRAG => controlStatus == ControlStatus.DRAG;
    public static bool ISZOOM => controlStatus == ControlStatus.ZOOM;

    /// <summary>Back to the values of a fresh process, with a fresh run (tests start each case from here).</summary>
    internal static void ResetToProcessStart()
    {
        Run = new LevelRun<BridgeBeam>();
        controlStatus = ControlStatus.BUILDING;
    }
}
