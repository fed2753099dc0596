using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// Owns one pool per kind of object that play shows and hides again and again, and the per-type beam power and
/// material that must reach every beam, live or reused. The beam pools are made from the beam templates the scene
/// hands down (<see cref="beamTemplates"/>, read with the levels), or, in a scene built without them, from the
/// content folder's <c>beams.json</c>; the effect and anchor pools from the built-in templates.
/// </summary>
public sealed class PoolerManager : Singleton<PoolerManager>
{
    private const int BEAM_TYPES = 3;

    /// <summary>Beams of levels, hints and ordinary drawing, indexed by <see cref="BeamType"/>.</summary>
    public BeamPooler[] beamPooler = [];

    /// <summary>Beams drawn while the free drawing mode is on, indexed like <see cref="beamPooler"/>.</summary>
    public BeamPooler[] drawBeamPooler = [];

    public Pooler anchorPointPooler = null!;
    public Pooler beamDeletedParticlePooler = null!;
    public Pooler beamCreatedPooler = null!;
    public Pooler beamDestroyedParticlePooler = null!;
    public Pooler snapedParticlePooler = null!;

    /// <summary>Physical coins of the bonus-level shower; none until the coin shower sets its template.</summary>
    public Pooler? coinObjectPooler;

    /// <summary>Flat coin images flying to the counter; none until the coin counter sets its template.</summary>
    public Pooler? coinImagePooler;

    /// <summary>The current beam power of WOOD, IRON and SUPER.</summary>
    public readonly int[] beamPowers = new int[BEAM_TYPES];

    public readonly Vector3 zero = Vector3.Zero;

    /// <summary>The beam templates, set by the scene before the pools wake; read from the content folder when not.</summary>
    public BeamTemplateSet? beamTemplates;

    protected override void Awake()
    {
        beamPooler = new BeamPooler[BEAM_TYPES];
        drawBeamPooler = new BeamPooler[BEAM_TYPES];
        SetBeamTemplates(beamTemplates ?? LoadTemplates());
        // Instances go into the scene showing when they are first needed.
        anchorPointPooler = new Pooler(() => StructureFactory.CreateAnchorPoint(Runtime.Scenes.ActiveScene));
        beamDeletedParticlePooler = new Pooler(() => PooledEffect.Create("BeamDeletedEffect", Runtime.Scenes.ActiveScene));
        beamCreatedPooler = new Pooler(() => PooledEffect.Create("BeamCreatedEffect", Runtime.Scenes.ActiveScene));
        beamDestroyedParticlePooler = new Pooler(() => PooledEffect.Create("BeamDestroyedEffect", Runtime.Scenes.ActiveScene));
        snapedParticlePooler = new Pooler(() => PooledEffect.Create("SnappedEffect", Runtime.Scenes.ActiveScene));
    }

    /// <summary>Replaces the beam pools with pools of <paramref name="templates"/>; call before the first fetch.</summary>
    public void SetBeamTemplates(BeamTemplateSet templates)
    {
        beamTemplates = templates;
        foreach (var template in templates.All)
        {
            var i = TypeIndex(StructureFactory.TypeOf(template));
            beamPooler[i] = new BeamPooler(() => StructureFactory.CreateBeam(template, Runtime.Scenes.ActiveScene), StructureFactory.CreateMaterial(template));
            drawBeamPooler[i] = new BeamPooler(() => StructureFactory.CreateBeam(template, Runtime.Scenes.ActiveScene, true), StructureFactory.CreateMaterial(template));
        }
    }

    private BeamTemplateSet LoadTemplates()
    {
        var path = Path.Combine(Runtime.Platform.ContentDirectory, LevelLoader.BeamsFile);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException([new LevelFault(LevelLoader.BeamsFile, "$", $"cannot be read ({e.Message})")]);
        }
        return LevelLoader.ParseTemplates(text, LevelLoader.BeamsFile);
    }

    /// <summary>
    /// Lays a beam, the one way every beam is laid (level, hint, drawn, restored, tests, benchmark), in a fixed order:
    /// taken from its pool, prepared (<see cref="BridgeBeam.Init"/>), given its point indices (fresh, or the stored
    /// ones), put at <see cref="BeamLay.From"/>, its start attached, its end moved to <see cref="BeamLay.To"/> and
    /// attached. An end left open is not touched: the level's junctions or the finger decide it later.
    /// </summary>
    public BridgeBeam LayBeam(BeamLay lay)
    {
        var beam = GetBridgeBeam(lay.Type, lay.From, zero, lay.Kind != BeamKind.Player);
        beam.Init(lay.Kind == BeamKind.Level);
        if (lay.StoredIndices is { } stored)
        {
            beam.pointStart.SetIndex(stored.Start);
            beam.pointEnd.SetIndex(stored.End);
        }
        else
        {
            beam.SetId();
        }
        beam.StartLayout(lay.From);
        if (lay.Start.Attached)
            beam.SetStartAnchor(lay.Start.Point, false);
        beam.UpdatePos(lay.To);
        if (lay.End.Attached)
            beam.SetEndAnchor(lay.End.Point, false);
        return beam;
    }

    /// <summary>What a beam of <paramref name="beamType"/> costs from the budget.</summary>
    public int CostOf(BeamType beamType) => beamTemplates![beamType.ToString()].CostValuePer1unit;

    /// <summary>
    /// A beam of <paramref name="beamType"/> at <paramref name="pos"/>, carrying the type's current power. The
    /// rotation is not used: the caller lays the beam out. Level and hint beams always come from the normal pools.
    /// </summary>
    public BridgeBeam GetBridgeBeam(BeamType beamType, Vector3 pos, Vector3 rot, bool isFromLvl)
    {
        var i = TypeIndex(beamType);
        var pools = !Game.IsDrawingMode || isFromLvl ? beamPooler : drawBeamPooler;
        var beam = pools[i].GetInstance(pos);
        beam.SetBeamPower(beamPowers[i]);
        return beam;
    }

    /// <summary>A new power for the beams of a type: the laid ones of both pools at once, the others when fetched.</summary>
    public void SetBeamPower(int index, int power)
    {
        var i = TypeIndex((BeamType)index);
        beamPowers[i] = power;
        beamPooler[i].ChangePower(power);
        drawBeamPooler[i].ChangePower(power);
    }

    /// <summary>A new skin for every beam of <paramref name="beamType"/>, in use or idle, drawn freely or not.</summary>
    public void SetBeamMaterial(BeamType beamType, Material material)
    {
        var i = TypeIndex(beamType);
        beamPooler[i].ChangeMaterial(material);
        drawBeamPooler[i].ChangeMaterial(material);
    }

    public SceneObject GetAnchorPoint(Vector3 pos, Vector3 rot) => anchorPointPooler.GetInstance(pos, rot);

    /// <summary>The deletion effect along <paramref name="bridgeBeam"/>.</summary>
    public void GetDeletedParticle(BridgeBeam bridgeBeam) => AlongBeam(beamDeletedParticlePooler, bridgeBeam);

    /// <summary>The effect played where a hint beam appears.</summary>
    public void GetBeamCreatedParticle(BridgeBeam bridgeBeam) => AlongBeam(beamCreatedPooler, bridgeBeam);

    public void GetBeamDestroyed(Vector3 pos) => beamDestroyedParticlePooler.GetInstance(pos, zero);

    public void GetSnapedParticle(Vector3 pos) => snapedParticlePooler.GetInstance(pos, zero);

    public Transform GetCoinObject(Vector3 pos, Vector3 rot, Transform? parent) =>
        Required(coinObjectPooler, "coin").GetInstance(pos, rot, parent).Transform;

    public void DisableCoins() => coinObjectPooler?.DisableAll();

    /// <summary>A coin image; new ones go under the pool's parent, the screen layer of the coin counter.</summary>
    public SceneObject GetCoinImage(Vector3 pos, Vector3 rot) =>
        Required(coinImagePooler, "coin image").GetInstance(pos, rot);

    /// <summary>Every beam and anchor point back to its pool before a level is built anew; effects and coins stay.</summary>
    public void DisableAll()
    {
        for (var i = 0; i < beamPooler.Length; i++)
        {
            beamPooler[i].DisableAll();
            drawBeamPooler[i].DisableAll();
        }
        anchorPointPooler.DisableAll();
    }

    private static void AlongBeam(Pooler pool, BridgeBeam bridgeBeam)
    {
        var obj = pool.GetInstance(bridgeBeam.GetBeamPos(), bridgeBeam.GetBeamRot());
        var effect = obj.GetComponent<PooledEffect>();
        if (effect != null)
            effect.radius = bridgeBeam.GetLengthOfBeam() * 0.5f;
    }

    private static int TypeIndex(BeamType type)
    {
        if ((uint)type >= BEAM_TYPES)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Only WOOD, IRON and SUPER beams are pooled.");
        return (int)type;
    }

    private static Pooler Required(Pooler? pool, string what) =>
        pool ?? throw new InvalidOperationException($"The {what} pool has no template; the scene must set it up first.");
}
