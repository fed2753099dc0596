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
/// A game's phase of the current level, its rule set and what the current gesture does. The phase and the mode are
/// the level run's (<see cref="Run"/>), which <see cref="GameController"/> alone moves; everything else reads them
/// here. One per game (<see cref="TrussworkGame.Status"/>).
/// </summary>
public sealed class GameStatus
{
    /// <summary>The run of the level in play.</summary>
    public LevelRun<BridgeBeam> Run { get; } = new();

    public GameStatusEnum status => Run.Phase;

    public GameMode gameMode => Run.Mode;

    /// <summary>Written only by the input gestures.</summary>
    public ControlStatus controlStatus = ControlStatus.BUILDING;

    public bool ISPLAYING => status == GameStatusEnum.PLAYING;
    public bool ISRUNNING => status == GameStatusEnum.RUNNING;
    public bool ISCOMPLETE => status == GameStatusEnum.COMPLETE;
    public bool ISGAMEOVER => status == GameStatusEnum.GAMEOVER;
    public bool ISMAINMODE => gameMode == GameMode.NORMAL;
    public bool ISBUILDING => controlStatus == ControlStatus.BUILDING;
    public bool ISDRAG => controlStatus == ControlStatus.DRAG;
    public bool ISZOOM => controlStatus == ControlStatus.ZOOM;
}
