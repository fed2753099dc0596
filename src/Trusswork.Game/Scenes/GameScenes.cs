using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Scenes.Screens;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Scenes;

/// <summary>The game's scenes, composed in code: 0 the boot scene, 1 the main scene.</summary>
public static class GameScenes
{
    public const int BOOT = Preload.c_PreloadSceneBuildIndex;
    public const int MAIN = Preload.c_LoadingSceneBuildIndex;

    /// <summary>The sky of the loading screen and of the play world before a level brings its own, top to bottom.</summary>
    public static readonly Vector4 SkyTop = UiColor.Hex("#5BB8F5");

    public static readonly Vector4 SkyBottom = UiColor.Hex("#BFE6FF");

    /// <summary>
    /// Registers both scenes on <paramref name="game"/>'s runtime, to play as its cohort. The main scene is built from
    /// <paramref name="levels"/>, already read and checked; without them it reads the content folder.
    /// </summary>
    public static void Register(TrussworkGame game, LevelSet? levels = null)
    {
        game.Runtime.Scenes.Register(BOOT, "Boot", BuildBoot);
        game.Runtime.Scenes.Register(MAIN, "Main", scene => BuildMain(game, scene, levels));
    }

    // ---- boot ----

    private static void BuildBoot(Scene scene)
    {
        var canvas = UiFactory.Canvas("BootCanvas", 0, scene);
        var bg = canvas.SceneObject.AddComponent<Image>();
        bg.Color = SkyTop;
        bg.GradientBottom = SkyBottom;

        var logo = ScreenPieces.Logo(canvas.Rect, 420);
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

    private static void BuildMain(TrussworkGame game, Scene scene, LevelSet? levels)
    {
        // Decided when created, before any controller asks.
        new SceneObject("FirstLoadEvent", scene).AddComponent<FirstLoadEvent>();
        var sdk = new SceneObject("MonetisationSdk", scene).AddComponent<MonetisationSdk>();
        sdk.asksForConsent = true;
        var controller = new SceneObject("GameController", scene).AddComponent<GameController>();
        new SceneObject("AdManager", scene).AddComponent<AdManager>();
        new SceneObject("LevelEndRequests", scene).AddComponent<LevelEndRequests>().Follow(controller);
        var sound = new SceneObject("SoundControl", scene).AddComponent<SoundControl>();
        new SceneObject("SettingsMenuControl", scene).AddComponent<SettingsMenuControl>();
        var notifications = new SceneObject("LocalNotificationService", scene).AddComponent<LocalNotificationService>();
        new SceneObject("LocalPushNotification", scene).AddComponent<LocalPushNotification>().service = notifications;
        // The league's numbers, read here like the levels; a broken file stops the build.
        var content = game.Runtime.Platform.ContentDirectory;
        game.League = LeagueDefinition.Load(content);
        // What the game pays and charges, read once; a broken file stops the build, naming file and field.
        game.Tuning = Tuning.Load(content);

        // Levels not read yet are read here; a broken file stops the build.
        var camera = BuildWorld(game, scene, levels ?? LevelLoader.LoadAll(content));

        var canvas = UiFactory.Canvas("MainCanvas", 0, scene);
        // Follows the safe area as the window is resized or turned, not only at start.
        var safe = UiFactory.SafeArea(canvas);

        // The shop's skins and the calendar; a broken file stops the build, naming file, field and fault.
        var economy = EconomyContent.Load(content);
        MainScreens.Build(scene, canvas, safe, controller, sdk, camera, economy);
        WireLevelLabels(game, scene);
        BoostersLayout.Attach(game, BuildingControls.Build(scene.FindObjectOfType<ViewControl>()!));
        sound.buttons.AddRange(canvas.SceneObject.GetComponentsInChildren<Button>(true));
        sound.AddListenerToAllBtn();

        var debugCanvas = UiFactory.Canvas("DebugCanvas", 2000, scene);
        debugCanvas.BlocksRaycasts = false;
        var fpsText = UiFactory.Text(debugCanvas.Rect, "", 40, UiColor.White, bold: true, align: TextAlign.Start, name: "FPS");
        fpsText.Shadow = new UiShadow(UiColor.Black.WithAlpha(0.6f), new Vector2(0, 3));
        // Beside the home or settings control at the top left, not over it.
        fpsText.Rect.Place(UiAnchor.TopLeft, new Vector2(ScreenMetrics.SIDE + ScreenMetrics.ROUND + 16, ScreenMetrics.TOP + 45), new Vector2(150, 60));
        fpsText.SceneObject.SetActive(false);
        var fps = new SceneObject("FPSCounter", scene).AddComponent<FPSCounter>();
        fps.debugTxt = fpsText;
    }
    /// <summary>
    /// The play world: registry, pools, the drawing controller, camera rig, sun, input, and every level built
    /// once and kept inactive until the progression starts one.
    /// </summary>
    private static Camera BuildWorld(TrussworkGame game, Scene scene, LevelSet levels)
    {
        new SceneObject("PointsManager", scene).AddComponent<PointsManager>();
        // The beam pools are made from the templates read with the levels: beams.json is read once.
        var poolsObject = new SceneObject("PoolerManager", scene);
        poolsObject.SetActive(false);
        var pools = poolsObject.AddComponent<PoolerManager>();
        pools.beamTemplates = levels.Templates;
        poolsObject.SetActive(true);
        EffectLooks.Dress(pools);
        var draw = new SceneObject("DrawControl", scene).AddComponent<DrawControl>();
        // The complete screen and the analytics read the stars the budget left.
        game.BudgetStars.Star1Source = () => draw.IsDestroyed || draw.Star1Shown;
        game.BudgetStars.Star2Source = () => draw.IsDestroyed || draw.Star2Shown;
        var environmentControl = new SceneObject("EnvironmentControl", scene).AddComponent<EnvironmentControl>();
        new SceneObject("EndTimer", scene).AddComponent<EndTimer>();
        // Seeing a run: its loads and breaks step by step, the slow motion at its first break, its replay.
        new SceneObject("RunRecorder", scene).AddComponent<RunRecorder>();
        new SceneObject("SlowMotion", scene).AddComponent<SlowMotion>();
        new SceneObject("FailScreenWait", scene).AddComponent<FailScreenWait>();
        new SceneObject("CollapseReplay", scene).AddComponent<CollapseReplay>();

        var rig = new SceneObject("CameraRig", scene);
        rig.Transform.EulerAngles = new Vector3(8f, 0f, 0f);
        var cameraObject = new SceneObject("Main Camera", scene);
        cameraObject.Transform.SetParent(rig.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -11);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundTop = SkyTop;
        camera.BackgroundBottom = SkyBottom;
        camera.FieldOfView = 60f;
        camera.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.55f));
        scene.MainCamera = camera;
        rig.AddComponent<CameraControl>();

        var sun = new SceneObject("Sun", scene);
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(-0.45f, -1f, -0.55f)));
        var light = sun.AddComponent<Light>();
        light.Ambient = new Vector3(0.5f, 0.53f, 0.6f);
        // Each level's backdrop brings its own sky and light.
        environmentControl.sky = camera;
        environmentControl.sun = light;

        var input = new SceneObject("InputController", scene).AddComponent<InputController>();
        input.mainCamera = camera;

        var environments = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        SceneObject Environment(string key)
        {
            if (!environments.TryGetValue(key, out var env))
                environments[key] = env = EnvironmentBuilder.Build(key, scene);
            return env;
        }
        var control = new SceneObject("LevelControl", scene).AddComponent<LevelControl>();
        control._levels = [.. levels.Main.Select(d => LevelBuilder.Build(d, scene, Environment))];
        control._famousLevels = [.. levels.Famous.Select(d => LevelBuilder.Build(d, scene, Environment))];
        control._battleLevels = [.. levels.Battle.Select(d => LevelBuilder.Build(d, scene, Environment))];
        return camera;
    }

    // The level progression draws the indicator and writes the level texts into the screens' widgets.
    private static void WireLevelLabels(TrussworkGame game, Scene scene)
    {
        var labels = scene.FindObjectOfType<LevelLabels>();
        if (labels == null)
            return;
        var control = game.LevelControl;
        control.levelTxt = labels.levelTxt;
        control.fallLevelTxt = labels.fallLevelTxt;
        if (labels.indicator is { } indicator)
        {
            control.lvlIndicatorImgs = indicator.lvlIndicatorImgs;
            control.lvlIndicatorTxts = indicator.lvlIndicatorTxts;
            control.lvlIndicatorChecks = indicator.checks;
        }
    }
}
