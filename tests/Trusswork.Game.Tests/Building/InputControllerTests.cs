/*
 * Drives the input controller through a headless host and checks how raw touches become building
 * gestures, camera moves and beam deletions. A test places points, beams or walls in a
 * BuildingScene, scripts touches in screen pixels, and runs frames so that the controller polls
 * them. Results are read from three places: the calls noted by the recording listener, the gesture
 * state in Status.controlStatus, and the camera rig's yaw, height and zoom. A touch has to be
 * followed by a frame before its effect can be asserted. The small touch sources at the end wrap
 * the host's own source to add cancelled touches and wheel turns.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// xUnit makes a new instance for each test case, so the scene field starts fresh and Dispose runs
/// after each case.
/// </summary>
public sealed class InputControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests swap in a scene with another width or surface size. Whoever
    /// swaps it must dispose the old one first, since Dispose reaches just the current scene.
    /// </summary>
    private BuildingScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Read through the field on each use, so it follows a swapped scene. A host kept in a local
    /// from before a swap would belong to the disposed scene.
    /// </summary>
    private HeadlessHost Host => scene.Host;
    private RecordingListener Listener => scene.Listener;

    /// <summary>
    /// Call this before placing points or touching: whatever was set up in the old scene goes with
    /// it.
    /// </summary>
    private void Rebuild(int width)
    {
        scene.Dispose();
        scene = new BuildingScene(width);
    }

    /// <summary>
    /// The cases fit 100 pixels at a width of 1080, scaled in proportion with the fraction dropped:
    /// 720 gives 66.67 and so 66, 1440 gives 133.33 and so 133.
    /// </summary>
    [Theory]
    [InlineData(1080, 100f)]
    [InlineData(720, 66f)]
    [InlineData(1440, 133f)]
    public void The_drag_threshold_scales_with_the_screen_width(int width, float expected)
    {
        Rebuild(width);
        Assert.Equal(expected, scene.Input.MIN_DRAG);
    }

    /// <summary>
    /// The comparison is strict: a move of exactly 100 pixels at width 1080 is no drag yet, 101 is.
    /// The pairs sit on both sides of the limit to catch a change from "greater" to "greater or
    /// equal".
    /// </summary>
    [Theory]
    [InlineData(1080, 100f, false)]
    [InlineData(1080, 101f, true)]
    [InlineData(720, 66f, false)]
    [InlineData(720, 67f, true)]
    public void A_building_touch_drags_only_once_it_is_farther_than_the_threshold(int width, float move, bool drags)
    {
        Rebuild(width);
        scene.Point(0, -2);
        var at = scene.Px(0, -2);
        Host.TouchDown(at);
        Host.Frame();
        Host.TouchMove(at + new Vector2(move, 0));
        Host.Frame();
        Assert.Equal(drags, Listener.Calls.Contains("drag"));
    }

    [Fact]
    public void A_touch_on_a_visible_point_builds_with_the_finger_projected_onto_the_surface()
    {
        var point = scene.Point(1, -2);
        var at = scene.Px(1, -2);
        Host.TouchDown(at);
        Host.Frame();

        // The state turns to building on the first frame of the touch, before the finger has moved
        // at all.
        Assert.Equal(ControlStatus.BUILDING, scene.Game.Status.controlStatus);
        Assert.Equal(["down"], Listener.Calls);
        Assert.Same(point, Listener.DownPoint);
        // The z of -0.05 is the drawing surface, not the point's own plane at z 0. The tolerance
        // of AssertNear is small enough to tell the two apart.
        AssertNear(new Vector3(1, -2, -0.05f), Listener.Positions[0]);

        Host.TouchMove(scene.Px(3, -2));
        Host.Frame();
        AssertNear(new Vector3(3, -2, -0.05f), Listener.Positions[^1]);
        Host.TouchUp();
        Host.Frame();

        // One move gives one drag, and the frame of the lift reports "up" without a further drag.
        Assert.Equal(["down", "drag", "up"], Listener.Calls);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
        // The camera stays where it was while building.
        Assert.Equal(0f, scene.Rig.Yaw(), 3);
    }

    /// <summary>
    /// Same path as for a scene point, but the anchor comes from the pool. The listener gets the
    /// point component while currentPoint holds its scene object.
    /// </summary>
    [Fact]
    public void A_touch_on_a_pooled_anchor_point_builds_from_it()
    {
        var anchor = scene.Game.PoolerManager.GetAnchorPoint(new Vector3(-1, -2, 0), Vector3.Zero).GetComponent<AnchorPoint>()!;
        Host.TouchDown(scene.Px(-1, -2));
        Host.Frame();
        Assert.Equal(ControlStatus.BUILDING, scene.Game.Status.controlStatus);
        Assert.Same(anchor, Listener.DownPoint);
        Assert.Same(anchor.SceneObject, scene.Input.currentPoint);
    }

    [Fact]
    public void A_drawing_controller_in_the_scene_is_found_without_wiring()
    {
        // With the reference cleared, the controller has to find a component in the scene that
        // implements the listener interface. The tap does not move, so "down" and "up" arrive with
        // no drag between.
        scene.Input.drawListener = null;
        var drawing = new SceneObject("Drawing", scene.Host.Scene).AddComponent<ListenerBehaviour>();
        scene.Point(0, -2);
        Host.Tap(scene.Px(0, -2));
        Assert.Equal(["down", "up"], drawing.Calls);
    }

    [Fact]
    public void A_point_hidden_behind_scenery_starts_a_camera_drag_and_no_beam()
    {
        scene.Point(0, -2);
        // The camera looks from negative z (it sits at local z -10), so a wall at z -5 stands
        // between it and the point.
        scene.Wall(new Vector3(0, -1.2f, -5));
        Host.TouchDown(scene.Px(0, -2));
        Host.Frame();

        Assert.Equal(ControlStatus.DRAG, scene.Game.Status.controlStatus);
        Assert.Empty(Listener.Calls);
    }

    [Fact]
    public void A_point_in_front_of_scenery_still_builds()
    {
        scene.Point(0, -2);
        // At z 3 the wall is beyond the point as seen from the camera, so it does not block the
        // touch. Together with the hidden case this shows that depth decides, not mere overlap on
        // screen.
        scene.Wall(new Vector3(0, -2f, 3));
        Host.TouchDown(scene.Px(0, -2));
        Host.Frame();
        Assert.Equal(ControlStatus.BUILDING, scene.Game.Status.controlStatus);
    }

    [Fact]
    public void In_the_fall_mode_a_touch_on_a_point_drags_the_camera()
    {
        // The mode is set before the touch because the choice between building and dragging is
        // made when the finger goes down.
        RunStates.Use(scene.Game, GameMode.FALLMODE);
        scene.Point(0, -2);
        Host.TouchDown(scene.Px(0, -2));
        Host.Frame();
        Assert.Equal(ControlStatus.DRAG, scene.Game.Status.controlStatus);
        Assert.Empty(Listener.Calls);
    }

    [Fact]
    public void A_drag_on_empty_space_turns_and_raises_the_camera_and_reports_its_end()
    {
        var ended = 0;
        var touched = 0;
        scene.Input.SetOnDraggedAction(() => ended++);
        scene.Input.ScreenTouched += () => touched++;
        // The limits leave room for the one unit of rise expected below, so clamping cannot hide a
        // wrong vertical gain.
        scene.Rig.SetUpDownLimit(new Vector2(-10, 10));
        Host.TouchDown(new Vector2(300, 1500));
        Host.Frame();
        Assert.Equal(ControlStatus.DRAG, scene.Game.Status.controlStatus);
        // Five small steps, the first of 15 pixels, must add up to the full turn. The building
        // threshold plays no part in a camera drag, or part of these 75 pixels would be lost.
        for (var i = 1; i <= 5; i++)
        {
            Host.TouchMove(new Vector2(300 + 15 * i, 1500 + 40 * i));
            Host.Frame();
        }
        // 75 pixels right at gain 2 / 7.5 is 20 degrees; 200 pixels down raise the pivot one unit.
        Assert.Equal(340f, scene.Rig.Yaw(), 2);
        // Yaw is read in the range 0 to 360, so a turn of -20 degrees shows as 340. The end
        // callback must still be silent here, as the finger is down.
        Assert.Equal(1f, scene.Rig.Transform.Position.Y, 3);
        Assert.Equal(0, ended);

        Host.TouchUp();
        Host.Frame();
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
        Assert.Equal(1, ended);
        Assert.Equal(1, touched);
        Assert.Empty(Listener.Calls);
    }

    [Fact]
    public void Two_fingers_zoom_and_spreading_them_brings_the_camera_nearer()
    {
        // The fingers go from 200 to 240 pixels apart, a ratio of 1.2, whose square is 1.44. A
        // single step keeps the whole growth in one comparison.
        Host.Pinch(new Vector2(540, 1400), 200, 40, steps: 1);
        // The squared distance grew by 1.44: (1.44 - 1) x 4 units nearer.
        Assert.Equal(-10f + 0.44f * 4f, scene.Rig.cameraTransform.LocalPosition.Z, 3);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
    }

    [Fact]
    public void Two_fingers_set_the_zoom_gesture_while_they_are_down()
    {
        // The last argument is the finger's id, which later moves and lifts use to address the
        // same finger. Closing from 300 to 200 pixels must send the camera farther away, below z
        // -10.
        Host.TouchDown(new Vector2(400, 1400), 0);
        Host.TouchDown(new Vector2(700, 1400), 1);
        Host.Frame();
        Assert.Equal(ControlStatus.ZOOM, scene.Game.Status.controlStatus);
        Host.TouchMove(new Vector2(450, 1400), 0);
        Host.TouchMove(new Vector2(650, 1400), 1);
        Host.Frame();
        Assert.True(scene.Rig.cameraTransform.LocalPosition.Z < -10f);
    }

    [Fact]
    public void A_second_finger_during_a_building_touch_drops_the_beam_and_zooms()
    {
        scene.Point(0, -2);
        Host.TouchDown(scene.Px(0, -2), 0);
        Host.Frame();
        Host.TouchDown(new Vector2(800, 1700), 1);
        Host.Frame();
        // The listener hears "cancel" and not "up", so the unfinished beam is dropped rather than
        // laid.
        Assert.Equal(["down", "cancel"], Listener.Calls);
        Assert.Equal(ControlStatus.ZOOM, scene.Game.Status.controlStatus);
    }

    [Fact]
    public void Lifting_one_of_two_fingers_lets_the_other_drag_the_camera()
    {
        Host.TouchDown(new Vector2(400, 1400), 0);
        Host.TouchDown(new Vector2(700, 1400), 1);
        Host.Frame();
        Host.TouchUp(0);
        Host.Frame();
        Assert.Equal(ControlStatus.DRAG, scene.Game.Status.controlStatus);
        // The drag is measured from the remaining finger's own place: 700 to 775 is 75 pixels, or
        // 20 degrees. Measured from the lifted finger at 400 it would be 375 pixels and a far
        // larger turn.
        Host.TouchMove(new Vector2(775, 1400), 1);
        Host.Frame();
        Assert.Equal(340f, scene.Rig.Yaw(), 2);
        Host.TouchUp(1);
        Host.Frame();
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
    }

    /// <summary>
    /// The starting distance is zero, so a zoom ratio against it would divide by zero. The frame
    /// after the fingers part must leave the camera at its start of -10 instead of passing on an
    /// infinite value.
    /// </summary>
    [Fact]
    public void Two_fingers_on_one_pixel_leave_the_camera_where_it_was()
    {
        Host.TouchDown(new Vector2(500, 1400), 0);
        Host.TouchDown(new Vector2(500, 1400), 1);
        Host.Frame();
        Host.TouchMove(new Vector2(450, 1400), 0);
        Host.Frame();
        Assert.Equal(-10f, scene.Rig.cameraTransform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_touch_that_starts_on_the_interface_neither_builds_nor_drags()
    {
        var canvas = UiFactory.Canvas("Canvas", 0, scene.Host.Scene);
        UiFactory.Panel(canvas, UiTheme.Paper).Rect.Stretch(0, 0, 0, 960);
        Host.Frame();
        scene.Point(0, 2);
        var at = scene.Px(0, 2);
        // Guards the setup: the panel covers the part of the screen with y below 960, and the test
        // means nothing unless the point lies under it.
        Assert.True(at.Y < 960);
        var touched = 0;
        scene.Input.ScreenTouched += () => touched++;

        Host.TouchDown(at);
        Host.Frame();
        // The move is far beyond the drag threshold, so it is the start on the interface that
        // keeps the touch from counting, not a lack of travel.
        Host.TouchMove(at + new Vector2(300, 0));
        Host.Frame();
        Host.TouchUp();
        Host.Frame();

        Assert.Empty(Listener.Calls);
        Assert.Equal(0, touched);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
        Assert.Equal(0f, scene.Rig.Yaw(), 3);
    }

    [Fact]
    public void Touches_are_ignored_while_no_level_is_played()
    {
        // Leaving play must silence one-finger and two-finger gestures alike, so both a drag from
        // a point and a pinch are tried.
        RunStates.Enter(scene.Game, GameStatusEnum.NONE);
        scene.Point(0, -2);
        Host.Drag(scene.Px(0, -2), scene.Px(0, -2) + new Vector2(300, 200));
        Host.Pinch(new Vector2(540, 1400), 200, 200);

        Assert.Empty(Listener.Calls);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
        Assert.Equal(0f, scene.Rig.Yaw(), 3);
        Assert.Equal(-10f, scene.Rig.cameraTransform.LocalPosition.Z, 3);
    }

    [Fact]
    public void The_first_touch_of_the_game_is_judged_afresh_whatever_the_gesture_state_says()
    {
        // A touch whose end was never seen leaves the state at building; the next touch on empty space drags.
        scene.Game.Status.controlStatus = ControlStatus.BUILDING;
        Host.TouchDown(new Vector2(300, 1500));
        Host.Frame();
        Assert.Equal(ControlStatus.DRAG, scene.Game.Status.controlStatus);
        // Looks just for the absence of "down", so a "cancel" for the stale building gesture would
        // be accepted.
        Assert.DoesNotContain("down", Listener.Calls);
    }

    [Fact]
    public void A_cancelled_building_touch_drops_the_beam_and_ends_the_gesture()
    {
        // The wrapper goes in before the finger goes down, so the whole touch passes through it.
        // The first frame starts the beam, and the second sees the same touch as cancelled.
        var source = new CancellingSource(Host.Runtime.Input.Source!);
        Host.Runtime.Input.Source = source;
        scene.Point(0, -2);
        Host.TouchDown(scene.Px(0, -2));
        Host.Frame();
        source.CancelNext = true;
        Host.Frame();
        Assert.Equal(["down", "cancel"], Listener.Calls);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
    }

    [Fact]
    public void Off_the_surface_a_point_under_the_finger_is_offered_as_a_snap()
    {
        scene.Dispose();
        // A surface of size 4 holds the start point at y -1 but not the one at y -3.5, so the
        // finger ends where there is nothing to project onto.
        scene = new BuildingScene(surfaceSize: 4f);
        var start = scene.Point(0, -1);
        var other = scene.Point(0, -3.5f);
        Host.TouchDown(scene.Px(0, -1));
        Host.Frame();
        Host.TouchMove(scene.Px(0, -3.5f));
        Host.Frame();

        // The snap is offered before the drag of the same frame. With no surface under the finger,
        // that drag carries a zero position, so a listener has to rely on the snap.
        Assert.Equal(["down", "snap", "drag"], Listener.Calls);
        Assert.Same(other.Transform, Listener.Snapped);
        Assert.Equal(Vector3.Zero, Listener.Positions[^1]);
        Assert.NotSame(start.Transform, Listener.Snapped);
    }

    [Fact]
    public void After_a_snap_the_finger_must_travel_the_threshold_again_from_the_snapped_point()
    {
        var target = scene.Point(3, -2);
        scene.Point(0, -2);
        Host.TouchDown(scene.Px(0, -2));
        Host.Frame();
        Host.TouchMove(scene.Px(3, -2));
        Host.Frame();
        // Called by hand in place of a listener that accepts the snap; it moves the origin of the
        // threshold to the snapped point.
        scene.Input.SnapEnter(target.Transform);
        var drags = Listener.Calls.Count(c => c == "drag");

        // 90 pixels from the snapped point is under the threshold, though the finger is much
        // farther from where it went down. Without the new origin this move would count as a drag.
        Host.TouchMove(scene.Px(3, -2) + new Vector2(90, 0));
        Host.Frame();
        Assert.Equal(drags, Listener.Calls.Count(c => c == "drag"));
        Host.TouchMove(scene.Px(3, -2) + new Vector2(110, 0));
        Host.Frame();
        Assert.Equal(drags + 1, Listener.Calls.Count(c => c == "drag"));
    }

    // ---- double tap ----

    [Theory]
    [InlineData(0.4, true)]
    [InlineData(0.6, false)]
    public void Two_taps_on_a_beam_delete_it_only_within_half_a_second(double gap, bool deleted)
    {
        // Deleting a beam deactivates its scene object, so ActiveSelf shows the outcome. The
        // callback must agree with it: one call for a deletion, none otherwise.
        var beam = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0));
        var deletions = 0;
        scene.Input.SetOnDeletedAction(() => deletions++);
        Host.DoubleTap(scene.Px(0, -2), (float)gap);

        Assert.Equal(deleted, !beam.SceneObject.ActiveSelf);
        Assert.Equal(deleted ? 1 : 0, deletions);
    }

    [Fact]
    public void A_late_second_tap_opens_a_new_window_for_a_third()
    {
        var beam = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0));
        var at = scene.Px(0, -2);
        Host.Tap(at);
        // The second tap comes too late for the first but becomes the new reference, so the third,
        // 0.3 seconds later, deletes. If a late tap merely cleared the memory, the beam would
        // survive.
        Host.Seconds(0.6);
        Host.Tap(at);
        Assert.True(beam.SceneObject.ActiveSelf);
        Host.Seconds(0.3);
        Host.Tap(at);
        Assert.False(beam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_double_tap_window_runs_on_real_time_while_game_time_is_frozen()
    {
        var beam = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0));
        // At time scale 0 game time stands still. A window kept in game time would see no gap
        // between the taps and delete the beam.
        Host.Runtime.Clock.TimeScale = 0f;
        var at = scene.Px(0, -2);
        Host.Tap(at);
        Host.Seconds(0.6);
        Host.Tap(at);
        Assert.True(beam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_one_beam_then_another_deletes_neither()
    {
        var a = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0));
        var b = scene.Beam(new Vector3(-2, -3.5f, 0), new Vector3(2, -3.5f, 0));
        Host.Tap(scene.Px(0, -2));
        // A gap of 0.1 seconds is well inside the window, so it is the change of beam that
        // prevents a deletion.
        Host.Seconds(0.1);
        Host.Tap(scene.Px(0, -3.5f));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Where_a_base_beam_and_a_player_beam_overlap_the_player_beam_is_deleted()
    {
        var level = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0), fromLevel: true);
        // Both beams lie under the same pixel, the drawn one 0.05 nearer the camera.
        var drawn = scene.Beam(new Vector3(-2, -2, -0.05f), new Vector3(2, -2, -0.05f));
        Assert.True(level.isBase);
        Host.DoubleTap(scene.Px(0, -2));
        Assert.False(drawn.SceneObject.ActiveSelf);
        Assert.True(level.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_base_beam_alone_refuses_and_no_deletion_is_reported()
    {
        var level = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0), fromLevel: true);
        var deletions = 0;
        scene.Input.SetOnDeletedAction(() => deletions++);
        // The refusal must also leave the gesture state at none, so that a refused tap does not
        // hold up the next touch.
        Host.DoubleTap(scene.Px(0, -2));
        Assert.True(level.SceneObject.ActiveSelf);
        Assert.Equal(0, deletions);
        Assert.Equal(ControlStatus.NONE, scene.Game.Status.controlStatus);
    }

    [Theory]
    [InlineData(GameMode.NORMAL, GameStatusEnum.RUNNING, false)]
    [InlineData(GameMode.FALLMODE, GameStatusEnum.RUNNING, true)]
    [InlineData(GameMode.FALLMODE, GameStatusEnum.PLAYING, true)]
    public void A_double_tap_deletes_during_a_run_only_in_the_fall_mode(GameMode mode, GameStatusEnum status, bool deleted)
    {
        RunStates.Use(scene.Game, mode);
        var beam = scene.Beam(new Vector3(-2, -2, 0), new Vector3(2, -2, 0));
        RunStates.Enter(scene.Game, status);
        Host.DoubleTap(scene.Px(0, -2));
        // A beam counts as gone whether it was deactivated or broken, so the test does not fix
        // which of the two happens in each state.
        var gone = !beam.SceneObject.ActiveSelf || beam.isBreaked;
        Assert.Equal(deleted, gone);
    }

    // ---- wheel ----

    [Fact]
    public void The_mouse_wheel_zooms_and_not_over_the_interface()
    {
        var source = new WheelSource(Host.Runtime.Input.Source!);
        Host.Runtime.Input.Source = source;
        source.Pointer = new Vector2(540, 1500);
        source.Notches = 2;
        Host.Frame();
        // Two notches move the camera from -10 to -8, one unit nearer per notch.
        Assert.Equal(-8f, scene.Rig.cameraTransform.LocalPosition.Z, 3);

        var canvas = UiFactory.Canvas("Canvas", 0, scene.Host.Scene);
        UiFactory.Panel(canvas, UiTheme.Paper).Rect.Stretch(0, 0, 0, 960);
        source.Pointer = new Vector2(540, 300);
        // Set again because the source clears the notches once polled. The pointer at y 300 is now
        // over the panel, so the zoom must stay at -8.
        source.Notches = 2;
        Host.Frame();
        Assert.Equal(-8f, scene.Rig.cameraTransform.LocalPosition.Z, 3);
    }

    /// <summary>
    /// The default of 0.02 allows for rounding in the projection yet is below 0.05, so a position
    /// on z 0 fails where z -0.05 is expected.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A component rather than a plain object, so that it can be placed in the scene for the
    /// controller to find. It keeps just the order of calls, not their arguments.
    /// </summary>
    private sealed class ListenerBehaviour : Behaviour, IBuildGestureListener
    {
        public List<string> Calls { get; } = [];
        public Collider? drawingMesh => null;
        public void MouseDown(Vector3 pos, PointBase point) => Calls.Add("down");
        public void MouseDrag(Vector3 pos) => Calls.Add("drag");
        public void MouseUp(Vector3 pos) => Calls.Add("up");
        public void SnapEnter(Transform snapPoint) => Calls.Add("snap");
        public void CancelDraw() => Calls.Add("cancel");
    }

    /// <summary>Passes the scripted touches through, turning them into cancelled ones when asked.</summary>
    private sealed class CancellingSource(ITouchSource inner) : ITouchSource
    {
        public bool CancelNext;

        public void Poll(List<Touch> touches, InputState state)
        {
            // The inner source fills the list first, as there is nothing to rewrite before that.
            inner.Poll(touches, state);
            if (!CancelNext)
                return;
            // Cleared at once, so a request affects a single poll.
            CancelNext = false;
            // The changed copy has to be stored back by index, as "with" leaves the touch in the
            // list as it was.
            for (var i = 0; i < touches.Count; i++)
                touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
        }
    }

    /// <summary>Passes the scripted touches through and turns the wheel once.</summary>
    private sealed class WheelSource(ITouchSource inner) : ITouchSource
    {
        public float Notches;
        public Vector2 Pointer;

        public void Poll(List<Touch> touches, InputState state)
        {
            // Polled first, so the wheel and pointer values set below replace whatever the inner
            // source wrote.
            inner.Poll(touches, state);
            state.ScrollDelta = Notches;
            state.PointerPosition = Pointer;
            // One request turns the wheel for one frame; without this, later frames would keep
            // zooming. The pointer keeps its place.
            Notches = 0;
        }
    }
}
