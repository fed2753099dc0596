using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>The game's scenes, composed in code: 0 the boot scene, 1 the main scene.</summary>
public static class GameScenes
{
    public const int BOOT = Preload.c_PreloadSceneBuildIndex;
    public const int MAIN = Preload.c_LoadingSceneBuildIndex;

    private static readonly Vector4 SkyTop = UiColor.Hex("#5BB8F5");
    private static readonly Vector4 SkyBottom = UiColor.Hex("#BFE6FF");

    /// <summary>Registers both scenes; the cohort is whatever <see cref="MonetisationSdk.LaunchCohort"/> holds.</summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(BOOT, "Boot", BuildBoot);
        runtime.Scenes.Register(MAIN, "Main", BuildMain);
    }

    /// <summary>Registers both scenes to play as the experiment <paramref name="cohort"/> (null: none).</summary>
    public static void Register(EngineRuntime runtime, string? cohort)
    {
        MonetisationSdk.LaunchCohort = cohort;
        Register(runtime);
    }

    // ---- boot ----

    private static void BuildBoot(Scene scene)
    {
        var canvas = UiFactory.Canvas("BootCanvas", 0, scene);
        var bg = canvas.SceneObject.AddComponent<Image>();
        bg.Color = SkyTop;
        bg.GradientBottom = SkyBottom;

        var logo = MainScreens.Logo(canvas.Rect, 420);
        logo.Place(UiAnchor.Center, new Vector2(0, -220), new Vector2(1000, 420));

        var bar = UiFactory.Image(canvas.Rect, ImageShape.RoundedRectangle, UiColor.White.WithAlpha(0.6f), "ProgressBar");
        bar.CornerRadius = 36;
        bar.Outline = new UiOutline(UiColor.White, 8);
        bar.Rect.Place(UiAnchor.Center, new Vector2(0, 300), new Vector2(760, 72));
        var fill = UiFactory.Image(bar, ImageShape.RoundedRectangle, UiTheme.Green, "Fill");
        fill.CornerRadius = 30;
        fill.Gloss = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Rect.Stretch(6, 6, 6, 6);
        var loading = UiFactory.Text(canvas.Rect, "Loading...", 48, UiColor.White, bold: true, name: "Loading");
        loading.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        loading.Rect.Place(UiAnchor.Center, new Vector2(0, 400), new Vector2(760, 80));

        var preload = new SceneObject("Preload", scene).AddComponent<Preload>();
        preload.fillImage = fill;
    }

    // ---- main ----

    private static void BuildMain(Scene scene)
    {
        // Decided when created, before any controller asks.
        new SceneObject("FirstLoadEvent", scene).AddComponent<FirstLoadEvent>();
        var sdk = new SceneObject("MonetisationSdk", scene).AddComponent<MonetisationSdk>();
        var controller = new SceneObject("GameController", scene).AddComponent<GameController>();
        new SceneObject("AdManager", scene).AddComponent<AdManager>();
        var sound = new SceneObject("SoundControl", scene).AddComponent<SoundControl>();
        new SceneObject("SettingsMenuControl", scene).AddComponent<SettingsMenuControl>();

        var cameraObject = new SceneObject("Main Camera", scene);
        cameraObject.Transform.Position = new Vector3(0, 4, 14);
        cameraObject.Transform.LookAt(new Vector3(0, 2, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundTop = SkyTop;
        camera.BackgroundBottom = SkyBottom;
        scene.MainCamera = camera;

        var canvas = UiFactory.Canvas("MainCanvas", 0, scene);
        var safe = UiFactory.Rect(canvas.Rect, "SafeArea");
        var safeArea = canvas.SceneObject.AddComponent<CanvasSafeArea>();
        safeArea.canvas = canvas;
        safeArea.SafeAreaRect = safe;

        MainScreens.Build(scene, canvas, safe, controller, sdk, camera);
        BuildingControls.Build(scene.FindObjectOfType<ViewControl>()!);
        sound.buttons.AddRange(canvas.SceneObject.GetComponentsInChildren<Button>(true));
        sound.AddListenerToAllBtn();

        var debugCanvas = UiFactory.Canvas("DebugCanvas", 2000, scene);
        debugCanvas.BlocksRaycasts = false;
        var fpsText = UiFactory.Text(debugCanvas.Rect, "", 40, UiColor.White, bold: true, align: TextAlign.Start, name: "FPS");
        fpsText.Shadow = new UiShadow(UiColor.Black.WithAlpha(0.6f), new Vector2(0, 3));
        fpsText.Rect.Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(300, 60));
        fpsText.SceneObject.SetActive(false);
        var fps = new SceneObject("FPSCounter", scene).AddComponent<FPSCounter>();
        fps.debugTxt = fpsText;
    }
}
