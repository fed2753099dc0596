/*
 * Builds the short chunk bursts for beams being destroyed, deleted, created and snapped. Dress
 * hands each pool a factory that calls Create, which assembles one effect object with a
 * BurstEffect and its box chunks. From then on enabling the object drives it: OnEnable scatters
 * the chunks and draws a velocity for each, and Update moves and shrinks them every frame.
 * Enabling it again restarts the burst with the same chunks.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;

namespace Trusswork.Game.Scenes;

/// <summary>The pooled effects as small bursts of chunks the renderer draws as meshes.</summary>
public static class EffectLooks
{
    /// <summary>Gives the effect pools of <paramref name="pools"/> their looks.</summary>
    public static void Dress(PoolerManager pools)
    {
        // The active scene is looked up when the factory runs, not when Dress does.
        pools.beamDestroyedParticlePooler = new Pooler(() => Create(pools.Game.Runtime.Scenes.ActiveScene, "BeamDestroyedEffect", 1f, 14, ["#9A5B2A", "#C98C4E", "#E8D3B0"], 3.2f, 0.11f));
        pools.beamDeletedParticlePooler = new Pooler(() => Create(pools.Game.Runtime.Scenes.ActiveScene, "BeamDeletedEffect", 0.6f, 12, ["#FFFFFF", "#DDE6F0"], 1.6f, 0.12f));
        pools.beamCreatedPooler = new Pooler(() => Create(pools.Game.Runtime.Scenes.ActiveScene, "BeamCreatedEffect", 0.6f, 12, ["#FFF2A8", "#FFFFFF", "#9BE3FF"], 1.4f, 0.09f));
        pools.snapedParticlePooler = new Pooler(() => Create(pools.Game.Runtime.Scenes.ActiveScene, "SnappedEffect", 0.4f, 8, ["#FFFFFF", "#FFE27A"], 2.0f, 0.07f));
    }

    private static SceneObject Create(Scene scene, string name, float lifetime, int chunks, string[] colors, float speed, float size)
    {
        var obj = new SceneObject(name, scene);
        // Kept inactive until the chunks are in place, because OnEnable makes velocities only for
        // chunks already in the list.
        obj.SetActive(false);
        obj.AddComponent<PooledEffect>().lifetime = lifetime;
        var burst = obj.AddComponent<BurstEffect>();
        burst.speed = speed;
        burst.lifetime = lifetime;
        var mesh = Mesh.Box(new Vector3(size));
        for (var i = 0; i < chunks; i++)
        {
            var chunk = new SceneObject("Chunk", obj.Scene);
            chunk.Transform.SetParent(obj.Transform, false);
            var r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Colours repeat in turn and every third chunk is unlit; with three colours the unlit
            // ones all take the first.
            r.Material = new Material("Chunk") { Color = UiColor.Hex(colors[i % colors.Length]), Unlit = i % 3 == 0 };
            burst.chunks.Add(chunk.Transform);
        }
        obj.SetActive(true);
        return obj;
    }
}

/// <summary>Chunks flung from the effect's line (its local z, as long as the pooled effect's radius), falling and shrinking.</summary>
public sealed class BurstEffect : GameBehaviour
{
    public readonly List<Transform> chunks = [];
    public float speed = 2f;
    public float lifetime = 1f;

    private readonly List<Vector3> velocities = [];
    /// <summary>
    /// The fixed seed gives each new effect the same first burst; later bursts continue the
    /// sequence and differ.
    /// </summary>
    private readonly Random random = new(17);
    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        var radius = GetComponent<PooledEffect>()?.radius ?? 0.5f;
        velocities.Clear();
        foreach (var c in chunks)
        {
            // Spreads chunks from -radius to +radius along local z.
            c.LocalPosition = new Vector3(0, 0, ((float)random.NextDouble() * 2f - 1f) * radius);
            c.LocalScale = Vector3.One;
            c.LocalRotation = Transform.FromEuler(new Vector3(random.Next(360), random.Next(360), 0));
            // The upward part is at least 0.2 before normalising, so the vector is never zero and
            // each chunk starts upwards.
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() * 0.8f + 0.2f, (float)random.NextDouble() - 0.5f));
            // Scales speed by 0.5 to 1.5: a speed of 3.2 gives 1.6 to 4.8.
            velocities.Add(dir * speed * (0.5f + (float)random.NextDouble()));
        }
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        age += dt;
        // Falls linearly from 1 to 0: with lifetime 0.4, age 0.1 gives 0.75. The 0.01 floor avoids
        // dividing by zero.
        var s = Math.Clamp(1f - age / Math.Max(0.01f, lifetime), 0f, 1f);
        for (var i = 0; i < chunks.Count && i < velocities.Count; i++)
        {
            var v = velocities[i] + new Vector3(0, -9.81f, 0) * dt;
            velocities[i] = v;
            // Velocities are in the world; the effect may be turned along a beam.
            var local = Vector3.Transform(v * dt, Quaternion.Inverse(Transform.Rotation));
            chunks[i].LocalPosition += local;
            chunks[i].LocalScale = new Vector3(s);
        }
    }
}
