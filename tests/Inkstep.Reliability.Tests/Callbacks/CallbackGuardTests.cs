/*
 * Springs one throwing callback of each kind in a small scene built in code, then checks that the
 * engine logged it and still runs. Build arms the static Thrower.Armed, creates the engine and
 * scene and returns the objects as a Trapped record; the theory triggers the callback twice
 * through the host, then counts frames, clicks a second button and reads the captured log. Armed
 * is shared by all Thrower instances, so tests that use it must not run in parallel.
 */
using System.Collections;
using System.Numerics;
using Inkstep.Engine;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Hosting;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Reliability.Tests.Support;

namespace Inkstep.Reliability.Tests.Callbacks;

/// No action can kill the game: whatever the engine calls (clicks, pointer and drag handlers, text fields,
/// delayed calls, routines, frame updates, scene listeners, service callbacks) may throw; the exception is
/// logged with the object's path and the kind of call, and the game goes on.
[Collection("Game")]
public sealed class CallbackGuardTests
{
    /// <summary>
    /// Also searched for in the log, to tell these exceptions from others.
    /// </summary>
    private const string Trap = "trap sprung";

    private sealed class Sprung() : InvalidOperationException(Trap);

    /// A component on the trap object whose every callback throws.
    public sealed class Thrower : Behaviour, IPointerDownHandler, IPointerClickHandler, IDragHandler
    {
        /// <summary>
        /// Holds the kind under test; a handler throws only when this equals its own name, so a
        /// kind such as "delayed call" leaves them all quiet.
        /// </summary>
        public static string Armed { get; set; } = "";

        protected override void Update()
        {
            if (Armed == "Update") throw new Sprung();
        }

        public void OnPointerDown(Vector2 canvasPosition)
        {
            if (Armed == "OnPointerDown") throw new Sprung();
        }

        public void OnPointerClick(Vector2 canvasPosition)
        {
            if (Armed == "OnPointerClick") throw new Sprung();
        }

        public void OnBeginDrag(Vector2 canvasPosition)
        {
            if (Armed == "OnBeginDrag") throw new Sprung();
        }

        public void OnDrag(Vector2 canvasPosition, Vector2 canvasDelta)
        {
            if (Armed == "OnDrag") throw new Sprung();
        }

        public void OnEndDrag(Vector2 canvasPosition)
        {
            if (Armed == "OnEndDrag") throw new Sprung();
        }

        /// <summary>
        /// Throws whatever Armed is, since only the delayed call reaches it, by name.
        /// </summary>
        public void Spring() => throw new Sprung();

        public IEnumerator Routine()
        {
            // Puts the throw in a later resume by the engine, not at the routine's start.
            yield return null;
            throw new Sprung();
        }
    }

    /// Counts frames, so a test sees the game still going.
    public sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        protected override void Update() => Frames++;
    }

    private sealed record Trapped(HeadlessHost Host, GameObject TrapObject, Thrower Thrower, Button OtherButton, FrameCounter Counter)
    {
        /// <summary>
        /// The centre of the 1080 × 1920 canvas, where the trap lies; converted because the host's
        /// taps and drags take screen positions.
        /// </summary>
        public Vector2 TrapOnScreen => Host.Engine.Screen.CanvasToScreen(new(540, 960));
    }

    private static Trapped Build(string armed)
    {
        Thrower.Armed = armed;
        GameObject trap = null!;
        Button other = null!;
        FrameCounter counter = null!;
        var engine = new GameEngine(new EngineOptions { Store = ProgressStore.InMemory(), Assets = new AssetStore(Path.GetTempPath()), Seed = 1 });
        // Runs on every load of the scene, so a reload makes new objects that an already returned
        // Trapped does not hold.
        engine.Scenes.AddToBuild("Test", s =>
        {
            var canvas = s.CreateUi("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = s.CreateUi("Panel", canvas.Transform);
            panel.RectTransform!.SizeDelta = new(1080, 1920);
            trap = s.CreateUi("Trap", panel.Transform);
            trap.RectTransform!.SizeDelta = new(300, 300);
            trap.AddComponent<Image>();
            var otherObject = s.CreateUi("Other", canvas.Transform);
            otherObject.RectTransform!.SizeDelta = new(200, 200);
            // 700 from the centre, clear of the trap: the trap covers 810 to 1110 along that axis,
            // this button 1560 to 1760.
            otherObject.RectTransform.AnchoredPosition = new(0, 700);
            otherObject.AddComponent<Image>();
            other = otherObject.AddComponent<Button>();
            counter = s.Create("Counter").AddComponent<FrameCounter>();
        });
        var host = new HeadlessHost(engine);
        engine.LoadFirstScene(0);
        // Kinds that bring their own Button or InputField get no Thrower, so t.Thrower is null for
        // them and their cases must not use it.
        var thrower = armed is "click listener" or "click, persistent" or "Button.Press" or "text field" ? null! : trap.AddComponent<Thrower>();
        return new Trapped(host, trap, thrower, other, counter);
    }

    /// <summary>
    /// Each name needs a case in the switch below, and the handler names must also match what
    /// Thrower compares with Armed. A name without a case springs nothing and fails on the empty
    /// log.
    /// </summary>
    public static TheoryData<string> Kinds =>
    [
        "click listener", "click, persistent", "Button.Press", "OnPointerDown", "OnPointerClick", "OnBeginDrag", "OnDrag", "OnEndDrag",
        "text field", "delayed call", "routine", "Update", "scene loaded listener", "service callback",
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_callback_that_throws_is_logged_with_its_objects_path_and_the_game_goes_on(string kind)
    {
        using var log = new LogCapture();
        var t = Build(kind);
        using var host = t.Host;
        var engine = host.Engine;
        var trapCenter = t.TrapOnScreen;
        var otherClicks = 0;
        t.OtherButton.OnClick.AddListener(() => otherClicks++);
        // Set to false for kinds whose callback belongs to no object, so no path is expected in
        // the log.
        var named = true;

        // The second round triggers the same callback after it has already thrown once. Listeners
        // are added in round 0 only, and components are reused, so nothing is registered twice.
        for (var round = 0; round < 2; round++)
        {
            switch (kind)
            {
                case "click listener":
                    var button = t.TrapObject.GetComponent<Button>() ?? t.TrapObject.AddComponent<Button>();
                    if (round == 0) button.OnClick.AddListener(() => throw new Sprung());
                    host.Tap(trapCenter);
                    break;
                case "click, persistent":
                    var b = t.TrapObject.GetComponent<Button>() ?? t.TrapObject.AddComponent<Button>();
                    if (round == 0) b.OnClick.AddPersistentListener(b, _ => throw new Sprung());
                    host.Tap(trapCenter);
                    break;
                case "Button.Press":
                    var pressed = t.TrapObject.GetComponent<Button>() ?? t.TrapObject.AddComponent<Button>();
                    if (round == 0) pressed.OnClick.AddListener(() => throw new Sprung());
                    // Presses the button directly, without the pointer path that Tap takes.
                    pressed.Press();
                    break;
                case "OnPointerDown" or "OnPointerClick":
                    host.Tap(trapCenter);
                    break;
                case "OnBeginDrag" or "OnDrag" or "OnEndDrag":
                    // One drag passes through begin, move and end; Armed decides which of them
                    // throws.
                    host.Drag(trapCenter, trapCenter + new Vector2(0, 100));
                    break;
                case "text field":
                    var field = t.TrapObject.GetComponent<InputField>() ?? t.TrapObject.AddComponent<InputField>();
                    if (round == 0) field.OnEndEdit += _ => throw new Sprung();
                    host.Tap(trapCenter);
                    // The tap at height 200 falls outside the trap, so the field loses focus and
                    // raises OnEndEdit.
                    host.Tap(host.Engine.Screen.CanvasToScreen(new(540, 200)));
                    break;
                case "delayed call":
                    // 0.05 s is about three frames of 1/60 s, well within the ten stepped.
                    t.Thrower.Invoke(nameof(Thrower.Spring), 0.05f);
                    host.Step(10);
                    break;
                case "routine":
                    t.Thrower.StartRoutine(t.Thrower.Routine());
                    host.Step(3);
                    break;
                case "Update":
                    host.Step(2);
                    break;
                case "scene loaded listener":
                    named = false;
                    if (round == 0) engine.Scenes.SceneLoaded += _ => throw new Sprung();
                    engine.Scenes.LoadScene("Test");
                    host.Step(2);
                    // The reload replaced the scene's objects, so the button and counter are
                    // looked up again and the new button needs its own listener; otherClicks
                    // carries on.
                    t = t with { OtherButton = engine.Scenes.Find("Other")!.GetComponent<Button>()!, Counter = engine.Scenes.FindObjectOfType<FrameCounter>()! };
                    t.OtherButton.OnClick.AddListener(() => otherClicks++);
                    break;
                case "service callback":
                    named = false;
                    // Posted work waits for the dispatcher, so it throws during the steps that
                    // follow.
                    engine.Dispatcher.Post(() => throw new Sprung());
                    host.Step(2);
                    break;
            }
        }

        // The game goes on: frames are counted, and another button still answers its click.
        var before = t.Counter.Frames;
        // For the Update kind the trap keeps throwing in these frames too, and the counter must
        // still miss none.
        host.Step(5);
        Assert.Equal(before + 5, t.Counter.Frames);
        var clicksBefore = otherClicks;
        host.Tap(engine.Screen.CanvasToScreen(new(540, 960 + 700)));
        Assert.Equal(clicksBefore + 1, otherClicks);

        var sprung = log.Messages.Where(m => m.Type == Engine.Logging.LogType.Exception && m.Text.Contains(Trap)).Select(m => m.Text).ToList();
        Assert.True(sprung.Count >= 1, $"nothing logged for {kind}");
        // The path is the scene's name, then the objects from the root down to the trap.
        if (named) Assert.All(sprung, m => Assert.Contains("Test: Canvas/Panel/Trap", m));
    }
}
