using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Building;

/// <summary>
/// Load on the pointer: during a run and after it, the beam under a resting mouse, or under a finger held still on
/// it for a moment, shows beside it its load now as a share of its break force and the largest share it carried in
/// the run, read from the <see cref="RunRecorder"/>; a broken beam says when it gave way.
/// </summary>
public sealed class BeamInspector : Singleton<BeamInspector>
{
    /// <summary>Real seconds a finger must rest on a beam before its load shows.</summary>
    public const float HOLD_SECONDS = 0.35f;

    /// <summary>Window pixels a held finger may wander and still hold.</summary>
    public const float HOLD_SLOP = 30f;

    /// <summary>Real seconds the load stays shown after the finger lifts.</summary>
    public const float LINGER_SECONDS = 1.5f;

    public const string L_LOAD = "l_load_now";
    public const string L_PEAK = "l_load_peak";
    public const string L_BROKE = "l_load_broke";
    public const string L_PUSHED = "l_load_pushed";
    public const string L_PULLED = "l_load_pulled";

    private const float CAST_RADIUS = 0.2f;
    private const float CAST_DISTANCE = 60f;

    /// <summary>The readout beside the beam and its parts; any may be missing.</summary>
    public RectTransform? panel;
    public Text? valueText;
    public Text? detailText;
    public Image? swatch;

    private readonly List<RaycastHit> hits = [];
    private readonly int castMask = LayerMask.Of(LayerData.BEAM, LayerData.BREAKED_BEAM);
    private BridgeBeam? held;
    private Vector2 holdAt;
    private float holdSince = -1f;
    private float lingerUntil;
    private BridgeBeam? lingering;

    // What the texts say now, so they are rebuilt only when that changes.
    private int shownShare = -1;
    private int shownPeak = -1;
    private int shownBroke = -2;
    private int shownSense = -2;

    /// <summary>The beam whose load is shown, or null.</summary>
    public BridgeBeam? Inspected { get; private set; }

    protected override void LateUpdate()
    {
        var target = Allowed() ? Target(Runtime.Input) : null;
        Inspected = target;
        if (target == null)
        {
            if (panel != null && panel.SceneObject.ActiveSelf)
                panel.SceneObject.SetActive(false);
            return;
        }
        Show(target);
    }

    private bool Allowed()
    {
        if (!InsightSettings.IsOn(Insight.LoadReadout) || !Game.Exists<RunRecorder>() || !GameStatus.ISMAINMODE)
            return false;
        // After a failure the fail view covers the structure until a replay shows it again.
        return GameStatus.status switch
        {
            GameStatusEnum.RUNNING => true,
            GameStatusEnum.GAMEOVER => !FailViewShown(),
            _ => false,
        };
    }

    private bool FailViewShown() => Game.ViewControl.failView is { ActiveInHierarchy: true };

    private BridgeBeam? Target(InputState input)
    {
        var now = Runtime.Clock.UnscaledTime;
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    held = OverUi(touch.Position) ? null : Pick(touch.Position);
                    holdAt = touch.Position;
                    holdSince = now;
                    break;
                case TouchPhase.Moved when Vector2.Distance(touch.Position, holdAt) > HOLD_SLOP:
                    held = null;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (held != null && now - holdSince >= HOLD_SECONDS)
                    {
                        lingering = held;
                        lingerUntil = now + LINGER_SECONDS;
                    }
                    held = null;
                    return lingering;
            }
            if (held != null && now - holdSince >= HOLD_SECONDS)
                return held;
        }
        else if (input.TouchCount == 0 && input.PointerHovers && !OverUi(input.PointerPosition))
        {
            if (Pick(input.PointerPosition) is { } hovered)
                return hovered;
        }
        return lingering != null && now < lingerUntil ? lingering : null;
    }

    private bool OverUi(Vector2 at) => Runtime.EventSystem?.IsPointerOverUI(at) == true;

    /// <summary>The beam of the recorded run under a window point: an unbroken one before a broken one.</summary>
    public BridgeBeam? Pick(Vector2 at)
    {
        var cam = SceneObject.Scene.MainCamera;
        if (cam == null)
            return null;
        var ray = cam.ScreenPointToRay(at);
        Runtime.Physics.SphereCastAll(ray.Origin, CAST_RADIUS, ray.Direction, hits, CAST_DISTANCE, castMask);
        BridgeBeam? best = null;
        var recorder = Game.RunRecorder;
        foreach (var h in hits)
        {
            var beam = h.Collider.SceneObject.GetComponentInParent<Beam>()?.bridgeBeam;
            if (beam == null || !recorder.Knows(beam))
                continue;
            if (!beam.isBreaked)
            {
                best = beam;
                break;
            }
            best ??= beam;
        }
        hits.Clear();
        return best;
    }

    private void Show(BridgeBeam beam)
    {
        var recorder = Game.RunRecorder;
        var load = recorder.LoadOf(beam);
        var share = (int)MathF.Round(load.Share * 100f);
        var peak = (int)MathF.Round(recorder.PeakOf(beam) * 100f);
        var broke = recorder.BrokeAt(beam);
        var sense = broke >= 0 || load.Share < LoadScale.QUIET_BELOW ? 0 : load.IsCompression ? 1 : -1;
        var text = Game.MonetisationSdk;
        if (valueText != null && (share != shownShare || broke != shownBroke))
        {
            valueText.Value = broke >= 0
                ? string.Format(CultureInfo.InvariantCulture, text.Translate(L_BROKE), RunRecorder.TimeOf(broke))
                : string.Format(CultureInfo.InvariantCulture, text.Translate(L_LOAD), share);
        }
        if (detailText != null && (peak != shownPeak || sense != shownSense || broke != shownBroke))
        {
            var peakText = string.Format(CultureInfo.InvariantCulture, text.Translate(L_PEAK), peak);
            detailText.Value = sense == 0 ? peakText : peakText + " · " + text.Translate(sense > 0 ? L_PUSHED : L_PULLED);
        }
        (shownShare, shownPeak, shownBroke, shownSense) = (share, peak, broke, sense);
        if (swatch != null)
            swatch.Color = broke >= 0 ? LoadScale.Colour(beam.beam.beamColor, 1f, InsightSettings.Palette, beam.beam.r)
                : LoadScale.Colour(beam.beam.beamColor, load.Share, InsightSettings.Palette, beam.beam.r);
        if (panel == null)
            return;
        if (!panel.SceneObject.ActiveSelf)
            panel.SceneObject.SetActive(true);
        Place(panel, beam.GetBeamPos());
    }

    // Beside the beam: just above its middle, kept inside the screen.
    private void Place(RectTransform rect, Vector3 world)
    {
        var cam = SceneObject.Scene.MainCamera;
        var canvas = rect.Canvas;
        if (cam == null || canvas == null)
            return;
        var s = cam.WorldToScreenPoint(world);
        var p = canvas.PixelToCanvas(new Vector2(s.X, s.Y));
        var size = rect.Size;
        var area = canvas.Size;
        var x = Math.Clamp(p.X, size.X / 2f + 20f, area.X - size.X / 2f - 20f);
        var y = p.Y - size.Y / 2f - 60f;
        if (y < size.Y / 2f + 20f)
            y = p.Y + size.Y / 2f + 60f;
        rect.MoveTo(new Vector2(x, Math.Clamp(y, size.Y / 2f + 20f, area.Y - size.Y / 2f - 20f)));
    }
}
