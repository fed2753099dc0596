using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The multiplier bar of the level complete screen: an arrow sweeps to and fro over the cells and reports the
/// multiplier under it through <see cref="XRewardAnimEvent"/> each time it enters another cell.
/// The animator's speed freezes the arrow (0) or lets it sweep (1).
/// </summary>
public sealed class MultiplierBar : GameBehaviour
{
    public const string SWEEP = "sweep";

    /// <summary>Seconds for the arrow to cross the bar one way.</summary>
    public const float CROSSING = 1.1f;

    public static readonly int[] Multipliers = [2, 3, 4, 5, 4, 3, 2];

    public Animator xRewardAnimator = null!;
    public XRewardAnimEvent events = null!;
    public RectTransform? arrow;
    public RectTransform? track;
    public Image[] cells = [];

    private int lastCell = -1;

    /// <summary>The cell under the arrow now (0-based).</summary>
    public int CurrentCell => CellAt(ArrowPosition);

    /// <summary>0 at the left edge of the bar, 1 at the right edge.</summary>
    public float ArrowPosition
    {
        get
        {
            // One lap of the looping state is there and back.
            var t = xRewardAnimator.NormalizedTime * 2f;
            return t <= 1f ? t : 2f - t;
        }
    }

    public static int CellAt(float position) => Math.Clamp((int)(position * Multipliers.Length), 0, Multipliers.Length - 1);

    public static MultiplierBar AddTo(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.AddState(SWEEP, CROSSING * 2f, loop: true);
        var bar = obj.AddComponent<MultiplierBar>();
        bar.xRewardAnimator = animator;
        bar.events = obj.AddComponent<XRewardAnimEvent>();
        return bar;
    }

    /// <summary>The arrow starts again from the left edge; the first cell is reported on the next frame.</summary>
    public void Restart()
    {
        xRewardAnimator.Play(SWEEP);
        lastCell = -1;
    }

    protected override void LateUpdate()
    {
        var cell = CurrentCell;
        if (arrow != null && track != null)
        {
            var width = track.Size.X;
            arrow.AnchoredPosition = new System.Numerics.Vector2(ArrowPosition * width - width / 2, arrow.AnchoredPosition.Y);
        }
        for (var i = 0; i < cells.Length; i++)
            cells[i].Rect.DrawScale = i == cell ? 1.12f : 1f;
        if (cell == lastCell)
            return;
        lastCell = cell;
        events.XValueChanged(Multipliers[cell]);
    }
}
