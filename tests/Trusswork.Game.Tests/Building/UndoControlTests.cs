/*
 * Checks the undo list against a live drawing scene: what one undo does to the beams, the cost,
 * the point connections, the button and the shown count. The tests lay beams through the scene,
 * delete them by a double tap or by ForceDestroy, call Undo and read the state back. The
 * constructor attaches the button and the text before a test body runs, since several tests read
 * the state of the list through them. The super beam tests swap in a CountingStock, so that taking
 * and returning beams shows up as a plain number.
 */
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Building;

public sealed class UndoControlTests : IDisposable
{
    private readonly DrawingScene s = new();
    private readonly Button undoBtn;
    private readonly Text countTxt;

    public UndoControlTests()
    {
        undoBtn = new SceneObject("Undo", s.Host.Scene).AddComponent<Button>();
        countTxt = new SceneObject("UndoCount", s.Host.Scene).AddComponent<Text>();
        s.Undo.undoBtn = undoBtn;
        s.Undo.undoCountTxt = countTxt;
        // The button and text were attached after the scene was built, so this call brings them in
        // line with the still empty list; the first test expects a grey button before anything is
        // drawn.
        s.Undo.ActionsChanged();
    }

    public void Dispose() => s.Dispose();

    private DrawControl Draw => s.Draw;

    private (AnchorPoint A, AnchorPoint B, AnchorPoint C) Three() => (s.Anchor(-2, 0), s.Anchor(2, 0), s.Anchor(0, 2));

    [Fact]
    public void Undo_takes_the_drawn_beams_back_newest_first_until_the_button_goes_grey()
    {
        var (a, b, c) = Three();
        Assert.False(undoBtn.Interactable);
        s.DrawBeam(a, b);
        s.DrawBeam(b, c);
        // Taken before the first undo, because undo removes a beam from this list and the test
        // must still look at the second one afterwards.
        var (first, second) = (Draw.bridgeBeams[0], Draw.bridgeBeams[1]);
        Assert.True(undoBtn.Interactable);
        Assert.Equal("2", countTxt.Value);

        s.Undo.Undo();
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal([first], Draw.bridgeBeams);
        Assert.Equal(50, Draw.usedCost);
        Assert.Equal("1", countTxt.Value);

        s.Undo.Undo();
        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
        Assert.Empty(s.Game.PointsManager.connections);
        Assert.False(undoBtn.Interactable);
        Assert.Equal("0", countTxt.Value);

        // Nothing left: nothing happens.
        s.Undo.Undo();
        Assert.Equal(0, Draw.usedCost);
    }

    [Fact]
    public void Undoing_a_deletion_brings_the_beam_back_in_place_and_charges_it_again()
    {
        var (a, b, _) = Three();
        s.DrawBeam(a, b);
        var beam = Draw.bridgeBeams[0];
        var end = beam.pointEnd.Position;
        s.Host.Seconds(1);
        s.Host.DoubleTap(s.Px(beam.beam.Transform.Position));
        Assert.Equal(0, Draw.usedCost);
        // A deletion adds its own entry instead of removing the one for the drawing, so the count
        // is 2 while no beam stands.
        Assert.Equal("2", countTxt.Value);
        Assert.True(beam.isInUndo);

        s.Undo.Undo();

        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Equal([beam], Draw.bridgeBeams);
        Assert.Equal(50, Draw.usedCost);
        Assert.Equal(end, beam.pointEnd.Position);
        Assert.Equal(b, beam.anchorEnd);
        Assert.Single(s.Game.PointsManager.connections);
        Assert.Equal("1", countTxt.Value);
        // The add entry still names it, so the pool keeps it.
        Assert.True(beam.isInUndo);
    }

    [Fact]
    public void An_undone_deletion_whose_pair_was_joined_meanwhile_is_refused_and_refunds_nothing()
    {
        var (a, b, _) = Three();
        s.DrawBeam(a, b);
        var deleted = Draw.bridgeBeams[0];
        // Deletes without a tap; the deletion still lands on the undo list, where the Undo call
        // below meets it.
        deleted.ForceDestroy(true);
        Assert.Equal(0, Draw.usedCost);
        // The same pair joined again by a beam the undo list does not hold.
        var other = s.Game.PoolerManager.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, a.Transform.Position, b.Transform.Position)
        {
            Start = BeamEnd.On(a),
            End = BeamEnd.On(b),
        });
        Draw.AddBridgeBeams(other, false, true);
        Assert.Equal(50, Draw.usedCost);

        s.Undo.Undo();

        Assert.False(deleted.SceneObject.ActiveSelf);
        Assert.Equal([other], Draw.bridgeBeams);
        // Still the one charge, for the beam that joined the pair meanwhile. Restoring the deleted
        // beam as well would make it 100, and a refund would make it 0.
        Assert.Equal(50, Draw.usedCost);
        Assert.Same(other, Assert.Single(s.Game.PointsManager.connections).Value);
    }

    [Fact]
    public void Every_third_deletion_asks_for_the_interstitial_and_undo_does_not_lower_the_count()
    {
        s.Game.LevelCounter.Place(5);
        var asked = new List<string>();
        s.Game.MonetisationSdk.InterstitialRequested += (placement, _) => asked.Add(placement);
        // Ten anchors one unit apart, from x = -4.5 to x = 4.5, give nine beams end to end.
        var anchors = Enumerable.Range(0, 10).Select(i => s.Anchor(-4.5f + i, 0)).ToList();
        for (var i = 0; i < 9; i++)
            s.DrawBeam(anchors[i], anchors[i + 1]);
        // A copy, because deleting takes beams out of the live list and would shift the indexes
        // the loop relies on.
        var beams = Draw.bridgeBeams.ToList();

        for (var i = 0; i < 9; i++)
        {
            beams[i].ForceDestroy(true);
            // The second beam is deleted, restored and deleted again, so nine beams make ten
            // deletions and the third of them is this repeat.
            if (i == 1)
            {
                s.Undo.Undo();
                beams[i].ForceDestroy(true);
            }
        }

        // Requests fall at deletions 3, 6 and 9, and the tenth asks for none. Had the undo lowered
        // the count, it would end at 9 with the same three requests, so this number is what tells
        // the two apart.
        Assert.Equal(10, s.Undo.deleteCount);
        Assert.Equal([UndoControl.DELETE_PLACEMENT, UndoControl.DELETE_PLACEMENT, UndoControl.DELETE_PLACEMENT], asked);
    }

    [Fact]
    public void Deletions_on_the_first_three_levels_ask_for_no_interstitial()
    {
        s.Game.LevelCounter.Place(2);
        var asked = 0;
        s.Game.MonetisationSdk.InterstitialRequested += (_, _) => asked++;
        var anchors = Enumerable.Range(0, 4).Select(i => s.Anchor(-1.5f + i, 0)).ToList();
        for (var i = 0; i < 3; i++)
            s.DrawBeam(anchors[i], anchors[i + 1]);
        // Loops over a copy, since ForceDestroy changes the list and a foreach over a changed list
        // throws.
        foreach (var beam in Draw.bridgeBeams.ToList())
            beam.ForceDestroy(true);

        // Three deletions are counted, enough for a request in the test above, so the silence
        // comes from the level and not from a low count.
        Assert.Equal(3, s.Undo.deleteCount);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Clearing_frees_every_held_beam_and_only_a_full_clear_restarts_the_count()
    {
        var (a, b, _) = Three();
        s.DrawBeam(a, b);
        var beam = Draw.bridgeBeams[0];
        beam.ForceDestroy(true);

        // Passing false empties the list and releases its beams but keeps the deletion count at 1;
        // the call with true below is what sets it to 0.
        s.Undo.ClearAll(false);
        Assert.False(beam.isInUndo);
        Assert.Empty(s.Undo.actions);
        Assert.Equal(1, s.Undo.deleteCount);
        Assert.False(undoBtn.Interactable);

        s.Undo.ClearAll(true);
        Assert.Equal(0, s.Undo.deleteCount);
        // Free again: the pool hands the same beam out for the next one.
        Assert.Same(beam, s.Game.PoolerManager.GetBridgeBeam(BeamType.WOOD, default, default, false));
    }

    // ---- super beams: only a run spends one ----

    private CountingStock SuperBeams(int count)
    {
        var stock = new CountingStock(count);
        Draw.superBeamStock = stock;
        Draw.currentBeamType = BeamType.SUPER;
        return stock;
    }

    /// <summary>
    /// Deletes the way a player does, by a double tap on the beam's place on the screen, so the
    /// beam must be standing when this is called.
    /// </summary>
    private void Delete(BridgeBeam beam)
    {
        s.Host.Seconds(1);
        s.Host.DoubleTap(s.Px(beam.beam.Transform.Position));
    }

    [Fact]
    public void A_super_beam_deleted_or_undone_before_go_comes_back_and_undoing_its_deletion_takes_it_again()
    {
        var stock = SuperBeams(5);
        var (a, b, c) = Three();
        s.DrawBeam(a, b);
        s.DrawBeam(b, c);
        Assert.Equal(3, stock.Count);

        Delete(Draw.bridgeBeams[0]);
        Assert.Equal(4, stock.Count);
        s.Undo.Undo();
        Assert.Equal(3, stock.Count);
        Assert.Equal(2, Draw.bridgeBeams.Count);

        // The newest entry was the second beam's laying.
        s.Undo.Undo();
        s.Undo.Undo();
        // The list is already empty here: the two calls above undid both layings and brought the
        // stock from 3 to 5. This extra call must not give back a sixth.
        s.Undo.Undo();
        Assert.Equal(5, stock.Count);
        Assert.Empty(Draw.bridgeBeams);
    }

    [Fact]
    public void A_super_beam_a_run_used_stays_spent_when_it_is_deleted_afterwards()
    {
        var stock = SuperBeams(5);
        var (a, b, _) = Three();
        s.DrawBeam(a, b);
        var beam = Draw.bridgeBeams[0];

        Draw.Go();
        Draw.Reset();
        Delete(beam);
        s.Undo.Undo();
        // The test has to end on a deletion. If the run had not spent the beam, the stock would go
        // 5, 4, 5 over these three steps and end at 5; stopping after the undo would show 4 either
        // way.
        Delete(beam);

        Assert.Equal(4, stock.Count);
    }

    [Fact]
    public void Super_beams_cleared_before_a_run_come_back_to_the_stock()
    {
        var stock = SuperBeams(5);
        var (a, b, c) = Three();
        s.DrawBeam(a, b);
        s.DrawBeam(b, c);

        Draw.ClearDrewBeams();

        Assert.Equal(5, stock.Count);
    }

    [Fact]
    public void Undoing_the_deletion_of_a_super_beam_with_none_left_leaves_it_deleted_and_the_undo_waiting()
    {
        var stock = SuperBeams(1);
        var (a, b, _) = Three();
        s.DrawBeam(a, b);
        var beam = Draw.bridgeBeams[0];
        Delete(beam);
        Assert.Equal(1, stock.Count);
        // Empties the stock by hand after the deletion gave its beam back, so the undo has nothing
        // to take.
        stock.Count = 0;

        s.Undo.Undo();

        Assert.False(beam.SceneObject.ActiveSelf);
        Assert.Empty(Draw.bridgeBeams);
        // The laying and the deletion are both still listed: a refused undo keeps its entry, so it
        // can be tried again.
        Assert.Equal(2, s.Undo.actions.Count);
        Assert.Equal(0, stock.Count);
    }

    private sealed class CountingStock(int count) : ISuperBeamStock
    {
        public int Count = count;

        public void OnSelected()
        {
        }

        public void Used() => Count--;

        public void GiveBack(int n) => Count += n;

        /// <summary>
        /// Refuses at zero and leaves the count alone, while Used subtracts without looking. An
        /// undo that went through Used with nothing left would show as -1.
        /// </summary>
        public bool TryUse()
        {
            if (Count <= 0)
                return false;
            Count--;
            return true;
        }
    }
}
