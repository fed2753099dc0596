using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// Short animated messages: the error notice of a refused action (with the error sound), a praise word at
/// level end, the video-not-ready notice and the alert naming the mode of the next level. When the saved game stops
/// taking writes (a full disk), the error notice says once that progress is kept until it can be saved.
/// </summary>
public sealed class VisualControl : Singleton<VisualControl>
{
    public const string E_CANNOT_SAVE = "e_cannot_save";
    public const string E_KEPT_UNTIL_SAVED = "e_kept_until_saved";

    private Engine.Storage.KeyValueStore? store;

    /// <summary>The player was told that the saved game cannot be written now.</summary>
    public bool ToldCannotSave { get; private set; }

    protected override void Awake()
    {
        store = Runtime.Store;
        store.WritesHeld += OnWritesHeld;
    }

    // A store that started held (no room for a new saved game) told nobody yet.
    protected override void Start()
    {
        if (store is { IsHoldingWrites: true })
            OnWritesHeld("");
    }

    protected override void OnDestroy()
    {
        if (store != null)
            store.WritesHeld -= OnWritesHeld;
        store = null;
    }

    private void OnWritesHeld(string reason)
    {
        ToldCannotSave = true;
        ShowErrorVisual(E_CANNOT_SAVE, E_KEPT_UNTIL_SAVED, false);
    }

    public Text? errorVisualTxt;
    public PopAnimation? errorVisualTxtAnimator;
    public Text? visualTxt;
    public PopAnimation? visualTxtAnimator;
    public PopAnimation? videoNotReady;
    public PopAnimation? modeAlertObj;
    public SceneObject? buildModeObj;
    public SceneObject? fallModeObj;

    public readonly string[] levelEndVisauls = ["v_Excellent", "v_Awesome", "v_Fantastic", "v_Great"];

    internal Random random = new();

    private string T(string key) => Game.MonetisationSdk.Translate(key);

    public void ShowErrorVisualLocKey(string locKey, bool withSound) => ShowErrorVisual(T(locKey), withSound);

    public void ShowErrorVisual(string key1, string key2, bool withSound) => ShowErrorVisual(T(key1) + "\n" + T(key2), withSound);

    public void ShowErrorVisual(string text, bool withSound)
    {
        if (errorVisualTxt != null)
            errorVisualTxt.Value = text;
        errorVisualTxtAnimator?.Play();
        A.Vibrate(A.Vib.Light);
        if (withSound)
            Game.SoundControl.ErrorSoundFx();
    }

    /// <summary>The key of the praise word shown last, or null before any.</summary>
    public string? LastLevelEndKey { get; private set; }

    public void ShowLevelEndVisual()
    {
        LastLevelEndKey = levelEndVisauls[random.Next(levelEndVisauls.Length)];
        if (visualTxt != null)
            visualTxt.Value = T(LastLevelEndKey);
        visualTxtAnimator?.Play();
    }

    public void VideoNotReadyVisual() => videoNotReady?.Play();

    /// <summary>From level 11 on: whether the level now starting is a build or a fall level.</summary>
    public void ShowModeAlert()
    {
        if (Game.LevelControl.GetLevelNumber() <= 10)
            return;
        var main = GameStatus.ISMAINMODE;
        buildModeObj?.SetActive(main);
        fallModeObj?.SetActive(!main);
        modeAlertObj?.Play();
    }
}
