using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Storage;

namespace Inkstep.Desktop.Tests;

/// Small engines for tests: an in-memory store, the repository's assets, a screen of a chosen size.
internal static class TestEngines
{
    public static AssetStore Assets { get; } = new(AssetStore.Locate());

    public static GameEngine Create(int screenWidth = 1080, int screenHeight = 1920) => new(new EngineOptions
    {
        Store = ProgressStore.InMemory(),
        Assets = Assets,
        Seed = 1,
        ScreenWidth = screenWidth,
        ScreenHeight = screenHeight,
    });

    /// An engine with the game's own camera: at (0, 10.88, -3.44), turned (72°, 0, 0), looking down at the board.
    public static (GameEngine Engine, Camera Camera) WithBoardCamera(int screenWidth = 540, int screenHeight = 960, bool orthographic = false)
    {
        var engine = Create(screenWidth, screenHeight);
        Camera? camera = null;
        engine.Scenes.AddToBuild("Board", scene =>
        {
            var go = scene.Create("Main Camera", tag: Camera.MainCameraTag);
            go.Transform.Position = new Vector3(0f, 10.88f, -3.44f);
            go.Transform.EulerAngles = new Vector3(72f, 0f, 0f);
            camera = go.AddComponent<Camera>();
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 6f;
        });
        engine.LoadFirstScene(0);
        return (engine, camera!);
    }

    /// A canvas at the root of a scene, drawn in the given sorting order.
    public static Transform Canvas(Engine.Scenes.Scene scene, string name, int order)
    {
        var go = scene.CreateUi(name);
        go.AddComponent<Engine.UI.Canvas>().SortingOrder = order;
        return go.Transform;
    }

    public static GameObject Piece(GameEngine engine, Vector3 position, Vector3 euler)
    {
        var go = engine.Scenes.ActiveScene.Create("Piece");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go;
    }
}
