using System.Collections;
using Trusswork.Engine;
using Trusswork.Engine.UI;

namespace Trusswork.Game.Core;

/// <summary>The boot scene's step: loads the main scene once per game.</summary>
public sealed class Preload : GameBehaviour
{
    public const int c_PreloadSceneBuildIndex = 0;
    public const int c_LoadingSceneBuildIndex = 1;

    /// <summary>The loading screen's progress bar.</summary>
    public Image? fillImage;

    private SceneLoadOperation? loading;

    protected override void Start()
    {
        // Once per game: a second boot scene does nothing.
        if (Game.BootStarted)
            return;
        Game.BootStarted = true;
        LoadMainScene();
    }

    protected override void Update()
    {
        if (loading != null)
            ShowProgress(loading);
    }

    public void LoadMainScene() => loading = Runtime.Scenes.LoadSceneAsync(c_LoadingSceneBuildIndex);

    /// <summary>Loads the main scene and shows its progress on the bar every frame until done.</summary>
    public IEnumerator LoadAsync()
    {
        var op = Runtime.Scenes.LoadSceneAsync(c_LoadingSceneBuildIndex);
        while (!op.IsDone)
        {
            ShowProgress(op);
            yield return null;
        }
    }

    // A load reports 0.9 until the swap, so the bar is full at 0.9.
    private void ShowProgress(SceneLoadOperation op)
    {
        if (fillImage != null)
            fillImage.FillAmount = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
    }
}
