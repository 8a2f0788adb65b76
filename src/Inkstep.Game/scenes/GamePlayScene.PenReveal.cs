using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Economy;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Scenes;

public static partial class GamePlayScene
{
    /// The new pen's moment, over the end screen and the key boxes: shade, turning glow, the pen large on a
    /// card with its name. A press anywhere ends it.
    private static void BuildPenReveal(Ui ui, GameArt art, Refs refs)
    {
        var canvas = ui.Canvas("PenRevealCanvas", 20);
        var c = canvas.Transform;
        var reveal = canvas.AddComponent<PenReveal>();
        reveal.Pen = refs.Player;
        reveal.Pictures = art.PenPictures;
        reveal.Names = art.Catalog.Pens.Select(p => p.Name).ToArray();

        var shade = ui.Stretch(c, "Shade").AddComponent<Image>();
        shade.Color = new Color(0.08f, 0.07f, 0.16f, 0.72f);
        var close = shade.GameObject.AddComponent<Button>();
        close.OnClick.AddPersistentListener(reveal, r => r.Close());

        var card = ui.Node(c, "Card", Middle, new Vector2(0f, 120f), new Vector2(800f, 900f));
        var k = card.Transform;
        // The glow turns and the card overshoots a little as it pops in: at 680 units its square stays inside the
        // screen at any angle, also at the overshoot.
        var glow = ui.Image(k, "Glow", "boxes/box_glow.svg", Middle, new Vector2(0f, 80f), new Vector2(680f, 680f), Color.White.WithAlpha(0.9f));
        glow.RaycastTarget = false;
        var picture = ui.Image(k, "Picture", null, Middle, new Vector2(0f, 80f), new Vector2(520f, 520f));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var name = ui.Text(k, "Name", "", Middle, new Vector2(0f, -330f), new Vector2(780f, 130f), 66, Color.White);
        name.Outline = true;
        name.RaycastTarget = false;
        // Longer names in some languages are set smaller, on one line.
        Ui.Fit(name);

        reveal.Card = card.RectTransform;
        reveal.Glow = glow.GameObject.RectTransform;
        reveal.Picture = picture;
        reveal.PenName = name;
        refs.Flow.PenReveal = reveal;
        if (refs.Flow.BoxesCanvas?.GetComponent<Boxes>() is { } boxes) boxes.PenReveal = reveal;
        canvas.SetActive(false);
    }
}
