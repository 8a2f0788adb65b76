/*
 * Fills an empty scene with one sample of each kind of drawing, so that a rendering change can be
 * checked by eye on one screen. Build sets up the camera and a ShowcaseDirector, then passes the
 * director through BuildBoard, BuildPen and BuildUi, which hand it the ring, the particle burst
 * and the text field they create. The director moves these once the scene runs; the code here only
 * sets starting states. World pieces are placed in world units and canvas pieces in canvas units
 * from an anchor, through the small helpers at the end.
 */
using System.Numerics;
using Inkstep.Engine.Assets;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Mesh = Inkstep.Engine.Rendering.Mesh;
using Text = Inkstep.Engine.UI.Text;

namespace Inkstep.Desktop.Showcase;

/// A development scene that puts every kind of drawing on one screen: the board seen through the game's
/// camera with flat pieces at the eight stroke angles, meshes (a pen of cylinder, cone and sphere, a cube, a
/// ring), a line, 3D text and a particle burst; and on the canvas, texts in every bundled script, buttons in
/// their three tints, a text field with its caret, a filled bar, a radial fill and a mask. Not in the build
/// list: open it with --scene Showcase.
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static readonly Color Background = Color.FromHex("#FFF4E3");
    public static readonly Color Ink = Color.FromHex("#2A2F4F");
    public static readonly Color Muted = Color.FromHex("#5A5F7D");

    /// Pieces at the eight stroke angles: right, up-right, up, up-left, left, down-left, down, down-right.
    public static readonly (int Dx, int Dy, float Angle)[] Steps =
    [
        (1, 0, 0f), (1, 1, 45f), (0, 1, 90f), (-1, 1, 135f), (-1, 0, 180f), (-1, -1, -135f), (0, -1, 270f), (1, -1, -45f),
    ];

    /// <summary>
    /// Distance between neighbouring grid dots in world units. Stroke lengths are multiples of it
    /// too, so a stroke from the middle dot ends on the next one; changing it moves both together,
    /// but not the outline, pen, cube, ring or label, whose positions are fixed numbers.
    /// </summary>
    public const float Spacing = 1.5f;

    public static void Build(Scene scene)
    {
        var assets = scene.Engine.Assets;
        var camera = scene.Create("Main Camera", tag: Camera.MainCameraTag);
        // From this height, a 72 degree downward pitch meets the ground 10.88 / tan 72°, about
        // 3.54, further along z, so the view centres near z = 0.1, almost the middle of the board.
        // Change position and pitch together or the board slides off centre.
        camera.Transform.Position = new Vector3(0f, 10.88f, -3.44f);
        camera.Transform.EulerAngles = new Vector3(72f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Background;

        // The director has to exist before the two build steps, because they store their objects
        // in its properties. It passes over any property left null, so a forgotten assignment
        // shows up only as a missing movement or caret.
        var director = scene.Create("Showcase").AddComponent<ShowcaseDirector>();
        BuildBoard(scene, assets, director);
        BuildUi(scene, assets, director);
    }

    // ---- The world ----

    private static void BuildBoard(Scene scene, AssetStore assets, ShowcaseDirector director)
    {
        var board = scene.Create("Board");
        var plane = board.AddComponent<MeshRenderer>();
        plane.Mesh = Mesh.Plane(5.4f, 5.4f);
        plane.Material.Texture = Art(assets, "art/boards/board_1_graph.svg");

        // The pivot is the middle of the left edge, so each stroke starts at its object's position
        // and grows outwards. With a centred pivot, all eight would cross the middle dot and
        // opposite ones would cover each other.
        var stroke = Art(assets, "art/strokes/marker.svg", new Vector2(0f, 0.5f));
        for (var i = 0; i < Steps.Length; i++)
        {
            var (dx, dy, angle) = Steps[i];
            var piece = scene.Create($"Stroke {angle}");
            // Raised slightly off the board's plane at y = 0 so the two surfaces do not compete
            // for the same depth; the outline and the 3D text sit a little higher still, at 0.03.
            piece.Transform.Position = new Vector3(0f, 0.02f, 0f);
            // The 90 degrees about X lay the sprite flat on the board, and the Z angle then turns
            // it within that plane.
            piece.Transform.EulerAngles = new Vector3(90f, 0f, angle);
            var sr = piece.AddComponent<SpriteRenderer>();
            sr.Sprite = stroke;
            // The step gives only the length, while the direction comes from the angle, so the two
            // must agree in Steps. A straight step is 1.5 long; a diagonal one is 1.5 × √2, about
            // 2.12, which reaches the corner dot.
            sr.Size = new Vector2(Spacing * MathF.Sqrt(dx * dx + dy * dy), 0.34f);
            // Dividing by the count keeps the last value at 7/8. A value of 1 would give the same
            // red as 0, and two strokes would share a colour.
            sr.Color = Hue(i / (float)Steps.Length);
            sr.SortingOrder = 1;
        }

        var dot = Art(assets, "art/puzzle/grid_dot.svg");
        for (var y = -1; y <= 1; y++)
            for (var x = -1; x <= 1; x++)
            {
                var point = scene.Create($"Point {x},{y}");
                // The grid's y runs along world z because the board lies flat. The nine dots stand
                // at -1.5, 0 and 1.5 on both axes.
                point.Transform.Position = new Vector3(x * Spacing, 0.02f, y * Spacing);
                point.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
                var sr = point.AddComponent<SpriteRenderer>();
                sr.Sprite = dot;
                sr.Size = new Vector2(0.42f, 0.42f);
                // Dots and strokes share the height 0.02, so the sorting order decides: 2 puts the
                // dots over the strokes' ends, which have 1.
                sr.SortingOrder = 2;
            }

        // The figure's outline: a diamond through the middle of the board's edges.
        var line = scene.Create("Outline").AddComponent<LineRenderer>();
        const float r = 2.25f;
        // Five points for four corners: the first is repeated at the end to close the diamond. At
        // 2.25 its corners lie beyond the outer dots at 1.5.
        line.Positions = [new(0f, 0.03f, r), new(r, 0.03f, 0f), new(0f, 0.03f, -r), new(-r, 0.03f, 0f), new(0f, 0.03f, r)];
        line.Width = 0.07f;
        line.Color = Ink.WithAlpha(0.75f);

        BuildPen(scene, director, new Vector3(1.95f, 0f, -1.95f));

        var cube = scene.Create("Cube");
        cube.Transform.Position = new Vector3(1.95f, 0.32f, 1.95f);
        cube.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var cubeMesh = cube.AddComponent<MeshRenderer>();
        cubeMesh.Mesh = Mesh.Cube(0.62f, 0.62f, 0.62f);
        cubeMesh.Material.Color = Color.FromHex("#FF8A5B");

        var ring = scene.Create("Ring");
        ring.Transform.Position = new Vector3(-1.95f, 0.12f, 1.95f);
        ring.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var ringMesh = ring.AddComponent<MeshRenderer>();
        ringMesh.Mesh = Mesh.Torus(0.36f, 0.11f);
        ringMesh.Material.Color = Color.FromHex("#F2C14E");
        ringMesh.Material.Metallic = true;
        // The director turns this transform by 40 degrees a second, starting from the tilt set
        // above.
        director.Ring = ring.Transform;

        var label = scene.Create("3D Text");
        label.Transform.Position = new Vector3(-1.95f, 0.03f, -1.95f);
        label.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "3D text";
        text.CharacterSize = 0.42f;
        text.Bold = true;
        text.Color = Ink;
    }

    private static void BuildPen(Scene scene, ShowcaseDirector director, Vector3 at)
    {
        // The pen's origin is its writing point, and the parts are stacked upwards from there, so
        // the tilt swings the pen about the point and leaves the point at the given position.
        var pen = scene.Create("Pen");
        pen.Transform.Position = at;
        pen.Transform.EulerAngles = new Vector3(32f, 0f, -26f);
        const float radius = 0.13f, tip = 0.32f, body = 1.05f;
        // Each mesh is placed by its centre, hence the half heights. The cone fills 0 to 0.32 and
        // is turned over to point down; the body follows from 0.32 to 1.37.
        Part(scene, pen, "Tip", Mesh.Cone(radius, tip), new Vector3(0f, tip / 2f, 0f), new Vector3(180f, 0f, 0f), Color.FromHex("#3A3350"), metallic: true);
        Part(scene, pen, "Body", Mesh.Cylinder(radius, body), new Vector3(0f, tip + body / 2f, 0f), Vector3.Zero, Color.FromHex("#5B8DEF"), metallic: false);
        // Slightly wider than the body, since equal radii would make the two surfaces coincide.
        // Its centre is at 0.32 + 0.819 + 0.045 = 1.184, so it covers about 1.139 to 1.229.
        Part(scene, pen, "Band", Mesh.Cylinder(radius * 1.06f, 0.09f), new Vector3(0f, tip + body * 0.78f + 0.045f, 0f), Vector3.Zero, Color.FromHex("#E9C46A"), metallic: true);
        // Centred on the body's top end with the same radius, so the lower half is inside the body
        // and the upper half forms a round cap.
        Part(scene, pen, "Cap", Mesh.Sphere(radius), new Vector3(0f, tip + body, 0f), Vector3.Zero, Color.FromHex("#5B8DEF"), metallic: false);

        var sparks = scene.Create("Sparks");
        // The sparks are not a child of the pen, so they do not take on its tilt; they are placed
        // from the same point, just above the board.
        sparks.Transform.Position = at + new Vector3(0f, 0.05f, 0f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.Sprite = Art(scene.Engine.Assets, "art/puzzle/effect_sparkle.svg");
        burst.Flat = false;
        // Room for two whole bursts of 28. With the director's default interval of 1.5 seconds and
        // a longest life of 1.4, one burst has faded before the next begins.
        burst.Capacity = 64;
        burst.BurstCount = 28;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 2.6f;
        burst.MinLife = 0.8f;
        burst.MaxLife = 1.4f;
        burst.MinSize = 0.14f;
        burst.MaxSize = 0.3f;
        burst.Gravity = new Vector3(0f, -3.5f, 0f);
        burst.Colors = [Color.FromHex("#FF6B8B"), Color.FromHex("#FFC857"), Color.FromHex("#5BC0EB"), Color.FromHex("#9BE564")];
        // Gives the first burst at once; the director waits a full interval before it plays its
        // own first one.
        burst.PlayOnStart = true;
        director.Burst = burst;
    }

    private static void Part(Scene scene, GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 euler, Color color, bool metallic)
    {
        var part = scene.Create(name, parent.Transform);
        // Local values, set after parenting, keep the part in the pen's own frame, so moving or
        // tilting the pen carries all its parts along.
        part.Transform.LocalPosition = position;
        part.Transform.LocalEulerAngles = euler;
        var mr = part.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material.Color = color;
        mr.Material.Metallic = metallic;
    }

    // ---- The canvas ----

    private static void BuildUi(Scene scene, AssetStore assets, ShowcaseDirector director)
    {
        var canvasGo = scene.CreateUi("Canvas");
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.Transform;

        // Header.
        var ribbon = Image(scene, canvas, "Header", Art(assets, "art/ui/panels/header_ribbon.svg"), new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(800f, 189f));
        var title = Label(scene, ribbon.Transform, "Title", "Inkstep showcase", 58, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.Outline = true;
        Place(title.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(600f, 110f));

        // Every bundled script, and all of them in one label.
        var card = Image(scene, canvas, "Scripts", Sliced(assets, "art/ui/panels/card.svg", 64f), new Vector2(0.5f, 1f), new Vector2(0f, -436f), new Vector2(1000f, 440f));
        card.Type = ImageType.Sliced;
        // Texts are given as they are drawn, left to right: the game's shaper turns Arabic into presentation
        // forms in visual order, and right-to-left words are reversed, so the renderer never reorders.
        (string Caption, string Sample)[] rows =
        [
            ("Latin", "One stroke · Ελληνικά · Кириллица"),
            ("Chinese", "关卡 12 · 好 · 取消 · 宝箱"),
            ("Arabic", "١٢٣ ﺎﺒﺣﺮﻣ"),
            ("Hebrew", "םולש"),
            ("Thai", "สวัสดีครับ"),
            ("Mixed", "Level 12 关卡 ﺎﺒﺣﺮﻣ םולש สวัสดี"),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            // Six rows go from 168 down to -152 around the card's centre, inside its half height
            // of 220. The step of 64 just clears the 62 unit sample boxes; a seventh row would be
            // at -216 and run over the edge.
            var y = 168f - i * 64f;
            var caption = Label(scene, card.Transform, rows[i].Caption, rows[i].Caption, 28, Muted, TextAnchor.MiddleLeft, bold: true);
            Place(caption.GameObject, new Vector2(0.5f, 0.5f), new Vector2(-350f, y), new Vector2(200f, 60f));
            var sample = Label(scene, card.Transform, rows[i].Caption + " sample", rows[i].Sample, 42, Ink, TextAnchor.MiddleLeft, bold: false);
            // The caption box spans x from -450 to -250 and this one from -250 to 450, so all
            // samples begin in one column right after the captions.
            Place(sample.GameObject, new Vector2(0.5f, 0.5f), new Vector2(100f, y), new Vector2(700f, 62f));
        }

        // Progress bar, filled two thirds.
        var frame = Image(scene, canvas, "Bar", Art(assets, "art/ui/progress_bar_frame.svg"), new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(640f, 80f));
        // Anchor and pivot are both the bottom left corner, which makes the position a plain
        // margin: 12 + 616 + 12 is the frame's width of 640.
        var fill = Image(scene, frame.Transform, "Fill", Art(assets, "art/ui/progress_bar_fill.svg"), Vector2.Zero, new Vector2(12f, 12f), new Vector2(616f, 52f), pivot: Vector2.Zero);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The label below repeats this amount as fixed text, so change both together.
        fill.FillAmount = 0.66f;
        var percent = Label(scene, frame.Transform, "Percent", "66%", 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        percent.Outline = true;
        Place(percent.GameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));

        // Buttons: normal, and one that cannot be pressed (drawn with the disabled tint).
        PillButton(scene, canvas, assets, "Play", "art/ui/buttons/pill_green.svg", new Vector2(-330f, 360f), interactable: true);
        PillButton(scene, canvas, assets, "Shop", "art/ui/buttons/pill_blue.svg", new Vector2(0f, 360f), interactable: true);
        PillButton(scene, canvas, assets, "Locked", "art/ui/buttons/pill_orange.svg", new Vector2(330f, 360f), interactable: false);

        // A text field, focused, with its caret.
        var fieldBack = Image(scene, canvas, "Name field", Sliced(assets, "art/ui/panels/inset.svg", 40f), new Vector2(0.5f, 0f), new Vector2(-235f, 200f), new Vector2(500f, 104f));
        fieldBack.Type = ImageType.Sliced;
        var fieldText = Label(scene, fieldBack.Transform, "Text", string.Empty, 42, Ink, TextAnchor.MiddleLeft, bold: false);
        Place(fieldText.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(440f, 80f));
        var field = fieldBack.GameObject.AddComponent<InputField>();
        field.TextComponent = fieldText;
        field.Placeholder = "Your name";
        field.Text = "Ink";
        // The director focuses the field in its Start, which is what makes the caret show.
        director.Field = field;

        // Radial fill over a round button: a cool-down look.
        var round = Image(scene, canvas, "Timer", Art(assets, "art/ui/buttons/round_purple.svg"), new Vector2(0.5f, 0f), new Vector2(100f, 204f), new Vector2(120f, 123f));
        round.PreserveAspect = true;
        var icon = Image(scene, round.Transform, "Icon", Art(assets, "art/ui/icons/star.svg"), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(70f, 70f));
        icon.PreserveAspect = true;
        var sweep = Image(scene, round.Transform, "Sweep", Art(assets, "art/dots/round.svg"), new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(116f, 116f));
        // Partly transparent, so the button and star stay visible under the sweep, which covers
        // 0.66 of the circle, about 238 degrees.
        sweep.Color = new Color(1f, 1f, 1f, 0.6f);
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillAmount = 0.66f;

        // A mask: a list taller than its window, clipped at the window's edge.
        var window = Image(scene, canvas, "List", Sliced(assets, "art/ui/panels/inset.svg", 40f), new Vector2(0.5f, 0f), new Vector2(345f, 200f), new Vector2(290f, 150f));
        window.Type = ImageType.Sliced;
        window.GameObject.AddComponent<Mask>();
        var content = scene.CreateUi("Content", window.Transform);
        // Hung from the window's top edge, 8 units down. Four rows need 8 + 4 × 58 = 240 units
        // while the window has 150, so the third row is cut through and the fourth is hidden
        // entirely, which shows the mask working.
        Place(content, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(260f, 240f), pivot: new Vector2(0.5f, 1f));
        for (var i = 0; i < 4; i++)
        {
            var row = Image(scene, content.Transform, $"Row {i + 1}", null, new Vector2(0.5f, 1f), new Vector2(0f, -8f - i * 58f), new Vector2(240f, 50f), pivot: new Vector2(0.5f, 1f));
            row.Color = Hue(i / 4f).WithAlpha(0.85f);
            var rowText = Label(scene, row.Transform, "Label", $"Masked row {i + 1}", 28, Color.White, TextAnchor.MiddleCenter, bold: true);
            // Label gives its object no rectangle, so each caller must either place it or, as
            // here, stretch it over its parent.
            rowText.RectTransform.Stretch();
        }

        var caption2 = Label(scene, canvas, "Footer", "Best fit shrinks a long label to fit its box", 40, Muted, TextAnchor.MiddleCenter, bold: false);
        caption2.BestFit = true;
        caption2.BestFitMinSize = 12;
        caption2.BestFitMaxSize = 40;
        Place(caption2.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(620f, 50f));
    }

    private static void PillButton(Scene scene, Transform canvas, AssetStore assets, string caption, string art, Vector2 at, bool interactable)
    {
        // The pill keeps its round ends: its ends are 70 of its 140 units tall, whatever height it is drawn at.
        const float height = 112f;
        // The density scales the ends with the height: 100 × 140 / 112 = 125 pixels per unit turns
        // the 70 pixel border into 56 units, half of 112. The vertical border is 0 because 70
        // above and below would use up all 140 units and leave no middle row.
        var image = Image(scene, canvas, caption, Sliced(assets, art, 70f, 0f, pixelsPerUnit: 100f * 140f / height), new Vector2(0.5f, 0f), at, new Vector2(300f, height));
        image.Type = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        button.Interactable = interactable;
        var label = Label(scene, image.Transform, "Caption", caption, 44, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.Outline = true;
        Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(260f, 80f));
    }

    // ---- Helpers ----

    private static Image Image(Scene scene, Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = scene.CreateUi(name, parent);
        Place(go, anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    private static Text Label(Scene scene, Transform parent, string name, string value, int size, Color color, TextAnchor alignment, bool bold)
    {
        var go = scene.CreateUi(name, parent);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Font = bold ? "Sans Bold" : "Sans";
        return text;
    }

    private static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Needs an object made with CreateUi; one without a RectTransform fails here. The position
        // is measured from the anchor point in the parent with y upwards, so items hung from the
        // top edge have negative offsets.
        var rt = go.RectTransform!;
        rt.Anchor = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// An art file as a sprite; a missing file still gives a sprite (the renderer draws a placeholder).
    private static Sprite Art(AssetStore assets, string path, Vector2? pivot = null)
    {
        try
        {
            return assets.LoadSprite(path, pivot);
        }
        catch (AssetException)
        {
            // Keeps the path and pivot, so layout goes on with a size of 128 by 128. Only
            // AssetException is handled; any other error stops the build of the scene.
            return new Sprite(path, 128f, 128f, pivot);
        }
    }

    private static Sprite Sliced(AssetStore assets, string path, float border, float? vertical = null, float pixelsPerUnit = 100f)
    {
        var s = Art(assets, path);
        var v = vertical ?? border;
        // Builds a new sprite from the loaded one's path, size and pivot, because the density is
        // given at construction. The border is symmetric: left and right take one value, bottom
        // and top the other. The user of the sprite must also set the image type to Sliced.
        return new Sprite(s.Path, s.Width, s.Height, s.Pivot, pixelsPerUnit) { Border = new Vector4(border, v, border, v) };
    }

    private static Color Hue(float t)
    {
        // A soft rainbow: the pieces are told apart by colour and by angle.
        var h = t * 6f;
        // Rises and falls between 0 and 1 across each pair of sectors, blending neighbouring
        // colours. For t = 1/8, h is 0.75 and x is 0.75, so sector 0 gives (1, 0.75, 0) and the
        // result is (0.92, 0.765, 0.3).
        var x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        // Squeezes each channel from 0–1 into 0.3–0.92, which softens the pure hues.
        return new Color(0.3f + 0.62f * r, 0.3f + 0.62f * g, 0.3f + 0.62f * b);
    }
}
