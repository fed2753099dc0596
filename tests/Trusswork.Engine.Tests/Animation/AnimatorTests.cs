/*
 * Checks how an Animator moves through its states, raises StateEnded and runs timed events, as
 * simulated time passes in a headless host. Each test takes a fresh animator and a list of ended
 * state names from Make, adds states, advances the host by frames or seconds, then compares the
 * list and the animator's state. State lengths and waits are chosen so that each check falls
 * clearly before or after a boundary, not on it.
 */
using Trusswork.Engine;
using Trusswork.Engine.Animation;

namespace Trusswork.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clock, scene and time scale
    /// changes never carry over to another test.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The handler is attached before any state exists, so the list holds every end from the start,
    /// in order and with repeats.
    /// </summary>
    private (Animator Animator, List<string> Ended) Make()
    {
        var animator = new SceneObject("a", host.Scene).AddComponent<Animator>();
        var ended = new List<string>();
        animator.StateEnded += ended.Add;
        return (animator, ended);
    }

    [Fact]
    public void The_first_state_plays_on_start_and_a_one_shot_ends_once_and_holds()
    {
        var (animator, ended) = Make();
        animator.AddState("show", 0.5f);
        animator.AddState("idle", 1f, loop: true);
        host.Frame();
        Assert.Equal("show", animator.CurrentState);
        // 0.4 s is still short of the 0.5 s length; the next wait takes the total to about 0.9 s.
        // With no ChooseNext set, "show" then holds at normalized time 1 instead of going on to
        // "idle".
        host.Seconds(0.4);
        Assert.Empty(ended);
        host.Seconds(0.5);
        Assert.Equal(["show"], ended);
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void A_loop_reports_the_end_of_every_lap()
    {
        var (animator, ended) = Make();
        animator.AddState("idle", 0.5f, loop: true);
        // 1.6 s over laps of 0.5 s is 3.2 laps, so three ends are reported and the fourth lap is
        // under way.
        host.Seconds(1.6);
        Assert.Equal(["idle", "idle", "idle"], ended);
        Assert.False(animator.IsFinished);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2f, 3)]
    [InlineData(0.5f, 0)]
    [InlineData(0f, 0)]
    public void Speed_scales_how_fast_a_state_runs(float speed, int endsInOneSecond)
    {
        // The expected count is the whole laps in speed × 1 s / 0.6 s: speed 2 gives 3.33, so 3
        // ends; speed 0.5 gives 0.83, so none.
        var (animator, ended) = Make();
        animator.AddState("play", 0.6f, loop: true);
        animator.speed = speed;
        host.Seconds(1.0);
        Assert.Equal(endsInOneSecond, ended.Count);
    }

    [Fact]
    public void Events_run_once_when_their_time_is_passed_including_at_the_start_and_the_end()
    {
        var (animator, _) = Make();
        animator.AddState("play", 1f);
        var calls = new List<float>();
        // Each pass of foreach has its own t, so every callback records the time it was registered
        // for.
        foreach (var t in new[] { 0f, 0.5f, 1f })
            animator.AddEvent("play", t, () => calls.Add(t));
        host.Seconds(0.3);
        Assert.Equal([0f], calls);
        host.Seconds(1);
        Assert.Equal([0f, 0.5f, 1f], calls);
        // The state has already finished and holds at its end, so more time must not run the event
        // at 1 again.
        host.Seconds(1);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_one_shot_hands_over_to_the_state_its_parameters_choose()
    {
        var (animator, ended) = Make();
        animator.AddState("wave", 0.5f).ChooseNext = a => a.GetInteger("anim") == 1 ? "jump" : "idle";
        animator.AddState("idle", 2f, loop: true);
        animator.AddState("jump", 2f);
        animator.SetInteger("anim", 1);
        // "wave" ends at 0.5 s and "jump" lasts 2 s, so at 0.6 s only one end has been raised.
        host.Seconds(0.6);
        Assert.Equal(["wave"], ended);
        Assert.Equal("jump", animator.CurrentState);
    }

    [Fact]
    public void A_listener_may_start_another_state_at_the_end()
    {
        var (animator, _) = Make();
        animator.AddState("a", 0.5f);
        animator.AddState("b", 0.5f);
        // Play is called from inside the StateEnded callback, so the animator must not overwrite
        // the new state with the finished one once the handler returns.
        animator.StateEnded += s => animator.Play(s == "a" ? "b" : "a");
        host.Seconds(0.6);
        Assert.Equal("b", animator.CurrentState);
        Assert.False(animator.IsFinished);
    }

    [Fact]
    public void Parameters_read_their_defaults_until_set()
    {
        var (animator, _) = Make();
        Assert.Equal(0, animator.GetInteger("anim"));
        Assert.False(animator.GetBool("open"));
        animator.SetInteger("anim", 2);
        animator.SetFloat("blend", 0.5f);
        animator.SetBool("open", true);
        Assert.Equal((2, 0.5f, true), (animator.GetInteger("anim"), animator.GetFloat("blend"), animator.GetBool("open")));
    }

    [Fact]
    public void Playing_an_unknown_state_keeps_the_current_one()
    {
        var (animator, _) = Make();
        animator.AddState("idle", 1f, loop: true);
        host.Frame();
        // Play ignores an unknown name, while AddEvent throws for one.
        animator.Play("nope");
        Assert.Equal("idle", animator.CurrentState);
        Assert.Throws<ArgumentException>(() => animator.AddEvent("nope", 0, () => { }));
    }

    [Fact]
    public void Unscaled_time_keeps_an_interface_animation_moving_while_play_is_paused()
    {
        var (animator, ended) = Make();
        animator.AddState("show", 0.5f);
        animator.UseUnscaledTime = true;
        // At scale 0 the scaled clock stands still, so only unscaled time can carry "show" past
        // its 0.5 s.
        host.Runtime.Clock.TimeScale = 0;
        host.Seconds(0.6);
        Assert.Equal(["show"], ended);
    }
}
