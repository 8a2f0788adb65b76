/*
 * Builds the overlay shown when a level is finished: backdrop, praise, gem reward, new-pen card,
 * claim and next buttons, and confetti. BuildEndScreen in the HUD code reaches it through the
 * partial method, passing the shared Refs. It runs once as set-up and decides nothing about
 * timing: it hands references to refs.Flow, which reveals the parts later and receives the button
 * presses. Apart from the confetti node, the top-level parts start inactive. The anchors Top and
 * Middle come from the HUD code of the same class.
 */
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;

namespace Inkstep.Game.Scenes;

public static partial class GamePlayScene
{
    // Heights on the end screen, from the canvas's middle.
    private const float RewardY = -285f;
    /// <summary>
    /// Shared by the next and continue buttons, so one can take the other's place without a shift
    /// in the layout.
    /// </summary>
    private const float NextY = -710f;

    /// <summary>
    /// refs.Flow must be set before this runs, because the listeners below bind to the controller
    /// it holds at that moment.
    /// </summary>
    static partial void BuildEndScreenParts(Ui ui, GameArt art, Refs refs)
    {
        var flow = refs.Flow;
        // The canvas itself stays active; visibility is handled part by part. Its 5 keeps it below
        // the pen reveal at 20 and the settings at 30.
        var canvas = ui.Canvas("EndScreen", 5);
        var c = canvas.Transform;

        var bg = ui.Stretch(c, "EndGameBG").AddComponent<Image>();
        // Fully transparent as well as inactive, so activating the backdrop darkens nothing until
        // its alpha is raised too.
        bg.Color = new Color(0f, 0f, 0f, 0f);
        bg.GameObject.SetActive(false);
        flow.EndGameBG = bg;

        // Top to bottom under the figure the camera has pulled back to (it ends at canvas height 1070 on the largest
        // board): the praise, the reward (or the new pen), the claim button, the next button, and the banner's
        // strip below them all. Nothing covers the drawn figure.
        var praise = ui.Text(c, "PerfectText", "", Middle, new Vector2(0f, 0f), new Vector2(800f, 150f), 110, Color.White);
        praise.Outline = true;
        Ui.Caption(praise, Core.CaptionNames.Perfect);
        // Hidden twice over, by zero scale and by being inactive. Showing it takes both activation
        // and scaling up; the reward panel and the new-pen card follow the same rule.
        praise.GameObject.RectTransform!.LocalScale = Vector3.Zero;
        praise.GameObject.SetActive(false);
        flow.PerfectTextRT = praise.GameObject.RectTransform;

        // The level's reward: "+53" and the triple-gems offer.
        var panel = ui.Image(c, "GemsForLevel", "ui/panels/card.svg", Middle, new Vector2(0f, RewardY), new Vector2(720f, 420f));
        ui.Image(panel.Transform, "Gem", "pickups/gem.svg", Middle, new Vector2(-150f, 70f), new Vector2(150f, 150f)).RaycastTarget = false;
        ui.Text(panel.Transform, "Count", "+50", Middle, new Vector2(70f, 70f), new Vector2(320f, 140f), 96, Palette.Ink);
        var (x3, x3Caption) = ui.LabelButton(panel.Transform, "Get x3 But", "ui/buttons/pill_orange.svg", "x3", Middle, new Vector2(0f, -110f), new Vector2(380f, 120f), 56);
        // Moves the caption right of centre to clear the video icon, which covers x from -126 to
        // -54 on the button.
        x3Caption.GameObject.RectTransform!.AnchoredPosition = new Vector2(40f, 5f);
        ui.Image(x3.Transform, "Video", "ui/icons/video.svg", Middle, new Vector2(-90f, 5f), new Vector2(72f, 72f)).RaycastTarget = false;
        x3.OnClick.AddPersistentListener(flow, f => f.GetX3Coins());
        var x3Anim = x3.GameObject.AddComponent<Animator>();
        // The first and last keys are both scale 1, so the loop restarts without a jump. If the
        // clip's length changes, the key times must change with it.
        x3Anim.AddState(new AnimationClip("Pulse", 1f) { Loop = true }
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(1f)), new Keyframe(0.5f, new Vector3(1.15f)), new Keyframe(1f, new Vector3(1f))));
        x3Anim.DefaultState = "Pulse";
        flow.GetX3But = x3.GameObject.RectTransform;
        panel.GameObject.RectTransform!.LocalScale = Vector3.Zero;
        panel.GameObject.SetActive(false);
        flow.GemsForLevel = panel.GameObject.RectTransform;

        // The gems flying into the counter after a triple bonus.
        var gemsAnim = ui.Node(c, "GemsAnim", Middle, new Vector2(0f, RewardY), new Vector2(10f, 10f));
        var burst = gemsAnim.AddComponent<ParticleBurst>();
        burst.Sprite = art.Sprite("pickups/gem_small.svg");
        burst.BurstCount = 24;
        burst.MinSpeed = 500f;
        burst.MaxSpeed = 1100f;
        burst.MinSize = 50f;
        burst.MaxSize = 80f;
        burst.Gravity = new Vector3(0f, -1400f, 0f);
        burst.MinLife = 0.6f;
        burst.MaxLife = 1f;
        var gemsAnimator = gemsAnim.AddComponent<Animator>();
        gemsAnimator.AddState(new AnimationClip("Idle", 1f));
        // The burst is fired through the animator: the PlayAnim trigger leads to this clip, whose
        // event at time 0 names ParticleBurst.Play. Using nameof keeps that string right if the
        // method is renamed; the trigger name is a plain string and has no such help.
        gemsAnimator.AddState(new AnimationClip("Play", 1f).Event(0f, nameof(ParticleBurst.Play)));
        gemsAnimator.AddTrigger("PlayAnim", "Play");
        gemsAnim.SetActive(false);
        flow.GemsAnim = gemsAnim;

        // The new pen earned by the bar.
        var newPen = ui.Image(c, "NewPenWithBG", "ui/panels/card.svg", Middle, new Vector2(0f, -296f), new Vector2(600f, 376f));
        ui.Image(newPen.Transform, "Burst", "boxes/prize_burst.svg", Middle, new Vector2(0f, 40f), new Vector2(330f, 330f)).RaycastTarget = false;
        // Starts without a sprite, and no reference to it goes to flow, so code that sets the
        // picture has to reach it through the card. A lookup by name would depend on "Pen".
        ui.Image(newPen.Transform, "Pen", null, Middle, new Vector2(0f, 40f), new Vector2(230f, 230f)).RaycastTarget = false;
        var rewardedBar = ui.Image(newPen.Transform, "Bar", "ui/progress_bar_frame.svg", Middle, new Vector2(0f, -132f), new Vector2(460f, 56f));
        // The fill is 18 units narrower and 16 lower than its frame, leaving a rim of 9 at the
        // sides and 8 above and below.
        var rewardedFill = ui.Image(rewardedBar.Transform, "Fill", "ui/progress_bar_fill.svg", Middle, Vector2.Zero, new Vector2(442f, 40f));
        rewardedFill.Type = ImageType.Filled;
        flow.PenSliderRewarded = rewardedFill;
        flow.PenSliderPercentRewarded = ui.Text(rewardedBar.Transform, "Percent", "0%", Middle, new Vector2(0f, 2f), new Vector2(200f, 50f), 36, Palette.Ink);
        newPen.GameObject.RectTransform!.LocalScale = Vector3.Zero;
        newPen.GameObject.SetActive(false);
        flow.NewPenWithBG = newPen.GameObject.RectTransform;

        // The caption is empty and its reference dropped, because the two icons at -50 and 50
        // carry the meaning. The button spans -500 to -630, ending 15 units above the next button.
        var (claim, _) = ui.LabelButton(c, "ClaimButton", "ui/buttons/pill_orange.svg", "", Middle, new Vector2(0f, -565f), new Vector2(420f, 130f), 56);
        ui.Image(claim.Transform, "Video", "ui/icons/video.svg", Middle, new Vector2(-50f, 6f), new Vector2(80f, 80f)).RaycastTarget = false;
        ui.Image(claim.Transform, "Check", "ui/icons/check.svg", Middle, new Vector2(50f, 6f), new Vector2(72f, 72f)).RaycastTarget = false;
        claim.OnClick.AddPersistentListener(flow, f => f.ClaimNewPen());
        claim.GameObject.SetActive(false);
        flow.ClaimBut = claim.GameObject.RectTransform;

        // Next ("好", or "取消" after a new pen) and, after a claimed pen, continue; both lead on.
        var (next, nextCaption) = ui.LabelButton(c, "NextButton", "ui/buttons/pill_green.svg", "", Middle, new Vector2(0f, NextY), new Vector2(420f, 130f), 60);
        Ui.Caption(nextCaption, Core.CaptionNames.Ok);
        next.OnClick.AddPersistentListener(flow, f => f.ContinueButFunc());
        next.GameObject.SetActive(false);
        flow.NextButGO = next.GameObject;
        // Same place, size and handler as the next button. With both active they would overlap
        // exactly, so whoever shows one should hide the other.
        var cont = ui.Button(c, "ContinueButton", "ui/buttons/pill_green.svg", Middle, new Vector2(0f, NextY), new Vector2(420f, 130f), "ui/icons/play.svg", 0.5f);
        cont.OnClick.AddPersistentListener(flow, f => f.ContinueButFunc());
        cont.GameObject.SetActive(false);
        flow.ContinueBut = cont.GameObject;

        // The burst of confetti when the figure is complete.
        var confetti = ui.Node(c, "Confetti", Top, new Vector2(0f, -560f), new Vector2(10f, 10f));
        var particles = confetti.AddComponent<ParticleBurst>();
        particles.Sprite = art.Sprite("dots/star.svg");
        // Leaves room for one burst of 70 with 10 to spare, but not for two full bursts at once.
        // Raise it together with BurstCount.
        particles.Capacity = 80;
        particles.BurstCount = 70;
        particles.MinSpeed = 500f;
        particles.MaxSpeed = 1300f;
        particles.MinSize = 28f;
        particles.MaxSize = 56f;
        particles.Gravity = new Vector3(0f, -1500f, 0f);
        particles.MinLife = 1f;
        particles.MaxLife = 1.8f;
        particles.Colors = Palette.Level;
        // The node is left active, unlike the gem burst's, so it needs no activation before it is
        // played.
        flow.EndGameParticles = particles;
    }
}
