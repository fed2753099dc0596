using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Content;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>
/// Turns a level definition into its scene object: points, bodies and decks with bodies and colliders, scenery,
/// lose zones, the drawing surface and the camera markers, all dressed in their looks. The level is built
/// inactive; the level progression activates it.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Scenery a drawn beam may not cross. It collides with nothing; only the beam test sees it.</summary>
    public const int UNDRAW_LAYER = 7;

    /// <summary>The drawing surface. It collides with nothing; only the input's projection sees it.</summary>
    public const int SURFACE_LAYER = 2;

    /// <summary>
    /// Level objects and decks. Points do not collide with them: a knob is a touch target as big as a finger,
    /// and a load resting on the beams would otherwise sit on the knobs and throw the structure apart.
    /// </summary>
    public const int BODY_LAYER = 9;

    /// <summary>
    /// Solid scenery. The standing structure passes through it: beams are anchored on the banks' edges and
    /// would otherwise be pushed off them from the first step. Loads, decks and broken beams land on it.
    /// </summary>
    public const int SCENERY_LAYER = 10;

    /// <summary>How thick the drawing surface's box is.</summary>
    public const float SURFACE_THICKNESS = 0.02f;

    /// <summary>
    /// The helper layers of the levels are seen by casts only: scenery that hides points from the input, scenery
    /// beams may not cross, and the drawing surface.
    /// </summary>
    public static void EnsureLevelLayers(PhysicsWorld world)
    {
        if (world.GetIgnoreLayerCollision(LayerData.HIDDEN, 0))
            return;
        world.IgnoreLayerCollision(LayerData.POINT, BODY_LAYER);
        world.IgnoreLayerCollision(LayerData.POINT, SCENERY_LAYER);
        world.IgnoreLayerCollision(LayerData.BEAM, SCENERY_LAYER);
        foreach (var layer in new[] { LayerData.HIDDEN, UNDRAW_LAYER, SURFACE_LAYER })
        {
            for (var other = 0; other < PhysicsSettings.LayerCount; other++)
                world.IgnoreLayerCollision(layer, other);
        }
    }

    /// <summary>Builds the level, inactive, in <paramref name="scene"/>.</summary>
    /// <param name="environment">The backdrop for a key; null leaves the level without its own.</param>
    public static Level Build(LevelDefinition def, Scene scene, Func<string, SceneObject?>? environment = null)
    {
        EnsureLevelLayers(scene.Runtime.Physics);
        var name = string.Format(CultureInfo.InvariantCulture, "Level {0} {1:00}", def.Kind, def.Number);
        var root = new SceneObject(name, scene);
        root.SetActive(false);
        var level = root.AddComponent<Level>();
        level.definition = def;
        level.env = def.Env != null ? environment?.Invoke(def.Env) : null;

        var t = root.Transform;
        var seed = def.Number * 101 + (int)def.Kind * 7;
        var palette = EnvironmentPalette.For(def.Env);
        var bodies = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        level.lvlObjsParent = Group(t, "LevelObjects");
        foreach (var o in def.Objects)
            bodies[o.Id] = Body(level.lvlObjsParent, o, def.ObjectMass, seed++, palette);
        level.decksParent = Group(t, "Decks");
        foreach (var d in def.Decks)
            bodies[d.Id] = Body(level.decksParent, d, d.Mass ?? 1f, seed++, palette);

        level.pointsParent = Group(t, "Points");
        var points = new Dictionary<string, Point>(StringComparer.Ordinal);
        foreach (var p in def.Points)
        {
            var obj = new SceneObject("Point " + p.Id, level.pointsParent.Scene);
            obj.Transform.SetParent(level.pointsParent, false);
            obj.Transform.Position = p.Position;
            var point = obj.AddComponent<Point>();
            point.definition = p;
            point.baseObj = p.BaseObj != null ? bodies.GetValueOrDefault(p.BaseObj) : null;
            points[p.Id] = point;
        }
        foreach (var p in def.Points)
        {
            var point = points[p.Id];
            foreach (var b in p.Beams)
            {
                point.points.Add(points.GetValueOrDefault(b.To));
                point.beamTypes.Add(TypeOf(b.Type));
            }
            foreach (var b in p.Hints)
            {
                point.hintPoints.Add(points.GetValueOrDefault(b.To));
                point.beamHintTypes.Add(TypeOf(b.Type));
            }
        }
        // Shown by the level when it starts.
        level.pointsParent.SceneObject.SetActive(false);

        var scenery = Group(t, "Scenery");
        level.animatorsParent = Group(t, "Animated");
        var motions = def.Animations.ToDictionary(a => a.Target, StringComparer.Ordinal);
        foreach (var s in def.Scenery)
        {
            var motion = motions.GetValueOrDefault(s.Id);
            Scenery(motion != null ? level.animatorsParent : scenery, s, motion, seed++, palette);
        }

        var zones = Group(t, "LoseZones");
        foreach (var z in def.LoseZones)
        {
            var obj = new SceneObject("LoseZone", zones.Scene);
            obj.Transform.SetParent(zones, false);
            obj.Transform.Position = z.Center;
            var box = obj.AddComponent<BoxCollider>();
            box.Size = z.Size;
            box.IsTrigger = true;
            obj.AddComponent<LoseTrigger>();
        }

        var surface = new SceneObject("DrawingSurface", t.Scene) { Layer = SURFACE_LAYER };
        surface.Transform.SetParent(t, false);
        surface.Transform.Position = def.DrawingSurface.Center;
        var surfaceBox = surface.AddComponent<BoxCollider>();
        surfaceBox.Size = new Vector3(def.DrawingSurface.Size.X, def.DrawingSurface.Size.Y, SURFACE_THICKNESS);
        level.drawingMesh = surfaceBox;

        level.cameraTrans = Marker(t, "CameraStart", def.Camera.Start);
        level.downTrans = Marker(t, "CameraDown", new Vector3(0, def.Camera.Down, 0));
        level.upTrans = Marker(t, "CameraUp", new Vector3(0, def.Camera.Up, 0));
        level.haveLeftRightLimit = def.Camera.HaveLeftRightLimit;
        if (def.Camera.Left is { } left)
            level.leftTrans = Marker(t, "CameraLeft", left);
        if (def.Camera.Right is { } right)
            level.rightTrans = Marker(t, "CameraRight", right);
        if (def.CoinSpawn is { } coins)
        {
            level.coinCreateTrans = Marker(t, "CoinSpawn", coins.Position);
            // The shower reads its reach from the zone's sphere; as a trigger it stops nothing and no cast sees it.
            var zone = level.coinCreateTrans.SceneObject.AddComponent<SphereCollider>();
            zone.Radius = coins.Radius;
            zone.IsTrigger = true;
            level.coinCreateTrans.SceneObject.SetActive(false);
        }
        return level;
    }

    private static BeamType TypeOf(string type) => Enum.Parse<BeamType>(type, ignoreCase: false);

    private static Transform Group(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent.Scene);
        obj.Transform.SetParent(parent, false);
        return obj.Transform;
    }

    private static Transform Marker(Transform parent, string name, Vector3 position)
    {
        var marker = Group(parent, name);
        marker.Position = position;
        return marker;
    }

    private static SceneObject Body(Transform parent, BodyDefinition def, float mass, int seed, EnvironmentPalette palette)
    {
        var obj = new SceneObject("Body " + def.Id, parent.Scene) { Layer = BODY_LAYER };
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = def.Position;
        obj.Transform.Rotation = Transform.FromEuler(def.Rotation);
        AddCollider(obj, def.Shape);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        obj.AddComponent<LvlObj>();
        LevelLooks.Dress(obj.Transform, def.Look, def.Shape, seed, palette);
        return obj;
    }

    private static void Scenery(Transform parent, SceneryDefinition def, AnimationDefinition? motion, int seed, EnvironmentPalette palette)
    {
        var obj = new SceneObject("Scenery " + def.Id, parent.Scene);
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = def.Position;
        obj.Transform.Rotation = Transform.FromEuler(def.Rotation);
        LevelLooks.Dress(obj.Transform, def.Look, def.Shape, seed, palette);
        if (def.Solid)
            Part(obj, "Solid", SCENERY_LAYER, def.Shape);
        if (def.BlocksInput)
            Part(obj, "InputBlocker", LayerData.HIDDEN, def.Shape);
        if (def.BlocksBeams)
            Part(obj, "BeamBlocker", UNDRAW_LAYER, def.Shape);
        if (motion == null)
            return;
        var m = obj.AddComponent<SceneryMotion>();
        m.keys = motion.Keys;
        m.loop = motion.Loop;
    }

    private static void Part(SceneObject owner, string name, int layer, ShapeDefinition shape)
    {
        var obj = new SceneObject(name, owner.Scene) { Layer = layer };
        obj.Transform.SetParent(owner.Transform, false);
        AddCollider(obj, shape);
    }

    private static void AddCollider(SceneObject obj, ShapeDefinition shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                obj.AddComponent<SphereCollider>().Radius = shape.Radius;
                break;
            case ShapeKind.Capsule:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = shape.Radius;
                capsule.Height = shape.Length + 2 * shape.Radius;
                capsule.Direction = 1;
                break;
            default:
                obj.AddComponent<BoxCollider>().Size = shape.Size;
                break;
        }
    }
}
