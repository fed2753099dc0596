using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;

namespace Trusswork.Game.Scenes;

/// <summary>The game's scenes: 0 boot, 1 main. The main scene here is a bare stage until the game's controllers move in.</summary>
public static class GameScenes
{
    public const int BOOT = 0;
    public const int MAIN = 1;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(BOOT, "Boot", scene => new SceneObject("Boot", scene).AddComponent<BootLoader>());
        runtime.Scenes.Register(MAIN, "Main", BuildMain);
    }

    private static void BuildMain(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera", scene);
        cameraObject.Transform.Position = new Vector3(0, 4, 12);
        cameraObject.Transform.LookAt(new Vector3(0, 1, 0));
        scene.MainCamera = cameraObject.AddComponent<Camera>();

        var sun = new SceneObject("Sun", scene);
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -1f, -0.6f), Vector3.UnitY);
        sun.AddComponent<Light>();

        var ground = new SceneObject("Ground", scene);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Mesh.Plane(40, 40);
        groundRenderer.Material = new Material("Ground") { Color = new Vector4(0.45f, 0.62f, 0.36f, 1f) };

        var box = new SceneObject("Box", scene);
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Transform.Rotation = Transform.FromEuler(new Vector3(0, 30, 0));
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = Mesh.Box(new Vector3(2, 2, 2));
        boxRenderer.Material = new Material("Crate") { Texture = "wood" };
        box.AddComponent<Turntable>().Camera = cameraObject.Transform;
    }

    // Lets a person check the window's input: a drag turns the box, the wheel moves the camera in and out.
    private sealed class Turntable : Behaviour
    {
        public Transform? Camera;

        protected override void Update()
        {
            var input = Runtime.Input;
            if (input.TouchCount > 0 && input.GetTouch(0).Phase == Engine.Input.TouchPhase.Moved)
                Transform.Rotation = Transform.FromEuler(new Vector3(0, input.GetTouch(0).DeltaPosition.X * 0.5f, 0)) * Transform.Rotation;
            if (Camera != null && input.ScrollDelta != 0)
                Camera.Position += Camera.Forward * input.ScrollDelta;
        }
    }

    private sealed class BootLoader : Behaviour
    {
        protected override void Start() => Runtime.Scenes.LoadSceneAsync(MAIN);
    }
}
