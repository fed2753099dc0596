/*
 * Drives the landmark panel through a whole main scene: the cards and their locks, the cover over
 * the panel, playing a landmark, the unlock by video and the invitation. Each landmark has two
 * cards, one for building and one for fall mode, and the fall card's index is shifted by
 * FALL_OFFSET, so unlock and completion are stored per card. Tests open the panel with a tap, act
 * on a card, and compare the card's state with the stored keys. Landmarks are played beside the
 * main progression, whose counter must not move. The counter is zero-based, so level 13 is counter
 * 12.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Flow;

public sealed class FamousControlTests
{
    /// <summary>
    /// Single makes the lookup fail when a card's index is missing or used twice, so the tests also
    /// rest on indices being unique.
    /// </summary>
    private static FamousButton Button(MainScene main, int index) => main.Game.FamousControl.famousButtons.Single(b => b.index == index);

    [Fact]
    public void On_a_fresh_install_the_first_building_is_open_the_others_locked_and_the_panel_covered_below_level_13()
    {
        using var main = new MainScene(counter: 0);

        main.Tap("FamousButtonIcon");

        Assert.True(main.IsShown("FamousLevelsPanel"));
        Assert.True(main.IsShown("FamousLock"));
        Assert.True(Button(main, 0).isUnlock);
        // Under the cover the first card is already unlocked: the cover and the cards' own locks
        // are separate states.
        Assert.True(main.IsShown("Famous0") && Button(main, 0).playObj!.ActiveSelf);
        Assert.All(main.Game.FamousControl.famousButtons.Where(b => b.index != 0), b => Assert.True(b.lockObj!.ActiveSelf));
        // The text shows counter + 1, so counter 0 reads as level 1.
        Assert.Equal("Level 1 / 13", main.Object("LockProgressText").GetComponent<Trusswork.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Every_landmark_card_lies_whole_inside_the_panel_and_apart_from_the_others()
    {
        using var main = new MainScene(counter: 14);
        main.Tap("FamousButtonIcon");
        var panel = main.Object("FamousLevelsPanel").GetComponentsInChildren<Trusswork.Engine.UI.RectTransform>()
            .First(r => r.SceneObject.Name == "Body").GetPixelRect();
        // Rectangles are compared in pixels after layout, so positions inside different parents
        // can be set against each other.
        var cards = main.Game.FamousControl.famousButtons.Select(b => b.SceneObject.GetComponent<Trusswork.Engine.UI.RectTransform>()!.GetPixelRect()).ToList();

        // Two cards are expected per landmark, one to build it and one to bring it down. Without
        // this count, a missing card would slip through the checks below.
        Assert.Equal(2 * main.Game.LevelControl._famousLevels.Length, cards.Count);
        Assert.All(cards, card => Assert.True(panel.Contains(card), $"a card at {card} leaves the panel {panel}"));
        for (var i = 0; i < cards.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a card from being compared with
            // itself.
            for (var j = i + 1; j < cards.Count; j++)
                Assert.False(cards[i].IntersectsWith(cards[j]), $"cards {i} and {j} overlap");
        }
    }

    [Fact]
    public void Each_card_shows_the_picture_of_the_landmark_it_plays_dimmed_until_it_opens()
    {
        using var main = new MainScene(counter: 14);
        main.Tap("FamousButtonIcon");

        foreach (var button in main.Game.FamousControl.famousButtons)
        {
            var level = main.Game.LevelControl.FamousLevelFor(button.Landmark)!;
            // Both cards of a landmark use the same level definition. The fall card shows it
            // standing, as the player will find it, and the building card does not.
            Assert.Equal(Trusswork.Game.Structure.LevelThumbnail.Key(level.definition, standing: !button.isBuildBtn), button.thumbnail!.TextureName);
            // A colour of all ones leaves the picture undimmed, and that must hold exactly when
            // the card is unlocked or completed.
            Assert.Equal(button.isUnlock || button.isComp, button.thumbnail.Color == System.Numerics.Vector4.One);
        }
        // Guards the loop above: if no card were locked, the dimmed case would go untested.
        Assert.Contains(main.Game.FamousControl.famousButtons, b => !b.isUnlock);
    }

    /// <summary>
    /// The border lies between counter 11, level 12, which is still covered, and counter 12, level
    /// 13, which is not.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(40, false)]
    public void The_cover_lifts_from_level_13(int counter, bool covered)
    {
        using var main = new MainScene(counter: counter);
        main.Tap("FamousButtonIcon");
        Assert.Equal(covered, main.IsShown("FamousLock"));
    }

    [Fact]
    public void The_free_landmark_plays_as_a_building_level_and_its_completion_is_marked_without_moving_the_counter()
    {
        using var main = new MainScene(counter: 14);
        main.Tap("FamousButtonIcon");

        main.Tap("Famous0");

        Assert.False(main.IsShown("FamousLevelsPanel"));
        Assert.True(main.Game.GameController.IsFamousLevel);
        Assert.Equal(GameMode.NORMAL, main.Game.Status.gameMode);
        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
        main.Tap("Go");
        // Completion is called directly, so the result does not depend on a bridge that holds. The
        // frame after it lets the card take up its mark.
        main.Game.GameController.LevelCompleted();
        main.Host.Frame();
        Assert.True(Button(main, 0).isComp && Button(main, 0).correctObj!.ActiveSelf);
        Assert.Equal(1, main.Host.Runtime.Store.GetInt("FAMOUS_COMP_0"));
        // The result view needs time before its NoThanks control can be tapped.
        main.Host.Seconds(3);
        main.Tap("NoThanks");
        main.Tap("Next");

        // Back on the panel, with the regular level built behind it, and the counter where it was.
        Assert.True(main.IsShown("FamousLevelsPanel"));
        Assert.False(main.Game.GameController.IsFamousLevel);
        Assert.Equal(14, main.Game.LevelCounter.Counter);
        // The counter is checked in the store as well as in memory, since a wrongly saved value
        // would show up at the next start.
        Assert.Equal(14, main.Host.Runtime.Store.GetInt(LevelCounter.KEY));
    }

    [Fact]
    public void A_locked_fall_landmark_is_unlocked_by_a_video_played_at_once_and_marked_on_its_own_button()
    {
        using var main = new MainScene(counter: 14);
        main.Tap("FamousButtonIcon");
        // The offset itself is the index of the first landmark's fall card, because that
        // landmark's building card has index 0.
        var fall = FamousControl.FALL_OFFSET;
        Assert.False(Button(main, fall).isUnlock);

        main.Tap($"Famous{fall}");
        Assert.Equal("FamousUnlockFALL", main.Sdk.RewardedPlacement);
        main.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);
        // Closing the video after its full length must not take the reward back, in contrast to
        // the early close in the next test.
        main.Sdk.CloseRewarded();
        main.Host.Frame();

        Assert.Equal(1, main.Host.Runtime.Store.GetInt($"FAMOUS_UNLOCK_{fall}"));
        Assert.True(main.Game.GameController.IsFamousLevel);
        Assert.Equal(GameMode.FALLMODE, main.Game.Status.gameMode);
        // FamousLevel counts from one, so the first landmark gives 1 for its fall card too, and
        // the offset does not show in it.
        Assert.Equal(1, main.Game.GameController.FamousLevel);
        Assert.True(main.Host.RunUntil(() => main.Game.Status.status == GameStatusEnum.RUNNING, 1));
        main.Game.GameController.LevelCompleted();
        main.Host.Frame();
        Assert.Equal(1, main.Host.Runtime.Store.GetInt($"FAMOUS_COMP_{fall}"));
        // The building card of the same landmark must stay unmarked: finishing one card does not
        // finish its pair.
        Assert.Equal(0, main.Host.Runtime.Store.GetInt("FAMOUS_COMP_0"));
        Assert.Equal(14, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void A_video_closed_early_unlocks_nothing()
    {
        using var main = new MainScene(counter: 14);
        main.Tap("FamousButtonIcon");

        main.Tap($"Famous{FamousControl.FALL_OFFSET}");
        main.Host.Seconds(1);
        // One second is short of the video's length, so the close comes before the reward, and
        // neither the unlock nor the level may follow.
        main.Sdk.CloseRewarded();

        Assert.False(Button(main, FamousControl.FALL_OFFSET).isUnlock);
        Assert.False(main.Game.GameController.IsFamousLevel);
    }

    [Fact]
    public void Level_13_invites_to_the_landmarks_once_and_level_23_again_while_one_is_not_done()
    {
        using var main = new MainScene(counter: 12);
        main.Tap("Play");
        Assert.True(main.IsShown("FamousInvite"));
        // The key carries the level number, so level 13 and level 23 remember their invitations
        // separately.
        Assert.Equal(1, main.Host.Runtime.Store.GetInt("FAMOUS_SEEN_13"));
        main.Tap("InviteOpen");
        Assert.True(main.IsShown("FamousLevelsPanel"));

        // Level 13 again, as from the level selection: no second invitation.
        main.Game.FamousControl.HidePopup();
        main.Game.GameController.InitLevelFromBtn(13, true);
        Assert.False(main.IsShown("FamousInvite"));

        // Level 23 invites again because no landmark has been completed in this test.
        main.Game.GameController.InitLevelFromBtn(23, true);
        Assert.True(main.IsShown("FamousInvite"));
    }

    [Fact]
    public void With_every_landmark_done_no_level_invites()
    {
        using var main = new MainScene(counter: 22);
        // Building and fall cards are both completed here, as one unfinished card is enough for an
        // invitation. Counter 22 is level 23, which would otherwise invite.
        foreach (var b in main.Game.FamousControl.famousButtons)
            main.Game.FamousControl.SaveComplete(b.index);

        main.Tap("Play");

        Assert.False(main.IsShown("FamousInvite"));
        Assert.False(main.Game.FamousControl.HaveNotComplvl());
    }
}
