using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// Holds the fail screen back while the player watches the collapse: it comes once the level's first body has come
/// to rest or has left the screen, and within a few seconds whatever happens. With the slow-motion helper switched
/// off it comes at once, as it always did.
/// </summary>
public sealed class FailScreenWait : Singleton<FailScreenWait>
{
    /// <summary>Real seconds the collapse is shown at least.</summary>
    public const float MIN_WAIT = 0.75f;

    /// <summary>Real seconds after which the screen comes whatever the load does.</summary>
    public const float MAX_WAIT = 5f;

    /// <summary>Real seconds the load must stay at rest to count as settled.</summary>
    public const float REST_FOR = 0.3f;

    private Action? pending;
    private float since;
    private float restingSince = -1f;

    /// <summary>A fail screen is being held back.</summary>
    public bool IsWaiting => pending != null;

    /// <summary>Runs <paramref name="show"/> once the collapse has settled, or now when the helper is off.</summary>
    public void ShowWhenSettled(Action show)
    {
        if (!InsightSettings.IsOn(Insight.SlowMotion))
        {
            pending = null;
            show();
            return;
        }
        pending = show;
        since = Runtime.Clock.UnscaledTime;
        restingSince = -1f;
    }

    /// <summary>Shows the held-back screen now (the player asked for it, or a test).</summary>
    public void ShowNow()
    {
        var show = pending;
        pending = null;
        show?.Invoke();
    }

    /// <summary>The held-back screen is not wanted any more.</summary>
    public void Cancel() => pending = null;

    protected override void Update()
    {
        if (pending == null)
            return;
        // The player left the failed run (retry, home): its screen is not wanted any more.
        if (GameStatus.status != GameStatusEnum.GAMEOVER || Game.GameController.IsReplaying)
        {
            pending = null;
            return;
        }
        var now = Runtime.Clock.UnscaledTime;
        var settled = LoadSettled(now);
        if (now - since < MIN_WAIT)
            return;
        if (settled || now - since >= MAX_WAIT)
            ShowNow();
    }

    private bool LoadSettled(float now)
    {
        var level = Game.LevelControl.currentLevel;
        if (level == null || level.lvlObjs.Length == 0 || !level.lvlObjs[0].SceneObject.ActiveInHierarchy)
            return true;
        var load = level.lvlObjs[0];
        if (OffScreen(load.Transform.Position))
            return true;
        if (load.IsMoving())
        {
            restingSince = -1f;
            return false;
        }
        if (restingSince < 0f)
            restingSince = now;
        return now - restingSince >= REST_FOR;
    }

    private bool OffScreen(Vector3 world)
    {
        var camera = SceneObject.Scene.MainCamera;
        if (camera == null)
            return false;
        var s = camera.WorldToScreenPoint(world);
        var screen = Runtime.Platform.Screen;
        // Behind the camera, or wholly past an edge of the window (with room for the body's size).
        var margin = 0.08f * screen.Height;
        return s.Z <= 0f || s.Y > screen.Height + margin || s.X < -margin || s.X > screen.Width + margin;
    }
}
