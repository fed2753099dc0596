using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;

namespace Trusswork.Game.Structure;

/// <summary>
/// The backdrops levels name by key: water below the gap, hills or cliffs on the horizon, trees and clouds.
/// Each is built once, inactive; the environment controller shows the one of the active level.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>The keys there is a backdrop for; any other key gets the meadow.</summary>
    public static readonly IReadOnlyList<string> Keys = ["meadow", "canyon", "forest", "harbour", "valley"];

    public const float WATER_LEVEL = -4.4f;

    public static SceneObject Build(string key, Scene? scene = null)
    {
        var root = new SceneObject($"Environment {key}", scene);
        root.SetActive(false);
        var t = root.Transform;
        var water = key == "harbour" ? "#2A7BC0" : "#3A93D4";
        var plane = new LowPoly();
        plane.Quad(new Vector3(-120, WATER_LEVEL, 20), new Vector3(120, WATER_LEVEL, 20), new Vector3(120, WATER_LEVEL, -120), new Vector3(-120, WATER_LEVEL, -120));
        LevelLooks.Add(t, "Water", plane.Build("Water"), LevelLooks.Mat("Water", water));
        var random = new Random(key.Length * 7919 + key[0]);
        switch (key)
        {
            case "canyon":
                Mesas(t, random);
                break;
            case "forest":
                Hills(t, random, "#5C9E45", 10);
                Forest(t, random, 60, "#2F7A3A");
                break;
            case "harbour":
                Harbour(t, random);
                break;
            case "valley":
                Mountains(t, random);
                Hills(t, random, "#79B64F", 8);
                break;
            default:
                Hills(t, random, "#84C45A", 12);
                Forest(t, random, 18, "#3F8F3A");
                break;
        }
        Clouds(t, random);
        return root;
    }

    private static void Hills(Transform t, Random random, string hex, int count)
    {
        var lp = new LowPoly();
        for (var i = 0; i < count; i++)
        {
            var x = -70 + 140f * i / count + (float)random.NextDouble() * 8;
            var z = -28 - (float)random.NextDouble() * 20;
            var r = 9 + (float)random.NextDouble() * 8;
            lp.Lump(new Vector3(x, WATER_LEVEL, z), new Vector3(r * 1.5f, r * 0.55f, r), random.Next(), 0.12f);
        }
        LevelLooks.Add(t, "Hills", lp.Build("Hills"), LevelLooks.Mat("Hills", hex));
    }

    private static void Forest(Transform t, Random random, int count, string hex)
    {
        var trunks = new LowPoly();
        var leaves = new LowPoly();
        for (var i = 0; i < count; i++)
        {
            var x = -60 + 120f * (float)random.NextDouble();
            var z = -22 - (float)random.NextDouble() * 18;
            if (MathF.Abs(x) < 6 && z > -20)
                continue;
            var s = 0.8f + (float)random.NextDouble() * 0.7f;
            var y = WATER_LEVEL + 2.6f + (float)random.NextDouble() * 2.5f;
            trunks.Cone(new Vector3(x, y - 1.5f, z), 0.25f * s, 1.8f * s, 5, 0.18f * s);
            var shade = 0.8f + (float)random.NextDouble() * 0.3f;
            leaves.color = new Vector4(shade, shade, shade, 1f);
            leaves.Cone(new Vector3(x, y, z), 1.3f * s, 2.2f * s, 6);
            leaves.Cone(new Vector3(x, y + 1.4f * s, z), 0.95f * s, 1.8f * s, 6, 0f, 0.4f);
        }
        LevelLooks.Add(t, "Trunks", trunks.Build("Trunks"), LevelLooks.Mat("Trunk", "#7A4E2D"));
        LevelLooks.Add(t, "Trees", leaves.Build("Trees"), LevelLooks.Mat("Pines", hex));
    }

    private static void Mesas(Transform t, Random random)
    {
        var lp = new LowPoly();
        for (var i = 0; i < 14; i++)
        {
            var x = -75 + 150f * i / 14 + (float)random.NextDouble() * 6;
            var z = -40 - (float)random.NextDouble() * 25;
            var r = 5 + (float)random.NextDouble() * 6;
            var h = 5 + (float)random.NextDouble() * 8;
            lp.color = new Vector4(1f, 0.92f + (float)random.NextDouble() * 0.08f, 0.9f, 1f);
            lp.Cone(new Vector3(x, WATER_LEVEL, z), r, h, 7, r * 0.7f, (float)random.NextDouble());
        }
        LevelLooks.Add(t, "Mesas", lp.Build("Mesas"), LevelLooks.Mat("Mesa", "#D98A55"));
        var sand = new LowPoly();
        sand.Quad(new Vector3(-120, WATER_LEVEL + 0.05f, -34), new Vector3(120, WATER_LEVEL + 0.05f, -34), new Vector3(120, WATER_LEVEL + 0.05f, -120), new Vector3(-120, WATER_LEVEL + 0.05f, -120));
        LevelLooks.Add(t, "Sand", sand.Build("Sand"), LevelLooks.Mat("Sand", "#E8B27A"));
    }

    private static void Mountains(Transform t, Random random)
    {
        var rock = new LowPoly();
        var snow = new LowPoly();
        for (var i = 0; i < 9; i++)
        {
            var x = -80 + 160f * i / 9 + (float)random.NextDouble() * 10;
            var z = -55 - (float)random.NextDouble() * 15;
            var r = 14 + (float)random.NextDouble() * 8;
            var h = 20 + (float)random.NextDouble() * 14;
            var twist = (float)random.NextDouble();
            rock.Cone(new Vector3(x, WATER_LEVEL, z), r, h * 0.7f, 6, r * 0.3f, twist);
            snow.Cone(new Vector3(x, WATER_LEVEL + h * 0.7f, z), r * 0.3f, h * 0.3f, 6, 0f, twist);
        }
        LevelLooks.Add(t, "Mountains", rock.Build("Mountains"), LevelLooks.Mat("Mountain", "#8E9AAF"));
        LevelLooks.Add(t, "Snow", snow.Build("Snow"), LevelLooks.Mat("Snow", "#F4F7FB"));
    }

    private static void Harbour(Transform t, Random random)
    {
        var quay = new LowPoly();
        quay.Box(new Vector3(-90, WATER_LEVEL - 1, -45), new Vector3(90, WATER_LEVEL + 1.5f, -32));
        LevelLooks.Add(t, "Quay", quay.Build("Quay"), LevelLooks.Mat("Quay", "#A7B0BA"));
        var boxes = new LowPoly();
        string[] colors = ["#D9483B", "#2F7FC1", "#F2B33D", "#3FA66B"];
        for (var i = 0; i < 24; i++)
        {
            var x = -60 + 120f * (float)random.NextDouble();
            var z = -42 + 8 * (float)random.NextDouble();
            boxes.color = UiColor.Hex(colors[random.Next(colors.Length)]);
            var stack = 1 + random.Next(3);
            for (var k = 0; k < stack; k++)
                boxes.Box(new Vector3(x, WATER_LEVEL + 1.5f + k * 2.6f, z), new Vector3(x + 6, WATER_LEVEL + 4f + k * 2.6f, z + 2.5f));
        }
        LevelLooks.Add(t, "Containers", boxes.Build("Containers"), LevelLooks.Mat("Containers", "#FFFFFF", TextureNames.IRON));
        var crane = new LowPoly();
        foreach (var x in new[] { -30f, 24f })
        {
            crane.Box(new Vector3(x, WATER_LEVEL + 1.5f, -38), new Vector3(x + 1.2f, WATER_LEVEL + 24, -36.8f));
            crane.Box(new Vector3(x - 10, WATER_LEVEL + 22, -38), new Vector3(x + 14, WATER_LEVEL + 23.4f, -36.8f));
        }
        LevelLooks.Add(t, "Cranes", crane.Build("Cranes"), LevelLooks.Mat("Crane", "#F2B33D"));
    }

    private static void Clouds(Transform t, Random random)
    {
        var lp = new LowPoly();
        for (var i = 0; i < 9; i++)
        {
            var c = new Vector3(-70 + 140f * i / 9 + (float)random.NextDouble() * 10, 14 + (float)random.NextDouble() * 10, -60 - (float)random.NextDouble() * 20);
            for (var k = 0; k < 3; k++)
            {
                var r = 3 + (float)random.NextDouble() * 2.5f;
                lp.Lump(c + new Vector3((k - 1) * r * 1.3f, (k == 1 ? 1 : 0) * r * 0.4f, 0), new Vector3(r * 1.2f, r * 0.7f, r), random.Next(), 0.1f);
            }
        }
        LevelLooks.Add(t, "Clouds", lp.Build("Clouds"), LevelLooks.Mat("Cloud", "#FFFFFF", unlit: true));
    }
}
