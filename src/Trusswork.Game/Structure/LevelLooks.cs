using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;

namespace Trusswork.Game.Structure;

/// <summary>
/// The looks of level bodies, scenery and backdrops: low-poly meshes in a few friendly colours. A look is built
/// to the size of its shape, so the collider and what the player sees agree.
/// </summary>
public static class LevelLooks
{
    /// <summary>
    /// A material of a look; textures tile once per metre. Each look gets its own: looks are built once with their
    /// level, and games building levels side by side share nothing.
    /// </summary>
    public static Material Mat(string name, string hex, string? texture = null, bool unlit = false, float alpha = 1f) =>
        new(name) { Color = UiColor.Hex(hex).WithAlpha(alpha), Texture = texture, Unlit = unlit };

    public static SceneObject Add(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Scene);
        obj.Transform.SetParent(parent, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    /// <summary>
    /// Dresses <paramref name="parent"/> (centred on the shape) with the look <paramref name="look"/>, in the colours
    /// of the backdrop <paramref name="palette"/> where the look belongs to the place (banks, trees).
    /// </summary>
    public static void Dress(Transform parent, string? look, ShapeDefinition shape, int seed, EnvironmentPalette? palette = null)
    {
        palette ??= EnvironmentPalette.For(null);
        var size = shape.Extents;
        switch (look)
        {
            case "crate":
                Crate(parent, size);
                break;
            case "container":
                Container(parent, size);
                break;
            case "rock":
                Bank(parent, size, seed, palette);
                break;
            case "tower":
                Tower(parent, size);
                break;
            case "road":
                Road(parent, size);
                break;
            case "tree":
                Tree(parent, size, seed, palette);
                break;
            default:
                Plain(parent, shape);
                break;
        }
    }

    private static void Plain(Transform parent, ShapeDefinition shape)
    {
        var mesh = shape.Kind switch
        {
            ShapeKind.Sphere => Mesh.Sphere(shape.Radius, 12, 8),
            ShapeKind.Capsule => Mesh.Capsule(shape.Radius, shape.Length + 2 * shape.Radius, 12, 4),
            _ => Mesh.Box(shape.Size),
        };
        Add(parent, "Look", mesh, Mat("Plain", "#F2A541"));
    }

    private static void Crate(Transform parent, Vector3 size)
    {
        var lp = new LowPoly();
        var h = size / 2;
        lp.Box(-h * 0.94f, h * 0.94f);
        Add(parent, "Look", lp.Build("Crate"), Mat("CrateWood", "#E3A857", TextureNames.WOOD));
        // Darker frame: edges along every side and a cross brace on the front and back.
        var frame = new LowPoly();
        var t = MathF.Min(size.X, size.Y) * 0.12f;
        foreach (var z in new[] { -h.Z, h.Z })
        {
            foreach (var y in new[] { -h.Y, h.Y })
                frame.Box(new Vector3(-h.X, y - t / 2, z - t / 2), new Vector3(h.X, y + t / 2, z + t / 2));
            foreach (var x in new[] { -h.X, h.X })
                frame.Box(new Vector3(x - t / 2, -h.Y, z - t / 2), new Vector3(x + t / 2, h.Y, z + t / 2));
        }
        foreach (var x in new[] { -h.X, h.X })
        {
            foreach (var y in new[] { -h.Y, h.Y })
                frame.Box(new Vector3(x - t / 2, y - t / 2, -h.Z), new Vector3(x + t / 2, y + t / 2, h.Z));
        }
        Add(parent, "Frame", frame.Build("CrateFrame"), Mat("CrateFrame", "#9A5B2A", TextureNames.WOOD));
    }

    private static void Container(Transform parent, Vector3 size)
    {
        var lp = new LowPoly();
        var h = size / 2;
        lp.Box(-h, h);
        // Ridges along the long sides.
        var ridges = (int)MathF.Max(3, size.X / 0.15f);
        for (var i = 1; i < ridges; i += 2)
        {
            var x = -h.X + size.X * i / ridges;
            foreach (var z in new[] { -h.Z - 0.02f, h.Z })
                lp.Box(new Vector3(x - 0.03f, -h.Y * 0.9f, z), new Vector3(x + 0.03f, h.Y * 0.9f, z + 0.02f));
        }
        Add(parent, "Look", lp.Build("Container"), Mat("Container", "#D9483B", TextureNames.IRON));
    }

    private static void Bank(Transform parent, Vector3 size, int seed, EnvironmentPalette palette)
    {
        var h = size / 2;
        var random = new Random(seed);
        var rock = new LowPoly();
        var top = h.Y - 0.25f;
        rock.Box(-h, new Vector3(h.X, top, h.Z));
        // Strata: slightly proud bands across the front and the sides, in two shades.
        var y = top - 0.5f;
        var band = 0;
        while (y > -h.Y + 0.4f)
        {
            var thick = 0.25f + (float)random.NextDouble() * 0.35f;
            rock.color = band++ % 2 == 0 ? new Vector4(0.86f, 0.8f, 0.76f, 1f) : new Vector4(1.08f, 1.02f, 0.95f, 1f);
            rock.Box(new Vector3(-h.X - 0.03f, y - thick, -h.Z - 0.03f), new Vector3(h.X + 0.03f, y, h.Z + 0.03f));
            y -= thick + 0.45f + (float)random.NextDouble() * 0.5f;
        }
        // A few stones at the foot, where the water meets the cliff.
        rock.color = new Vector4(0.8f, 0.78f, 0.78f, 1f);
        for (var i = 0; i < 4; i++)
        {
            var x = -h.X + 0.5f + (float)random.NextDouble() * (size.X - 1f);
            var r = 0.3f + (float)random.NextDouble() * 0.35f;
            rock.Lump(new Vector3(x, -h.Y + 0.9f, h.Z + r * 0.2f), new Vector3(r * 1.4f, r * 0.8f, r), seed * 31 + i, 0.25f);
        }
        Add(parent, "Rock", rock.Build("Rock"), Mat("Rock", palette.Rock));
        // The cover: grass, sand, snow or paving, over a darker lip. Vertex colours are relative to the material's.
        var cover = new LowPoly();
        cover.Box(new Vector3(-h.X - 0.04f, top, -h.Z - 0.04f), new Vector3(h.X + 0.04f, h.Y, h.Z + 0.04f));
        cover.color = Relative(palette.BankLip, palette.BankTop);
        cover.Box(new Vector3(-h.X - 0.06f, top - 0.14f, -h.Z - 0.06f), new Vector3(h.X + 0.06f, top + 0.02f, h.Z + 0.06f));
        if (palette.Snowy)
        {
            // Drifts along the back edge, where the camera sees them over the top.
            cover.color = Vector4.One;
            var drift = new Random(seed * 17);
            for (var x = -h.X + 0.4f; x < h.X - 0.4f; x += 0.7f + (float)drift.NextDouble() * 0.6f)
                cover.Lump(new Vector3(x, h.Y, -h.Z + 0.3f), new Vector3(0.45f, 0.16f, 0.3f), drift.Next(), 0.2f);
        }
        Add(parent, "Cover", cover.Build("Cover"), Mat("BankTop", palette.BankTop));
    }

    // A vertex colour that turns the material's colour into another: the lip under a bank's cover.
    private static Vector4 Relative(string hex, string materialHex)
    {
        var want = UiColor.Hex(hex);
        var have = UiColor.Hex(materialHex);
        static float Div(float a, float b) => b <= 0.001f ? 1f : a / b;
        return new Vector4(Div(want.X, have.X), Div(want.Y, have.Y), Div(want.Z, have.Z), 1f);
    }

    private static void Tower(Transform parent, Vector3 size)
    {
        var lp = new LowPoly();
        var h = size / 2;
        lp.Box(-h, h);
        lp.color = UiColor.Hex("#B8C2CC");
        lp.Box(new Vector3(-h.X - 0.06f, h.Y - 0.15f, -h.Z - 0.06f), new Vector3(h.X + 0.06f, h.Y, h.Z + 0.06f));
        Add(parent, "Look", lp.Build("Tower"), Mat("Tower", "#D6DDE3"));
    }

    private static void Road(Transform parent, Vector3 size)
    {
        var lp = new LowPoly();
        var h = size / 2;
        lp.Box(-h, h);
        Add(parent, "Look", lp.Build("Road"), Mat("Road", "#5A5F66"));
        var stripes = new LowPoly();
        for (var x = -h.X + 0.2f; x < h.X - 0.3f; x += 0.6f)
            stripes.Box(new Vector3(x, h.Y, -0.04f), new Vector3(x + 0.3f, h.Y + 0.01f, 0.04f));
        Add(parent, "Stripes", stripes.Build("RoadStripes"), Mat("Stripe", "#FFD23F"));
    }

    private static void Tree(Transform parent, Vector3 size, int seed, EnvironmentPalette palette)
    {
        var trunk = new LowPoly();
        var bottom = -size.Y / 2;
        var trunkHeight = size.Y * 0.45f;
        trunk.Cone(new Vector3(0, bottom, 0), size.X * 0.22f, trunkHeight, 6, size.X * 0.16f);
        Add(parent, "Trunk", trunk.Build("Trunk"), Mat("Trunk", "#8A5A34"));
        var leaves = new LowPoly();
        var y = bottom + trunkHeight * 0.8f;
        var r = size.X * 0.8f;
        var random = new Random(seed);
        var snow = new LowPoly();
        for (var i = 0; i < 3; i++)
        {
            var layer = size.Y * 0.28f;
            var twist = (float)random.NextDouble();
            leaves.color = new Vector4(0.85f + i * 0.08f, 0.9f + i * 0.05f, 0.85f + i * 0.07f, 1f);
            leaves.Cone(new Vector3(0, y, 0), r, layer * 1.2f, 7, 0f, twist);
            if (palette.Snowy)
                snow.Cone(new Vector3(0, y + layer * 0.62f, 0), r * 0.5f, layer * 0.6f, 7, 0f, twist);
            y += layer * 0.65f;
            r *= 0.75f;
        }
        Add(parent, "Leaves", leaves.Build("Leaves"), Mat("Leaves", palette.Leaves));
        if (palette.Snowy)
            Add(parent, "Snow", snow.Build("TreeSnow"), Mat("Snow", "#FFFFFF"));
    }
}
