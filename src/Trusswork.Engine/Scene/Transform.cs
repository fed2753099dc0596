/*
 * Stores the pose and the parent and child links of one scene object, and derives world values by
 * climbing the parents on each read. World setters convert back into the parent's space and store
 * through the local setters, so the local fields are the only pose kept. Each change stamps only
 * the transform it was made on; descendants notice it because WorldStamp looks up the chain.
 * SetParent changes both ends of the link together and reports a changed active state to the scene
 * object.
 */
using System.Numerics;

namespace Trusswork.Engine;

/// <summary>Local pose relative to the parent; world values are composed on read.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Every change of a local pose, scale or parent takes a new stamp from the runtime's one counter; the newest stamp
    // along the chain of parents says when the world pose last changed, without composing it.
    private long stamp;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        stamp = owner.Scene.Runtime.NextStamp();
    }

    /// <summary>Rises whenever the world pose or scale may have changed (own or an ancestor's change).</summary>
    internal long WorldStamp
    {
        get
        {
            // With an own stamp of 5, a parent at 9 and a grandparent at 7 the result is 9: the
            // parent's change was the latest to move this transform.
            var s = stamp;
            for (var p = Parent; p != null; p = p.Parent)
                s = Math.Max(s, p.stamp);
            return s;
        }
    }

    /// <summary>Local position and rotation at once, with one new stamp.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Touch();
    }

    /// <summary>The stamp of this transform's own last change.</summary>
    internal long Stamp => stamp;

    private void Touch() => stamp = SceneObject.Scene.Runtime.NextStamp();

    public SceneObject SceneObject { get; }

    /// <summary>The scene of this transform's object.</summary>
    public Scene Scene => SceneObject.Scene;
    public Transform? Parent { get; private set; }
    public ReadOnlyListView<Transform> Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length, because the matrix and the Euler conversion below hold only for
            // unit quaternions.
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y (yaw outermost).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation. LocalToWorld puts the parent's matrix on the right for the same
    /// reason.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// Example: under an unrotated parent at (10, 0, 0) with scale 2, local (1, 0, 0) reads as
    /// world (12, 0, 0), and setting world (14, 0, 0) stores local (2, 0, 0).
    /// </summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // Solves Parent.Rotation * local = value for local. In a quaternion product the right
        // factor applies first, the opposite of the matrices above.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// A product per axis that leaves rotation out, so it matches the world matrix only while no
    /// rotated transform sits below an unevenly scaled one.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Applies rotation alone, so the length is kept; TransformPoint also applies scale and
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        // A cycle would make every climb through Parent endless, so it is refused before any link
        // changes.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        // State and world pose must be read while the old parent is still linked, as both depend
        // on it.
        var wasActive = SceneObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Needed even when the local pose stays as it is, since the new parent alone can change
        // the world pose.
        Touch();
        // Position and rotation are restored in world space, but LocalScale is untouched, so the
        // world scale may change with the parent.
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
        // Reported last, so callbacks see the finished links and pose.
        var nowActive = SceneObject.ActiveInHierarchy;
        if (wasActive != nowActive && !SceneObject.IsDestroyed)
            SceneObject.NotifyParentActivationChanged(nowActive);
    }

    /// <summary>
    /// The index counts positions after this transform is taken out: moving A to 2 in A, B, C
    /// leaves two children, and inserting at 2 gives B, C, A. Larger values clamp to the end. Order
    /// does not affect the pose, so no stamp is taken.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>This transform is <paramref name="ancestor"/> or lies anywhere below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Looks at direct children only and returns the first whose name matches exactly.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name)
                return c;
        }
        return null;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays.
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(Vector3.Normalize(forward), up);
    }

    /// <summary>A rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up is parallel to forward the cross product vanishes and another axis must stand
        // in. With both at (0, 1, 0), X is chosen, giving right (0, 0, 1) and up (1, 0, 0).
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // The rows are the images of the X, Y and Z axes, as row vectors require.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d = MathF.PI / 180f;
        // The vector holds pitch, yaw and roll in X, Y and Z, while the call expects yaw first.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d, degrees.X * d, degrees.Z * d);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y yaw, X pitch, Z roll), in degrees 0..360.
        const float r = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis, so roll is set to 0 and
        // yaw carries the whole turn. Pitch snaps to 90 degrees either way from about 89.2, which
        // also keeps rounding above 1 away from Asin.
        if (MathF.Abs(sinPitch) >= 0.9999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            // Asin yields only -90..90 degrees, so angles may read back in another form: (100, 0,
            // 0) returns as about (80, 180, 180), the same rotation.
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * r), Wrap(yaw * r), Wrap(roll * r));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input, hence the correction: -450 becomes -90, then
        // 270.
        deg %= 360f;
        if (deg < 0)
            deg += 360f;
        return deg;
    }
}
