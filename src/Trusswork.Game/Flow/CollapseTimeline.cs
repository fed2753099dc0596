using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>One place in a collapse's timeline: the breaks that came in one physics step.</summary>
public readonly record struct TimelineMoment(int Step, int FirstBreak, int Count, BeamType Type)
{
    public float Time => RunRecorder.TimeOf(Step);
}

/// <summary>One chip of the timeline strip: the button and what it says.</summary>
public sealed record TimelineChip(Button Button, Text Order, Text Time, Image Icon, SceneObject CountBadge, Text Count);

/// <summary>
/// The collapse timeline on the fail view: the breaks of the failed run in order, one chip for each moment something
/// gave way, with its time after Go. Choosing a chip replays the run up to that moment (<see cref="CollapseReplay"/>);
/// a bar then names the moment and steps to the previous or next one, or back to the fail view.
/// </summary>
public sealed class CollapseTimeline : Singleton<CollapseTimeline>
{
    public const string L_TIMELINE = "l_timeline_title";
    public const string L_REPLAY = "l_replay_moment";
    public const string L_REPLAYING = "l_replay_running";
    public const string L_AT_MOMENT = "l_replay_at_moment";
    public const string L_MORE = "l_timeline_more";

    /// <summary>Moments the strip has room for.</summary>
    public const int MAX_CHIPS = 6;

    /// <summary>The strip on the fail view and the picture it stands in for.</summary>
    public SceneObject? strip;
    public SceneObject? art;
    public Text? stripTitle;
    public readonly List<TimelineChip> chips = [];

    /// <summary>The bar shown during a replay.</summary>
    public SceneObject? replayBar;
    public Text? replayText;
    public Text? replayHint;
    public Button? previous;
    public Button? next;

    private readonly List<TimelineMoment> moments = [];
    private (int Run, int Breaks) builtFor = (-1, -1);
    private int shownChosen = -2;
    private bool shownAtMoment;

    /// <summary>The moments of the run's collapse, in order.</summary>
    public IReadOnlyList<TimelineMoment> Moments => moments;

    private CollapseReplay Replay => Game.CollapseReplay;

    /// <summary>Replays the run up to its moment number <paramref name="index"/>.</summary>
    public void Choose(int index)
    {
        Refresh();
        if (index >= 0 && index < moments.Count)
            Replay.Play(moments[index].FirstBreak);
    }

    /// <summary>The moment before or after the one being replayed.</summary>
    public void StepBy(int by)
    {
        var at = MomentOf(Replay.Chosen);
        if (at >= 0)
            Choose(Math.Clamp(at + by, 0, moments.Count - 1));
    }

    public void Back() => Replay.Back();

    private int MomentOf(int breakIndex)
    {
        for (var i = 0; i < moments.Count; i++)
        {
            if (breakIndex >= moments[i].FirstBreak && breakIndex < moments[i].FirstBreak + moments[i].Count)
                return i;
        }
        return -1;
    }

    protected override void LateUpdate()
    {
        var replaying = Replay.IsReplaying;
        var failView = Game.ViewControl.failView;
        var offered = !replaying && Replay.CanReplay && failView is { ActiveInHierarchy: true };
        SetActive(strip, offered);
        SetActive(art, !offered);
        SetActive(replayBar, replaying);
        if (offered || replaying)
            Refresh();
        if (replaying)
            ShowReplay();
        else
            shownChosen = -2;
    }

    // The collapse may go on behind the fail view: new breaks join the strip.
    private void Refresh()
    {
        var recorder = Game.RunRecorder;
        var breaks = recorder.Breaks;
        if (builtFor == (recorder.RunNumber, breaks.Count))
            return;
        builtFor = (recorder.RunNumber, breaks.Count);
        moments.Clear();
        for (var i = 0; i < breaks.Count; i++)
        {
            if (moments.Count > 0 && moments[^1].Step == breaks[i].Step)
                moments[^1] = moments[^1] with { Count = moments[^1].Count + 1 };
            else
                moments.Add(new TimelineMoment(breaks[i].Step, i, 1, breaks[i].Beam.beamType));
        }
        var t = Game.MonetisationSdk;
        for (var c = 0; c < chips.Count; c++)
        {
            var chip = chips[c];
            var shown = c < moments.Count;
            chip.Button.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            var m = moments[c];
            chip.Order.Value = (c + 1).ToString(CultureInfo.InvariantCulture);
            chip.Time.Value = string.Format(CultureInfo.InvariantCulture, "{0:0.00} s", m.Time);
            chip.Icon.Icon = m.Type switch
            {
                BeamType.IRON => IconKind.BeamIron,
                BeamType.SUPER => IconKind.BeamSuper,
                _ => IconKind.BeamWood,
            };
            chip.CountBadge.SetActive(m.Count > 1);
            chip.Count.Value = "×" + m.Count.ToString(CultureInfo.InvariantCulture);
        }
        if (stripTitle != null)
        {
            stripTitle.Value = moments.Count > chips.Count
                ? string.Format(CultureInfo.InvariantCulture, t.Translate(L_MORE), chips.Count, moments.Count)
                : t.Translate(L_TIMELINE);
        }
    }

    private void ShowReplay()
    {
        var chosen = Replay.Chosen;
        var atMoment = Replay.IsAtMoment;
        if (chosen == shownChosen && atMoment == shownAtMoment)
            return;
        shownChosen = chosen;
        shownAtMoment = atMoment;
        var at = MomentOf(chosen);
        if (at < 0)
            return;
        var t = Game.MonetisationSdk;
        if (replayText != null)
            replayText.Value = string.Format(CultureInfo.InvariantCulture, t.Translate(L_REPLAY), at + 1, moments.Count, moments[at].Time, moments[at].Count);
        if (replayHint != null)
            replayHint.Value = t.Translate(atMoment ? L_AT_MOMENT : L_REPLAYING);
        if (previous != null)
            previous.Interactable = at > 0;
        if (next != null)
            next.Interactable = at < moments.Count - 1;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active)
            obj.SetActive(active);
    }
}
