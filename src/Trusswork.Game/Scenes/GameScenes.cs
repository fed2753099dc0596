using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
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

        var logo = Logo(canvas.Rect, 420);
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

        var views = canvas.SceneObject.AddComponent<FlowViews>();
        BuildMainView(safe, views, controller, sdk);
        BuildGameplayView(safe, views, controller, sdk);

        var debugCanvas = UiFactory.Canvas("DebugCanvas", 2000, scene);
        debugCanvas.BlocksRaycasts = false;
        var fpsText = UiFactory.Text(debugCanvas.Rect, "", 40, UiColor.White, bold: true, align: TextAlign.Start, name: "FPS");
        fpsText.Shadow = new UiShadow(UiColor.Black.WithAlpha(0.6f), new Vector2(0, 3));
        fpsText.Rect.Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(300, 60));
        fpsText.SceneObject.SetActive(false);
        var fps = new SceneObject("FPSCounter", scene).AddComponent<FPSCounter>();
        fps.debugTxt = fpsText;
    }

    private static void BuildMainView(RectTransform parent, FlowViews views, GameController controller, MonetisationSdk sdk)
    {
        var view = UiFactory.Rect(parent, "MainView");

        var logo = Logo(view, 360);
        logo.Place(UiAnchor.Top, new Vector2(0, 260), new Vector2(1000, 360));

        var caption = UiFactory.Text(view, "", 80, UiColor.White, bold: true, name: "MenuLevelText");
        caption.Rect.Place(UiAnchor.Center, new Vector2(0, -190), new Vector2(900, 110));
        caption.Wrap = false;
        caption.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.3f), 8);
        caption.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 4);

        var card = UiFactory.Panel(view, UiColor.White.WithAlpha(0.35f), 70, shadow: false, name: "IndicatorCard");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(980, 300));
        card.RaycastTarget = false;
        var indicator = LevelIndicatorView.Build(card.Rect);
        indicator.Refresh(LevelCounter.Counter);

        var play = UiFactory.Button(view, sdk.Translate("l_play"), UiTheme.Green, IconKind.Play, controller.StartGame, "Play");
        play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -360), new Vector2(680, 220));
        play.Label!.FontSize = 96;

        var privacy = UiFactory.IconButton(view, IconKind.Gear, UiTheme.Blue, 140, () => sdk.OpenPrivacySettings(null), "Privacy");
        privacy.Rect.Place(UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(140, 140));

        views.mainView = view;
        views.indicator = indicator;
        views.menuLevelTxt = caption;
    }

    private static void BuildGameplayView(RectTransform parent, FlowViews views, GameController controller, MonetisationSdk sdk)
    {
        var view = UiFactory.Rect(parent, "GameplayView");

        var label = UiFactory.Panel(view, UiColor.White.WithAlpha(0.85f), 50, name: "LevelLabel");
        label.Rect.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(460, 120));
        label.RaycastTarget = false;
        var levelTxt = UiFactory.Text(label.Rect, "", 64, UiTheme.Ink, bold: true, name: "LevelText");

        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, 150, controller.MainMenu, "Home");
        home.Rect.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(150, 150));

        var go = UiFactory.Button(view, sdk.Translate("l_go"), UiTheme.Orange, onClick: controller.Go, name: "Go");
        // Clear of the banner strip, which the SDK lays over the bottom of the screen.
        go.Rect.Place(UiAnchor.BottomRight, new Vector2(-50, -MonetisationSdk.BANNER_HEIGHT - 60), new Vector2(360, 200));
        go.Label!.FontSize = 88;

        view.SceneObject.SetActive(false);
        views.gameplayView = view;
        views.goButton = go;
        views.levelTxt = levelTxt;
    }

    // The title in big friendly letters with a beam under it.
    private static RectTransform Logo(RectTransform parent, float height)
    {
        var logo = UiFactory.Rect(parent, "Logo");
        var title = UiFactory.Text(logo, "Trusswork", height * 0.5f, UiColor.White, bold: true, name: "Title");
        title.Rect.Stretch(0, 0, 0, height * 0.3f);
        title.Wrap = false;
        title.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.35f), 10);
        title.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 14), 6);
        var beam = UiFactory.Image(logo, ImageShape.RoundedRectangle, UiTheme.Orange, "Beam");
        beam.CornerRadius = 20;
        beam.Depth = 10;
        beam.Gloss = true;
        beam.RaycastTarget = false;
        beam.Rect.Place(UiAnchor.Bottom, new Vector2(0, -height * 0.12f), new Vector2(760, 44));
        foreach (var x in new[] { -380f, 380f })
        {
            var bolt = UiFactory.Image(logo, ImageShape.Circle, UiColor.White, "Bolt");
            bolt.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.4f), 6);
            bolt.RaycastTarget = false;
            bolt.Rect.Place(UiAnchor.Bottom, new Vector2(x, -height * 0.12f + 14), new Vector2(72, 72));
        }
        return logo;
    }
}
