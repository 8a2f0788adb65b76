/*
 * Checks when ViewCover may report that the world is hidden behind the user interface. Each row of
 * Cases pairs a setup label with the expected answer. Fixture builds a two-canvas scene, changes
 * one thing about the front backdrop according to the label, and ticks the engine once. The test
 * then begins a CanvasFrame on that engine and asks Find about its draw order, using the same View
 * throughout.
 */
using System.Numerics;
using Inkstep.Desktop.Render;
using Inkstep.Desktop.Window;
using Inkstep.Engine;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Desktop.Tests.Render;

/// A canvas that covers the whole view with an opaque flat colour (a full-screen ad's backdrop) hides the world
/// under it, so the world is not drawn in that frame; anything that lets a pixel of the world through keeps it.
public class ViewCoverTests
{
    // A 600 × 960 window: the 540 × 960 view sits 30 px from the left, half a window pixel per canvas unit.
    private static readonly ViewRect View = Letterbox.Fit(600, 960);

    /// <summary>
    /// Fixture compares these labels literally. The first matches no branch and gives the plain
    /// backdrop, as a misspelled label would.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "opaque flat colour over the whole canvas", true },
        { "the same, held by a button (its tint keeps it opaque)", true },
        { "see-through colour", false },
        { "faded by a canvas group", false },
        { "a picture instead of a flat colour", false },
        { "a filled image", false },
        { "inside a mask", false },
        { "a pixel row short of the view's top", false },
        { "switched off", false },
        { "turned a little", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_is_hidden_only_by_an_opaque_flat_colour_over_every_pixel_of_the_view(string setup, bool covers)
    {
        using var engine = Fixture(setup);
        var frame = new CanvasFrame();
        frame.Begin(engine, View);
        Assert.Equal(covers, new ViewCover(frame).Find(engine.Ui.DrawOrder, View));
    }

    /// <summary>
    /// The caller owns the returned engine and disposes it.
    /// </summary>
    private static GameEngine Fixture(string setup)
    {
        // The engine's screen is the view, 540 × 960, not the 600-pixel-wide window, so the bars
        // are no part of any canvas.
        var engine = TestEngines.Create(View.Width, View.Height);
        engine.Scenes.AddToBuild("Fixture", scene =>
        {
            // A small opaque panel that covers nothing much, below.
            var back = TestEngines.Canvas(scene, "Back", 0);
            var panel = scene.CreateUi("Panel", back);
            panel.RectTransform!.SizeDelta = new Vector2(400f, 200f);
            panel.AddComponent<Image>();

            var front = TestEngines.Canvas(scene, "Front", 10);
            var parent = front;
            if (setup == "inside a mask")
            {
                var window = scene.CreateUi("Window", front);
                window.RectTransform!.Stretch();
                // Half transparent, so the window itself cannot count as the cover; the backdrop
                // inside it stays opaque, which leaves the mask as the reason for the answer.
                window.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.5f);
                window.AddComponent<Mask>();
                parent = window.Transform;
            }
            // The backdrop's own alpha stays 1 here; only the group above it fades it.
            if (setup == "faded by a canvas group") front.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var backdrop = scene.CreateUi("Backdrop", parent);
            backdrop.RectTransform!.Stretch();
            // After Stretch, two canvas units less at half a pixel each make the backdrop one
            // window pixel shorter than the view in all.
            if (setup == "a pixel row short of the view's top") backdrop.RectTransform.SizeDelta = new Vector2(0f, -2f);
            if (setup == "turned a little") backdrop.Transform.EulerAngles = new Vector3(0f, 0f, 1f);
            var image = backdrop.AddComponent<Image>();
            // 0.94 is close to opaque on purpose: nearly opaque must still count as see-through.
            image.Color = new Color(0.1f, 0.1f, 0.15f, setup == "see-through colour" ? 0.94f : 1f);
            if (setup == "a picture instead of a flat colour") image.Sprite = new Sprite("ui/panels/card.svg", 128f, 128f);
            if (setup == "a filled image") image.Type = ImageType.Filled;
            if (setup == "switched off") image.Enabled = false;
            if (setup == "the same, held by a button (its tint keeps it opaque)") backdrop.AddComponent<Button>().TargetGraphic = image;
        });
        engine.LoadFirstScene(0);
        engine.Tick(1f / 60f);
        return engine;
    }
}
