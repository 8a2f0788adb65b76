using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;

namespace Inkstep.Game.Scenes;

/// Small helpers for scene builders: UI elements with their anchor, position and size in one call.
public sealed class Ui(Scene scene, GameArt art)
{
    /// Room kept between the banner strip and what stands above it.
    public const float BannerGap = 24f;

    /// The canvas height below which nothing that can be pressed or read goes: the ad banner strip covers the
    /// bottom of every screen once the consent window has been answered, so the scene builders stand their
    /// bottom rows on this line whether or not a banner has filled yet.
    public const float SafeBottom = Ads.AdOverlay.BannerHeight + BannerGap;

    /// The centre height of an element of the given height, anchored at the canvas bottom, that stands on the
    /// safe line (raised by <paramref name="lift"/>).
    public static float OnSafeBottom(float height, float lift = 0f) => SafeBottom + lift + height / 2f;

    public Scene Scene => scene;

    public GameArt Art => art;

    public GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = scene.CreateUi(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    public GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = scene.CreateUi(name, parent);
        var rt = go.RectTransform!;
        rt.Anchor = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    public GameObject Stretch(Transform parent, string name)
    {
        var go = scene.CreateUi(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    public Image Image(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = Node(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        if (sprite is not null) image.Sprite = art.Sprite(sprite);
        image.Color = color ?? Color.White;
        return image;
    }

    public Text Text(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(parent, name, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Font = bold ? "Sans Bold" : "Sans";
        text.Alignment = align;
        return text;
    }

    /// Makes the text show one of the game's captions in the player's language (again whenever the language
    /// changes), shrunk as far as half its size where a language's words are longer than its rectangle.
    public static Text Caption(Text text, string caption, string? argument = null)
    {
        Fit(text);
        Flow.CaptionText.Show(text, caption, argument);
        return text;
    }

    /// Lets the text shrink down to half its size to stay inside its rectangle on one line.
    public static Text Fit(Text text)
    {
        text.BestFit = true;
        text.BestFitMaxSize = text.FontSize;
        text.BestFitMinSize = Math.Max(10, text.FontSize / 2);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// A sprite button; the icon (if any) sits centred on it at the given share of its size, fitted inside that
    /// share with its own proportions, so a square icon on a wide pill stays square.
    public Button Button(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, string? icon = null, float iconShare = 0.55f)
    {
        var image = Image(parent, name, sprite, anchor, position, size);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (icon is not null)
        {
            var i = Image(image.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y * 0.03f), size * iconShare);
            i.RaycastTarget = false;
            i.PreserveAspect = true;
        }
        return button;
    }

    /// A pill button with a caption.
    public (Button Button, Text Caption) LabelButton(Transform parent, string name, string sprite, string caption, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var button = Button(parent, name, sprite, anchor, position, size);
        var text = Text(button.Transform, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y * 0.04f), size * new Vector2(0.9f, 0.8f), fontSize, Engine.Mathematics.Color.White);
        text.Outline = true;
        return (button, text);
    }

    /// A flat world sprite lying on the board (turned (90°, 0, 0)).
    public SpriteRenderer FlatSprite(Transform? parent, string name, string sprite, Vector3 position, Vector2 size, Color? color = null, int order = 0)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = art.Sprite(sprite);
        sr.Size = size;
        sr.Color = color ?? Color.White;
        sr.SortingOrder = order;
        return sr;
    }
}
