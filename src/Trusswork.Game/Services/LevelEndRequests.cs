using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Services;

/// <summary>
/// The interstitials and the rating prompt that follow a level's end, timed from the flow controller's level
/// events: an interstitial 2 s after a completion (not for one cohort), one 0.5 s after every failure, and the
/// rating prompt asked 2.5 s after main level 3 is completed. Leaving the level for a menu calls off what is pending;
/// moving on to the next level does not.
/// </summary>
/// <remarks>
/// The rating prompt is never put over the complete screen: it waits until the player has left it. Nor does it
/// come at the end of a level that showed an interstitial; it waits for the next completed level that shows none.
/// A failure's interstitial waits while the player still watches the collapse (the fail screen held back, or a
/// replay of it).
/// </remarks>
public sealed class LevelEndRequests : GameBehaviour
{
    public const float FAIL_INTERSTITIAL_DELAY = 0.5f;
    public const float RATING_DELAY = 2.5f;
    public const float COMPLETE_INTERSTITIAL_DELAY = 2f;

    /// <summary>The counter of the main level whose completion asks for the rating prompt (level 3).</summary>
    public const int RATING_COUNTER = 2;

    /// <summary>How often a request waiting for its moment looks again, seconds.</summary>
    public const float RECHECK = 0.5f;

    private GameController? flow;
    private MonetisationSdk? sdk;

    /// <summary>The rating prompt is owed and waits for a level end without an interstitial.</summary>
    public bool RatingDue { get; private set; }

    // An interstitial showed since the level last ended.
    private bool interstitialThisEnd;

    /// <summary>Follows the level events of <paramref name="controller"/>; the scene is wired with this.</summary>
    public void Follow(GameController controller)
    {
        Forget();
        flow = controller;
        flow.Completed += OnCompleted;
        flow.Failed += OnFailed;
        flow.LeftLevel += CancelInvoke;
        sdk = Game.MonetisationSdk;
        sdk.InterstitialRequested += OnInterstitial;
    }

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        if (flow == null)
            return;
        flow.Completed -= OnCompleted;
        flow.Failed -= OnFailed;
        flow.LeftLevel -= CancelInvoke;
        flow = null;
        if (sdk != null)
            sdk.InterstitialRequested -= OnInterstitial;
        sdk = null;
    }

    private void OnInterstitial(string placement, bool shown) => interstitialThisEnd |= shown;

    private void OnCompleted()
    {
        interstitialThisEnd = false;
        if (GameStatus.ISMAINMODE && Game.LevelControl.playing == RATING_COUNTER)
            RatingDue = true;
        if (RatingDue)
            Invoke(CallApprater, RATING_DELAY);
        if (!ABTest.IsRMForce())
            Invoke(CallFS, COMPLETE_INTERSTITIAL_DELAY);
    }

    private void OnFailed() => Invoke(CallFSFail, FAIL_INTERSTITIAL_DELAY);

    /// <summary>Asks for the rating prompt once the complete screen has gone and no ad is up; see the remarks.</summary>
    public void CallApprater()
    {
        if (!RatingDue)
            return;
        var views = Game.ViewControl;
        if (views.completeView is { ActiveInHierarchy: true } || Game.MonetisationSdk.IsShowingAd)
        {
            Invoke(CallApprater, RECHECK);
            return;
        }
        // Leaving the complete screen may have brought an interstitial with it: then the prompt waits for another level.
        if (interstitialThisEnd)
            return;
        RatingDue = false;
        Game.MonetisationSdk.RequestRating();
    }

    // The mode at the time of the call names the placement.
    public void CallFS() => Game.AdManager.ShowInterstitial(GameStatus.ISMAINMODE ? "onLvlCompMain" : "onLvlCompFall");

    public void CallFSFail()
    {
        // Not over a collapse the player is still watching.
        if (Game.FailScreenWait.IsWaiting || Game.GameController.IsReplaying)
        {
            Invoke(CallFSFail, RECHECK);
            return;
        }
        Game.AdManager.ShowInterstitial(GameStatus.ISMAINMODE ? "failedOnMain" : "failedOnFall");
    }
}
