using System.Collections;
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The timed double reward: for a rewarded video, level rewards (and league stars) are doubled for the next
/// <see cref="DURATION"/> seconds of play. It lives only in memory; quitting the game ends it.
/// </summary>
/// <remarks>
/// Readers ask <see cref="isActive"/>. The countdown runs on game time, so it stands still while the shop has play
/// paused. A second activation while one runs starts the full time again: one countdown, never two.
/// </remarks>
public sealed class DoubleRewardControl : Singleton<DoubleRewardControl>
{
    public const string PLACEMENT = "2xReward";

    /// <summary>How long the double reward lasts, in seconds.</summary>
    public const int DURATION = 300;

    public const int oneSec = 1;

    /// <summary>The double reward is running.</summary>
    public bool isActive;

    /// <summary>The offer panel; its button plays the video.</summary>
    public SceneObject? popUpPanel;

    /// <summary>The offer button of the main view.</summary>
    public SceneObject? doublexBtnMain;

    /// <summary>The offer buttons of the gameplay and fall-mode views; hidden while the offer panel is open.</summary>
    public SceneObject? doublexBtn;

    public SceneObject? doublexBtnFall;

    /// <summary>The time left, "4:59".</summary>
    public Text? timerTxt;

    /// <summary>The timer badge, shown while the double reward runs.</summary>
    public SceneObject? timerParent;

    private Routine? countdown;

    /// <summary>The text the timer shows now.</summary>
    public string TimerText { get; private set; } = "";

    /// <summary>The main, gameplay or fall-mode view was shown: the offer is made while no double reward runs.</summary>
    public void TryShowBtn()
    {
        foreach (var button in OfferButtons)
            button?.SetActive(!isActive);
    }

    public void OnClickOpen()
    {
        popUpPanel?.SetActive(true);
        HideDoubleXBtn();
    }

    public void HideDoubleXBtn()
    {
        doublexBtn?.SetActive(false);
        doublexBtnFall?.SetActive(false);
    }

    /// <summary>The offer panel closed without a video: the offers come back.</summary>
    public void OnClickClose()
    {
        popUpPanel?.SetActive(false);
        TryShowBtn();
    }

    public void OnClickTryIt() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    /// <summary>The video was watched: the double reward starts.</summary>
    public void RVComplete()
    {
        popUpPanel?.SetActive(false);
        StartTimer();
        TryShowBtn();
    }

    public void StartTimer()
    {
        isActive = true;
        timerParent?.SetActive(true);
        StopCoroutine(countdown);
        countdown = StartCoroutine(Countdown());
    }

    /// <summary>Shows <paramref name="time"/> seconds as minutes and seconds, "4:59".</summary>
    public void UpdateTimerTxt(int time)
    {
        TimerText = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", time / 60, time % 60);
        if (timerTxt != null)
            timerTxt.Value = TimerText;
    }

    // Shows 4:59 first and 0:00 last, each for a second of game time, and ends 300 s after it started. Read from
    // the clock rather than counted in waits, which each end on a frame and would add up to seconds more.
    private IEnumerator Countdown()
    {
        var end = Runtime.Clock.Time + DURATION;
        var shown = -1;
        for (var left = (float)DURATION; left > 0f; left = end - Runtime.Clock.Time)
        {
            var step = (int)MathF.Ceiling(left) - oneSec;
            if (step != shown)
            {
                shown = step;
                UpdateTimerTxt(step);
            }
            yield return null;
        }
        timerParent?.SetActive(false);
        isActive = false;
        countdown = null;
        TryShowBtn();
    }

    private SceneObject?[] OfferButtons => [doublexBtnMain, doublexBtn, doublexBtnFall];
}
