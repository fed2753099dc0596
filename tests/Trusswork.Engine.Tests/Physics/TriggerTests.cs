/*
 * Checks when trigger colliders report bodies entering and leaving, and when they must stay
 * silent. Most tests put a recorder on the trigger's object, run frames and compare the whole list
 * of recorded events, so a duplicate or unwanted event fails as surely as a missing one. They
 * cover bodies that fall through, sleep, get deactivated or sit on an ignored layer, and triggers
 * that move or are switched off.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_body_falling_through_a_trigger_enters_once_and_exits_once()
    {
        var zone = Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var zoneEvents = zone.SceneObject.AddComponent<CallbackRecorder>();
        var ball = Bodies.Ball(host.Scene, "ball", new Vector3(0, 8, 0));
        var ballEvents = ball.SceneObject.AddComponent<CallbackRecorder>();

        host.Seconds(2);

        // The zone spans y = 4.5 to 5.5 and the ball starts at 8, so two seconds of falling carry
        // it right through. Both objects are told, each with the other's name.
        Assert.Equal(["enter ball", "exit ball"], zoneEvents.Events);
        Assert.Equal(["enter zone", "exit zone"], ballEvents.Events);
        // No collision response: the ball fell straight through.
        Assert.True(ball.Transform.Position.Y < 0);
        Assert.InRange(ball.Transform.Position.X, -1e-3f, 1e-3f);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        Bodies.Ground(host.Scene);
        var zone = Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4));
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 1, 0));

        host.Seconds(5);

        Assert.True(box.IsSleeping);
        // The zone reaches from y = -0.5 to 1.5, so the box starts inside and settles inside.
        // Falling asleep must not look like an exit, nor may the ground, which the zone also
        // overlaps, appear in the list.
        Assert.Equal(["enter box"], events.Events);
    }

    [Fact]
    public void A_static_trigger_does_not_report_static_colliders()
    {
        Bodies.Ground(host.Scene);
        var zone = Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4));
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        host.Seconds(0.2);
        Assert.Empty(events.Events);
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_reports_the_points_it_touches()
    {
        // The way a snapping trigger follows a finger across kinematic points.
        var p1 = Bodies.Ball(host.Scene, "p1", new Vector3(0, 0, 0), 0.1f);
        var p2 = Bodies.Ball(host.Scene, "p2", new Vector3(3, 0, 0), 0.1f);
        p1.IsKinematic = true;
        p2.IsKinematic = true;
        var finger = new SceneObject("finger", host.Scene);
        finger.Transform.Position = new Vector3(-2, 0, 0);
        finger.AddComponent<Rigidbody>().IsKinematic = true;
        var sphere = finger.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var events = finger.AddComponent<CallbackRecorder>();

        // The radii add up to 0.4, so the finger touches a point only when their centres are
        // nearer than that. At 0 it enters p1, at 1.5 it is clear of both, at 3 it enters p2, at
        // 3.1 it is still inside and reports nothing new, and at 5 it has left. Each position
        // needs its own frame to be seen.
        foreach (var x in new[] { -2f, 0f, 1.5f, 3f, 3.1f, 5f })
        {
            finger.Transform.Position = new Vector3(x, 0, 0);
            host.Frame();
        }

        Assert.Equal(["enter p1", "exit p1", "enter p2", "exit p2"], events.Events);
        Assert.Equal(new Vector3(0, 0, 0), p1.Transform.Position);
    }

    [Fact]
    public void A_trigger_ignores_layers_its_own_layer_does_not_collide_with()
    {
        // Both balls lie inside the zone and differ in layer, so only this ignored pair can keep
        // "point" out of the list.
        host.Runtime.Physics.IgnoreLayerCollision(3, 11);
        var zone = Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), layer: 3);
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        var point = Bodies.Ball(host.Scene, "point", new Vector3(0, 0, 0), layer: 11);
        point.IsKinematic = true;
        var other = Bodies.Ball(host.Scene, "other", new Vector3(1, 0, 0));
        other.IsKinematic = true;
        host.Frame();
        Assert.Equal(["enter other"], events.Events);
    }

    [Fact]
    public void A_trigger_switched_off_and_on_reports_what_is_inside_again()
    {
        var zone = Bodies.TriggerBox(host.Scene, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero, kinematic: true);
        host.Frame();
        zone.Enabled = false;
        // This frame lets the simulation run with the trigger off; switching off and on within one
        // frame isn't covered here.
        host.Frame();
        zone.Enabled = true;
        host.Frame();
        // There is no "exit box" between the two entries: disabling the trigger forgets its
        // contents silently, and enabling it reports them afresh.
        Assert.Equal(["enter box", "enter box"], events.Events);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others()
    {
        var zone = Bodies.TriggerBox(host.Scene, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        // Added ahead of the recorder, so that the exception arises on the same object before the
        // recorder in component order.
        zone.SceneObject.AddComponent<Throwing>();
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        Bodies.Box(host.Scene, "a", new Vector3(-0.5f, 0, 0), kinematic: true);
        Bodies.Box(host.Scene, "b", new Vector3(0.5f, 0, 0), kinematic: true);
        host.Frame();
        host.Frame();
        // Sorted because the order of the two entries doesn't matter here. The second frame shows
        // that an entry whose handler threw isn't reported again.
        Assert.Equal(["enter a", "enter b"], events.Events.Order());
    }

    private sealed class Throwing : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("handler bug");
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void A_body_deactivated_inside_a_trigger_counts_as_leaving()
    {
        var zone = Bodies.TriggerBox(host.Scene, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var events = zone.SceneObject.AddComponent<CallbackRecorder>();
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero, kinematic: true);
        host.Frame();
        box.SceneObject.SetActive(false);
        host.Frame();
        // Unlike switching off the trigger itself, deactivating the body inside it does produce an
        // exit, reported by the next frame.
        Assert.Equal(["enter box", "exit box"], events.Events);
    }
}
