/*
 * Plays the tutorial lessons through in a full scene: the opening pages, drawing, deletion, beam
 * type and fall mode. Each test builds its own scene at a chosen counter, one below the level
 * number, acts by taps, drags and simulated time, then reads the current lesson, the hand and the
 * stored keys. FirstHint supplies the world ends of the beam the hand demonstrates, and Canvas
 * turns them into the coordinates the hand uses. The stored keys decide whether a lesson may come
 * back, so several tests open a level twice in one scene.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class TutorialTests
{
    /// <summary>
    /// Projects through the main camera and drops the depth. The result holds only for the camera's
    /// present position, so it has to be taken again after the view has turned.
    /// </summary>
    private static Vector2 Screen(MainScene main, Vector3 world)
    {
        var s = main.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // Canvas and window pixels are the same at the reference size the tests use.
    private static Vector2 Canvas(MainScene main, Vector3 world) => Screen(main, world);

    /// <summary>
    /// Needs a started level with at least one hint beam, because First throws on an empty list.
    /// The hint gives its start as a point, while its end has to be looked up with FindPoint.
    /// </summary>
    private static (Vector3 From, Vector3 To) FirstHint(MainScene main)
    {
        var level = main.Game.LevelControl.currentLevel!.definition!;
        var (from, beam) = level.HintBeams.First();
        return (from.Position, level.FindPoint(beam.To)!.Position);
    }

    private static void DragView(MainScene main)
    {
        // A short look around: the structure stays in view, turned a little.
        main.Host.Drag(new Vector2(640, 1300), new Vector2(520, 1300));
        // The camera settles before the next touch.
        main.Host.Seconds(1);
    }

    [Fact]
    public void The_first_levels_pages_turn_with_next_and_the_last_lets_the_player_build_and_starts_the_drawing_lesson()
    {
        using var main = new MainScene(counter: 0);
        main.Tap("Play");
        Assert.Equal(GameStatusEnum.TUTORIAL, main.Game.Status.status);
        Assert.True(main.IsShown("Page1"));

        // One button turns the pages and also finishes them; on the third page only its label
        // changes.
        main.Tap("TutorialNext");
        Assert.True(main.IsShown("Page2") && !main.IsShown("Page1"));
        main.Tap("TutorialNext");
        Assert.True(main.IsShown("Page3"));
        // The label is compared with the translated key, so rewording the text does not break the
        // test.
        Assert.Equal(main.Game.MonetisationSdk.Translate("l_tutorial_done"), main.Object("TutorialNext").GetComponent<Button>()!.Label!.Value);
        main.Tap("TutorialNext");

        Assert.False(main.IsShown("TutorialPanel"));
        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
        // Finishing the pages stores the key and goes straight on to the drawing lesson, with no
        // further tap.
        Assert.Equal(1, main.Host.Runtime.Store.GetInt(Tutorial.TUTORIAL));
        Assert.Equal(TutorialLesson.Drawing, main.Game.Tutorial.Lesson);
        Assert.True(main.IsShown("TutorialSkip"));
    }

    [Fact]
    public void The_drawing_lesson_shows_the_beam_then_looking_around_then_go_and_go_ends_it()
    {
        using var main = new MainScene(counter: 0);
        main.Play();
        var (from, to) = FirstHint(main);
        // The hand is sampled early, while it still presses on the start point; later it is on its
        // way to the other end.
        main.Host.Seconds(0.2);
        // Step 0: the hand presses on the first point of the solution and drags to the other.
        Assert.True(main.Game.Tutorial.HandPressed);
        Assert.True(Vector2.Distance(Canvas(main, from), main.Game.Tutorial.HandPosition) < 2f);

        // Looking around before the first beam teaches nothing new.
        DragView(main);
        // The index reads 1 while the first beam is still wanted and becomes 2 only once it is
        // drawn, so an early look around must leave it at 1.
        Assert.Equal(1, main.Game.Tutorial.index);

        main.DrawBeam(from, to);
        // Exactly one beam also shows that the earlier drag turned the view and did not draw.
        Assert.Single(main.Game.DrawControl.bridgeBeams);
        main.Host.Seconds(0.2);
        Assert.Equal(2, main.Game.Tutorial.index);
        Assert.True(Vector2.Distance(new Vector2(Tutorial.LOOK_FROM.X, Tutorial.LOOK_FROM.Y), main.Game.Tutorial.HandPosition) < 2f);

        DragView(main);
        // The same drag that changed nothing before the beam now completes the looking step.
        Assert.Equal(TutorialLesson.PressGo, main.Game.Tutorial.Lesson);
        main.Host.Frames(2);
        var go = main.Object("Go").GetComponent<RectTransform>()!.GetCanvasRect();
        // The target is a button and not a point, so it is enough for the hand to lie anywhere
        // inside its rectangle.
        Assert.True(go.Contains(main.Game.Tutorial.HandPosition.X, main.Game.Tutorial.HandPosition.Y));

        main.Tap("Go");
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
        Assert.False(main.IsShown("TutorialHand"));
        Assert.False(main.IsShown("TutorialSkip"));
        // No callback may stay on DrawControl after the lesson, or later beams would still report
        // to a lesson that has ended.
        Assert.Null(main.Game.DrawControl.drawedAction);
    }

    [Fact]
    public void Go_pressed_before_the_steps_are_done_still_ends_the_lesson_and_the_first_levels_tutorial()
    {
        using var main = new MainScene(counter: 0);
        main.Tap("Play");
        main.Tap("TutorialDone");
        // The key is put back to 0 after the pages are closed, so the 1 read below can only come
        // from pressing Go.
        main.Host.Runtime.Store.SetInt(Tutorial.TUTORIAL, 0);

        main.Tap("Go");

        Assert.Equal(1, main.Host.Runtime.Store.GetInt(Tutorial.TUTORIAL));
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
    }

    [Fact]
    public void A_completed_first_level_teaches_nothing_when_played_again()
    {
        using var main = new MainScene(counter: 0);
        // Completion is recorded before play begins, and the tutorial key is not touched, so it is
        // the completed level that keeps the lesson away.
        main.Game.LevelProgressionSender.SetLevelComp(1);
        main.Play();
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
    }

    [Fact]
    public void The_second_level_prepares_a_beam_to_delete_and_the_hand_double_taps_it_until_it_goes()
    {
        using var main = new MainScene(counter: 1);
        // Taken before the level opens, so that a charge for the prepared beam would show as a
        // difference.
        var spent = main.Game.DrawControl.usedCost;
        main.Play();
        Assert.Equal(TutorialLesson.Deletion, main.Game.Tutorial.Lesson);
        var beam = main.Game.Tutorial.deleteBeam!;
        Assert.Contains(beam, main.Game.DrawControl.bridgeBeams);
        // Free: it costs nothing to have, and gives nothing back when it goes.
        Assert.Equal(spent, main.Game.DrawControl.usedCost);
        // The hand taps the middle of the beam, which is worked out in world space and then
        // projected.
        var middle = (beam.pointStart.Transform.Position + beam.pointEnd.Transform.Position) / 2f;
        main.Host.Seconds(0.1);
        Assert.True(Vector2.Distance(Canvas(main, middle), main.Game.Tutorial.HandPosition) < 2f);

        main.Host.DoubleTap(Screen(main, middle));

        Assert.DoesNotContain(beam, main.Game.DrawControl.bridgeBeams);
        // A refund would bring the used cost below the starting value, so equality rules out both
        // a charge and a refund.
        Assert.Equal(spent, main.Game.DrawControl.usedCost);
        Assert.False(main.Game.Tutorial.IsShown);
        Assert.False(main.IsShown("TutorialSkip"));
    }

    [Fact]
    public void Skip_ends_the_drawing_and_deletion_lessons_for_good_but_not_the_others()
    {
        using var main = new MainScene(counter: 0);
        main.Play();
        main.Tap("TutorialSkip");

        // The skip is stored, which is why opening levels 1 and 2 again below brings no lesson.
        Assert.Equal(1, main.Host.Runtime.Store.GetInt(Tutorial.SKIPPED));
        Assert.False(main.Game.Tutorial.IsShown);
        main.Game.GameController.InitLevelFromBtn(1, true);
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
        main.Game.GameController.InitLevelFromBtn(2, true);
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
        // With the deletion lesson skipped, level 2 must not receive the prepared beam either.
        Assert.Empty(main.Game.DrawControl.bridgeBeams);

        main.Game.GameController.InitLevelFromBtn(4, true);
        Assert.Equal(TutorialLesson.BeamType, main.Game.Tutorial.Lesson);
        // The running lesson is hidden first, so the fall lesson is asked for from a clear state.
        main.Game.Tutorial.Hide();
        main.Game.Tutorial.FallModeIntro(false);
        Assert.Equal(TutorialLesson.FallMode, main.Game.Tutorial.Lesson);
    }

    [Fact]
    public void When_iron_first_appears_the_hand_taps_its_button_until_a_beam_is_drawn_and_only_that_once()
    {
        using var main = new MainScene(counter: 3);
        main.Play();
        Assert.Equal(TutorialLesson.BeamType, main.Game.Tutorial.Lesson);
        var iron = main.Object("IRONButton").GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.True(iron.Contains(main.Game.Tutorial.HandPosition.X, main.Game.Tutorial.HandPosition.Y));
        // The hand flips between pressed and released once per CLICK_STEP. Waiting slightly longer
        // than one step crosses a single flip, and comparing with the earlier value works from
        // either phase.
        var pressed = main.Game.Tutorial.HandPressed;
        main.Host.Seconds(Tutorial.CLICK_STEP + 0.05);
        Assert.NotEqual(pressed, main.Game.Tutorial.HandPressed);

        var (from, to) = FirstHint(main);
        main.DrawBeam(from, to);
        Assert.False(main.IsShown("TutorialHand"));

        // Opening level 4 again in the same scene shows that the lesson was remembered when it
        // first appeared.
        main.Game.GameController.InitLevelFromBtn(4, true);
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
    }

    [Fact]
    public void The_fall_lesson_is_shown_once_ever_and_a_deletion_ends_it()
    {
        using var main = new MainScene(counter: 6);
        main.Game.GameController.FallMode(1);
        main.Host.Frame();
        Assert.Equal(TutorialLesson.FallMode, main.Game.Tutorial.Lesson);
        Assert.True(main.IsShown("FallModeIntro"));
        // The key is already stored while the lesson is on screen, so it counts as shown even if
        // the player leaves before finishing it.
        Assert.Equal(1, main.Host.Runtime.Store.GetInt(Tutorial.FALLINTRO));
        var (from, to) = FirstHint(main);
        main.Host.Seconds(0.2);
        // Here the hand aims at the middle of the first hint beam, halfway between its ends, as in
        // the deletion lesson.
        Assert.True(Vector2.Distance(Canvas(main, (from + to) / 2f), main.Game.Tutorial.HandPosition) < 2f);

        // The callback is invoked directly, without deleting a beam. If the lesson had not
        // subscribed, nothing would happen and the next assertion would fail.
        main.Game.DrawControl.deleteAction?.Invoke();
        Assert.False(main.Game.Tutorial.IsShown);
        Assert.False(main.IsShown("FallModeIntro"));

        main.Game.GameController.FallMode(1);
        main.Host.Frame();
        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
    }

    [Fact]
    public void The_fall_lesson_first_shown_in_a_duel_as_a_double_tap_alone_is_not_shown_again_in_fall_mode()
    {
        using var main = new MainScene(counter: 15);
        main.Tap("DuelButton");
        // The lesson is checked only once the duel is running and it is the player's turn; the
        // wait is bounded, so a duel that never gets there fails the test.
        Assert.True(main.Host.RunUntil(() => main.Game.Status.status == GameStatusEnum.RUNNING && main.Game.BattleControl.isYourTurn, 2));
        Assert.Equal(TutorialLesson.FallMode, main.Game.Tutorial.Lesson);
        Assert.False(main.IsShown("FallModeIntro"));
        // The duel leaves out the intro panel but still stores the same key as fall mode, so
        // either one uses up the single showing.
        Assert.Equal(1, main.Host.Runtime.Store.GetInt(Tutorial.FALLINTRO));
        // The duel's lesson is removed first; otherwise it could be mistaken for one started by
        // fall mode.
        main.Game.Tutorial.Hide();

        main.Game.GameController.FallMode(1);
        main.Host.Frame();

        Assert.Equal(TutorialLesson.None, main.Game.Tutorial.Lesson);
    }
}
