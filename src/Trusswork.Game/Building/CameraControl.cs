using System.Collections;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;

namespace Trusswork.Game.Building;

/// <summary>
/// The orbit camera of the play scene. This object is the pivot and stands on the world's vertical axis
/// (x = 0, z = 0); the camera is its child on the local z axis at a negative z, looking at the pivot, so the
/// local z is the viewing distance. Every operation turns the pivot about world up, moves it vertically or
/// changes the camera's local z; none moves the pivot sideways.
/// </summary>
public sealed class CameraControl : Singleton<CameraControl>
{
    /// <summary>Nearest camera local z.</summary>
    public const float MAX_ZOOM = -1.0f;

    /// <summary>Farthest camera local z.</summary>
    public const float MIN_ZOOM = -30.0f;

    public const float ZOOM_SPEED = 4.0f;
    public const float c_divider = 7.5f;

    /// <summary>Completion swing, degrees per second.</summary>
    public const float ROTATING_SPEED = 15.0f;

    /// <summary>Completion swing: height and distance change per second.</summary>
    public const float MOVE_SPEED = 0.5f;

    /// <summary>Pixels of vertical drag per world unit of height.</summary>
    public const float UP_DOWN_DIVIDER = 200f;

    // Pitch and distance of a rig this controller builds itself, when the scene brings none.
    private const float DEFAULT_PITCH = 15f;
    private const float DEFAULT_DISTANCE = -10f;

    // The placement converges geometrically on any sane rig; a broken one (a pivot looking straight
    // down, a camera off the local z axis) must not hang the frame.
    private const int MAX_PLACEMENT_STEPS = 200;

    /// <summary>The camera, child of the pivot. Built on first use when the scene brings none.</summary>
    public Transform cameraTransform = null!;

    /// <summary>x = lowest, y = highest allowed pivot height.</summary>
    public Vector2 upDownLimit = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>Yaw bounds of the completion swing in degrees: x = upper, y = lower.</summary>
    public Vector2 leftRightLimit;

    public bool haveLeftRightLimit;

    /// <summary>The level's camera point, kept for the completion swing.</summary>
    public Vector3 startPos;

    /// <summary>Horizontal drag gain, from the screen width when created.</summary>
    public float rotationSpeed = 2f;

    /// <summary>Pivot height right after the last placement.</summary>
    public float initialY;

    /// <summary>Camera local z right after the last placement.</summary>
    public float intialLocalZ;

    /// <summary>Real seconds the glide back to the home pose takes.</summary>
    public const float RESET_SECONDS = 0.4f;

    // The pivot's turn right after the last placement: with initialY and intialLocalZ, the home pose.
    private Quaternion homeRotation = Quaternion.Identity;

    /// <summary>The camera component on <see cref="cameraTransform"/>.</summary>
    public Camera Camera { get; private set; } = null!;

    protected override void Awake()
    {
        EnsureRig();
        rotationSpeed = RotationSpeedFor(Runtime.Platform.Screen.Width);
    }

    /// <summary>
    /// (width × 2) / 1080 in whole numbers: 2 at 1080 and 1440 pixels, 1 at 720. Never below 1, or a window
    /// narrower than 540 pixels could not turn the camera at all.
    /// </summary>
    public static float RotationSpeedFor(int screenWidth) => Math.Max(1, screenWidth * 2 / 1080);

    private void EnsureRig()
    {
        if (cameraTransform == null)
        {
            foreach (var child in Transform.Children)
            {
                if (child.SceneObject.GetComponent<Camera>() != null)
                {
                    cameraTransform = child;
                    break;
                }
            }
        }
        if (cameraTransform == null)
        {
            var obj = new SceneObject("Camera", SceneObject.Scene);
            obj.Transform.SetParent(Transform, false);
            obj.Transform.LocalPosition = new Vector3(0, 0, DEFAULT_DISTANCE);
            obj.AddComponent<Camera>();
            cameraTransform = obj.Transform;
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(DEFAULT_PITCH, e.Y, e.Z);
        }
        Camera = cameraTransform.SceneObject.GetComponent<Camera>() ?? cameraTransform.SceneObject.AddComponent<Camera>();
        SceneObject.Scene.MainCamera ??= Camera;
    }

    // ---- placement and limits ----

    /// <summary>Places the camera at <paramref name="worldPos"/> (within 0.5) and makes that the home pose.</summary>
    public void SetStartPos(Vector3 worldPos)
    {
        StopAllCoroutines();
        startPos = worldPos;

        var pivot = Transform.Position;
        var flat = new Vector3(pivot.X - worldPos.X, 0, pivot.Z - worldPos.Z);
        if (flat.LengthSquared() > 1e-12f)
            SetYaw(YawOf(flat));

        for (var i = 0; i < MAX_PLACEMENT_STEPS && Vector3.DistanceSquared(cameraTransform.Position, worldPos) >= 0.25f; i++)
        {
            var rise = cameraTransform.Position.Y - Transform.Position.Y;
            Transform.Position = new Vector3(0, worldPos.Y - rise, 0);
            var local = cameraTransform.LocalPosition;
            cameraTransform.LocalPosition = local with { Z = -Vector3.Distance(Transform.Position, worldPos) };
        }
        if (Vector3.DistanceSquared(cameraTransform.Position, worldPos) >= 0.25f)
            Log.Warn($"Camera placement did not reach {worldPos}: the rig's pivot or camera is not set up as an orbit.");

        initialY = Transform.Position.Y;
        intialLocalZ = cameraTransform.LocalPosition.Z;
        homeRotation = Transform.Rotation;
    }

    /// <summary>
    /// Glides back to where the last placement put the camera (the level's start view), whatever the player turned,
    /// raised or zoomed since. Runs on real time; cancels any other camera routine.
    /// </summary>
    public void ResetView()
    {
        StopAllCoroutines();
        StartCoroutine(GlideHome());
    }

    private IEnumerator GlideHome()
    {
        var fromHeight = Transform.Position.Y;
        var fromRotation = Transform.Rotation;
        var fromZ = cameraTransform.LocalPosition.Z;
        var timer = 0f;
        while (timer < 1f)
        {
            timer += Runtime.Clock.UnscaledDeltaTime / RESET_SECONDS;
            var t = Math.Clamp(timer, 0f, 1f);
            var eased = t * t * (3f - 2f * t);
            Transform.Position = Transform.Position with { Y = float.Lerp(fromHeight, initialY, eased) };
            Transform.Rotation = Quaternion.Slerp(fromRotation, homeRotation, eased);
            cameraTransform.LocalPosition = cameraTransform.LocalPosition with { Z = float.Lerp(fromZ, intialLocalZ, eased) };
            yield return null;
        }
    }

    public void SetLeftRightLimit(bool haveLimit, Vector2 limit)
    {
        haveLeftRightLimit = haveLimit;
        leftRightLimit = limit;
    }

    public void SetUpDownLimit(Vector2 limit) => upDownLimit = limit;

    /// <summary>The camera's world position (stored with the drawn beams).</summary>
    public Vector3 GetCameraPos() => cameraTransform.Position;

    // ---- gestures ----

    /// <summary>
    /// One step of a one-finger drag between two window pixels (origin top left). The world follows the finger:
    /// moving it up lowers the camera, moving it right swings the camera to the left.
    /// </summary>
    public void Drag(Vector2 lastTouchPoint, Vector2 touch)
    {
        UpDown(touch.Y - lastTouchPoint.Y);
        Rotate((touch.X - lastTouchPoint.X) * rotationSpeed / c_divider);
    }

    /// <summary>Moves the pivot up by <paramref name="value"/> / 200, kept within the height limits.</summary>
    public void UpDown(float value)
    {
        var p = Transform.Position;
        var y = p.Y + value / UP_DOWN_DIVIDER;
        y = Math.Min(Math.Max(y, upDownLimit.X), upDownLimit.Y);
        Transform.Position = p with { Y = y };
    }

    /// <summary>
    /// Turns the pivot by <paramref name="value"/> degrees clockwise seen from above (yaw decreases in this
    /// right-handed world), so a positive drag to the right swings the camera to its left.
    /// </summary>
    public void Rotate(float value) => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -value * MathF.PI / 180f) * Transform.Rotation;

    /// <summary>Pinch step: positive moves the camera nearer. The local z stays within [-30, -1].</summary>
    public void Zoom(float value)
    {
        // A degenerate pinch (two fingers on one pixel) gives no finite ratio; it must not lose the camera.
        if (!float.IsFinite(value))
            return;
        var local = cameraTransform.LocalPosition;
        cameraTransform.LocalPosition = local with { Z = Math.Clamp(local.Z + value * ZOOM_SPEED, MIN_ZOOM, MAX_ZOOM) };
    }

    // ---- routines ----

    /// <summary>Starts the completion swing.</summary>
    public void LevelCompleted() => StartCoroutine(Rotating());

    /// <summary>Stops every running camera routine (swing and glides).</summary>
    public void Restart() => StopAllCoroutines();

    /// <summary>
    /// The completion swing: turns at 15 degrees per second, reversing at the yaw bounds when it has them, and
    /// eases height and distance back towards the level's camera point. Never ends by itself.
    /// </summary>
    public IEnumerator Rotating()
    {
        var direction = 1;
        float? yaw = null;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var dt = Runtime.Clock.DeltaTime;

            // The yaw is followed as one unbroken number, so bounds that straddle north (say 340 to 20) hold.
            var current = Yaw();
            if (yaw is not { } y)
                y = haveLeftRightLimit ? NearestToArc(current) : current;
            else
                y += SignedAngle(current - y);

            var newYaw = y + dt * ROTATING_SPEED * direction;
            if (haveLeftRightLimit)
            {
                var offset = newYaw - leftRightLimit.Y;
                if (direction == 1 && offset > ArcSpan())
                    direction = -1;
                else if (direction == -1 && offset < 0f)
                    direction = 1;
            }
            SetYaw(newYaw);
            yaw = newYaw;

            var pivot = Transform.Position;
            var homeHeight = startPos.Y - (cameraTransform.Position.Y - pivot.Y);
            Transform.Position = pivot with { Y = MoveTowards(pivot.Y, homeHeight, dt * MOVE_SPEED) };

            var local = cameraTransform.LocalPosition;
            var homeZ = -Vector3.Distance(Transform.Position, startPos);
            cameraTransform.LocalPosition = local with { Z = MoveTowards(local.Z, homeZ, dt * MOVE_SPEED) };
        }
    }

    /// <summary>
    /// Glides in 2 s to the home height and distance, swung round to the far side of <paramref name="beamTrans"/>,
    /// then after 0.5 s more invokes <paramref name="callback"/>. Cancels any other camera routine.
    /// </summary>
    public void GoToBeamWithCallBack(Transform beamTrans, Action? callback)
    {
        StopAllCoroutines();
        StartCoroutine(GoToBeam(beamTrans.Position, callback));
    }

    private IEnumerator GoToBeam(Vector3 beam, Action? callback)
    {
        var pivot = Transform.Position;
        var fromHeight = pivot.Y;
        var fromYaw = Yaw();
        var fromZ = cameraTransform.LocalPosition.Z;
        var flat = new Vector3(pivot.X - beam.X, 0, pivot.Z - beam.Z);
        var toYaw = flat.LengthSquared() > 1e-12f ? YawOf(flat) : fromYaw;
        var timer = 0f;
        while (timer < 1f)
        {
            timer += Runtime.Clock.DeltaTime * 0.5f;
            var t = Math.Clamp(timer, 0f, 1f);
            Transform.Position = Transform.Position with { Y = float.Lerp(fromHeight, initialY, t) };
            // Plain interpolation of the degree values: the swing may take the long way round.
            SetYaw(float.Lerp(fromYaw, toYaw, t));
            cameraTransform.LocalPosition = cameraTransform.LocalPosition with { Z = float.Lerp(fromZ, intialLocalZ, t) };
            yield return WaitForEndOfFrame.Instance;
        }
        yield return new WaitForSeconds(0.5f);
        callback?.Invoke();
    }

    /// <summary>
    /// Glides in 1 s so that the camera looks from <paramref name="pos"/> at the pivot, then invokes
    /// <paramref name="callBack"/>. Cancels any other camera routine.
    /// </summary>
    public void GotoPosWithCallBack(Vector3 pos, Action? callBack)
    {
        StopAllCoroutines();
        StartCoroutine(GotoPos(pos, callBack));
    }

    private IEnumerator GotoPos(Vector3 pos, Action? callBack)
    {
        var pivot = Transform.Position;
        var fromHeight = pivot.Y;
        var fromRotation = Transform.Rotation;
        var fromZ = cameraTransform.LocalPosition.Z;
        var toHeight = pos.Y - (cameraTransform.Position.Y - pivot.Y);
        var look = pivot - pos;
        var toRotation = look.LengthSquared() > 1e-12f ? Transform.LookRotation(look, Vector3.UnitY) : fromRotation;
        var toZ = -Vector3.Distance(pos, new Vector3(pivot.X, toHeight, pivot.Z));
        var timer = 0f;
        while (timer < 1f)
        {
            timer += Runtime.Clock.DeltaTime;
            var t = Math.Clamp(timer, 0f, 1f);
            Transform.Position = Transform.Position with { Y = float.Lerp(fromHeight, toHeight, t) };
            Transform.Rotation = Quaternion.Lerp(fromRotation, toRotation, t);
            cameraTransform.LocalPosition = cameraTransform.LocalPosition with { Z = float.Lerp(fromZ, toZ, t) };
            yield return WaitForEndOfFrame.Instance;
        }
        callBack?.Invoke();
    }

    // ---- yaw helpers ----

    /// <summary>The pivot's yaw in degrees, 0 to 360.</summary>
    public float Yaw() => Transform.EulerAngles.Y;

    private void SetYaw(float yaw)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    private static float YawOf(Vector3 direction) => Transform.ToEuler(Transform.LookRotation(direction, Vector3.UnitY)).Y;

    // Bounds are read as the arc from the lower bound turning up to the upper one.
    private float ArcSpan() => Mod360(leftRightLimit.X - leftRightLimit.Y);

    // The turn of the current yaw that lies nearest the middle of the bounded arc.
    private float NearestToArc(float yaw)
    {
        var lower = leftRightLimit.Y;
        var offset = Mod360(yaw - lower);
        if (offset > ArcSpan() / 2f + 180f)
            offset -= 360f;
        return lower + offset;
    }

    private static float Mod360(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    private static float SignedAngle(float deg)
    {
        deg = Mod360(deg);
        return deg > 180f ? deg - 360f : deg;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);
}
