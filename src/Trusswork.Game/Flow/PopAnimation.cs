using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>
/// The "play" state of a notice: it pops in a little too big, settles, holds, then fades and hides itself.
/// Runs on real time, so notices still move while the shop has paused play.
/// </summary>
public sealed class PopAnimation : GameBehaviour
{
    public const string PLAY = "play";

    public Animator animator = null!;

    /// <summary>Hide the object when the state ends; off for texts that stay (a granted multiplier).</summary>
    public bool hideAtEnd = true;

    public float seconds = 1f;

    /// <summary>Adds the animation (and its animator) to <paramref name="target"/>, lasting <paramref name="seconds"/>.</summary>
    public static PopAnimation AddTo(SceneObject target, float seconds, bool hideAtEnd = true)
    {
        var animator = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        if (!animator.HasState(PLAY))
            animator.AddState(PLAY, seconds);
        var pop = target.AddComponent<PopAnimation>();
        pop.animator = animator;
        pop.hideAtEnd = hideAtEnd;
        pop.seconds = seconds;
        return pop;
    }

    /// <summary>Shows the object and plays the state from its start; a notice still showing starts over.</summary>
    public void Play()
    {
        SceneObject.SetActive(true);
        animator.Play(PLAY);
        Pose();
    }

    protected override void LateUpdate() => Pose();

    private void Pose()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || animator.CurrentState != PLAY)
            return;
        var t = animator.StateTime;
        // In over 0.25 s with a small overshoot; a notice that hides fades over its last 0.3 s.
        var inT = Math.Clamp(t / 0.25f, 0f, 1f);
        rect.DrawScale = inT < 1f ? 0.6f + 0.6f * EaseOut(inT) - 0.2f * inT * inT * inT : 1f;
        var fadeIn = Math.Clamp(t / 0.1f, 0f, 1f);
        rect.Alpha = hideAtEnd ? fadeIn * Math.Clamp((seconds - t) / 0.3f, 0f, 1f) : fadeIn;
        if (hideAtEnd && animator.IsFinished)
            SceneObject.SetActive(false);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
