using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Building;

/// <summary>
/// A trigger sphere that follows the finger while a beam is drawn and reports the points it comes over: that
/// is how the free end snaps. Its layer sees the point layer only.
/// </summary>
public sealed class DrawTrigger : GameBehaviour, ITriggerHandler
{
    /// <summary>The trigger's own layer, made to see nothing but points.</summary>
    public const int LAYER = 12;

    /// <summary>The snapping reach around the finger.</summary>
    public const float RADIUS = 0.3f;

    public SphereCollider _collider = null!;
    public Rigidbody _rigidbody = null!;

    /// <summary>Who hears of the points entered and left; the drawing controller when not set.</summary>
    public DrawControl? owner;

    /// <summary>A trigger on its own object, switched off until a beam is drawn.</summary>
    public static DrawTrigger Create(DrawControl owner, Scene scene)
    {
        var obj = new SceneObject("DrawTrigger", scene);
        obj.Layer = LAYER;
        obj.SetActive(false);
        var trigger = obj.AddComponent<DrawTrigger>();
        trigger.owner = owner;
        trigger._rigidbody = obj.AddComponent<Rigidbody>();
        trigger._rigidbody.IsKinematic = true;
        trigger._collider = obj.AddComponent<SphereCollider>();
        trigger._collider.Radius = RADIUS;
        trigger._collider.IsTrigger = true;
        trigger._collider.Enabled = false;
        obj.SetActive(true);
        return trigger;
    }

    protected override void Awake() => SeePointsOnly(Runtime.Physics);

    private static void SeePointsOnly(PhysicsWorld world)
    {
        for (var layer = 0; layer < PhysicsSettings.LayerCount; layer++)
            world.IgnoreLayerCollision(LAYER, layer, layer != LayerData.POINT);
    }

    public void MouseDown()
    {
        SeePointsOnly(Runtime.Physics);
        _collider.Enabled = true;
    }

    public void MousUp() => _collider.Enabled = false;

    public void UpdatePos(Vector3 position) => Transform.Position = position;

    public void OnTriggerEnter(Collider other) => (owner ?? Game.DrawControl).TriggerEnter(other);

    public void OnTriggerExit(Collider other) => (owner ?? Game.DrawControl).TriggerExit(other);
}
