using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Scenes;

/// The puzzle scene: the camera looking down at the board, the grid markers, the pen, the target picture
/// beside the board, and the HUD.
public static partial class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    /// The board's half width in world units; the grid spans at most ±2.3.
    public const float BoardHalf = 2.95f;

    /// The target card above the board on screen: its top band holds the HUD's "copy this figure" caption, the
    /// rest the figure. Its lower edge stays just clear of the board.
    public static readonly Vector3 CardPlace = new(0f, -0.03f, 4.45f);
    public static readonly Vector2 CardSize = new(3.3f, 2.7f);

    /// Where the target figure sits: in the card's part below the caption.
    public static readonly Vector3 TargetPlace = new(0f, 0f, 4.08f);

    /// The figure is drawn at this share of its grid's size, so the tallest ones (and their thicker high-contrast
    /// strokes) fit under the caption.
    public const float TargetScale = 0.88f;

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        var refs = new Refs();

        BuildCamera(scene, refs);
        BuildBoards(ui, refs);
        BuildGridMarkers(ui, refs);
        BuildTarget(ui, art, refs);
        BuildPen(scene, ui, art, refs);
        BuildHud(ui, refs);
        SaveNoticeStrip.Build(ui);
        BuildEndScreen(ui, art, refs);
        BuildBoxes(ui, art, refs);
        BuildPenReveal(ui, art, refs);
        BuildSettings(ui, art, refs);
        Wire(art, refs);
        BuildComfort(ui, refs);
    }

    /// The desktop's comfort parts: the hint, the high-contrast target picture, the keyboard's shortcuts; the
    /// arrow keys are swipes here, so they do not move the keyboard focus between the HUD's buttons.
    private static void BuildComfort(Ui ui, Refs refs)
    {
        Comfort.ComfortScenes.PuzzleHint(ui, refs.HudCanvas.Transform, refs.Player, refs.Levels);
        Comfort.ComfortScenes.PuzzleContrast(ui, refs.LevelTask, refs.TargetDisplay.Transform, CardPlace, CardSize);
        Comfort.ComfortScenes.PuzzleKeys(refs.Camera, refs.Flow, refs.SettingsCanvas.GetComponent<SettingsCanvas>()!, refs.RateCanvas, refs.Player);
        refs.HudCanvas.GetComponent<Canvas>()!.ArrowKeyNavigation = false;
    }

    /// The objects the wiring step connects.
    private sealed class Refs
    {
        public GameObject Camera = null!;
        public LevelsManager Levels = null!;
        public UiManager Flow = null!;
        public GameObject[] Boards = new GameObject[9];
        public GameObject[] Markers = new GameObject[11];
        public GameObject LevelTask = null!;
        public GameObject TargetCard = null!;
        public GameObject TargetDisplay = null!;
        public GameObject Pen = null!;
        public Player Player = null!;
        public GameObject HudCanvas = null!;
        public GameObject RateBanner = null!;
        public GameObject RateCanvas = null!;
        public Button? SettingsButton;
        public GameObject SettingsCanvas = null!;
    }

    private static void BuildCamera(Scene scene, Refs refs)
    {
        var cam = scene.Create("Main Camera", tag: Camera.MainCameraTag);
        cam.Transform.LocalPosition = new Vector3(0f, 10.88f, -3.44f);
        cam.Transform.LocalEulerAngles = new Vector3(72f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Palette.Cream;
        refs.Camera = cam;
        refs.Levels = cam.AddComponent<LevelsManager>();
        refs.Flow = cam.AddComponent<UiManager>();
    }

    private static void BuildBoards(Ui ui, Refs refs)
    {
        var root = ui.Scene.Create("Boards");
        var shadow = ui.FlatSprite(root.Transform, "BoardShadow", "ui/panels/card.svg", new Vector3(0.06f, -0.03f, -0.12f), new Vector2(BoardHalf * 2f + 0.25f, BoardHalf * 2f + 0.25f), new Color(0.16f, 0.18f, 0.31f, 0.22f));
        shadow.SortingOrder = -20;
        string[] files = ["board_0_paper", "board_1_graph", "board_2_wood", "board_3_chalkboard", "board_4_cork", "board_5_marble", "board_6_night_sky", "board_7_denim", "board_8_candy"];
        for (var i = 0; i < files.Length; i++)
        {
            var sr = ui.FlatSprite(root.Transform, $"Board_{i}", $"boards/{files[i]}.svg", new Vector3(0f, -0.02f, 0f), new Vector2(BoardHalf * 2f, BoardHalf * 2f), order: -10);
            sr.GameObject.SetActive(false);
            refs.Boards[i] = sr.GameObject;
        }
    }

    private static void BuildGridMarkers(Ui ui, Refs refs)
    {
        var root = ui.Scene.Create("GridMarkers");
        for (var i = 0; i < GridSizes.Supported.Length; i++)
        {
            var size = GridSizes.Supported[i];
            var marker = ui.Scene.Create($"Points_{(int)size.X}x{(int)size.Y}", root.Transform);
            var dot = Math.Min(0.36f, BoardMapping.Spacing(size) * 0.26f);
            for (var x = 0; x < (int)size.X; x++)
                for (var y = 0; y < (int)size.Y; y++)
                {
                    var p = BoardMapping.ToBoard(size, new Vector2(x, y));
                    ui.FlatSprite(marker.Transform, $"P{x}{y}", "puzzle/grid_dot.svg", p + new Vector3(0f, 0.005f, 0f), new Vector2(dot, dot), order: -5);
                }
            marker.SetActive(false);
            refs.Markers[i] = marker;
        }
    }

    private static void BuildTarget(Ui ui, GameArt art, Refs refs)
    {
        // The card and the figure on it make one display, hidden as one when the level ends.
        var display = ui.Scene.Create("TargetDisplay");
        refs.TargetDisplay = display;
        var card = ui.FlatSprite(display.Transform, "TargetCard", "ui/panels/card.svg", CardPlace, CardSize, order: -15);
        refs.TargetCard = card.GameObject;
        var task = ui.Scene.Create("LevelTask", display.Transform);
        task.Transform.LocalPosition = TargetPlace;
        var lt = task.AddComponent<LevelTask>();
        lt.DisplayScale = TargetScale;
        lt.PatternTemplate = art.TargetStroke;
        lt.SpotTemplate = art.TargetDot;
        refs.LevelTask = task;
    }

    private static void BuildPen(Scene scene, Ui ui, GameArt art, Refs refs)
    {
        var pen = scene.Create("Pen", tag: "Player");
        var collider = pen.AddComponent<SphereCollider>();
        collider.Radius = 0.3f;
        var audio = pen.AddComponent<AudioSource>();
        audio.Clip = GameSounds.PenStroke;

        ui.FlatSprite(pen.Transform, "Glow", "puzzle/pen_glow.svg", new Vector3(0f, 0.03f, 0f), new Vector2(0.9f, 0.9f), new Color(1f, 1f, 1f, 0.75f), order: 3);

        var model = scene.Create("PlayerModel", pen.Transform);
        model.Transform.LocalRotation = Rotation.Euler(90f, -180f, 0f);
        var holder = scene.Create("Holder", model.Transform);
        // The holder tips the pen off the camera's line of sight, so it never shows end-on.
        var tilt = holder.AddComponent<PenTilt>();
        tilt.Model = model.Transform;
        tilt.View = refs.Camera.GetComponent<Camera>();

        var arrow = scene.Create("Arrow", pen.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        arrow.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var arrowSprite = scene.Create("ArrowSprite", arrow.Transform);
        // The art points along +x from its left end; turned a quarter it points along the arrow's +y, which
        // the pen turns toward the drag.
        arrowSprite.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        arrowSprite.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        var asr = arrowSprite.AddComponent<SpriteRenderer>();
        asr.Sprite = art.Sprite("puzzle/drag_arrow.svg", new Vector2(0f, 0.5f));
        asr.Size = new Vector2(1.25f, 0.55f);
        asr.SortingOrder = 4;

        var animator = pen.AddComponent<Animator>();
        var idle = new AnimationClip("Idle", 1f) { Loop = true };
        var draw = new AnimationClip("Draw", 0.2f)
            .Track("PlayerModel/Holder", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(1f)), new Keyframe(0.08f, new Vector3(1.12f, 1.12f, 0.9f)), new Keyframe(0.2f, new Vector3(1f)));
        animator.AddState(idle);
        animator.AddState(draw);
        animator.AddTrigger("PlayDrawAnim", "Draw");
        animator.DefaultState = "Idle";

        var swipes = scene.Create("SwipeController");
        var swipe = swipes.AddComponent<SwipeControl>();
        swipe.SwipeDistance = 1.2f;
        var trail = swipes.AddComponent<LineRenderer>();
        trail.Width = 0.006f;
        trail.Color = new Color(1f, 1f, 1f, 0.55f);

        var player = pen.AddComponent<Player>();
        player.ArrowTr = arrow.Transform;
        player.SwipeController = swipes;
        player.DrawingEffectGO = art.DrawingEffect;
        player.PlayerModel = model.Transform;
        player.Pens = art.PenTemplates;
        refs.Pen = pen;
        refs.Player = player;
    }

    private static void Wire(GameArt art, Refs refs)
    {
        var levels = refs.Levels;
        levels.Player = refs.Pen;
        levels.LevelTask = refs.LevelTask;
        levels.LevelsPoints = refs.Markers;
        levels.LevelColors = Palette.Level;
        levels.KeyTemplate = art.KeyTemplate;
        levels.GemTemplate = art.GemTemplate;
        levels.AndroidRateBanner = refs.RateBanner;
        levels.Boadrs = refs.Boards;
        refs.Player.RateCanvas = refs.RateCanvas;
        refs.Flow.LevelTaskGO = refs.TargetDisplay;
        refs.Flow.Cam = refs.Camera;
        refs.Flow.SliderPens = art.VideoPenPictures;
    }
}
