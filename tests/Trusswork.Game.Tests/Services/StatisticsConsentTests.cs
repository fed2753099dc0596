/*
 * Checks that the game asks about sharing statistics at its first start, waits for the answer and
 * remembers it. Start opens a game on the test's own data folder, and Tap presses a button found
 * by its name in the scene. The main test closes one game and opens another on the same folder, so
 * the second can know the answer only from what was stored.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public sealed class StatisticsConsentTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("trusswork-consent-").FullName;

    public void Dispose()
    {
        // A folder that is still in use is left behind, so that cleaning up does not fail a test
        // that passed.
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    // A start on the data folder, with the statistics question as the store has it.
    private HeadlessGame Start()
    {
        return new HeadlessGame(data, statistics: null);
    }

    private static void Tap(HeadlessGame game, string name)
    {
        var r = game.Scene.Find(name)!.GetComponent<RectTransform>()!.GetPixelRect();
        game.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // The frames let the game act on the tap before the caller checks the outcome.
        game.Host.Frames(2);
    }

    [Theory]
    [InlineData("ConsentYes", true)]
    [InlineData("ConsentNo", false)]
    public void The_first_start_asks_before_anything_is_shared_and_the_answer_is_remembered(string answer, bool share)
    {
        using (var game = Start())
        {
            var sdk = game.Game.MonetisationSdk;
            Assert.True(sdk.IsConsentQuestionOpen);
            Assert.True(game.Scene.Find("Consent") is { ActiveInHierarchy: true });
            // Starting up waits for the answer, and nothing is kept before it.
            Assert.False(sdk.IsInitFinished);
            Assert.False(sdk.AnalyticsConsent);
            // Reported while the question is still open, so the event log has to stay empty.
            sdk.ReportEvent("before the answer");
            Assert.Empty(sdk.Analytics.ReadAll());

            Tap(game, answer);

            Assert.False(sdk.IsConsentQuestionOpen);
            Assert.True(sdk.IsInitFinished);
            Assert.Equal(share, sdk.AnalyticsConsent);
            // Startup finishes with either answer, but isInited follows the answer: it is true
            // after yes and false after no.
            Assert.Equal(share, game.Game.GameController.isInited);
        }

        using (var again = Start())
        {
            Assert.False(again.Game.MonetisationSdk.IsConsentQuestionOpen);
            Assert.True(again.Game.MonetisationSdk.IsInitFinished);
            Assert.Equal(share, again.Game.MonetisationSdk.AnalyticsConsent);
        }
    }

    [Fact]
    public void An_answer_given_in_the_privacy_settings_counts_as_the_answer()
    {
        using var game = Start();
        var sdk = game.Game.MonetisationSdk;
        Tap(game, "ConsentNo");

        // Reverses the "no" tapped just before, this time through the property and not through the
        // question.
        sdk.AnalyticsConsent = true;

        Assert.True(sdk.ConsentAsked);
        Assert.True(sdk.AnalyticsConsent);
    }
}
