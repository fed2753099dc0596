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
/// The process-wide phase of the current level, its rule set and what the current gesture does.
/// Everything runs on the main thread, so plain statics serve.
/// </summary>
public static class GameStatus
{
    public static GameStatusEnum status;
    public static GameMode gameMode;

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

    /// <summary>Not called at start-up: the values start at their zero members.</summary>
    public static void Init()
    {
        controlStatus = ControlStatus.NONE;
        status = GameStatusEnum.NONE;
        gameMode = GameMode.NORMAL;
    }

    /// <summary>Back to the values of a fresh process (tests start each case from here).</summary>
    internal static void ResetToProcessStart()
    {
        status = GameStatusEnum.NONE;
        gameMode = GameMode.NORMAL;
        controlStatus = ControlStatus.BUILDING;
    }
}
