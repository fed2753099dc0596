using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Structure;

/// <summary>
/// What a beam shows over its own look: while it runs, its load as an unlit sleeve in the load colour (see
/// <see cref="LoadScale"/>) with a row of dark dashes across it while it is pushed together rather than pulled
/// apart; before Go, the structure check's hint; in a replay, the mark of the beam whose break it stopped at.
/// The sleeve is unlit and laid over the textured beam, so it reads the same on every material and backdrop.
/// </summary>
public sealed class BeamLoadLook : GameBehaviour
{
    /// <summary>Dashes across a beam in compression.</summary>
    public const int DASHES = 7;

    // Hints glow in colours the load scale never uses, so a mark is never read as a load.
    public static readonly Vector4 LooseEndColour = new(0.62f, 0.3f, 1f, 1f);
    public static readonly Vector4 MechanismColour = new(1f, 0.2f, 0.78f, 1f);
    public static readonly Vector4 MarkColour = new(0.2f, 0.95f, 1f, 1f);
    private static readonly Vector4 DashColour = new(0.1f, 0.08f, 0.12f, 1f);

    // Shared by every beam: the sleeve is a box a little bigger than the beam, the dashes stand proud of it.
    private static readonly Mesh SleeveMesh = Mesh.Box(new Vector3(1.3f, 1.3f, 0.97f));
    private static readonly Mesh DashMesh = Dashes();

    public BridgeBeam bridge = null!;
    public MeshRenderer sleeve = null!;
    public MeshRenderer dashes = null!;

    /// <summary>The structure check's word on this beam while the player builds.</summary>
    public BeamHint hint;

    /// <summary>Marked by a replay: the beam whose break the replay stopped at.</summary>
    public bool marked;

    private readonly Material sleeveMaterial = new("LoadSleeve") { Unlit = true };
    private static readonly Material DashMaterial = new("CompressionDash") { Unlit = true, Color = DashColour };

    /// <summary>Gives <paramref name="beam"/> its sleeve and dashes, hidden until there is something to show.</summary>
    public static BeamLoadLook AddTo(Beam beam)
    {
        var look = beam.SceneObject.AddComponent<BeamLoadLook>();
        look.bridge = beam.bridgeBeam;
        look.sleeve = Child(beam.SceneObject, "LoadSleeve", SleeveMesh, look.sleeveMaterial);
        look.dashes = Child(beam.SceneObject, "CompressionDashes", DashMesh, DashMaterial);
        return look;
    }

    private static MeshRenderer Child(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Scene);
        obj.Transform.SetParent(parent.Transform, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Enabled = false;
        return r;
    }

    /// <summary>The colour the sleeve shows now; its alpha is how strongly (0 when hidden).</summary>
    public Vector4 SleeveColour => sleeve.Enabled ? sleeveMaterial.Color : Vector4.Zero;

    /// <summary>The compression dashes are showing.</summary>
    public bool ShowsCompression => dashes.Enabled;

    protected override void LateUpdate()
    {
        var wave = 0.5f + 0.5f * MathF.Sin(Runtime.Clock.UnscaledTime * 6f);
        // A stroke of the free drawing mode has a shape of its own that a box cannot follow; it keeps its colour only.
        if (bridge.isDrawBeam)
        {
            Hide();
            return;
        }
        if (marked)
        {
            Show(MarkColour with { W = 0.8f + 0.2f * wave }, false);
            return;
        }
        if (hint != BeamHint.None && GameStatus.status == GameStatusEnum.PLAYING)
        {
            var c = hint == BeamHint.LooseEnd ? LooseEndColour : MechanismColour;
            Show(c with { W = 0.55f + 0.35f * wave }, false);
            return;
        }
        if (!bridge.isPlayed || bridge.isBreaked || GameStatus.status is not (GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER or GameStatusEnum.COMPLETE))
        {
            Hide();
            return;
        }
        var load = BeamLoad.Of(bridge);
        var emphasis = LoadScale.Emphasis(load.Share);
        if (emphasis <= 0f)
        {
            Hide();
            return;
        }
        var colour = LoadScale.Colour(bridge.beam.beamColor, load.Share, InsightSettings.Palette, bridge.beam.r);
        Show(colour with { W = emphasis }, load.Axial > LoadScale.QUIET_BELOW);
    }

    private void Show(Vector4 colour, bool compression)
    {
        sleeveMaterial.Color = colour;
        sleeve.Enabled = true;
        dashes.Enabled = compression;
    }

    private void Hide()
    {
        sleeve.Enabled = false;
        dashes.Enabled = false;
    }

    // Short bars across the beam, through both its broad faces, evenly along its length.
    private static Mesh Dashes()
    {
        var box = Mesh.Box(new Vector3(0.4f, 1.45f, 0.5f / DASHES));
        var n = box.VertexCount;
        var vertices = new Vector3[n * DASHES];
        var normals = new Vector3[n * DASHES];
        var uvs = new Vector2[n * DASHES];
        var indices = new int[box.Indices.Length * DASHES];
        for (var d = 0; d < DASHES; d++)
        {
            var z = -0.5f + (d + 0.5f) / DASHES;
            for (var i = 0; i < n; i++)
            {
                vertices[d * n + i] = box.Vertices[i] + new Vector3(0, 0, z);
                normals[d * n + i] = box.Normals[i];
                uvs[d * n + i] = box.Uvs[i];
            }
            for (var i = 0; i < box.Indices.Length; i++)
                indices[d * box.Indices.Length + i] = box.Indices[i] + d * n;
        }
        var mesh = new Mesh("CompressionDashes");
        mesh.SetData(vertices, normals, uvs, indices);
        return mesh;
    }
}
