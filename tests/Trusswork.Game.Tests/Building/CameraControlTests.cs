/*
 * Checks the camera rig: a pivot that stays on the world's vertical axis, with a camera hung
 * behind it along local z. Zooming, raising, dragging and placing take effect within the call, so
 * those tests act and then read the rig at once. The completion swing and the glides advance with
 * the frames, so their tests start one and then run the host for a counted time. xUnit builds a
 * new instance per test, which gives a fresh scene with the camera 10 behind the origin and yaw 0.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;

namespace Trusswork.Game.Tests.Building;

public sealed class CameraControlTests : IDisposable
{
    private readonly BuildingScene scene = new();

    public void Dispose() => scene.Dispose();

    private CameraControl Rig => scene.Rig;
    private HeadlessHost Host => scene.Host;
    /// <summary>
    /// Negative because the camera sits behind the pivot; zooming in moves it towards zero.
    /// </summary>
    private float LocalZ => Rig.cameraTransform.LocalPosition.Z;

    // The camera point whose pivot yaw is the given heading, at distance 10 and pivot height.
    private static Vector3 PointForYaw(float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        // At 30 degrees this gives (-5, 0, -8.66): the view direction reversed and scaled by 10,
        // so a camera there faces the origin.
        return -10f * new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>
    /// Turns 340 into -20, so that a swing across north can be compared as one unbroken range.
    /// </summary>
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;

    /// <summary>
    /// One unit of zoom is 4 units of distance: 1 gives -10 + 4 = -6. The first two rows would
    /// reach -50 and 10 and stop at -30 and -1. NaN and infinity must leave the distance alone,
    /// since a NaN stored in the position would spoil later zooms too.
    /// </summary>
    [Theory]
    [InlineData(-10f, -30f)]
    [InlineData(5f, -1f)]
    [InlineData(1f, -6f)]
    [InlineData(-0.5f, -12f)]
    [InlineData(float.NaN, -10f)]
    [InlineData(float.PositiveInfinity, -10f)]
    public void Zoom_moves_the_camera_along_its_axis_within_the_limits(float value, float expectedZ)
    {
        Rig.Zoom(value);
        Assert.Equal(expectedZ, LocalZ, 3);
        Assert.Equal(0f, Rig.cameraTransform.LocalPosition.X);
    }

    /// <summary>
    /// At a width of 1080 one pixel lifts the pivot by 0.005, so 100 pixels give 0.5, while 1000
    /// would give 5 and stops at 2.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2f)]
    [InlineData(-1000f, -1f)]
    [InlineData(100f, 0.5f)]
    public void Raising_and_lowering_stops_at_the_level_height_limits(float pixels, float expectedY)
    {
        Rig.SetUpDownLimit(new Vector2(-1, 2));
        Rig.UpDown(pixels);
        Assert.Equal(expectedY, Rig.Transform.Position.Y, 3);
        Assert.Equal(0f, Rig.Transform.Position.X, 4);
        Assert.Equal(0f, Rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_drag_moves_the_world_with_the_finger()
    {
        Rig.SetUpDownLimit(new Vector2(-10, 10));
        // Between camera and pivot, off the turning axis: a point on that axis would not move
        // sideways when the rig turns.
        var marker = new Vector3(0, 0, -5);
        var before = scene.Px(marker);
        // The finger goes 30 right and 30 up. Pixel y grows downwards, so the marker must end with
        // a larger X and a smaller Y.
        Rig.Drag(new Vector2(500, 900), new Vector2(530, 870));
        var after = scene.Px(marker);
        Assert.True(after.X > before.X, $"{before} -> {after}");
        Assert.True(after.Y < before.Y, $"{before} -> {after}");
    }

    [Fact]
    public void Turning_by_drag_is_not_bounded_by_the_swing_limits()
    {
        // These limits span 350 through north to 10. Dragging right lowers the yaw, so 100 degrees
        // from 0 end at 260, far outside them.
        Rig.SetLeftRightLimit(true, new Vector2(10, 350));
        Rig.Drag(new Vector2(100, 900), new Vector2(475, 900));
        // 375 pixels at gain 2 / 7.5 is 100 degrees.
        Assert.Equal(260f, Rig.Yaw(), 2);
    }

    [Theory]
    [InlineData(1080, 2f)]
    [InlineData(720, 1f)]
    [InlineData(1440, 2f)]
    [InlineData(2160, 4f)]
    [InlineData(400, 1f)]
    public void The_drag_gain_follows_the_screen_width(int width, float expected) =>
        Assert.Equal(expected, CameraControl.RotationSpeedFor(width));

    /// <summary>
    /// The pivot may move in height but not sideways, so the point has to be reached through yaw,
    /// pivot height and distance while the pitch of 20 stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -12f)]
    [InlineData(8f, 5f, 6f)]
    [InlineData(-5f, -1f, 0.5f)]
    [InlineData(0.2f, 2f, 0.1f)]
    public void Placing_puts_a_pitched_camera_on_the_point_and_keeps_the_pivot_on_the_axis(float x, float y, float z)
    {
        Rig.Transform.EulerAngles = new Vector3(20, 0, 0);
        var target = new Vector3(x, y, z);
        Rig.SetStartPos(target);

        Assert.True(Vector3.Distance(Rig.GetCameraPos(), target) < 0.5f, $"camera at {Rig.GetCameraPos()}");
        Assert.Equal(0f, Rig.Transform.Position.X, 4);
        Assert.Equal(0f, Rig.Transform.Position.Z, 4);
        Assert.Equal(20f, Rig.Transform.EulerAngles.X, 2);
        // The height and distance found are kept as the rest pose, which a beam glide later
        // returns to.
        Assert.Equal(Rig.Transform.Position.Y, Rig.initialY);
        Assert.Equal(LocalZ, Rig.intialLocalZ);
        Assert.Equal(target, Rig.startPos);
    }

    /// <summary>
    /// Looking straight down, the camera's z axis is vertical, so no height or distance can carry
    /// it 5 units sideways. The call must still return and leave the pivot on its axis.
    /// </summary>
    [Fact]
    public void Placing_a_rig_that_looks_straight_down_gives_up_instead_of_hanging()
    {
        Rig.Transform.EulerAngles = new Vector3(90, 0, 0);
        Rig.SetStartPos(new Vector3(5, 0, 0));
        Assert.Equal(0f, Rig.Transform.Position.X, 4);
        Assert.Equal(0f, Rig.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_camera_is_the_scene_main_camera_when_none_was_set()
    {
        Assert.Same(Rig.Camera, Host.Runtime.Scenes.ActiveScene.MainCamera);
        Assert.Same(Rig.Transform, Rig.cameraTransform.Parent);
    }

    // ---- completion swing ----

    private List<float> Swing(int frames)
    {
        Rig.LevelCompleted();
        var yaws = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Frame();
            yaws.Add(Rig.Yaw());
        }
        return yaws;
    }

    /// <summary>
    /// X is the upper limit and Y the lower. A frame turns 0.25 degrees, so the margin of 0.3
    /// allows about one frame of overshoot.
    /// </summary>
    [Fact]
    public void The_swing_reverses_at_its_limits()
    {
        Rig.SetStartPos(PointForYaw(30));
        Rig.SetLeftRightLimit(true, new Vector2(40, 20));
        var yaws = Swing(6 * 60);
        Assert.InRange(yaws.Max(), 39.7f, 40.3f);
        Assert.InRange(yaws.Min(), 19.7f, 20.3f);
        // 90 degrees of travel from 30: up to 40, down to 20, up to 40, down to 20 and up again.
        var turns = 0;
        // A turn is a change of sign between two successive steps, which takes three yaws, hence
        // the start at index 2.
        for (var i = 2; i < yaws.Count; i++)
        {
            if (MathF.Sign(yaws[i] - yaws[i - 1]) != MathF.Sign(yaws[i - 1] - yaws[i - 2]))
                turns++;
        }
        Assert.Equal(4, turns);
    }

    /// <summary>
    /// The upper limit 20 is numerically below the lower limit 340, so comparing raw degrees would
    /// fail here.
    /// </summary>
    [Fact]
    public void Swing_limits_that_straddle_north_hold()
    {
        Rig.SetStartPos(PointForYaw(0));
        Rig.SetLeftRightLimit(true, new Vector2(20, 340));
        var yaws = Swing(6 * 60).Select(Signed).ToList();
        Assert.InRange(yaws.Max(), 19.7f, 20.3f);
        Assert.InRange(yaws.Min(), -20.3f, -19.7f);
    }

    [Fact]
    public void Without_limits_the_swing_turns_one_way_at_fifteen_degrees_a_second()
    {
        Rig.SetStartPos(PointForYaw(30));
        Rig.SetLeftRightLimit(false, Vector2.Zero);
        var yaws = Swing(120);
        Assert.Equal(60f, yaws[^1], 1);
        Host.Seconds(22);
        // 30 + 24 x 15 = 390: past a full turn and still going.
        Assert.Equal(30f, Rig.Yaw(), 0);
    }

    [Fact]
    public void The_swing_eases_the_distance_back_at_half_a_unit_per_second_and_freezes_with_game_time()
    {
        // -10 - 2.5 x 4 = -20, away from the placed distance, which gives the swing something to
        // ease back from.
        Rig.Zoom(-2.5f);
        Assert.Equal(-20f, LocalZ, 3);
        Rig.LevelCompleted();
        Host.Seconds(2);
        Assert.Equal(-19f, LocalZ, 1);

        Host.Runtime.Clock.TimeScale = 0f;
        var yaw = Rig.Yaw();
        Host.Seconds(1);
        Assert.Equal(yaw, Rig.Yaw());
    }

    /// <summary>
    /// A swing that kept running would turn 15 degrees in the second waited after each stop.
    /// </summary>
    [Fact]
    public void Restart_and_a_new_placement_stop_the_swing()
    {
        Rig.LevelCompleted();
        Host.Seconds(0.5);
        Rig.Restart();
        var yaw = Rig.Yaw();
        Host.Seconds(1);
        Assert.Equal(yaw, Rig.Yaw());

        Rig.LevelCompleted();
        Host.Seconds(0.5);
        Rig.SetStartPos(PointForYaw(0));
        Host.Seconds(1);
        Assert.Equal(0f, Signed(Rig.Yaw()), 3);
    }

    // ---- glides ----

    [Fact]
    public void A_beam_glide_swings_round_to_the_beam_and_calls_back_half_a_second_after_its_two_seconds()
    {
        // Takes the rig off its rest pose, to height 2 and distance 14, so that the return to both
        // can be seen.
        Rig.SetUpDownLimit(new Vector2(-10, 10));
        Rig.UpDown(400);
        Rig.Zoom(-1);
        var beam = new SceneObject("beam", scene.Host.Scene);
        // The camera ends on the beam's side of the axis looking back at the centre, which from +x
        // is heading 270.
        beam.Transform.Position = new Vector3(10, 0, 0);
        var called = 0;
        Rig.GoToBeamWithCallBack(beam.Transform, () => called++);

        Host.Seconds(1);
        // Half way (one step more, taken as it starts): the degrees are interpolated as plain numbers,
        // 0 to 270, not the short way round through 315.
        Assert.InRange(Rig.Yaw(), 130f, 140f);
        // At 2.4 seconds the move is over but the pause is not; at 2.6 the callback has run, and
        // it must not run again.
        Host.Seconds(1.4);
        Assert.Equal(0, called);
        Assert.Equal(270f, Rig.Yaw(), 2);
        Assert.Equal(Rig.initialY, Rig.Transform.Position.Y, 3);
        Assert.Equal(Rig.intialLocalZ, LocalZ, 3);
        Host.Seconds(0.2);
        Assert.Equal(1, called);
        Host.Seconds(2);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Unlike the beam glide there is no pause at the end. The pivot takes the point's height, 3,
    /// and its horizontal distance, 8.
    /// </summary>
    [Fact]
    public void A_position_glide_calls_back_right_after_its_second()
    {
        var called = 0;
        Rig.GotoPosWithCallBack(new Vector3(0, 3, -8), () => called++);
        Host.Seconds(0.95);
        Assert.Equal(0, called);
        Host.Seconds(0.1);
        Assert.Equal(1, called);
        Assert.Equal(3f, Rig.Transform.Position.Y, 3);
        Assert.Equal(-8f, LocalZ, 3);
        // The pivot now looks down the line from the point to it.
        var look = Vector3.Normalize(new Vector3(0, -3, 8));
        Assert.True(Vector3.Dot(Rig.Transform.Forward, look) > 0.9999f);
    }

    [Fact]
    public void A_glide_started_during_another_cancels_the_first_callback()
    {
        var first = 0;
        var second = 0;
        var beam = new SceneObject("beam", scene.Host.Scene);
        beam.Transform.Position = new Vector3(10, 0, 0);
        Rig.GoToBeamWithCallBack(beam.Transform, () => first++);
        Host.Seconds(1);
        Rig.GotoPosWithCallBack(new Vector3(0, 0, -6), () => second++);
        // The first glide would have called back 2.5 seconds after its start. Waiting until second
        // 5 passes that moment, so a zero means cancelled and not merely late.
        Host.Seconds(4);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }
}
