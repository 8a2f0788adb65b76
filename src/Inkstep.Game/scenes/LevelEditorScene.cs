/*
 * Assembles the level editor's scene from the configured settings: camera, board with its grid
 * dots, editor pen and HUD panel. Build reads the settings once and passes the grid size to the
 * board and the size, folder and start point to the pen's PlayerEditor. The panel then joins that
 * PlayerEditor and a LevelEditorScreen by references in both directions, so the pen can reach the
 * texts and icons built here. The remaining methods are small factories for flat pieces, key caps,
 * left-aligned texts and sliced sprites. Board size, dot placement and stroke thickness come from
 * the puzzle's own classes, which keeps a level drawn here in the puzzle's proportions.
 */
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Scenes;

/// The level editor, a development tool: the puzzle scene's camera, board and grid for the configured size,
/// the editor pen, and a panel with the grid size, the segment count, the verdict of the last save and the keys.
/// Run it with --scene LevelEditor --set editor.size=size_4x4 --set editor.folder=Medium.
public static class LevelEditorScene
{
    public const string Name = SceneNames.LevelEditor;

    /// <summary>
    /// Anchors are fractions of the parent, with y running from 0 at the bottom to 1 at the top.
    /// Offsets from Top and TopLeft therefore need a negative y to move down into the parent, while
    /// those from Bottom and BottomLeft need a positive one.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// The colour of painted strokes: ink blue reads well on graph paper.
    private static readonly Color StrokeColor = Palette.Level[1];

    /// <summary>
    /// The pen comes before the panel because BuildPanel needs the finished PlayerEditor to link it
    /// with the screen. The dots and the pen must share the same settings.Size, or the pen would
    /// step over a grid other than the one shown.
    /// </summary>
    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        var settings = LevelEditorSettings.From(scene.Engine.Config);

        BuildCamera(scene);
        BuildBoard(ui, GridSizes.ToVector(settings.Size));
        var editor = BuildPen(scene, ui, art, settings);
        BuildPanel(ui, editor);
    }

    private static void BuildCamera(Scene scene)
    {
        var cam = scene.Create("Main Camera", tag: Camera.MainCameraTag);
        // A little higher and further back than the puzzle's camera: the board stands between the verdict card and
        // the keys, which stand above the banner strip.
        cam.Transform.LocalPosition = new Vector3(0f, 11.6f, -3.75f);
        // Height, distance and tilt belong together: at 72 degrees the centre of the view meets
        // the board plane 11.6 / tan 72° ≈ 3.77 further along z, which from -3.75 lands almost on
        // the board's centre. Changing one of them alone slides the board up or down the screen.
        cam.Transform.LocalEulerAngles = new Vector3(72f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Palette.Cream;
        // The game-flow controller holds the game state the editor pen starts.
        cam.AddComponent<UiManager>();
    }

    private static void BuildBoard(Ui ui, Vector2 size)
    {
        // Taken from the puzzle scene so both boards stay the same size: 2.95 gives a 5.9 square,
        // with a 6.15 shadow behind it. The small steps in y and the orders -20, -10 and -5 stack
        // shadow, board and dots.
        const float half = GamePlayScene.BoardHalf;
        var root = ui.Scene.Create("Boards");
        ui.FlatSprite(root.Transform, "BoardShadow", "ui/panels/card.svg", new Vector3(0.06f, -0.03f, -0.12f), new Vector2(half * 2f + 0.25f, half * 2f + 0.25f), new Color(0.16f, 0.18f, 0.31f, 0.22f), order: -20);
        ui.FlatSprite(root.Transform, "Board", "boards/board_1_graph.svg", new Vector3(0f, -0.02f, 0f), new Vector2(half * 2f, half * 2f), order: -10);

        var marker = ui.Scene.Create($"Points_{(int)size.X}x{(int)size.Y}");
        // Dots take 26% of the spacing until the 0.36 cap, which is reached at a spacing of about
        // 1.38; wider grids get no larger dots.
        var dot = Math.Min(0.36f, BoardMapping.Spacing(size) * 0.26f);
        for (var x = 0; x < (int)size.X; x++)
            for (var y = 0; y < (int)size.Y; y++)
            {
                // Cells count from zero, so a 4x4 grid gives 16 dots, P00 to P33. BoardMapping
                // turns each cell into a board position, just as the puzzle's markers do, and the
                // 0.005 lifts the dot off the board.
                var p = BoardMapping.ToBoard(size, new Vector2(x, y));
                ui.FlatSprite(marker.Transform, $"P{x}{y}", "puzzle/grid_dot.svg", p + new Vector3(0f, 0.005f, 0f), new Vector2(dot, dot), order: -5);
            }
    }

    private static PlayerEditor BuildPen(Scene scene, Ui ui, GameArt art, LevelEditorSettings settings)
    {
        var pen = scene.Create("Pen");
        ui.FlatSprite(pen.Transform, "Glow", "puzzle/pen_glow.svg", new Vector3(0f, 0.03f, 0f), new Vector2(0.9f, 0.9f), new Color(1f, 1f, 1f, 0.75f), order: 3);
        var model = scene.Create("PlayerModel", pen.Transform);
        model.Transform.LocalRotation = Rotation.Euler(90f, -180f, 0f);
        var holder = scene.Create("Holder", model.Transform);
        // The editor shows the first pen template, so the list must hold at least one. Holder sits
        // under the rotated PlayerModel, and the pen inherits that rotation.
        Component.Instantiate(art.PenTemplates[0], holder.Transform);

        var swipes = scene.Create("SwipeController");
        var swipe = swipes.AddComponent<SwipeControl>();
        swipe.SwipeDistance = 1.2f;
        var trail = swipes.AddComponent<LineRenderer>();
        trail.Width = 0.006f;
        trail.Color = new Color(1f, 1f, 1f, 0.55f);

        var editor = pen.AddComponent<PlayerEditor>();
        editor.CurrentLevelSize = settings.Size;
        editor.levelType = settings.Folder;
        editor.CurPoint = settings.Start;
        // The stroke's pivot is its left end and its length is one unit, so it extends from its
        // start point and an x scale equals its length. The dot is pivoted at its centre and is as
        // wide as the stroke is thick, so it covers a joint exactly; order 2 draws it over the
        // strokes.
        editor.PatternTemplate = FlatPiece(art, "EditorStroke", "strokes/marker.svg", new Vector2(0f, 0.5f), new Vector2(1f, Player.StrokeThickness), order: 1);
        editor.SpotTemplate = FlatPiece(art, "EditorDot", "dots/round.svg", new Vector2(0.5f, 0.5f), new Vector2(Player.StrokeThickness, Player.StrokeThickness), order: 2);
        return editor;
    }

    /// A piece template: a sprite in its object's x–y plane, which the pen turns flat onto the board.
    private static GameObject FlatPiece(GameArt art, string name, string sprite, Vector2 pivot, Vector2 size, int order)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = art.Sprite(sprite, pivot);
        sr.Size = size;
        sr.Color = StrokeColor;
        sr.SortingOrder = order;
        return go;
    }

    private static void BuildPanel(Ui ui, PlayerEditor editor)
    {
        var canvas = ui.Canvas("EditorHud");
        var c = canvas.Transform;
        var screen = canvas.AddComponent<LevelEditorScreen>();
        screen.Editor = editor;
        // The links run both ways: the screen knows the editor, and the editor knows the screen.
        // Both are set here because neither component exists when the other is created without the
        // pen being built first.
        editor.Screen = screen;

        // Title and header.
        var pill = ui.Image(c, "TitlePill", "ui/panels/counter_pill.svg", Top, new Vector2(0f, -100f), new Vector2(560f, 104f));
        pill.RaycastTarget = false;
        ui.Text(pill.Transform, "Title", "Level editor", Middle, new Vector2(0f, 4f), new Vector2(520f, 90f), 52, Color.White);
        screen.Header = ui.Text(c, "Header", "", Top, new Vector2(0f, -200f), new Vector2(1000f, 60f), 38, Palette.Ink);

        // The verdict card, where the puzzle shows its target picture.
        var card = ui.Image(c, "VerdictCard", null, Top, new Vector2(0f, -410f), new Vector2(1000f, 320f));
        card.Sprite = Sliced(ui, "ui/panels/card.svg", 64f);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        var k = card.Transform;
        var icon = ui.Image(k, "VerdictIcon", null, TopLeft, new Vector2(84f, -72f), new Vector2(72f, 72f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // The icon is created without a sprite. The screen receives a sprite and a colour for each
        // of three states, idle, saved and refused, so a new state needs both.
        screen.VerdictIcon = icon;
        screen.IdleIcon = ui.Art.Sprite("ui/icons/info.svg");
        screen.SavedIcon = ui.Art.Sprite("ui/icons/check.svg");
        screen.RefusedIcon = ui.Art.Sprite("ui/icons/close.svg");
        screen.IdleColor = Palette.Blue;
        screen.SavedColor = Palette.Green;
        screen.RefusedColor = Palette.Pink;
        screen.VerdictTitle = Text(ui, k, "VerdictTitle", TopLeft, new Vector2(140f, -72f), new Vector2(820f, 64f), 42, Palette.Ink, bold: true);
        // Centred 174 below the card's top and 124 tall, the body ends at 236, and the path line
        // below starts at 248 of the card's 320. Text too long at size 28 shrinks to 18 at the
        // least and is then cut, so it cannot run into the path.
        var body = Text(ui, k, "VerdictBody", TopLeft, new Vector2(56f, -174f), new Vector2(890f, 124f), 28, Palette.InkSoft, bold: false, TextAnchor.UpperLeft);
        body.BestFit = true;
        body.BestFitMinSize = 18;
        body.BestFitMaxSize = 28;
        body.VerticalOverflow = VerticalWrapMode.Truncate;
        screen.VerdictBody = body;
        var path = Text(ui, k, "SavedPath", BottomLeft, new Vector2(56f, 52f), new Vector2(890f, 40f), 26, Palette.Blue, bold: true);
        path.BestFit = true;
        path.BestFitMinSize = 14;
        path.BestFitMaxSize = 26;
        // Wrapping keeps a long path within the 890 width, where best fit can shrink it down to
        // size 14.
        path.HorizontalOverflow = HorizontalWrapMode.Wrap;
        screen.PathText = path;

        BuildKeyHints(ui, c);
    }

    /// The keys, under the board and above the banner strip: the eight moves laid out as the directions they go,
    /// then S and R.
    private static void BuildKeyHints(Ui ui, Transform c)
    {
        // The height sets both the panel's size and its offset from the bottom, so changing this
        // one value keeps the two in step. The key positions below are measured from the panel's
        // centre and do not follow it.
        const float height = 340f;
        var panel = ui.Image(c, "KeysPanel", null, Bottom, new Vector2(0f, Ui.OnSafeBottom(height)), new Vector2(1000f, height));
        panel.Sprite = Sliced(ui, "ui/panels/inset.svg", 40f);
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        var p = panel.Transform;

        (string Key, int Dx, int Dy)[] moves =
            [("Q", -1, 1), ("W", 0, 1), ("E", 1, 1), ("A", -1, 0), ("D", 1, 0), ("Z", -1, -1), ("X", 0, -1), ("C", 1, -1)];
        var cluster = new Vector2(-270f, 18f);
        foreach (var (key, dx, dy) in moves)
            KeyCap(ui, p, key, cluster + new Vector2(dx * 88f, dy * 88f), 78f);
        ui.Image(p, "PenHere", "puzzle/grid_dot.svg", Middle, cluster, new Vector2(40f, 40f), StrokeColor).RaycastTarget = false;
        // The position is the text's left edge, so moving it back by half of the 440 width centres
        // the label under the cluster.
        Text(ui, p, "MoveLabel", cluster + new Vector2(-220f, -160f), new Vector2(440f, 40f), 28, Palette.InkSoft, bold: false, TextAnchor.MiddleCenter)
            .Value = "move  ·  or arrow keys, or drag";

        KeyCap(ui, p, "S", new Vector2(90f, 100f), 96f);
        Text(ui, p, "SaveLabel", new Vector2(160f, 100f), new Vector2(320f, 60f), 38, Palette.Ink, bold: true).Value = "check and save";
        KeyCap(ui, p, "R", new Vector2(90f, -5f), 96f);
        Text(ui, p, "ResetLabel", new Vector2(160f, -5f), new Vector2(320f, 60f), 38, Palette.Ink, bold: true).Value = "start over";
        // Starts at 42, level with the left edge of the S and R caps (90 - 48), and ends at 482,
        // inside the panel's half width of 500.
        var wipe = Text(ui, p, "WipeLabel", new Vector2(42f, -110f), new Vector2(440f, 76f), 28, Palette.InkSoft, bold: false);
        wipe.Value = "Going back along a painted segment wipes it.";
    }

    private static void KeyCap(Ui ui, Transform parent, string key, Vector2 position, float size)
    {
        // Measures scale with the cap's size: at 96 the cap is 98.4 tall, and the letter is raised
        // by 3.84 with a font size of 43, as the cast drops the fraction.
        var cap = ui.Image(parent, "Key_" + key, "ui/buttons/round_white.svg", Middle, position, new Vector2(size, size * 1.025f));
        cap.RaycastTarget = false;
        ui.Text(cap.Transform, "Letter", key, Middle, new Vector2(0f, size * 0.04f), new Vector2(size, size * 0.8f), (int)(size * 0.45f), Palette.Ink);
    }

    /// A text whose position is its left edge's middle, placed from the parent's centre.
    private static Text Text(Ui ui, Transform parent, string name, Vector2 position, Vector2 size, int fontSize, Color color, bool bold, TextAnchor align = TextAnchor.MiddleLeft) =>
        Text(ui, parent, name, Middle, position, size, fontSize, color, bold, align);

    private static Text Text(Ui ui, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, bool bold, TextAnchor align = TextAnchor.MiddleLeft)
    {
        // The pivot at the middle of the left edge keeps the start of the line in place whatever
        // the width, so the position's x is where the text begins when aligned left.
        var go = ui.Node(parent, name, anchor, position, size, pivot: new Vector2(0f, 0.5f));
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Font = bold ? "Sans Bold" : "Sans";
        text.Alignment = align;
        return text;
    }

    private static Sprite Sliced(Ui ui, string path, float border)
    {
        // Builds a second sprite from the same picture and measures, so the border applies to this
        // one and the sprite handed out by the art keeps its own. The border is equal on all four
        // sides, which keeps the corners in shape when the sliced image is stretched.
        var s = ui.Art.Sprite(path);
        return new Sprite(s.Path, s.Width, s.Height, s.Pivot, s.PixelsPerUnit) { Border = new Vector4(border, border, border, border) };
    }
}
