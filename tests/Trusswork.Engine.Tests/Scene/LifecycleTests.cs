/*
 * Fixes the order and timing of behaviour callbacks, delayed calls and coroutines. Recorder notes
 * which lifecycle callbacks ran, while Timed offers methods and routines that leave a trace when
 * they run. Tests attach one of them to an object, advance the host by frames or seconds and
 * compare the trace. Awake and OnEnable run inside AddComponent on an active object; Start and the
 * updates wait for a frame.
 */
using System.Collections;
using Trusswork.Engine;

namespace Trusswork.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Lifecycle callbacks in the order they ran. Update and LateUpdate enter only their first
        /// run, so the list stays comparable however many frames pass.
        /// </summary>
        public readonly List<string> Calls = [];
        /// <summary>
        /// Counts every Update, which lets a test see that updates have stopped.
        /// </summary>
        public int Updates;
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update()
        {
            if (Updates++ == 0)
                Calls.Add("update");
        }
        protected internal override void LateUpdate()
        {
            // True only in the frame of the first Update, because the next Update raises the count
            // to 2 before LateUpdate runs.
            if (Updates == 1)
                Calls.Add("late");
        }
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void A_behaviour_goes_through_its_lifecycle_in_order()
    {
        var obj = new SceneObject("r", host.Scene);
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["awake", "enable"], r.Calls);
        host.Frame();
        Assert.Equal(["awake", "enable", "start", "update", "late"], r.Calls);
        // Takes effect at once: disable and destroy are in the list without another frame.
        SceneObject.Destroy(obj);
        Assert.Equal(["awake", "enable", "start", "update", "late", "disable", "destroy"], r.Calls);
    }

    [Fact]
    public void An_inactive_parent_holds_back_awake_and_updates_of_its_children()
    {
        var parent = new SceneObject("p", host.Scene);
        // Switched off before the child is attached and given its component, so the child never
        // has an active moment in which Awake could run.
        parent.SetActive(false);
        var child = new SceneObject("c", host.Scene);
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Frames(2);
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Frame();
        // The two frames spent asleep leave no trace: the whole sequence begins only now.
        Assert.Equal(["awake", "enable", "start", "update", "late"], r.Calls);

        parent.SetActive(false);
        // OnDisable reaches the child within the SetActive call on the parent.
        Assert.Equal("disable", r.Calls[^1]);
        var updates = r.Updates;
        host.Frames(3);
        Assert.Equal(updates, r.Updates);
    }

    [Fact]
    public void A_child_that_is_itself_inactive_stays_asleep_when_its_parent_wakes()
    {
        var parent = new SceneObject("p", host.Scene);
        parent.SetActive(false);
        var child = new SceneObject("c", host.Scene);
        child.Transform.SetParent(parent.Transform);
        // The child's own switch is separate from its parent's, so waking the parent is not
        // enough.
        child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(true);
        host.Frame();
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_start_runs_only_once()
    {
        var r = new SceneObject("r", host.Scene).AddComponent<Recorder>();
        host.Frame();
        // Both callbacks run right at the assignment. The second frame updates again, but Recorder
        // lists only the first update, so the list ends with "enable".
        r.Enabled = false;
        r.Enabled = true;
        host.Frame();
        Assert.Equal(1, r.Calls.Count(c => c == "start"));
        Assert.Equal(["awake", "enable", "start", "update", "late", "disable", "enable"], r.Calls);
    }

    private sealed class Timed : Behaviour
    {
        public readonly List<float> Fired = [];
        public readonly List<string> Steps = [];
        /// <summary>
        /// Stores the scaled clock time, so a test can check when the call came and not only that
        /// it did.
        /// </summary>
        public void Go() => Fired.Add(Runtime.Clock.Time);
        public void Other() => Steps.Add("other");

        public IEnumerator WaitScaled(float s)
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(s);
            Steps.Add("scaled done");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Steps.Add("real done");
        }

        public IEnumerator EveryFrame()
        {
            // Never ends by itself; it runs until its object is deactivated. One entry per step
            // makes the steps countable.
            while (true)
            {
                Steps.Add($"frame {Runtime.Clock.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("end of frame");
        }
    }

    [Fact]
    public void Timed_calls_fire_once_after_their_delay_and_cancel_all_at_once()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        t.Invoke(t.Go, 0.5f);
        t.Invoke(t.Other, 1f);
        host.Seconds(0.45);
        Assert.Empty(t.Fired);
        host.Seconds(0.1);
        Assert.Single(t.Fired);
        // A call fires in the first frame at or after its due time, so it may be slightly late but
        // never early.
        Assert.InRange(t.Fired[0], 0.5f, 0.52f);
        Assert.True(t.IsInvoking(t.Other));
        // Without an argument it drops every pending call. `Other` was due at 1 and the clock goes
        // on to about 1.55, so an empty list proves the cancelling.
        t.CancelInvoke();
        host.Seconds(1);
        Assert.Single(t.Fired);
        Assert.Empty(t.Steps);
    }

    [Fact]
    public void Cancelling_one_method_leaves_the_others()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        t.Invoke(t.Go, 0.2f);
        t.Invoke(t.Other, 0.2f);
        t.CancelInvoke(t.Go);
        host.Seconds(0.3);
        Assert.Empty(t.Fired);
        Assert.Equal(["other"], t.Steps);
    }

    [Fact]
    public void Repeating_timed_calls_keep_their_rate()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        t.InvokeRepeating(t.Go, 1f, 0.5f);
        // Calls are due at 1, 1.5, 2 and 2.5, which makes four. The extra 0.01 keeps the last one
        // clear of rounding.
        host.Seconds(2.51);
        Assert.Equal(4, t.Fired.Count);
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_waits_go_on(float scale, bool scaledDone, bool realDone)
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        host.Runtime.Clock.TimeScale = scale;
        t.StartCoroutine(t.WaitScaled(1f));
        t.StartCoroutine(t.WaitReal(1f));
        // Counts unscaled seconds: at scale 0 the real wait of 1 still ends within 1.1 while the
        // scaled one never gets nearer.
        host.Seconds(1.1);
        Assert.Equal(scaledDone, t.Steps.Contains("scaled done"));
        Assert.Equal(realDone, t.Steps.Contains("real done"));
    }

    [Fact]
    public void Timed_calls_do_not_fire_while_time_is_frozen()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        host.Runtime.Clock.TimeScale = 0;
        t.Invoke(t.Go, 0.1f);
        // A whole second passes for a delay of 0.1. None of it may count, so the call still has
        // its full delay left when time runs again.
        host.Seconds(1);
        Assert.Empty(t.Fired);
        host.Runtime.Clock.TimeScale = 1;
        host.Seconds(0.2);
        Assert.Single(t.Fired);
    }

    [Fact]
    public void A_routine_takes_one_step_per_frame_and_stops_when_its_object_is_deactivated()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        t.StartCoroutine(t.EveryFrame());
        host.Frames(3);
        // The first step runs inside StartCoroutine and each of the three frames adds one: 1 + 3 =
        // 4.
        Assert.Equal(4, t.Steps.Count);
        t.SceneObject.SetActive(false);
        host.Frames(3);
        Assert.Equal(4, t.Steps.Count);
        // Deactivating ends the routine for good; it does not pick up again when the object
        // returns.
        t.SceneObject.SetActive(true);
        host.Frames(3);
        Assert.Equal(4, t.Steps.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var t = new SceneObject("off", host.Scene).AddComponent<Timed>();
        t.SceneObject.SetActive(false);
        // Refusal is a null result, not an exception, and not even the first step runs.
        Assert.Null(t.StartCoroutine(t.EveryFrame()));
        Assert.Empty(t.Steps);
    }

    [Fact]
    public void End_of_frame_routines_run_after_late_update_in_the_same_frame()
    {
        var t = new SceneObject("t", host.Scene).AddComponent<Timed>();
        t.StartCoroutine(t.EndOfFrame());
        // The first step has already run and stopped at its yield, so the entry can come only from
        // the end of the frame that follows.
        Assert.Empty(t.Steps);
        host.Frame();
        Assert.Equal(["end of frame"], t.Steps);
    }
}
