using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Building;

/// <summary>
/// Turns the screen's touches into the game's gestures. Each touch is judged once, when it begins: on a visible
/// point it builds (fed to the drawing controller), otherwise one finger drags the camera and two zoom it. Two
/// taps on the same beam within <see cref="TOUCH_BTWN_TIME"/> of real time delete it. The decision lives in
/// <see cref="GameStatus.controlStatus"/>.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>The double-tap window, in real seconds.</summary>
    public const float TOUCH_BTWN_TIME = 0.5f;

    /// <summary>Zoom of one mouse-wheel notch, in pinch units (one notch moves the camera one unit).</summary>
    public const float WHEEL_ZOOM = 0.25f;

    private const float POINT_CAST_DISTANCE = 100f;
    private const float BEAM_CAST_DISTANCE = 50f;
    private const float SURFACE_CAST_DISTANCE = 100f;

    /// <summary>The building touch has moved far enough to count as a drag.</summary>
    public bool isMouseDown;

    /// <summary>The camera of every screen-to-world ray; the scene's main camera when not set.</summary>
    public Camera? mainCamera;

    /// <summary>Real time until which a second tap on <see cref="clickedBeam"/> deletes it.</summary>
    public float touchedTime;

    /// <summary>Layers of the points a building touch can start on.</summary>
    public int pointLayerMask = LayerMask.Of(LayerData.POINT);

    /// <summary>Layers of scenery that can stand between the camera and a point.</summary>
    public int hideLayerMask = LayerMask.Of(LayerData.HIDDEN);

    /// <summary>Layers of pickable beam bodies.</summary>
    public int beamLayerMask = LayerMask.Of(LayerData.BEAM);

    /// <summary>Previous window position of a camera drag.</summary>
    public Vector2 lastTouchPoint;

    /// <summary>The object of the point the building touch started on.</summary>
    public SceneObject? currentPoint;

    /// <summary>The last touch began on a beam.</summary>
    public bool isClickedBeam;

    /// <summary>Pixels a building touch must travel before it drags; scaled to the screen width when started.</summary>
    public float MIN_DRAG = 120f;

    /// <summary>Called when a camera drag ends.</summary>
    public Action? onDragedAction;

    /// <summary>Called after a double tap deleted a beam.</summary>
    public Action? onBeamDelete;

    /// <summary>Radius of the sphere swept along the touch ray for hit tests.</summary>
    public float OverlapSphereRadius = 0.3f;

    /// <summary>Window position (x, y, 0) where the building touch began or last snapped.</summary>
    public Vector3 firstTouchPos;

    /// <summary>The beam tapped last.</summary>
    public Beam? clickedBeam;

    /// <summary>
    /// The drawing controller. When unset, the first active component of the scene that implements the
    /// listener is taken; with none, building touches are judged but feed nothing.
    /// </summary>
    public IBuildGestureListener? drawListener;

    /// <summary>Raised when a touch on the world (not the interface) begins.</summary>
    public event Action? ScreenTouched;

    private readonly List<RaycastHit> hits = [];

    // The last tap on empty space, for the double tap that puts the camera back.
    private Vector2 skyTapAt;
    private float skyTapUntil = float.NegativeInfinity;

    /// <summary>Window pixels apart two taps may be and still make the double tap on empty space.</summary>
    public const float SKY_TAP_SLOP = 60f;

    /// <summary>(width × 100) / 1080 in whole numbers: 100 at 1080 pixels, 66 at 720.</summary>
    public static float MinDragFor(int screenWidth) => screenWidth * 100 / 1080;

    protected override void Start()
    {
        MIN_DRAG = MinDragFor(Runtime.Platform.Screen.Width);
        // No touch is going on yet, whatever the game's status says.
        GameStatus.controlStatus = ControlStatus.NONE;
    }

    public void SetOnDraggedAction(Action? action) => onDragedAction = action;

    public void SetOnDeletedAction(Action? action) => onBeamDelete = action;

    public void ClearAction()
    {
        onDragedAction = null;
        onBeamDelete = null;
    }

    /// <summary>After a snap the finger must travel <see cref="MIN_DRAG"/> again from the snapped point.</summary>
    public void SnapEnter(Transform snapTrans)
    {
        var cam = ActiveCamera();
        if (cam != null)
        {
            var s = cam.WorldToScreenPoint(snapTrans.Position);
            firstTouchPos = new Vector3(s.X, s.Y, 0);
        }
        isMouseDown = false;
    }

    /// <summary>True when the finger belongs to the interface, or a text field has the keyboard.</summary>
    public bool IsPointerOverUIObject(int fingerId = 0)
    {
        var events = Runtime.EventSystem;
        return events != null && (events.IsPointerOverUI(fingerId) || events.Focused != null);
    }

    protected override void Update()
    {
        if (GameStatus.status == GameStatusEnum.NONE)
            return;
        var input = Runtime.Input;
        HandleWheel(input);
        if (input.TouchCount == 1)
            OneTouch(input.GetTouch(0));
        else if (input.TouchCount >= 2 && !IsPointerOverUIObject(input.GetTouch(0).FingerId))
            TwoTouches(input.GetTouch(0), input.GetTouch(1));
    }

    private void HandleWheel(InputState input)
    {
        if (input.ScrollDelta == 0f)
            return;
        var events = Runtime.EventSystem;
        if (events != null && events.IsPointerOverUI(input.PointerPosition))
            return;
        Game.CameraControl.Zoom(input.ScrollDelta * WHEEL_ZOOM);
    }

    private void TwoTouches(Touch a, Touch b)
    {
        if (GameStatus.ISBUILDING)
            Listener()?.CancelDraw();
        GameStatus.controlStatus = ControlStatus.ZOOM;

        var now = Vector2.DistanceSquared(a.Position, b.Position);
        var before = Vector2.DistanceSquared(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        // Two fingers that were on one pixel give no ratio.
        if (before > 1e-6f)
            Game.CameraControl.Zoom(now / before - 1f);

        var aEnded = IsEnd(a.Phase);
        var bEnded = IsEnd(b.Phase);
        if (aEnded && bEnded)
        {
            GameStatus.controlStatus = ControlStatus.NONE;
            isMouseDown = false;
        }
        else if (aEnded || bEnded)
        {
            // The finger that stays drags the camera on.
            lastTouchPoint = aEnded ? b.Position : a.Position;
            GameStatus.controlStatus = ControlStatus.DRAG;
        }
    }

    private static bool IsEnd(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private void OneTouch(Touch touch)
    {
        var pos = touch.Position;
        if (touch.Phase == TouchPhase.Canceled)
        {
            // The system took the touch away: nothing of it may linger into the next one.
            EndGesture();
            return;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            // A touch that begins alone starts a new gesture; a state left over from a touch whose end was
            // never seen would otherwise start a beam from that touch's point.
            if (GameStatus.controlStatus != ControlStatus.NONE)
                EndGesture();
            if (IsPointerOverUIObject(touch.FingerId))
            {
                GameStatus.controlStatus = ControlStatus.NONE;
                isClickedBeam = false;
                return;
            }
            CheckClickPoint(pos);
            ScreenTouched?.Invoke();
            if (CheckClickBeam(pos))
                return;
            if (!isClickedBeam && GameStatus.controlStatus == ControlStatus.DRAG)
                SkyTap(pos);
        }

        var status = GameStatus.controlStatus;
        if (!isClickedBeam || status == ControlStatus.BUILDING || status == ControlStatus.DRAG)
        {
            if (status == ControlStatus.BUILDING)
                InputHandle(new Vector3(pos, 0), touch.Phase);
            else if (status == ControlStatus.DRAG)
                DragHandle(pos, touch.Phase);
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            lastTouchPoint = pos;
            GameStatus.controlStatus = ControlStatus.DRAG;
        }
    }

    // Two taps on empty space (no point, no beam) within the double-tap window put the camera back to its start.
    private void SkyTap(Vector2 pos)
    {
        var now = Runtime.Clock.UnscaledTime;
        if (now < skyTapUntil && Vector2.Distance(pos, skyTapAt) <= SKY_TAP_SLOP)
        {
            skyTapUntil = float.NegativeInfinity;
            Game.CameraControl.ResetView();
            return;
        }
        skyTapAt = pos;
        skyTapUntil = now + TOUCH_BTWN_TIME;
    }

    private void EndGesture()
    {
        if (GameStatus.ISBUILDING)
            Listener()?.CancelDraw();
        GameStatus.controlStatus = ControlStatus.NONE;
        isMouseDown = false;
    }

    private void DragHandle(Vector2 pos, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                lastTouchPoint = pos;
                break;
            case TouchPhase.Moved:
                Game.CameraControl.Drag(lastTouchPoint, pos);
                lastTouchPoint = pos;
                break;
            case TouchPhase.Ended:
                GameStatus.controlStatus = ControlStatus.NONE;
                isMouseDown = false;
                onDragedAction?.Invoke();
                break;
        }
    }

    // ---- hit tests ----

    /// <summary>Building on a point the camera can see (main mode only); anything else drags the camera.</summary>
    private void CheckClickPoint(Vector2 pos)
    {
        var cam = ActiveCamera();
        if (GameStatus.gameMode == GameMode.NORMAL && cam != null)
        {
            var ray = cam.ScreenPointToRay(pos);
            if (Runtime.Physics.SphereCast(ray.Origin, OverlapSphereRadius, ray.Direction, out var hit, POINT_CAST_DISTANCE, pointLayerMask)
                && hit.Collider.SceneObject.GetComponentInParent<PointBase>() is { } point
                && !IsHidden(cam, point.Transform.Position))
            {
                GameStatus.controlStatus = ControlStatus.BUILDING;
                currentPoint = point.SceneObject;
                return;
            }
        }
        lastTouchPoint = pos;
        GameStatus.controlStatus = ControlStatus.DRAG;
    }

    private bool IsHidden(Camera cam, Vector3 pointPosition)
    {
        var screen = cam.WorldToScreenPoint(pointPosition);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var reach = Vector3.Distance(cam.Transform.Position, pointPosition) - 1f;
        return reach > 0f && Runtime.Physics.Raycast(ray.Origin, ray.Direction, out _, reach, hideLayerMask);
    }

    /// <summary>Remembers the tapped beam; a second tap on it in time deletes it. True when it deleted.</summary>
    private bool CheckClickBeam(Vector2 pos)
    {
        var cam = ActiveCamera();
        Beam? chosen = null;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(pos);
            Runtime.Physics.SphereCastAll(ray.Origin, OverlapSphereRadius / 1.5f, ray.Direction, hits, BEAM_CAST_DISTANCE, beamLayerMask);
            Beam? first = null;
            foreach (var h in hits)
            {
                var beam = h.Collider.SceneObject.GetComponentInParent<Beam>();
                if (beam == null)
                    continue;
                first ??= beam;
                // A player's beam lying over a level's base beam is the one meant.
                if (!beam.bridgeBeam.isBase)
                {
                    chosen = beam;
                    break;
                }
            }
            chosen ??= first;
            hits.Clear();
        }

        if (chosen == null)
        {
            if (GameStatus.controlStatus != ControlStatus.BUILDING)
            {
                lastTouchPoint = pos;
                GameStatus.controlStatus = ControlStatus.DRAG;
            }
            return false;
        }

        isClickedBeam = true;
        var now = Runtime.Clock.UnscaledTime;
        if (clickedBeam == null || clickedBeam != chosen)
        {
            clickedBeam = chosen;
        }
        else if (now < touchedTime && GameStatus.Run.Judge(chosen.bridgeBeam, DeletionSource.Tap) != DeletionVerdict.NotNow)
        {
            var bridge = chosen.bridgeBeam;
            var wasBroken = bridge.isBreaked;
            var verdict = bridge.ForceDestroy(true);
            isClickedBeam = false;
            clickedBeam = null;
            GameStatus.controlStatus = ControlStatus.NONE;
            // A refused deletion says why itself; listeners hear only of a beam that really went.
            if (verdict == DeletionVerdict.Removed || (verdict == DeletionVerdict.Broken && !wasBroken))
                onBeamDelete?.Invoke();
            return true;
        }
        touchedTime = now + TOUCH_BTWN_TIME;
        return false;
    }

    // ---- the building touch ----

    private void InputHandle(Vector3 pos, TouchPhase phase)
    {
        switch (phase)
        {
            case TouchPhase.Began:
                if (currentPoint?.GetComponent<PointBase>() is { } point)
                    Listener()?.MouseDown(GetWorldPositionOnPlane(pos), point);
                firstTouchPos = pos;
                isMouseDown = false;
                break;
            case TouchPhase.Moved:
                if (!isMouseDown && Vector3.Distance(pos, firstTouchPos) > MIN_DRAG)
                    isMouseDown = true;
                if (isMouseDown)
                    Listener()?.MouseDrag(GetWorldPositionOnPlane(pos));
                break;
            case TouchPhase.Ended:
                Listener()?.MouseUp(GetWorldPositionOnPlane(pos));
                isMouseDown = false;
                GameStatus.controlStatus = ControlStatus.NONE;
                break;
        }
    }

    /// <summary>
    /// The world point under a window position on the level's drawing surface, or the zero vector when the ray
    /// misses it. Off the surface, a point under the finger (other than the one the touch began on) is offered
    /// to the drawing controller as a snap.
    /// </summary>
    public Vector3 GetWorldPositionOnPlane(Vector3 screenPosition)
    {
        var cam = ActiveCamera();
        if (cam == null)
            return Vector3.Zero;
        var ray = cam.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var surface = Listener()?.drawingMesh;
        if (surface != null && RayHits(surface, ray, SURFACE_CAST_DISTANCE, out var onSurface))
            return onSurface;
        if (Runtime.Physics.SphereCast(ray.Origin, OverlapSphereRadius, ray.Direction, out var hit, POINT_CAST_DISTANCE, pointLayerMask))
        {
            var obj = hit.Collider.SceneObject.GetComponentInParent<PointBase>()?.SceneObject ?? hit.Collider.SceneObject;
            if (obj != currentPoint)
                Listener()?.SnapEnter(obj.Transform);
        }
        return Vector3.Zero;
    }

    // The surface alone, whatever lies in front of it; it may be a trigger so that nothing rests on it.
    private bool RayHits(Collider surface, Ray ray, float distance, out Vector3 point)
    {
        point = Vector3.Zero;
        if (surface.IsDestroyed || !surface.Enabled || !surface.SceneObject.ActiveInHierarchy)
            return false;
        Runtime.Physics.RaycastAll(ray.Origin, ray.Direction, hits, distance, 1 << surface.Layer, hitTriggers: true);
        var found = false;
        foreach (var h in hits)
        {
            if (h.Collider == surface)
            {
                point = h.Point;
                found = true;
                break;
            }
        }
        hits.Clear();
        return found;
    }

    private IBuildGestureListener? Listener()
    {
        if (drawListener is Component { IsDestroyed: true })
            drawListener = null;
        return drawListener ??= SceneObject.Scene.FindObjectOfType<IBuildGestureListener>();
    }

    private Camera? ActiveCamera()
    {
        if (mainCamera is { IsDestroyed: false })
            return mainCamera;
        return SceneObject.Scene.MainCamera ?? Game.CameraControl.Camera;
    }
}
