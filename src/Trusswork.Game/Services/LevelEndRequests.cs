using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using static Trusswork.Game.Flow.GameConstants.ABTest;

namespace Trusswork.Game.Services;

/// <summary>
/// The interstitials and the rating prompt that follow a level's end, timed from the flow controller's level
/// events: an interstitial 2 s after a completion (not for one cohort), one 0.5 s after every failure, and the
/// rating prompt 2.5 s after main level 3 is completed. Leaving the level for a menu calls off what is pending;
/// moving on to the next level does not.
/// </summary>
public sealed class LevelEndRequests : Behaviour
{
    public const float FAIL_INTERSTITIAL_DELAY = 0.5f;
    public const float RATING_DELAY = 2.5f;
    public const float COMPLETE_INTERSTITIAL_DELAY = 2f;

    /// <summary>The counter of the main level whose completion asks for the rating prompt (level 3).</summary>
    public const int RATING_COUNTER = 2;

    private GameController? flow;

    /// <summary>Follows the level events of <paramref name="controller"/>; the scene is wired with this.</summary>
    public void Follow(GameController controller)
    {
        Forget();
        flow = controller;
        flow.Completed += OnCompleted;
        flow.Failed += OnFailed;
        flow.LeftLevel += CancelInvoke;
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
    }

    private void OnCompleted()
    {
        if (GameStatus.ISMAINMODE && LevelControl.level == RATING_COUNTER)
            Invoke(CallApprater, RATING_DELAY);
        if (!IsRMForce())
            Invoke(CallFS, COMPLETE_INTERSTITIAL_DELAY);
    }

    private void OnFailed() => Invoke(CallFSFail, FAIL_INTERSTITIAL_DELAY);

    public void CallApprater() => MonetisationSdk.Instance.RequestRating();

    // The mode at the time of the call names the placement.
    public void CallFS() => AdManager.Instance.ShowInterstitial(GameStatus.ISMAINMODE ? "onLvlCompMain" : "onLvlCompFall");

    public void CallFSFail() => AdManager.Instance.ShowInterstitial(GameStatus.ISMAINMODE ? "failedOnMain" : "failedOnFall");
}
