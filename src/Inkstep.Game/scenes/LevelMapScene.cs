using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Physics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Scenes;

/// The level map: a meadow with a winding sandy road, a row of level boxes along it (the near set for levels
/// 1..40 and the far set for every later block of 40, on the same spots), the number label with its collider,
/// the rig carrying the camera, and the map's buttons: settings, the two shops and play.
public static class LevelMapScene
{
    public const string Name = SceneNames.LevelMap;

    /// Distance along the road (z) from one box to the next, and the first box's z.
    public const float BoxStep = 3f;
    public const float FirstBoxZ = 3f;

    /// A box: its footprint and height; it stands on the ground.
    public const float BoxWidth = 1.5f;
    public const float BoxHeight = 0.42f;

    /// The camera looks down at this angle; the current box then sits a little below the middle of the screen.
    public const float CameraPitch = 59f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private static readonly Color Meadow = Color.FromHex("#DCEDC4");
    private static readonly Color MeadowDeep = Color.FromHex("#C9E2AE");

    /// The current box: a deep gold, which the shiny material lifts to the gold of the palette.
    private static readonly Color GoldBody = Color.FromHex("#E8A317");

    /// Where box j of either set stands (its centre): the road sways gently left and right.
    public static Vector3 BoxPlace(int j) =>
        new(1.35f * MathF.Sin(j * 0.78f), BoxHeight / 2f, FirstBoxZ + BoxStep * j);

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);

        var rig = scene.Create("MapRig");
        rig.Transform.LocalPosition = new Vector3(0f, LevelMenu.RigHeight, -LevelMenu.RigBack);
        var cam = scene.Create("Main Camera", rig.Transform, tag: Camera.MainCameraTag);
        cam.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Meadow;
        var menu = rig.AddComponent<LevelMenu>();

        BuildGround(ui);
        BuildRoad(ui);
        BuildDecorations(ui);
        var near = scene.Create("LevelBoxes");
        var far = scene.Create("LevelBoxesFar");
        for (var j = 0; j < LevelMenu.BoxesPerSet; j++)
        {
            menu.LevelBoxes[j] = BuildBox(ui, near.Transform, $"Box_{j + 1}", j);
            menu.LevelBoxesFar[j] = BuildBox(ui, far.Transform, $"FarBox_{j + 1}", j);
        }
        menu.GoldMat = new Material { Color = GoldBody, Metallic = true };
        menu.LevelText = BuildLabel(ui).Transform;

        BuildButtons(ui);
        SaveNoticeStrip.Build(ui);
    }

    private static void BuildGround(Ui ui)
    {
        var ground = ui.Scene.Create("Ground");
        var length = FirstBoxZ + BoxStep * LevelMenu.BoxesPerSet + 60f;
        ground.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 30f);
        var mr = ground.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Plane(60f, length);
        mr.Material = new Material { Color = Meadow, Unlit = true };

        // Soft darker meadow patches, so the ground is not one flat colour as it glides by.
        var patches = ui.Scene.Create("Patches");
        for (var k = 0; k < 34; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var x = side * (4.2f + Frac(k * 0.37f) * 2.5f);
            var z = -8f + k * 4.1f;
            var size = 3.2f + Frac(k * 0.53f) * 2.4f;
            ui.FlatSprite(patches.Transform, $"Patch_{k}", "puzzle/pen_glow.svg", new Vector3(x, 0.004f, z), new Vector2(size * 1.6f, size), MeadowDeep.WithAlpha(0.9f), order: -30);
        }
    }

    /// The sandy road from box to box, in short pieces laid along each leg.
    private static void BuildRoad(Ui ui)
    {
        var road = ui.Scene.Create("Road");
        const float piece = 1.5f;
        var from = BoxPlace(-2) with { Y = 0f };
        for (var j = -1; j < LevelMenu.BoxesPerSet + 2; j++)
        {
            var to = BoxPlace(j) with { Y = 0f };
            var leg = to - from;
            var length = leg.Length();
            var angle = MathF.Atan2(leg.Z, leg.X) * 180f / MathF.PI;
            var count = (int)MathF.Ceiling(length / piece);
            for (var i = 0; i < count; i++)
            {
                var centre = from + leg * ((i + 0.5f) / count);
                var sr = ui.FlatSprite(road.Transform, $"Road_{j}_{i}", "map/path_segment.svg", centre + new Vector3(0f, 0.01f, 0f), new Vector2(length / count + 0.04f, 0.62f), order: -20);
                sr.Transform.LocalRotation = Rotation.Euler(90f, 0f, angle);
            }
            from = to;
        }
    }

    /// Trees, bushes and flowers on both sides of the road, leaning back to face the camera.
    private static void BuildDecorations(Ui ui)
    {
        var root = ui.Scene.Create("Decorations");
        (string File, Vector2 Pivot, Vector2 Size)[] kinds =
        [
            ("map/deco_tree.svg", new Vector2(0.5f, 18f / 240f), new Vector2(1.5f, 1.875f)),
            ("map/deco_bush.svg", new Vector2(0.5f, 12f / 124f), new Vector2(1.3f, 0.81f)),
            ("map/deco_flower.svg", new Vector2(0.5f, 8f / 128f), new Vector2(0.62f, 0.62f)),
            ("map/deco_bush.svg", new Vector2(0.5f, 12f / 124f), new Vector2(1.0f, 0.62f)),
        ];
        for (var k = 0; k < 96; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            var z = -6f + k * 1.45f;
            var road = 1.35f * MathF.Sin((z - FirstBoxZ) / BoxStep * 0.78f);
            var x = road + side * (2.55f + Frac(k * 0.618f) * 1.9f);
            var (file, pivot, size) = kinds[k * 5 % kinds.Length];
            var scale = 0.85f + Frac(k * 0.41f) * 0.3f;
            var go = ui.Scene.Create($"Deco_{k}", root.Transform);
            go.Transform.LocalPosition = new Vector3(x, 0.02f, z);
            go.Transform.LocalRotation = Rotation.Euler(CameraPitch, 0f, 0f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = ui.Art.Sprite(file, pivot);
            sr.Size = size * scale;
            sr.FlipX = k % 3 == 1;
        }
    }

    /// One level box: the body in the level's colour (the gold material replaces it on the current box), its
    /// first child the star of a finished level, a gloss plate on top and a soft shadow on the ground.
    private static GameObject BuildBox(Ui ui, Transform parent, string name, int j)
    {
        var box = ui.Scene.Create(name, parent);
        box.Transform.LocalPosition = BoxPlace(j);
        var mr = box.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cube(BoxWidth, BoxHeight, BoxWidth);
        // Level L is drawn in colour L mod 5 (the palette's length); the far boxes stand for levels 40 apart, which
        // share a colour.
        var colour = Palette.Level[(j + 1) % Palette.Level.Length];
        mr.Material = new Material { Color = Color.Lerp(colour, Color.White, 0.12f).WithAlpha(1f) };
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BoxWidth, BoxHeight, BoxWidth);

        var top = BoxHeight / 2f;
        // First child: what a finished level shows.
        ui.FlatSprite(box.Transform, "Done", "ui/icons/star.svg", new Vector3(0f, top + 0.012f, 0f), new Vector2(0.95f, 0.95f), order: 2);
        ui.FlatSprite(box.Transform, "Gloss", "ui/panels/card.svg", new Vector3(0f, top + 0.006f, 0.02f), new Vector2(1.28f, 1.28f), Color.White.WithAlpha(0.32f), order: 1);
        ui.FlatSprite(box.Transform, "Shadow", "puzzle/pen_glow.svg", new Vector3(0.12f, -top + 0.006f, 0.16f), new Vector2(2.3f, 2.3f), Palette.Ink.WithAlpha(0.3f), order: -10);
        return box;
    }

    /// The number label: 3D text lying on the current box's top, with the collider a tap must hit, and a
    /// golden glow on the ground around the box that travels with it.
    private static GameObject BuildLabel(Ui ui)
    {
        var label = ui.Scene.Create("LevelText");
        label.Transform.LocalPosition = BoxPlace(0) + new Vector3(0f, LevelMenu.LabelLift, 0f);
        label.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "1";
        text.CharacterSize = 0.66f;
        text.Bold = true;
        text.Color = Palette.Ink;
        text.Anchor = TextAnchor.MiddleCenter;
        var collider = label.AddComponent<BoxCollider>();
        // In the label's axes: across the box top (x, y) and a slab standing proud of it (z is the world's −y).
        collider.Size = new Vector3(BoxWidth + 0.1f, BoxWidth + 0.1f, 0.5f);

        var glow = ui.Scene.Create("Glow", label.Transform);
        var sr = glow.AddComponent<SpriteRenderer>();
        sr.Sprite = ui.Art.Sprite("boxes/box_glow.svg");
        sr.Size = new Vector2(3.4f, 3.4f);
        sr.Color = Color.White.WithAlpha(0.85f);
        sr.SortingOrder = -12;
        glow.Transform.Position = label.Transform.Position with { Y = 0.008f };
        glow.Transform.WorldRotation = Rotation.Euler(90f, 0f, 0f);
        return label;
    }

    /// Settings at the top left, gems at the top right, the level in the middle; the board shop, play and
    /// the pen shop along the bottom. The settings overlay is the puzzle scene's, without the rating.
    private static void BuildButtons(Ui ui)
    {
        var art = ui.Art;
        var canvas = ui.Canvas("MapHUD");
        var c = canvas.Transform;
        var hud = canvas.AddComponent<LevelMapHud>();

        var levelPill = ui.Image(c, "LevelPill", "ui/panels/counter_pill.svg", Top, new Vector2(0f, -110f), new Vector2(330f, 104f));
        levelPill.RaycastTarget = false;
        hud.LevelText = ui.Text(levelPill.Transform, "LevelText", "", Middle, new Vector2(0f, 4f), new Vector2(300f, 90f), 54, Color.White);
        Ui.Fit(hud.LevelText);

        var gemPill = ui.Image(c, "GemsPill", "ui/panels/counter_pill.svg", TopRight, new Vector2(-170f, -110f), new Vector2(280f, 96f));
        gemPill.RaycastTarget = false;
        ui.Image(gemPill.Transform, "GemIcon", "pickups/gem.svg", new Vector2(0f, 0.5f), new Vector2(46f, 2f), new Vector2(84f, 84f)).RaycastTarget = false;
        hud.GemsCounter = ui.Text(gemPill.Transform, "GemsCounter", "0", Middle, new Vector2(30f, 4f), new Vector2(180f, 80f), 50, Color.White);

        var settingsButton = ui.Button(c, "SettingsButton", "ui/buttons/round_blue.svg", TopLeft, new Vector2(100f, -112f), new Vector2(132f, 135f), "ui/icons/settings_gear.svg");

        // The bottom row stands on the banner's safe line, centred on the height of its round buttons.
        var rowY = Ui.OnSafeBottom(174f);
        var boards = ui.Button(c, "BoardsButton", "ui/buttons/round_purple.svg", BottomLeft, new Vector2(140f, rowY), new Vector2(170f, 174f), "ui/icons/boards_palette.svg");
        boards.OnClick.AddPersistentListener(hud, h => h.ChangeScene(SceneNames.BoardsShop));
        var shop = ui.Button(c, "ShopButton", "ui/buttons/round_pink.svg", BottomRight, new Vector2(-140f, rowY), new Vector2(170f, 174f), "ui/icons/shop_pen.svg");
        shop.OnClick.AddPersistentListener(hud, h => h.ChangeScene(SceneNames.PenShop));
        var play = ui.Button(c, "PlayButton", "ui/buttons/pill_green.svg", Bottom, new Vector2(0f, rowY), new Vector2(420f, 147f), "ui/icons/play.svg", 0.5f);
        play.OnClick.AddPersistentListener(hud, h => h.ChangeScene(SceneNames.GamePlay));

        var parts = GamePlayScene.SettingsScreen(ui, withRate: false);
        settingsButton.OnClick.AddPersistentListener(parts.Settings, s => s.GameObject.SetActive(true));
        Comfort.ComfortScenes.MapKeys(canvas, parts.Settings);
        parts.SoundButton.OnClick.AddPersistentListener(hud, h => h.SoundButFunc());
        parts.VibrationButton.OnClick.AddPersistentListener(hud, h => h.VibrButFunc());
        hud.SoundBut = parts.SoundIcon;
        hud.VibrBut = parts.VibrationIcon;
        hud.Sound_0 = art.Sprite("ui/icons/sound_on.svg");
        hud.Sound_1 = art.Sprite("ui/icons/sound_off.svg");
        hud.Vibr_0 = art.Sprite("ui/icons/vibration_on.svg");
        hud.Vibr_1 = art.Sprite("ui/icons/vibration_off.svg");
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
