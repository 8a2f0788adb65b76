using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Scenes;

/// Pieces the three collection screens share: the camera, the top bar, the pages with their cells and
/// frame, the purchase buttons and the win animation. A page lays out its grid in its own units (cells 92
/// apart across and 115.4 down, measured from the page's top centre) and is scaled up so that the grid spans
/// most of the canvas width.
internal static class ShopParts
{
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// Canvas units per page unit.
    public const float PageScale = 3.2f;

    /// Canvas height of the middle row of the grid (−379.6 page units below the page's origin).
    public const float GridMiddleY = 1050f;

    /// Canvas height of the pages' origin, their top centre, which puts the grid's middle row at GridMiddleY:
    /// the grid's well then leaves room for the top bar above and for the page dots and the purchase buttons
    /// below, which stand above the banner strip.
    public const float PageTop = GridMiddleY + 379.6f * PageScale;

    /// A cell in page units: a shop cell's shape (200 × 240), one column step wide.
    public static readonly Vector2 CellSize = new(92f, 110.4f);

    public const float TopBarY = -110f;
    public const float RibbonY = 1655f;
    /// The purchase buttons' height; they stand on the banner's safe line.
    public const float ButtonHeight = 150f;
    public const float ButtonsY = Ui.SafeBottom + ButtonHeight / 2f;

    /// The page arrows' size; they and the page dots between them sit just above the purchase buttons.
    public const float ArrowSize = 112f;
    public const float DotsY = ButtonsY + ButtonHeight / 2f + 20f + ArrowSize / 2f;

    public const string OpenCell = "ui/shop_cell.svg";
    public const string LockedCell = "ui/shop_cell_locked.svg";
    public const string LitCell = "ui/shop_cell_lit.svg";

    public static readonly Color DotOff = Color.FromHex("#D9CBB5");

    /// The board pictures by board index (the same files the puzzle scene lays under the grid).
    public static readonly string[] BoardFiles =
    [
        "boards/board_0_paper.svg", "boards/board_1_graph.svg", "boards/board_2_wood.svg", "boards/board_3_chalkboard.svg",
        "boards/board_4_cork.svg", "boards/board_5_marble.svg", "boards/board_6_night_sky.svg", "boards/board_7_denim.svg",
        "boards/board_8_candy.svg",
    ];

    /// Where a page laid straight on the canvas (not on a strip) goes: its top centre at PageTop.
    public static readonly Vector2 SinglePagePosition = new(0f, PageTop - RectTransform.CanvasHeight);

    /// Canvas units as page units.
    public static float U(float canvasUnits) => canvasUnits / PageScale;

    public static void Camera(Scene scene)
    {
        var cam = scene.Create("Main Camera", tag: Engine.Rendering.Camera.MainCameraTag);
        cam.AddComponent<Engine.Rendering.Camera>().BackgroundColor = Palette.Cream;
    }

    /// A page: a transparent, drag-catching sheet whose origin is its top centre at canvas height PageTop,
    /// with a ribbon naming the page by an icon and the sand well behind the grid.
    public static GameObject Page(Ui ui, Transform parent, string name, Vector2 position, string tierIcon)
    {
        var page = ui.Node(parent, name, Top, position, new Vector2(U(RectTransform.CanvasWidth), U(PageTop)), new Vector2(0.5f, 1f));
        page.RectTransform!.LocalScale = new Vector3(PageScale, PageScale, 1f);
        page.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        var p = page.Transform;

        var ribbon = ui.Image(p, "Ribbon", "ui/panels/header_ribbon.svg", Top, new Vector2(0f, U(RibbonY - PageTop)), new Vector2(U(400f), U(94f)));
        ribbon.RaycastTarget = false;
        var icon = ui.Image(ribbon.Transform, "Icon", tierIcon, Middle, new Vector2(0f, U(4f)), new Vector2(U(64f), U(64f)));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;

        var source = ui.Art.Sprite("ui/panels/inset.svg");
        // Drawn sliced at the page's scale, so the well's corners keep the radius of the art.
        var inset = ui.Image(p, "Well", null, Top, new Vector2(0f, -379.6f), new Vector2(3f * 92f + 14f, 3f * 115.4f + 14f));
        inset.Sprite = new Sprite(source.Path, source.Width, source.Height, null, 100f * PageScale) { Border = new Vector4(40f) };
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        return page;
    }

    /// A pen or board button in its cell: the cell's look, its badge (first child, hidden) and the picture.
    public static (Button Button, Transform Badge) Cell(Ui ui, Transform page, string name, Vector2 position, Sprite open,
        Sprite picture, Sprite? locked, Sprite? lit, Sprite? faded = null)
    {
        var button = ui.Button(page, name, OpenCell, Top, position, CellSize);
        var image = button.GameObject.GetComponent<Image>()!;
        image.Sprite = open;
        var badge = ui.Image(button.Transform, "Badge", "ui/badge.svg", Middle, new Vector2(36f, 46f), new Vector2(30f, 30f));
        badge.RaycastTarget = false;
        badge.GameObject.SetActive(false);
        var pic = ui.Image(button.Transform, "Picture", null, Middle, new Vector2(0f, 2f), new Vector2(CellSize.X * 0.8f, CellSize.X * 0.8f));
        pic.Sprite = picture;
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var follow = button.GameObject.AddComponent<ShopCellPicture>();
        follow.Cell = image;
        follow.Picture = pic;
        follow.LockedLook = locked;
        follow.LitLook = lit;
        follow.FadedLook = faded;
        return (button, badge.Transform);
    }

    /// What a badge shows: an icon or a short mark.
    public static void BadgeMark(Ui ui, Transform badge, string? icon, string? mark)
    {
        var size = badge.GameObject.RectTransform!.SizeDelta;
        if (icon is not null)
            ui.Image(badge, "Icon", icon, Middle, new Vector2(0f, size.Y * 0.04f), size * 0.62f).RaycastTarget = false;
        if (mark is not null)
            Crisp(ui.Text(badge, "Mark", mark, Middle, new Vector2(0f, size.Y * 0.02f), size, 22, Color.White));
    }

    /// Undoes the scale of the text's parents (a page is drawn 3.3 times its own units): the text takes its
    /// font size and box in canvas units and a scale of 1 on the canvas, so it is laid out at the pixel size it
    /// is shown at and stays sharp. A scaled text would be a blown-up picture of a small one. Its place and the
    /// area it covers stay the same.
    public static Text Crisp(Text text)
    {
        var rt = text.GameObject.RectTransform!;
        var k = rt.Parent is RectTransform parent ? parent.LocalToCanvas.M11 : 1f;
        if (MathF.Abs(k - 1f) < 1e-4f) return text;
        rt.LocalScale = new Vector3(1f / k, 1f / k, 1f);
        rt.SizeDelta *= k;
        text.FontSize = (int)MathF.Round(text.FontSize * k);
        return text;
    }

    /// The golden frame around the item in use; it lets presses through to the cell under it.
    public static RectTransform Frame(Ui ui, Transform parent, Vector2? anchor = null)
    {
        var frame = ui.Image(parent, "CurFrame", "ui/selection_frame.svg", anchor ?? Top, Vector2.Zero, CellSize);
        frame.RaycastTarget = false;
        return frame.GameObject.RectTransform!;
    }

    /// Back to the puzzle.
    public static Button BackButton(Ui ui, Transform canvas)
    {
        var back = ui.Button(canvas, "BackButton", "ui/buttons/round_white.svg", TopLeft, new Vector2(100f, TopBarY), new Vector2(140f, 140f), "ui/icons/back.svg");
        back.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color = Palette.Ink;
        return back;
    }

    /// A pink button to another collection screen, beside the back button.
    public static Button SwitchButton(Ui ui, Transform canvas, string name, string icon) =>
        ui.Button(canvas, name, "ui/buttons/round_pink.svg", TopLeft, new Vector2(255f, TopBarY), new Vector2(140f, 140f), icon);

    /// The gem counter at the top right; its animator pulses it and sprays small gems on "PlayAnim".
    public static (Text Count, Animator Anim) GemsPill(Ui ui, Transform canvas)
    {
        var pill = ui.Image(canvas, "GemsPill", "ui/panels/counter_pill.svg", TopRight, new Vector2(-170f, TopBarY), new Vector2(280f, 96f));
        pill.RaycastTarget = false;
        ui.Image(pill.Transform, "GemIcon", "pickups/gem.svg", new Vector2(0f, 0.5f), new Vector2(46f, 2f), new Vector2(84f, 84f)).RaycastTarget = false;
        var count = ui.Text(pill.Transform, "GemsCount", "0", Middle, new Vector2(30f, 4f), new Vector2(180f, 80f), 50, Color.White);

        var burst = pill.GameObject.AddComponent<ParticleBurst>();
        burst.Sprite = ui.Art.Sprite("pickups/gem_small.svg");
        burst.Capacity = 20;
        burst.BurstCount = 14;
        burst.MinSpeed = 250f;
        burst.MaxSpeed = 600f;
        burst.MinSize = 30f;
        burst.MaxSize = 50f;
        burst.Gravity = new Vector3(0f, -1200f, 0f);
        burst.MinLife = 0.4f;
        burst.MaxLife = 0.8f;
        var anim = pill.GameObject.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Idle", 1f));
        anim.AddState(new AnimationClip("Pulse", 0.4f)
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(1f)), new Keyframe(0.15f, new Vector3(1.25f)), new Keyframe(0.4f, new Vector3(1f)))
            .Event(0f, nameof(ParticleBurst.Play)));
        anim.AddTrigger("PlayAnim", "Pulse");
        anim.DefaultState = "Idle";
        return (count, anim);
    }

    /// A gem purchase button: an optional icon, a gem and the price.
    public static (Button Button, Text Price) PriceButton(Ui ui, Transform canvas, string name, Vector2 position, Vector2 size, string? icon)
    {
        var button = ui.Button(canvas, name, "ui/buttons/pill_green.svg", Bottom, position, size);
        var b = button.Transform;
        var h = size.Y;
        var x = icon is null ? -size.X * 0.28f : -size.X * 0.14f;
        if (icon is not null) ui.Image(b, "Icon", icon, Middle, new Vector2(-size.X * 0.34f, h * 0.04f), new Vector2(h * 0.55f, h * 0.55f)).RaycastTarget = false;
        ui.Image(b, "Gem", "pickups/gem.svg", Middle, new Vector2(x, h * 0.04f), new Vector2(h * 0.5f, h * 0.5f)).RaycastTarget = false;
        var price = ui.Text(b, "Price", "", Middle, new Vector2(x + h * 0.3f + size.X * 0.2f, h * 0.05f), new Vector2(size.X * 0.42f, h * 0.7f), (int)(h * 0.38f), Color.White);
        price.Outline = true;
        return (button, price);
    }

    /// An orange button that pays 100 gems for a video.
    public static Button GemsForVideoButton(Ui ui, Transform canvas, Vector2 position, Vector2 size)
    {
        var button = ui.Button(canvas, "AddGemsButton", "ui/buttons/pill_orange.svg", Bottom, position, size);
        var b = button.Transform;
        var h = size.Y;
        // Narrow buttons get a smaller caption, so the icons keep clear of it.
        var font = (int)MathF.Min(h * 0.36f, size.X * 0.14f);
        ui.Image(b, "Video", "ui/icons/video.svg", Middle, new Vector2(-size.X * 0.33f, h * 0.04f), new Vector2(h * 0.5f, h * 0.5f)).RaycastTarget = false;
        var caption = ui.Text(b, "Caption", "+100", Middle, new Vector2(0f, h * 0.05f), new Vector2(size.X * 0.4f, h * 0.7f), font, Color.White);
        caption.Outline = true;
        ui.Image(b, "Gem", "pickups/gem.svg", Middle, new Vector2(size.X * 0.34f, h * 0.04f), new Vector2(h * 0.46f, h * 0.46f)).RaycastTarget = false;
        return button;
    }

    /// The win animation over the grid: a glow and a turning golden burst pop up with a spray of stars and
    /// fade out, on "PlayAnim". It never catches a press.
    public static RectTransform WinAnim(Ui ui, Transform canvas)
    {
        var node = ui.Node(canvas, "WinAnim", Bottom, new Vector2(0f, PageTop - 379.6f * PageScale), new Vector2(720f, 720f));
        var group = node.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var w = node.Transform;
        ui.Image(w, "Glow", "boxes/box_glow.svg", Middle, Vector2.Zero, new Vector2(720f, 720f)).RaycastTarget = false;
        ui.Image(w, "Burst", "boxes/prize_burst.svg", Middle, Vector2.Zero, new Vector2(640f, 640f), Palette.Gold.WithAlpha(0.8f)).RaycastTarget = false;
        ui.Image(w, "Star", "ui/icons/star.svg", Middle, Vector2.Zero, new Vector2(220f, 220f)).RaycastTarget = false;

        var stars = node.AddComponent<ParticleBurst>();
        stars.Sprite = ui.Art.Sprite("dots/star.svg");
        stars.Capacity = 40;
        stars.BurstCount = 32;
        stars.MinSpeed = 400f;
        stars.MaxSpeed = 950f;
        stars.MinSize = 26f;
        stars.MaxSize = 50f;
        stars.Gravity = new Vector3(0f, -1100f, 0f);
        stars.MinLife = 0.6f;
        stars.MaxLife = 1.1f;
        stars.Colors = [Palette.Gold, Color.White, Palette.Pink];

        var anim = node.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Idle", 0.1f).Track("", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(0f))));
        anim.AddState(new AnimationClip("Win", 1.2f)
            .Track("", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(0f)), new Keyframe(0.15f, new Vector3(1f)), new Keyframe(0.75f, new Vector3(1f)), new Keyframe(1.2f, new Vector3(0f)))
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(0.4f)), new Keyframe(0.25f, new Vector3(1.1f)), new Keyframe(0.45f, new Vector3(1f)))
            .Track("Burst", AnimatedProperty.RotationZ, new Keyframe(0f, new Vector3(0f)), new Keyframe(1.2f, new Vector3(-70f)))
            .Event(0f, nameof(ParticleBurst.Play)));
        anim.AddTrigger("PlayAnim", "Win");
        anim.DefaultState = "Idle";
        return node.RectTransform!;
    }
}
