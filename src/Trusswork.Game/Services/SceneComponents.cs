using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>Lets an animation vibrate the device at its key moments.</summary>
public sealed class AnimVibration : GameBehaviour
{
    public void VibrateLight() => A.Vibrate(A.Vib.Light);
    public void VibrateMedium() => A.Vibrate(A.Vib.Medium);
    public void VibrateHeavy() => A.Vibrate(A.Vib.Heavy);
}

/// <summary>Two events an animation can fire; either may be left unset.</summary>
public sealed class AnimEvent : GameBehaviour
{
    public Action? event1;
    public Action? event2;

    public void DoEvent() => event1?.Invoke();
    public void DoEvent2() => event2?.Invoke();
}

/// <summary>Fires its events when its object is shown and hidden.</summary>
public sealed class EnableEvent : GameBehaviour
{
    public Action? enableEvent;
    public Action? disableEvent;

    protected override void OnEnable() => enableEvent?.Invoke();
    protected override void OnDisable() => disableEvent?.Invoke();
}

/// <summary>Hides its object <see cref="disableTime"/> seconds after it was shown.</summary>
public sealed class Disabler : GameBehaviour
{
    public float disableTime = 1f;

    protected override void OnEnable() => Invoke(Disable, disableTime);

    // Timed calls outlive deactivation; one left from an earlier showing must not cut a later one short.
    protected override void OnDisable() => CancelInvoke(Disable);

    private void Disable() => SceneObject.SetActive(false);
}

/// <summary>Passes the multiplier an animation is showing on to whoever listens.</summary>
public sealed class XRewardAnimEvent : GameBehaviour
{
    public Action<int>? changedEvent;

    public void XValueChanged(int value) => changedEvent?.Invoke(value);
}

/// <summary>
/// A figure that never repeats its last move: when started and after every move it sets the animator's
/// "anim" parameter to 0, 1 or 2, other than the one before.
/// </summary>
public sealed class HumanAnim : GameBehaviour
{
    public const string PARAMETER = "anim";

    public Animator? animator;

    /// <summary>The move chosen last; -1 before the first.</summary>
    public int last = -1;

    internal Random random = new();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (animator != null)
            animator.StateEnded += OnStateEnded;
    }

    protected override void Start() => OneAnimDone();

    protected override void OnDestroy()
    {
        if (animator != null)
            animator.StateEnded -= OnStateEnded;
    }

    /// <summary>The end of a move: picks the next one.</summary>
    public void OneAnimDone()
    {
        // One of the two moves other than the last, evenly.
        var next = last < 0 ? random.Next(3) : (last + 1 + random.Next(2)) % 3;
        last = next;
        animator?.SetInteger(PARAMETER, next);
    }

    private void OnStateEnded(string state) => OneAnimDone();
}
