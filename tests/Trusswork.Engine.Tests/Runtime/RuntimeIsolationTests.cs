/*
 * Runs two headless hosts side by side, acts on one and checks that the other did not notice. The
 * constructor gives each host its own silent log and collects the lines of each in its own list,
 * so a message that strays shows up in the wrong list. Nothing but an explicit Frame or Seconds
 * call moves a host's time.
 */
using System.Numerics;
using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.Runtime;

/// <summary>Two runtimes in one process: each has its own scenes, event system, log, clock and counters.</summary>
public sealed class RuntimeIsolationTests : IDisposable
{
    private readonly List<string> firstLines = [];
    private readonly List<string> secondLines = [];
    private readonly HeadlessHost first;
    private readonly HeadlessHost second;

    public RuntimeIsolationTests()
    {
        var firstLog = Log.Silent();
        // Subscribed before the hosts are built, so lines logged while they start are collected
        // too.
        firstLog.LineWritten += firstLines.Add;
        var secondLog = Log.Silent();
        secondLog.LineWritten += secondLines.Add;
        first = new HeadlessHost(log: firstLog);
        second = new HeadlessHost(log: secondLog);
    }

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void What_one_runtime_logs_reaches_its_own_log_only()
    {
        first.Runtime.Scenes.Register(0, "Only here", _ => { });
        first.Runtime.Scenes.LoadScene(0);
        // A delay of 0 still waits for the next frame. The exception is therefore thrown inside
        // the frame below, which must log it and return normally for the test to go on.
        new SceneObject("thrower", second.Scene).AddComponent<Failing>().Invoke(Failing.Throw, 0f);
        second.Frame();

        Assert.Single(firstLines, l => l.Contains("Scene 'Only here' (0) loaded."));
        Assert.DoesNotContain(firstLines, l => l.Contains("never works"));
        // Exactly one line: the failure is reported once, and as an error.
        Assert.Single(secondLines, l => l.Contains("ERROR") && l.Contains("never works"));
        Assert.DoesNotContain(secondLines, l => l.Contains("Only here"));
    }

    [Fact]
    public void Each_runtime_answers_with_its_own_event_system_and_keeps_it_when_the_other_loses_its_own()
    {
        var a = UiFactory.Canvas("A", 0, first.Scene);
        var b = UiFactory.Canvas("B", 0, second.Scene);
        // Each runtime gets a frame with its canvas before its event system is read.
        first.Frame();
        second.Frame();

        var ownA = first.Runtime.EventSystem;
        Assert.NotNull(ownA);
        Assert.NotSame(ownA, second.Runtime.EventSystem);
        Assert.Same(first.Scene, ownA.SceneObject.Scene);

        // Destroy is static and is not told which runtime is meant, so it has to work on the one
        // the object belongs to. The loss shows at once, without another frame.
        SceneObject.Destroy(second.Runtime.EventSystem!.SceneObject);
        Assert.Null(second.Runtime.EventSystem);
        Assert.Same(ownA, first.Runtime.EventSystem);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void Frames_run_on_one_runtime_move_only_its_clock_and_its_bodies()
    {
        var falling = new SceneObject("falling", first.Scene);
        falling.Transform.Position = new Vector3(0, 5, 0);
        falling.AddComponent<SphereCollider>().Radius = 0.2f;
        falling.AddComponent<Rigidbody>();
        // Built just like the falling ball, so the only difference between the two is which host
        // gets time.
        var resting = new SceneObject("resting", second.Scene);
        resting.Transform.Position = new Vector3(0, 5, 0);
        resting.AddComponent<SphereCollider>().Radius = 0.2f;
        resting.AddComponent<Rigidbody>();

        first.Seconds(1);

        // One second of free fall covers about 4.9, which takes the ball from 5 to near 0.
        Assert.True(falling.Transform.Position.Y < 1f);
        // Compared exactly: without a single physics step there is no drift to allow for.
        Assert.Equal(5f, resting.Transform.Position.Y);
        Assert.Equal(0f, second.Runtime.Clock.UnscaledTime);
        Assert.DoesNotContain(second.Scene.Objects, o => o.Name == "falling");
    }

    private sealed class Failing : Behaviour
    {
        /// <summary>
        /// The message is what the log test searches for in both lists.
        /// </summary>
        public static void Throw() => throw new InvalidOperationException("never works");
    }
}
