using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// While a main level runs: how far its first body is from rest (its speed against the speed below which it counts
/// as at rest), and the time left before the run completes by itself. The level completes as soon as the body is at
/// rest at a check from 3 s on; at 6 s it completes regardless.
/// </summary>
public sealed class RestMeter : Singleton<RestMeter>
{
    /// <summary>Speed at which the bar is full, metres per second.</summary>
    public const float FULL_SPEED = 1f;

    public SceneObject? root;
    public Image? fill;
    public Text? stateText;
    public Text? timeText;

    public const string L_MOVING = "l_rest_moving";
    public const string L_AT_REST = "l_rest_at_rest";
    public const string L_TIME_LEFT = "l_rest_time_left";

    private int shownTenths = -1;
    private int shownState = -1;
    private float goTime;
    private readonly RunFollower runs;

    public RestMeter() => runs = new(run => run.PhaseChanged += OnPhaseChanged, run => run.PhaseChanged -= OnPhaseChanged);

    /// <summary>The bar's fill: the body's speed over <see cref="FULL_SPEED"/>, 0 at rest.</summary>
    public float Distance { get; private set; }

    /// <summary>Seconds of simulation left before the forced completion.</summary>
    public float TimeLeft { get; private set; }

    /// <summary>The body counts as at rest now.</summary>
    public bool AtRest { get; private set; }

    protected override void Start() => Follow();

    protected override void OnDestroy()
    {
        runs.Stop();
    }

    private void Follow() => runs.Follow(GameStatus.Run);

    private void OnPhaseChanged(GameStatusEnum from, GameStatusEnum to)
    {
        if (to == GameStatusEnum.RUNNING && from != GameStatusEnum.SHOP)
            goTime = Runtime.Clock.Time;
    }

    protected override void LateUpdate()
    {
        Follow();
        var level = Game.LevelControl;
        var show = GameStatus.status == GameStatusEnum.RUNNING && GameStatus.ISMAINMODE && !level.isBonusLvl
            && InsightSettings.IsOn(Insight.RestMeter) && level.currentLevel is { lvlObjs.Length: > 0 };
        if (root != null && root.ActiveSelf != show)
            root.SetActive(show);
        if (!show)
            return;
        var body = level.currentLevel!.lvlObjs[0];
        var speed = body._rigidbody?.Velocity.Length() ?? 0f;
        AtRest = !body.IsMoving();
        Distance = AtRest ? 0f : Math.Clamp(speed / FULL_SPEED, 0.04f, 1f);
        TimeLeft = MathF.Max(0f, EndTimer.FORCE_TIME - (Runtime.Clock.Time - goTime));
        if (fill != null)
        {
            fill.FillAmount = Distance;
            fill.Color = AtRest ? UiTheme.Green : UiTheme.Orange;
        }
        // Texts change only when what they say does.
        var state = AtRest ? 1 : 0;
        if (state != shownState && stateText != null)
        {
            shownState = state;
            stateText.Value = Game.MonetisationSdk.Translate(AtRest ? L_AT_REST : L_MOVING);
        }
        var tenths = (int)MathF.Ceiling(TimeLeft * 10f);
        if (tenths != shownTenths && timeText != null)
        {
            shownTenths = tenths;
            timeText.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate(L_TIME_LEFT), tenths / 10f);
        }
    }
}
