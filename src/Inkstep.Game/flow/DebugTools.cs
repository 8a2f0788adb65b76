using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Input;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Scenes;

namespace Inkstep.Game.Flow;

/// Keeps the two development aids at hand in every scene: F9 shows or hides the log overlay, F10 the test
/// panel. It exists only in a development build or when the configuration sets "debug.enabled" to true,
/// and lives across scene loads.
public sealed class DebugTools : Behaviour
{
    public const Key LogKey = Key.F9;
    public const Key PanelKey = Key.F10;

    public GameObject? LogOverlay;
    public GameObject? TestPanel;

    public static bool IsAllowed(GameEngine engine) =>
        engine.Platform.IsDevelopmentBuild || engine.Config.GetBool("debug.enabled", false);

    /// Creates the tools once per engine, kept alive across scene loads; null where they are not allowed.
    public static DebugTools? Install(GameEngine engine)
    {
        if (!IsAllowed(engine)) return null;
        foreach (var root in engine.Scenes.Persistent.Roots)
            if (root.GetComponent<DebugTools>() is { } existing) return existing;

        var scene = engine.Scenes.Persistent;
        // Built switched off, so that nothing on it wakes before its fields are set.
        var go = scene.Create("DebugTools");
        go.SetActive(false);
        var tools = go.AddComponent<DebugTools>();

        var overlay = scene.Create("DebugToScreen", go.Transform);
        overlay.SetActive(false);
        overlay.AddComponent<DebugToScreen>();
        tools.LogOverlay = overlay;

        tools.TestPanel = BuildTestPanel(new Ui(scene, GameArt.For(engine.Assets)));
        go.SetActive(true);
        return tools;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(LogKey)) Toggle(LogOverlay);
        if (input.GetKeyDown(PanelKey)) Toggle(TestPanel);
    }

    private static void Toggle(GameObject? go) => go?.SetActive(!go.ActiveSelf);

    /// A small card at the bottom of the screen: the stored level, a field for another one (stored when the
    /// edit ends: Enter, or a press anywhere else), and a button that reloads the first playing scene. The
    /// three controls keep a finger's width of space between them, so a press meant for one never lands on
    /// another.
    private static GameObject BuildTestPanel(Ui ui)
    {
        var bottom = new Vector2(0.5f, 0f);
        var middle = new Vector2(0.5f, 0.5f);
        var canvas = ui.Canvas("DebugTestPanel", 1000);
        canvas.SetActive(false);
        var c = canvas.Transform;

        var card = ui.Image(c, "Card", "ui/panels/card.svg", bottom, new Vector2(0f, 560f), new Vector2(760f, 400f), Palette.Ink.WithAlpha(0.92f));
        var k = card.Transform;
        ui.Text(k, "Title", "Test", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(700f, 60f), 40, Color.White);
        ui.Text(k, "Caption", "CurLevel", middle, new Vector2(-190f, 50f), new Vector2(300f, 60f), 36, Palette.Gold, bold: false);
        var level = ui.Text(k, "LevelText", "1", middle, new Vector2(-190f, -10f), new Vector2(300f, 70f), 52, Color.White);

        var fieldBack = ui.Image(k, "LevelInput", "ui/panels/inset.svg", middle, new Vector2(95f, 20f), new Vector2(250f, 100f));
        var fieldText = ui.Text(fieldBack.Transform, "Text", "", middle, Vector2.Zero, new Vector2(220f, 90f), 46, Palette.Ink);
        var field = fieldBack.GameObject.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 9;
        field.Placeholder = "level";
        field.TextComponent = fieldText;

        // Pressing it ends the edit, which stores the number.
        ui.Button(k, "EnterButton", "ui/buttons/round_green.svg", middle, new Vector2(295f, 20f), new Vector2(100f, 100f), "ui/icons/check.svg");
        var load = ui.Button(k, "LoadButton", "ui/buttons/pill_blue.svg", bottom, new Vector2(95f, 70f), new Vector2(300f, 96f), "ui/icons/play.svg", 0.45f);

        var test = canvas.AddComponent<Test>();
        test.LevelText = level;
        field.OnEndEdit += _ => test.OnEnterLevel(field);
        load.OnClick.AddPersistentListener(test, t => t.LoadLevel());
        return canvas;
    }
}
