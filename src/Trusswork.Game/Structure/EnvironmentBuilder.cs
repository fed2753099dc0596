/*
 * Builds each level backdrop in code as a tree of low-poly meshes. Build resolves a key to a
 * palette, creates an inactive root carrying it, lays the water, and then runs the scenery methods
 * chosen by the palette's key. Those methods gather shapes in LowPoly builders, usually one per
 * material, and hand each finished mesh to LevelLooks.Add under the root. One seeded Random is
 * passed through them, so a layout depends on the order of the calls and of the draws inside them.
 * Land and water scenery takes its heights from WATER_LEVEL, while clouds, stars and moon use
 * absolute heights.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;

namespace Trusswork.Game.Structure;

/// <summary>The backdrop a scene object shows: its palette, which the environment controller puts on the sky and the sun.</summary>
public sealed class Backdrop : Component
{
    /// <summary>
    /// Starts as the palette For gives for a null key, so the field holds a value even before Build
    /// assigns the real one.
    /// </summary>
    public EnvironmentPalette palette = EnvironmentPalette.For(null);
}

/// <summary>
/// The backdrops levels name by key: water below the gap and, behind it, each place's own scenery in low-poly
/// facets, under its own sky. Each is built once, inactive; the environment controller shows the one of the active
/// level. Everything stands well behind the level (z below -15), so it never meets the structure or the camera.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>The keys there is a backdrop for; any other key gets the meadow.</summary>
    public static IReadOnlyList<string> Keys => LevelEnvironments.Keys;

    /// <summary>
    /// The base height for water, land, buildings and boats. Moving it shifts them together, but
    /// leaves clouds, stars and moon where they are.
    /// </summary>
    public const float WATER_LEVEL = -4.4f;

    /// <summary>
    /// Nothing is cached here: a second call with the same key creates a second root. The caller
    /// has to keep the result and activate it when it should show.
    /// </summary>
    public static SceneObject Build(string key, Scene scene)
    {
        var palette = EnvironmentPalette.For(key);
        var root = new SceneObject($"Environment {palette.Key}", scene);
        // Switched off before the palette and the meshes are attached, so a backdrop doesn't
        // appear while it is still being put together.
        root.SetActive(false);
        root.AddComponent<Backdrop>().palette = palette;
        var t = root.Transform;
        var plane = new LowPoly();
        // The corners run counter-clockwise seen from above, so by the right-hand rule the face
        // points up. Ground uses the same order; keep it if the corners change.
        plane.Quad(new Vector3(-120, WATER_LEVEL, 20), new Vector3(120, WATER_LEVEL, 20), new Vector3(120, WATER_LEVEL, -120), new Vector3(-120, WATER_LEVEL, -120));
        LevelLooks.Add(t, "Water", plane.Build("Water"), LevelLooks.Mat("Water", palette.Water));
        // The seed comes from the key alone, so a place looks the same on each run: "snow" gives 4
        // * 7919 + 115 = 31791. string.GetHashCode would not do, as .NET varies it between
        // processes. The key must have at least one character for the index.
        var random = new Random(palette.Key.Length * 7919 + palette.Key[0]);
        // Chosen by the palette's own key, not the argument, so scenery and colours agree even
        // when For falls back to another palette. Reordering the calls in a case, or adding a draw
        // to one, changes all the random scenery that follows it.
        switch (palette.Key)
        {
            case "canyon":
                Mesas(t, random);
                Cacti(t, random);
                Clouds(t, random, 5, "#FFFFFF");
                break;
            case "forest":
                Hills(t, random, "#5C9E45", 10);
                Forest(t, random, 60, "#2F7A3A", snowy: false);
                Clouds(t, random, 9, "#FFFFFF");
                break;
            case "harbour":
                Harbour(t, random);
                Boats(t, random);
                Clouds(t, random, 7, "#FFFFFF");
                break;
            case "snow":
                Ground(t, "#EEF3F9", -30);
                Mountains(t, random, "#7F8FA8", "#FFFFFF");
                Hills(t, random, "#DCE6F1", 9, 0.3f);
                Forest(t, random, 40, "#2A624A", snowy: true);
                Floes(t, random);
                Clouds(t, random, 7, "#FFFFFF");
                break;
            case "valley":
                Mountains(t, random, "#8E9AAF", "#F4F7FB");
                Hills(t, random, "#6FA84A", 8, 0.32f);
                Village(t, random);
                Clouds(t, random, 9, "#FFFFFF");
                break;
            case "city":
                NightSky(t, random);
                Skyline(t, random);
                break;
            default:
                Hills(t, random, "#84C45A", 12);
                Forest(t, random, 18, "#3F8F3A", snowy: false);
                // Takes no Random, so the barn and mill stay put and this call can move without
                // altering the clouds.
                Farm(t);
                Clouds(t, random, 9, "#FFFFFF");
                break;
        }
        return root;
    }

    // Flat land behind the water, from zFront back to the horizon.
    private static void Ground(Transform t, string hex, float zFront)
    {
        var ground = new LowPoly();
        // Lifted 0.05 above the water plane, which runs underneath it over the same area; at equal
        // height the two faces would flicker through each other.
        var y = WATER_LEVEL + 0.05f;
        ground.Quad(new Vector3(-120, y, zFront), new Vector3(120, y, zFront), new Vector3(120, y, -120), new Vector3(-120, y, -120));
        LevelLooks.Add(t, "Ground", ground.Build("Ground"), LevelLooks.Mat("Ground", hex));
    }

    /// <param name="height">Height of a hill as a share of its radius; low hills leave what stands behind them in view.</param>
    private static void Hills(Transform t, Random random, string hex, int count, float height = 0.55f)
    {
        var lp = new LowPoly();
        for (var i = 0; i < count; i++)
        {
            // Each hill gets its own slot along x plus a shift of up to 8, which spreads them over
            // the view without an even rhythm. With 10 hills the slots are 14 apart, so hill 3
            // starts between -28 and -20.
            var x = -70 + 140f * i / count + (float)random.NextDouble() * 8;
            var z = -28 - (float)random.NextDouble() * 20;
            var r = 9 + (float)random.NextDouble() * 8;
            // A grey of 0.9 to 1.05 set before the shape is added, so hills sharing one mesh and
            // one material still differ in shade.
            lp.color = new Vector4(new Vector3(0.9f + (float)random.NextDouble() * 0.15f), 1f);
            lp.Lump(new Vector3(x, WATER_LEVEL, z), new Vector3(r * 1.5f, r * height, r), random.Next(), 0.12f);
        }
        LevelLooks.Add(t, "Hills", lp.Build("Hills"), LevelLooks.Mat("Hills", hex));
    }

    private static void Forest(Transform t, Random random, int count, string hex, bool snowy)
    {
        // Trunks, leaves and snow are gathered separately because each needs its own material; the
        // whole forest then costs two or three meshes, not several per tree.
        var trunks = new LowPoly();
        var leaves = new LowPoly();
        var snow = new LowPoly();
        for (var i = 0; i < count; i++)
        {
            var x = -60 + 120f * (float)random.NextDouble();
            var z = -22 - (float)random.NextDouble() * 18;
            if (MathF.Abs(x) < 6 && z > -20)
                continue;
            var s = 0.8f + (float)random.NextDouble() * 0.7f;
            // The height of the lowest leaves, from -1.8 to 0.7, not of the ground. The trunk
            // starts 1.5 below it, and the varied height makes the trees seem to stand on uneven
            // land.
            var y = WATER_LEVEL + 2.6f + (float)random.NextDouble() * 2.5f;
            trunks.Cone(new Vector3(x, y - 1.5f, z), 0.25f * s, 1.8f * s, 5, 0.18f * s);
            var shade = 0.8f + (float)random.NextDouble() * 0.3f;
            leaves.color = new Vector4(shade, shade, shade, 1f);
            leaves.Cone(new Vector3(x, y, z), 1.3f * s, 2.2f * s, 6);
            // The upper tier overlaps the lower one: at s = 1 the lower spans y to y + 2.2 and the
            // upper y + 1.4 to y + 3.2. The turn of 0.4 keeps their facets from lining up.
            leaves.Cone(new Vector3(x, y + 1.4f * s, z), 0.95f * s, 1.8f * s, 6, 0f, 0.4f);
            if (snowy)
            {
                // A cap on each tier, a little wider than the green it covers.
                snow.Cone(new Vector3(x, y + 1.25f * s, z), 0.62f * s, 0.95f * s, 6);
                // At s = 1 the caps span 1.25 to 2.2 and 2.35 to 3.2 above y, so their tips meet
                // the tips of the green tiers. This one repeats the upper tier's turn of 0.4;
                // change both together.
                snow.Cone(new Vector3(x, y + 2.35f * s, z), 0.5f * s, 0.85f * s, 6, 0f, 0.4f);
            }
        }
        LevelLooks.Add(t, "Trunks", trunks.Build("Trunks"), LevelLooks.Mat("Trunk", "#7A4E2D"));
        LevelLooks.Add(t, "Trees", leaves.Build("Trees"), LevelLooks.Mat("Pines", hex));
        // Added only for snowy forests, as the builder is otherwise still empty.
        if (snowy)
            LevelLooks.Add(t, "TreeSnow", snow.Build("TreeSnow"), LevelLooks.Mat("Snow", "#FFFFFF"));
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
            // A top radius of 0.7 of the base leaves the cone cut off flat, which makes it a mesa
            // and not a peak. The last draw turns it, so the seven sides don't all face alike.
            lp.Cone(new Vector3(x, WATER_LEVEL, z), r, h, 7, r * 0.7f, (float)random.NextDouble());
        }
        LevelLooks.Add(t, "Mesas", lp.Build("Mesas"), LevelLooks.Mat("Mesa", "#D98A55"));
        // The sand is laid here, from z -34 back, and Cacti relies on it: its plants stand at z
        // -35 to -39 at this ground's height. Calling Cacti without Mesas would leave them over
        // water.
        Ground(t, "#E8B27A", -34);
        // Dunes on the near sand, in front of the mesas.
        var dunes = new LowPoly();
        for (var i = 0; i < 9; i++)
        {
            var x = -60 + 120f * i / 9 + (float)random.NextDouble() * 8;
            var r = 6 + (float)random.NextDouble() * 5;
            // The height is only 0.22 of r, so with r from 6 to 11 the dunes stay low, at 1.3 to
            // 2.4, and the mesas show above them.
            dunes.Lump(new Vector3(x, WATER_LEVEL, -36 - (float)random.NextDouble() * 4), new Vector3(r * 1.6f, r * 0.22f, r * 0.7f), random.Next(), 0.1f);
        }
        LevelLooks.Add(t, "Dunes", dunes.Build("Dunes"), LevelLooks.Mat("Dune", "#F0C48E"));
    }

    private static void Cacti(Transform t, Random random)
    {
        var lp = new LowPoly();
        for (var i = 0; i < 16; i++)
        {
            // Scattered either side of the view's middle, on the sand in front of the dunes.
            var x = (i % 2 == 0 ? -1 : 1) * (3.5f + 36f * (float)random.NextDouble());
            var z = -35 - (float)random.NextDouble() * 4;
            var h = 3f + (float)random.NextDouble() * 2.5f;
            var r = 0.32f + (float)random.NextDouble() * 0.12f;
            // Uses the same 0.05 lift as Ground, so the foot rests on the sand.
            var foot = new Vector3(x, WATER_LEVEL + 0.05f, z);
            lp.Cone(foot, r, h, 6, r * 0.85f);
            // The tip starts with the column's top radius, r * 0.85, so there is no step where
            // they join.
            lp.Cone(foot + new Vector3(0, h, 0), r * 0.85f, r * 0.8f, 6);
            // One or two arms: out sideways, then up.
            foreach (var side in random.Next(2) == 0 ? new[] { -1f } : new[] { -1f, 1f })
            {
                // Arms leave the column at 0.4 to 0.65 of its height and rise another 0.35, so an
                // arm ends no higher than the column itself. Raising either share breaks that.
                var at = h * (0.4f + (float)random.NextDouble() * 0.25f);
                var reach = r * 2.4f;
                var arm = r * 0.6f;
                // The box is given its low corner first, so a left arm runs from x - reach to x
                // and a right one from x to x + reach. With r = 0.4 the reach is 0.96, and the
                // upright part stands at that outer end.
                var x0 = side < 0 ? x - reach : x;
                var x1 = side < 0 ? x : x + reach;
                lp.Box(new Vector3(x0, foot.Y + at, z - arm), new Vector3(x1, foot.Y + at + arm * 1.6f, z + arm));
                var ax = x + side * reach;
                lp.Cone(new Vector3(ax, foot.Y + at, z), arm, h * 0.35f, 6, arm * 0.8f);
            }
        }
        LevelLooks.Add(t, "Cacti", lp.Build("Cacti"), LevelLooks.Mat("Cactus", "#4E9A4A"));
    }

    private static void Mountains(Transform t, Random random, string rockHex, string snowHex)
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
            // Rock and snow are one cone cut at 70 % of its height. With r = 20 and h = 30 the
            // rock rises 21 and narrows to radius 6, and the snow goes on from 6 to a point over
            // the last 9. Both need the same twist, or their facets wouldn't meet at the snow
            // line.
            rock.Cone(new Vector3(x, WATER_LEVEL, z), r, h * 0.7f, 6, r * 0.3f, twist);
            snow.Cone(new Vector3(x, WATER_LEVEL + h * 0.7f, z), r * 0.3f, h * 0.3f, 6, 0f, twist);
        }
        LevelLooks.Add(t, "Mountains", rock.Build("Mountains"), LevelLooks.Mat("Mountain", rockHex));
        LevelLooks.Add(t, "Peaks", snow.Build("Peaks"), LevelLooks.Mat("Peak", snowHex));
    }

    // A red barn and a windmill on the far bank, either side of the view's middle.
    private static void Farm(Transform t)
    {
        var y = WATER_LEVEL + 0.6f;
        var barn = new LowPoly();
        var barnRoof = new LowPoly();
        Cottage(barn, barnRoof, -12.5f, -30, 5, 3.6f, 3f, y);
        LevelLooks.Add(t, "Barn", barn.Build("Barn"), LevelLooks.Mat("Barn", "#C8453A"));
        LevelLooks.Add(t, "BarnRoof", barnRoof.Build("BarnRoof"), LevelLooks.Mat("BarnRoof", "#5B4A48"));
        var mill = new LowPoly();
        var foot = new Vector3(9.5f, y - 1, -33);
        mill.Cone(foot, 1.9f, 8.5f, 8, 1.1f);
        // Colours only what is added after it: the tower keeps the material's colour and the cap
        // turns brown.
        mill.color = UiColor.Hex("#8A5A44");
        mill.Cone(foot + new Vector3(0, 8.5f, 0), 1.35f, 1.6f, 8);
        LevelLooks.Add(t, "Windmill", mill.Build("Windmill"), LevelLooks.Mat("Mill", "#F1EBDD"));
        var sails = new LowPoly();
        // The hub sits 1.5 in front of the mill's axis. The tower is about 1.1 thick there and the
        // cap 1.35, so the sails turn clear of both.
        var hub = foot + new Vector3(0, 8.3f, 1.5f);
        for (var k = 0; k < 4; k++)
        {
            var a = 0.35f + k * MathF.PI / 2;
            var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            // The sail's direction turned a quarter counter-clockwise and halved, so each blade is
            // 0.5 wide. For k = 0, along is about (0.94, 0.34) and across about (-0.17, 0.47).
            var across = new Vector3(-along.Y, along.X, 0) * 0.5f;
            var inner = hub + along * 0.6f;
            var outer = hub + along * 3.9f;
            sails.Quad(inner, outer, outer + across, inner + across);
        }
        LevelLooks.Add(t, "Sails", sails.Build("Sails"), LevelLooks.Mat("Sail", "#EDE3CF"));
    }

    // Walls with a gabled roof along x, each in its own mesh.
    private static void Cottage(LowPoly walls, LowPoly roofs, float x, float z, float w, float d, float h, float y)
    {
        // x is the left edge but z the middle of the depth, and y is the floor. The walls go 1
        // below it; callers pass a floor 0.6 above the water, so no gap shows at the foot.
        walls.Box(new Vector3(x, y - 1, z - d / 2), new Vector3(x + w, y + h, z + d / 2));
        // The roof overhangs the walls by 0.2 on each side, and the ridge rises 0.6 of the depth
        // above them. For the barn, with y = -3.8, h = 3 and d = 3.6, the eaves are at -0.8 and
        // the ridge at 1.36.
        var (x0, x1, top) = (x - 0.2f, x + w + 0.2f, y + h + d * 0.6f);
        var (zf, zb) = (z + d / 2 + 0.2f, z - d / 2 - 0.2f);
        roofs.Quad(new Vector3(x0, y + h, zf), new Vector3(x1, y + h, zf), new Vector3(x1, top, z), new Vector3(x0, top, z));
        // The back slope takes its corners from right to left, the reverse of the front one, so
        // that it faces away from the ridge. The two triangles below close the gable ends.
        roofs.Quad(new Vector3(x1, y + h, zb), new Vector3(x0, y + h, zb), new Vector3(x0, top, z), new Vector3(x1, top, z));
        roofs.Triangle(new Vector3(x0, y + h, zb), new Vector3(x0, y + h, zf), new Vector3(x0, top, z));
        roofs.Triangle(new Vector3(x1, y + h, zf), new Vector3(x1, y + h, zb), new Vector3(x1, top, z));
    }

    // Cottages with red roofs along the near shore.
    private static void Village(Transform t, Random random)
    {
        var walls = new LowPoly();
        var roofs = new LowPoly();
        for (var i = 0; i < 9; i++)
        {
            // Alternates sides, so the cottages are split between left and right. As x is the left
            // edge, a house at -4 with the greatest width of 3.6 reaches to -0.4.
            var x = (i % 2 == 0 ? -1 : 1) * (4 + 30f * (float)random.NextDouble());
            var z = -27 - (float)random.NextDouble() * 5;
            var w = 2.2f + (float)random.NextDouble() * 1.4f;
            var d = 1.8f + (float)random.NextDouble();
            var h = 1.6f + (float)random.NextDouble() * 0.8f;
            var y = WATER_LEVEL + 0.6f;
            walls.color = new Vector4(new Vector3(0.92f + (float)random.NextDouble() * 0.08f), 1f);
            roofs.color = new Vector4(new Vector3(0.85f + (float)random.NextDouble() * 0.2f), 1f);
            Cottage(walls, roofs, x, z, w, d, h, y);
        }
        LevelLooks.Add(t, "Cottages", walls.Build("Cottages"), LevelLooks.Mat("Cottage", "#F4EBDD"));
        LevelLooks.Add(t, "Roofs", roofs.Build("Roofs"), LevelLooks.Mat("Roof", "#C8553D"));
    }

    // Flat plates of ice drifting on the water, clear of the gap the levels span.
    private static void Floes(Transform t, Random random)
    {
        var lp = new LowPoly();
        for (var i = 0; i < 12; i++)
        {
            var x = -40 + 80f * (float)random.NextDouble();
            // Floes come nearer than the land scenery, with centres from z -8 to -26. Widening
            // this range or r brings the ice closer to the level.
            var z = -8 - (float)random.NextDouble() * 18;
            var r = 1.2f + (float)random.NextDouble() * 1.8f;
            lp.Lump(new Vector3(x, WATER_LEVEL, z), new Vector3(r, 0.18f, r * 0.7f), random.Next(), 0.2f);
        }
        LevelLooks.Add(t, "Floes", lp.Build("Floes"), LevelLooks.Mat("Ice", "#E9F4FA"));
    }

    private static void Harbour(Transform t, Random random)
    {
        var quay = new LowPoly();
        // The quay's top, 1.5 above the water, is the floor for containers, cranes and lighthouse;
        // their heights repeat that 1.5 and must change with it.
        quay.Box(new Vector3(-90, WATER_LEVEL - 1, -45), new Vector3(90, WATER_LEVEL + 1.5f, -32));
        LevelLooks.Add(t, "Quay", quay.Build("Quay"), LevelLooks.Mat("Quay", "#A7B0BA"));
        var boxes = new LowPoly();
        string[] colors = ["#D9483B", "#2F7FC1", "#F2B33D", "#3FA66B"];
        for (var i = 0; i < 24; i++)
        {
            var x = -60 + 120f * (float)random.NextDouble();
            var z = -42 + 6 * (float)random.NextDouble();
            // Clear of the lighthouse, and of the middle, where the level's own load stands against them.
            if (MathF.Abs(x - 13) < 6 || MathF.Abs(x + 3) < 7)
                continue;
            // Reached only by stacks that weren't skipped, so 24 is an upper limit, and changing
            // the clear zones also shifts the later draws.
            boxes.color = UiColor.Hex(colors[random.Next(colors.Length)]);
            // One to three containers, as the upper bound of Next is exclusive. Each is 2.5 high
            // on a step of 2.6, which leaves a thin gap between them.
            var stack = 1 + random.Next(3);
            for (var k = 0; k < stack; k++)
                boxes.Box(new Vector3(x, WATER_LEVEL + 1.5f + k * 2.6f, z), new Vector3(x + 6, WATER_LEVEL + 4f + k * 2.6f, z + 2.5f));
        }
        // The material is white because the colours are set per stack in the mesh.
        LevelLooks.Add(t, "Containers", boxes.Build("Containers"), LevelLooks.Mat("Containers", "#FFFFFF", TextureNames.IRON));
        var crane = new LowPoly();
        foreach (var x in new[] { -30f, 24f })
        {
            crane.Box(new Vector3(x, WATER_LEVEL + 1.5f, -38), new Vector3(x + 1.2f, WATER_LEVEL + 24, -36.8f));
            crane.Box(new Vector3(x - 10, WATER_LEVEL + 22, -38), new Vector3(x + 14, WATER_LEVEL + 23.4f, -36.8f));
        }
        LevelLooks.Add(t, "Cranes", crane.Build("Cranes"), LevelLooks.Mat("Crane", "#F2B33D"));
        // A lighthouse at the end of the quay: white with red bands and a lamp room.
        var tower = new LowPoly();
        var foot = new Vector3(13, WATER_LEVEL + 1.5f, -33.5f);
        const float height = 14f;
        for (var k = 0; k < 4; k++)
        {
            var y0 = k * height / 4;
            // The radius shrinks evenly from 2.2 at the foot to 1.3 at the top. Band 1 starts at
            // 3.5 with radius 1.975 and ends at 1.75, where band 2 begins, so the bands join
            // without a step.
            var r0 = 2.2f - 0.9f * y0 / height;
            var r1 = 2.2f - 0.9f * (y0 + height / 4) / height;
            tower.color = k % 2 == 0 ? Vector4.One : UiColor.Hex("#D9483B");
            tower.Cone(foot + new Vector3(0, y0, 0), r0, height / 4, 8, r1);
        }
        tower.color = UiColor.Hex("#3B4350");
        // The roof starts 1.6 above the tower, leaving exactly the height of the lamp glass built
        // below. The glass has its own mesh because its material is unlit.
        tower.Cone(foot + new Vector3(0, height + 1.6f, 0), 1.7f, 1.4f, 8);
        LevelLooks.Add(t, "Lighthouse", tower.Build("Lighthouse"), LevelLooks.Mat("Lighthouse", "#FFFFFF"));
        var lamp = new LowPoly();
        lamp.Cone(foot + new Vector3(0, height, 0), 1.1f, 1.6f, 8, 1.1f);
        LevelLooks.Add(t, "Lamp", lamp.Build("Lamp"), LevelLooks.Mat("LampGlass", "#FFE9A3", unlit: true));
    }

    private static void Boats(Transform t, Random random)
    {
        var hulls = new LowPoly();
        var cabins = new LowPoly();
        string[] colors = ["#D9483B", "#2F5F9E", "#FFFFFF", "#2E8B6E"];
        // The places are fixed so boats can't overlap: the longest is 9 plus a bow of 1.8, so one
        // at -26 ends at -15.2, short of the next at -11.
        foreach (var x in new[] { -26f, -11f, 4f, 22f })
        {
            var z = -22 - (float)random.NextDouble() * 6;
            var length = 5 + (float)random.NextDouble() * 4;
            hulls.color = UiColor.Hex(colors[random.Next(colors.Length)]);
            var y = WATER_LEVEL - 0.3f;
            // A hull narrowing to its bow: a box and a wedge.
            hulls.Box(new Vector3(x, y, z - 1.1f), new Vector3(x + length, y + 1.2f, z + 1.1f));
            // The deck of the bow, followed by its two sides. The sides list their corners in
            // opposite orders so that each faces outwards.
            hulls.Triangle(new Vector3(x + length, y + 1.2f, z - 1.1f), new Vector3(x + length, y + 1.2f, z + 1.1f), new Vector3(x + length + 1.8f, y + 1.2f, z));
            hulls.Triangle(new Vector3(x + length, y, z + 1.1f), new Vector3(x + length + 1.8f, y + 1.2f, z), new Vector3(x + length, y + 1.2f, z + 1.1f));
            hulls.Triangle(new Vector3(x + length, y, z - 1.1f), new Vector3(x + length, y + 1.2f, z - 1.1f), new Vector3(x + length + 1.8f, y + 1.2f, z));
            cabins.Box(new Vector3(x + 0.8f, y + 1.2f, z - 0.8f), new Vector3(x + length * 0.55f, y + 2.6f, z + 0.8f));
        }
        LevelLooks.Add(t, "Boats", hulls.Build("Boats"), LevelLooks.Mat("Hull", "#FFFFFF"));
        LevelLooks.Add(t, "Cabins", cabins.Build("Cabins"), LevelLooks.Mat("Cabin", "#F4F1EA"));
    }

    // Stars on the far sky, a moon, and no clouds.
    private static void NightSky(Transform t, Random random)
    {
        var stars = new LowPoly();
        for (var i = 0; i < 140; i++)
        {
            var c = new Vector3(-160 + 320f * (float)random.NextDouble(), 8 + 70f * (float)random.NextDouble(), -150);
            var s = 0.18f + (float)random.NextDouble() * 0.3f;
            stars.color = new Vector4(1f, 1f, 0.9f + (float)random.NextDouble() * 0.1f, 1f);
            // A diamond: left, bottom, right, top, which runs counter-clockwise as seen from the
            // level.
            stars.Quad(c + new Vector3(-s, 0, 0), c + new Vector3(0, -s, 0), c + new Vector3(s, 0, 0), c + new Vector3(0, s, 0));
        }
        LevelLooks.Add(t, "Stars", stars.Build("Stars"), LevelLooks.Mat("Star", "#FFFFFF", unlit: true));
        var moon = new LowPoly();
        // Ten units nearer than the stars at z -150, so the disc covers those behind it.
        var centre = new Vector3(34, 36, -140);
        const int segments = 16;
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            moon.Triangle(centre, centre + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 6f, centre + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * 6f);
        }
        LevelLooks.Add(t, "Moon", moon.Build("Moon"), LevelLooks.Mat("Moon", "#FFF6D8", unlit: true));
    }

    // Two rows of towers with lit windows behind a quay with street lamps, their lights streaking the water.
    private static void Skyline(Transform t, Random random)
    {
        var quay = new LowPoly();
        quay.Box(new Vector3(-120, WATER_LEVEL - 1, -40), new Vector3(120, WATER_LEVEL + 1.2f, -30));
        LevelLooks.Add(t, "Embankment", quay.Build("Embankment"), LevelLooks.Mat("Embankment", "#3A4052"));
        var towers = new LowPoly();
        var windows = new LowPoly();
        var streaks = new LowPoly();
        var ground = WATER_LEVEL + 1.2f;
        // The far row is darker and 18 to 44 high, the near one 6 to 18, so the far towers show
        // above the near. Tests against -50 further down tell the rows apart; a moved row must
        // stay on its side of that value.
        foreach (var (zFront, shade, count) in new[] { (-58f, 0.72f, 16), (-40f, 1f, 14) })
        {
            var x = -95f;
            // A row ends at its count or at x = 95, whichever comes first, because widths and gaps
            // are random.
            for (var i = 0; i < count && x < 95; i++)
            {
                var w = 6 + (float)random.NextDouble() * 6;
                var d = 5 + (float)random.NextDouble() * 3;
                var h = zFront < -50 ? 18 + (float)random.NextDouble() * 26 : 6 + (float)random.NextDouble() * 12;
                var tint = 0.85f + (float)random.NextDouble() * 0.25f;
                towers.color = new Vector4(shade * tint, shade * tint, shade * (tint + 0.08f), 1f);
                towers.Box(new Vector3(x, ground, zFront - d), new Vector3(x + w, ground + h, zFront));
                Windows(windows, random, x, w, ground, h, zFront, zFront < -50 ? 0.35f : 0.55f);
                // Only the near row is mirrored in the water. Streak wants the tower's middle,
                // hence x + w / 2.
                if (zFront > -50)
                    Streak(streaks, random, x + w / 2, w);
                x += w + 1.5f + (float)random.NextDouble() * 4;
            }
        }
        LevelLooks.Add(t, "Towers", towers.Build("Towers"), LevelLooks.Mat("Tower", "#3C4766"));
        LevelLooks.Add(t, "Windows", windows.Build("Windows"), LevelLooks.Mat("Window", "#FFD98A", unlit: true));
        LevelLooks.Add(t, "Reflections", streaks.Build("Reflections"), LevelLooks.Mat("Reflection", "#FFD98A", unlit: true, alpha: 0.28f));
        var posts = new LowPoly();
        var lamps = new LowPoly();
        for (var x = -80f; x <= 80f; x += 11f)
        {
            posts.Box(new Vector3(x - 0.12f, ground, -30.6f), new Vector3(x + 0.12f, ground + 3.2f, -30.36f));
            // The lamp sits just above the post's top at 3.2, and -30.48 is the middle of the
            // post's depth.
            lamps.Lump(new Vector3(x, ground + 3.35f, -30.48f), new Vector3(0.38f), random.Next(), 0.05f);
        }
        LevelLooks.Add(t, "LampPosts", posts.Build("LampPosts"), LevelLooks.Mat("LampPost", "#232838"));
        LevelLooks.Add(t, "Lamps", lamps.Build("Lamps"), LevelLooks.Mat("StreetLamp", "#FFE7A8", unlit: true));
    }

    /// <summary>
    /// lit is the chance that a window is lit. Dark windows get no quad, so the tower's wall simply
    /// shows there.
    /// </summary>
    private static void Windows(LowPoly windows, Random random, float x, float w, float ground, float h, float z, float lit)
    {
        const float size = 0.9f;
        const float gap = 0.8f;
        // Whole windows that fit with at least one gap at each edge. For w = 8 that is 7.2 / 1.7,
        // so 4 columns; they take up 6, and left becomes x + 1, which centres them.
        var columns = (int)((w - gap) / (size + gap));
        // The 1.5 held back keeps the top row under the roof: for h = 12 there are 6 rows, and the
        // highest window ends at about 10.8.
        var rows = (int)((h - 1.5f) / (size + gap));
        var left = x + (w - (columns * (size + gap) - gap)) / 2;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                if (random.NextDouble() > lit)
                    continue;
                var wx = left + col * (size + gap);
                var wy = ground + 1.2f + row * (size + gap);
                var warm = 0.85f + (float)random.NextDouble() * 0.15f;
                windows.color = new Vector4(1f, warm, warm * 0.9f, 1f);
                // Set 0.02 in front of the wall, as quads in the wall's own plane would flicker
                // against it.
                windows.Quad(new Vector3(wx, wy, z + 0.02f), new Vector3(wx + size, wy, z + 0.02f), new Vector3(wx + size, wy + size * 1.2f, z + 0.02f), new Vector3(wx, wy + size * 1.2f, z + 0.02f));
            }
        }
    }

    // Broken bands of light on the water in front of a lit tower.
    private static void Streak(LowPoly streaks, Random random, float x, float w)
    {
        var y = WATER_LEVEL + 0.03f;
        // Starts just in front of the embankment and comes towards the level in steps of 1.6 to 3.
        // The step is drawn in the loop header, so it also runs after a skipped band, about one in
        // three.
        for (var z = -29f; z < -6f; z += 1.6f + (float)random.NextDouble() * 1.4f)
        {
            if (random.NextDouble() < 0.35)
                continue;
            // Half the band's width, 0.12 to 0.37 of the tower's. For w = 10 a band is 2.4 to 7.4
            // wide, and its middle strays up to 1.5 either way.
            var half = w * (0.12f + (float)random.NextDouble() * 0.25f);
            var cx = x + ((float)random.NextDouble() - 0.5f) * w * 0.3f;
            streaks.Quad(new Vector3(cx - half, y, z + 0.35f), new Vector3(cx + half, y, z + 0.35f), new Vector3(cx + half, y, z), new Vector3(cx - half, y, z));
        }
    }

    private static void Clouds(Transform t, Random random, int count, string hex)
    {
        var lp = new LowPoly();
        for (var i = 0; i < count; i++)
        {
            var c = new Vector3(-70 + 140f * i / count + (float)random.NextDouble() * 10, 14 + (float)random.NextDouble() * 10, -60 - (float)random.NextDouble() * 20);
            for (var k = 0; k < 3; k++)
            {
                var r = 3 + (float)random.NextDouble() * 2.5f;
                // Three puffs side by side with the middle one raised. Each draws its own r, which
                // sets its size and its offset: with r = 4 an outer puff sits 5.2 from the centre,
                // and the middle one 1.6 up.
                lp.Lump(c + new Vector3((k - 1) * r * 1.3f, (k == 1 ? 1 : 0) * r * 0.4f, 0), new Vector3(r * 1.2f, r * 0.7f, r), random.Next(), 0.1f);
            }
        }
        LevelLooks.Add(t, "Clouds", lp.Build("Clouds"), LevelLooks.Mat("Cloud", hex, unlit: true));
    }
}
