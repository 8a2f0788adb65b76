/*
 * Build assembles the start-up scene in one pass: a camera that also carries InitScript, the
 * controller object that outlives the scene, and a splash canvas with emblem, title, tagline and
 * three dots. All motion comes from looping Animator clips, so nothing here runs per frame. Each
 * splash graphic has RaycastTarget off, so none of them takes a press.
 */
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Analytics;
using Inkstep.Game.Art;
using Inkstep.Game.Core;

namespace Inkstep.Game.Scenes;

/// The boot scene: a splash screen while the game starts up and asks for consent.
public static class BootScene
{
    public const string Name = SceneNames.Boot;

    public static void Build(Scene scene)
    {
        var art = GameArt.For(scene.Engine.Assets);
        var ui = new Ui(scene, art);
        var cam = scene.Create("Main Camera", tag: Camera.MainCameraTag);
        cam.AddComponent<Camera>().BackgroundColor = Palette.Cream;
        cam.AddComponent<InitScript>();

        // The process-wide object the service controllers live on, kept across scene loads.
        GameStart.CreateControllerObject(scene);

        var canvas = ui.Canvas("Splash");
        var c = canvas.Transform;
        var bg = ui.Stretch(c, "Background").AddComponent<Image>();
        bg.Color = Palette.Cream;
        bg.RaycastTarget = false;
        var emblem = ui.Image(c, "Emblem", "logo/emblem.svg", new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(420f, 420f));
        emblem.RaycastTarget = false;
        var pulse = emblem.GameObject.AddComponent<Animator>();
        // The first and last keyframes are equal, so the loop restarts without a jump; the empty
        // path animates the emblem itself.
        pulse.AddState(new AnimationClip("Breathe", 1.6f) { Loop = true }
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(1f)), new Keyframe(0.8f, new Vector3(1.05f)), new Keyframe(1.6f, new Vector3(1f))));
        pulse.DefaultState = "Breathe";
        var title = ui.Text(c, "Title", "Inkstep", new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(900f, 180f), 140, Palette.Ink);
        title.RaycastTarget = false;
        var tag = ui.Text(c, "Tagline", "one stroke at a time", new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(900f, 80f), 46, Palette.InkSoft, bold: false);
        tag.RaycastTarget = false;
        Ui.Caption(tag, Core.CaptionNames.Tagline);
        for (var i = 0; i < 3; i++)
        {
            // Puts the dots at x = -60, 0 and 60, centred on the bottom anchor; Palette.Level
            // needs an entry for each index used.
            var dot = ui.Image(c, $"Dot_{i}", "ui/page_dot_on.svg", new Vector2(0.5f, 0f), new Vector2(-60f + i * 60f, 260f), new Vector2(34f, 34f), Palette.Level[i]);
            dot.RaycastTarget = false;
            var anim = dot.GameObject.AddComponent<Animator>();
            // Delays each dot by 0.2 s so the hop runs from left to right, with peaks at 0.4, 0.6
            // and 0.8 s. The last dot is back at 0.8 scale at 1.0 s, inside the 1.2 s clip. More
            // dots or a larger delay must keep 0.6 + offset below 1.2, or the keyframes run into
            // the closing one.
            var offset = i * 0.2f;
            anim.AddState(new AnimationClip("Hop", 1.2f) { Loop = true }
                .Track("", AnimatedProperty.LocalScale,
                    new Keyframe(0f, new Vector3(0.8f)), new Keyframe(0.2f + offset, new Vector3(0.8f)),
                    new Keyframe(0.4f + offset, new Vector3(1.25f)), new Keyframe(0.6f + offset, new Vector3(0.8f)), new Keyframe(1.2f, new Vector3(0.8f))));
            anim.DefaultState = "Hop";
        }
    }
}
