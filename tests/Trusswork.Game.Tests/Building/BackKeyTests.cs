/*
 * Plays the main scene through a returning player's eyes and checks where Esc leads from each
 * place. The panel test taps the main view's buttons in turn and presses Esc until the main view
 * is in front again. The other tests start from a level, from the shop over a level, and from the
 * SDK's two prompts, and compare the game status or the prompt flags before and after one press.
 * Frames are run after a key press, because the game acts on input as its frames go by.
 */
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Trusswork.Game.Tests.Building;

/// <summary>Esc, like a phone's back button, closes the front-most panel or overlay and otherwise leads home.</summary>
public sealed class BackKeyTests(ITestOutputHelper output)
{
    // A returning player who has every feature of the main view open.
    private static MainScene Returning() => new(counter: 20, beforeStart: host =>
    {
        host.Runtime.Store.SetInt(GameConstants.GameData.TUTORIAL, 1);
    });

    /// <summary>
    /// The main view can stay active underneath a panel, so being active is not enough: the event
    /// system must also find no back button that Esc would press.
    /// </summary>
    private static bool OnMainView(MainScene main) =>
        main.Game.ViewControl.mainView!.ActiveInHierarchy && main.Host.Runtime.EventSystem!.FrontMostBackButton() == null;

    /// <summary>
    /// Names are collected, not buttons, because Tap looks its target up by name; Distinct keeps a
    /// shared name from being tapped twice. The list is filled before the first tap, so panels
    /// opened later cannot change it.
    /// </summary>
    private static List<string> MainViewButtons(MainScene main) =>
    [
        .. main.Game.ViewControl.mainView!.GetComponentsInChildren<Button>(false)
            .Where(b => b.Interactable && b.SceneObject.ActiveInHierarchy)
            .Select(b => b.SceneObject.Name)
            .Distinct(),
    ];

    [Fact]
    public void Every_panel_opened_from_the_main_view_is_closed_by_esc_and_the_main_view_comes_back()
    {
        using var main = Returning();
        main.Host.Frames(10);
        var buttons = MainViewButtons(main);
        Assert.NotEmpty(buttons);
        var opened = 0;
        foreach (var name in buttons)
        {
            // If something covers the main view from the start, no name gets past this check, and
            // the count at the end fails the test rather than letting it pass untried.
            if (!OnMainView(main))
                continue;
            main.Tap(name);
            // Some open after a moment, as the duel's search does.
            main.Host.RunUntil(() => !OnMainView(main), 2);
            // Two seconds without leaving the main view means the button opened no panel, so there
            // is nothing for Esc to close.
            if (OnMainView(main))
            {
                output.WriteLine($"{name}: nothing with a way back opened");
                continue;
            }
            opened++;
            // A panel over a panel takes one press each; nothing may need more than a few.
            for (var press = 0; press < 4 && !OnMainView(main); press++)
            {
                // A duel asks before it is left: the player answers that they are leaving.
                if (main.Game.Exists<BattleControl>() && main.Game.BattleControl.IsAskingToLeave)
                {
                    output.WriteLine($"{name}: leaves the duel it asked about");
                    main.Tap("DuelLeaveConfirm");
                    main.Host.Frames(10);
                    // Answering the duel's question spends one of the four passes: Esc, the
                    // answer, then at most two more presses.
                    continue;
                }
                var front = main.Host.Runtime.EventSystem!.FrontMostBackButton();
                output.WriteLine($"{name}: Esc presses {front?.SceneObject.Name ?? "nothing"}");
                main.Host.PressKey(Key.Escape);
                main.Host.Frames(10);
            }
            Assert.True(OnMainView(main), $"Esc did not lead back to the main view from what '{name}' opened");
        }
        output.WriteLine($"{opened} of {buttons.Count} main view buttons opened something");
        // Without this lower bound the test would still pass if the buttons stopped opening
        // panels.
        Assert.True(opened >= 5, $"only {opened} main view buttons opened anything");
    }

    [Theory]
    [InlineData(GameStatusEnum.PLAYING)]
    [InlineData(GameStatusEnum.RUNNING)]
    public void Esc_in_a_level_leads_home(GameStatusEnum phase)
    {
        using var main = Returning();
        main.Play();
        // Play already leaves the level in PLAYING, so Go is needed for the RUNNING case alone.
        if (phase == GameStatusEnum.RUNNING)
        {
            main.Tap("Go");
            main.Host.Frames(5);
        }
        Assert.Equal(phase, main.Game.Status.status);

        main.Host.PressKey(Key.Escape);
        main.Host.Frames(10);

        Assert.True(main.Game.ViewControl.mainView!.ActiveInHierarchy);
        Assert.Equal(GameStatusEnum.NONE, main.Game.Status.status);
    }

    [Fact]
    public void Esc_over_a_level_closes_the_shop_before_it_leaves_the_level()
    {
        using var main = Returning();
        main.Play();
        main.Tap("ShopButtonGP");
        main.Host.Frames(5);
        // The shop replaces the level's status while it is open, so one Esc must bring PLAYING
        // back and not NONE, which is what leaving for home gives.
        Assert.Equal(GameStatusEnum.SHOP, main.Game.Status.status);

        main.Host.PressKey(Key.Escape);
        main.Host.Frames(5);

        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
        Assert.True(main.Game.ViewControl.gamePlayView!.ActiveInHierarchy);
    }

    [Fact]
    public void Esc_answers_the_rating_prompt_with_not_now_and_closes_the_privacy_settings()
    {
        using var main = Returning();
        // The prompt is asked for directly from the SDK, so no play is needed to earn it.
        main.Sdk.RequestRating();
        main.Host.Frames(3);
        Assert.True(main.Sdk.IsRatingPromptOpen);

        main.Host.PressKey(Key.Escape);
        main.Host.Frames(3);
        Assert.False(main.Sdk.IsRatingPromptOpen);
        // The press must be used up by the prompt, leaving the player on the main view, from where
        // the privacy settings are opened next.
        Assert.True(main.Game.ViewControl.mainView!.ActiveInHierarchy);

        main.Sdk.OpenPrivacySettings(null);
        main.Host.Frames(3);
        Assert.True(main.Sdk.IsPrivacySettingsOpen);
        main.Host.PressKey(Key.Escape);
        main.Host.Frames(3);
        Assert.False(main.Sdk.IsPrivacySettingsOpen);
    }
}
