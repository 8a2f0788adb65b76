using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Scenes;

/// The "progress is not being saved" strip: a dark pill along the very top of the screen, above the level
/// label, between the settings button and the gem counter, and far from the banner strip at the bottom. It
/// takes no presses.
public static class SaveNoticeStrip
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static SaveNotice Build(Ui ui)
    {
        var canvas = ui.Canvas("SaveNotice", sortingOrder: 40);
        var notice = canvas.AddComponent<SaveNotice>();

        var strip = ui.Image(canvas.Transform, "Strip", null, Top, new Vector2(0f, -29f), new Vector2(720f, 46f), Color.White);
        var pill = ui.Art.Sprite("ui/panels/counter_pill.svg");
        strip.Sprite = new Sprite(pill.Path, pill.Width, pill.Height, pill.Pivot, pill.PixelsPerUnit) { Border = new Vector4(46f, 0f, 46f, 0f) };
        strip.Type = ImageType.Sliced;
        strip.RaycastTarget = false;
        var s = strip.Transform;
        ui.Image(s, "Icon", "ui/icons/info.svg", new Vector2(0f, 0.5f), new Vector2(34f, 1f), new Vector2(34f, 34f), Palette.Gold).RaycastTarget = false;
        notice.Label = Ui.Fit(ui.Text(s, "Reason", "", Middle, new Vector2(16f, 2f), new Vector2(620f, 40f), 24, Color.White));
        // A longer reason is set smaller rather than wrapped or cut.
        notice.Label.BestFit = true;
        notice.Label.BestFitMinSize = 16;
        notice.Label.BestFitMaxSize = 24;
        strip.GameObject.SetActive(false);
        notice.Strip = strip.GameObject;
        return notice;
    }
}
