using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Audio;
using Inkstep.Game.Flow;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Art;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Scenes;

public static partial class GamePlayScene
{
    /// Where the box grid's middle box sits; the other slots are a step away.
    private static readonly Vector2 BoxGridCentre = new(0f, -150f);
    private const float BoxStepX = 290f;
    private const float BoxStepY = 250f;
    private const float BoxSize = 220f;

    /// Where an opened box's gem label comes to rest, below the box's middle.
    private const float GemLabelY = -86f;

    /// The key-box overlay: a darkened screen, the three keys in the title ribbon, the main prize, a 3 × 3 grid
    /// of boxes, the gem counter and the buttons. Hidden until the flow controller shows it at three keys.
    private static void BuildBoxes(Ui ui, GameArt art, Refs refs)
    {
        var flow = refs.Flow;
        var canvas = ui.Canvas("BoxesCanvas", 10);
        var c = canvas.Transform;
        var group = canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var boxes = canvas.AddComponent<Boxes>();

        // The darkening catches every press that misses the screen's own buttons; dark enough that the board and
        // the target card behind it hardly show (the HUD fades out under it, see Boxes.CoveredHud).
        var shade = ui.Stretch(c, "Shade").AddComponent<Image>();
        shade.Color = new Color(0.08f, 0.07f, 0.16f, 0.94f);

        // Everything but the shade pops in and shrinks away together.
        var content = ui.Stretch(c, "Content");
        var k = content.Transform;

        // Gems at the top right, where the HUD shows them.
        var gemPill = ui.Image(k, "GemsPill", "ui/panels/counter_pill.svg", TopRight, new Vector2(-170f, -110f), new Vector2(280f, 96f));
        gemPill.RaycastTarget = false;
        ui.Image(gemPill.Transform, "GemIcon", "pickups/gem.svg", new Vector2(0f, 0.5f), new Vector2(46f, 2f), new Vector2(84f, 84f)).RaycastTarget = false;
        var gems = ui.Text(gemPill.Transform, "GemsCounter", "0", Middle, new Vector2(30f, 4f), new Vector2(180f, 80f), 50, Color.White);
        boxes.GemsCounter = gems;
        boxes.InGameGemsCounter = flow.GemsCounter;

        // The title ribbon with the three keys; the keys are used from the right.
        var ribbon = ui.Image(k, "KeysGO", "ui/panels/header_ribbon.svg", Middle, new Vector2(0f, 700f), new Vector2(720f, 170f));
        ribbon.RaycastTarget = false;
        boxes.ActiveKey = art.Sprite("pickups/key_slot_full.svg");
        boxes.UsedKey = art.Sprite("pickups/key_slot_empty.svg");
        for (var i = 0; i < 3; i++)
        {
            var key = ui.Image(ribbon.Transform, $"Key_{i}", null, Middle, new Vector2((i - 1) * 124f, 8f), new Vector2(108f, 108f));
            key.Sprite = boxes.ActiveKey;
            key.RaycastTarget = false;
            boxes.keys[i] = key;
        }
        boxes.KeysGO = ribbon.GameObject;

        // "Pick a box", gently pulsing while a key is left.
        var caption = ui.Text(k, "SelectaboxText", "", Middle, new Vector2(0f, 560f), new Vector2(800f, 90f), 58, Color.White);
        caption.Outline = true;
        Ui.Caption(caption, Core.CaptionNames.PickChest);
        BoxesPulse(caption.GameObject, 1.4f, 1.06f);
        boxes.SelectaboxTextGO = caption.GameObject;

        // The main prize: the next box pen on a lavender card, with a slowly turning golden burst, between the
        // caption and the top row of boxes with room to spare on both sides.
        var prize = ui.Image(k, "MainPrize", "ui/panels/card.svg", Middle, new Vector2(0f, 370f), new Vector2(420f, 260f), new Color(0.93f, 0.89f, 1f));
        prize.RaycastTarget = false;
        ui.Image(prize.Transform, "Glow", "boxes/box_glow.svg", Middle, Vector2.Zero, new Vector2(340f, 340f)).RaycastTarget = false;
        var rays = ui.Image(prize.Transform, "Burst", "boxes/prize_burst.svg", Middle, Vector2.Zero, new Vector2(300f, 300f), Palette.Gold.WithAlpha(0.75f));
        rays.RaycastTarget = false;
        var prizeAnim = prize.GameObject.AddComponent<Animator>();
        prizeAnim.AddState(new AnimationClip("Spin", 12f) { Loop = true }
            .Track("Burst", AnimatedProperty.RotationZ, new Keyframe(0f, new Vector3(0f)), new Keyframe(12f, new Vector3(-360f))));
        prizeAnim.DefaultState = "Spin";
        var penImg = ui.Image(prize.Transform, "PenImg", null, Middle, Vector2.Zero, new Vector2(240f, 240f));
        penImg.RaycastTarget = false;
        boxes.MainPrize = prize.GameObject;
        boxes.PenImg = penImg;

        // The box pens' pictures in the order they are won.
        boxes.Pens = Boxes.OpenOrder.Select(n => art.PenPictures[Boxes.FirstBoxPen + n]).ToArray();

        var openSound = ui.Scene.Create("BoxOpenSound", c).AddComponent<AudioSource>();
        openSound.Clip = GameSounds.BoxOpen;

        // The grid: nine slots, each a soft glow under its box and the box's gem label.
        var grid = ui.Node(k, "Grid", Middle, BoxGridCentre, new Vector2(BoxStepX * 3f, BoxStepY * 3f));
        var g = grid.Transform;
        var slots = new List<Box>(9);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                slots.Add(BuildBoxSlot(ui, g, row * 3 + col, new Vector2((col - 1) * BoxStepX, (1 - row) * BoxStepY), boxes, openSound));

        // The prize pen's picture, moved over the box that gave it; last in the grid so it lies on top.
        var won = ui.Image(g, "RewardedPen", null, Middle, Vector2.Zero, new Vector2(250f, 250f));
        won.RaycastTarget = false;
        var wonAnim = won.GameObject.AddComponent<Animator>();
        wonAnim.AddState(new AnimationClip("Reveal", 0.55f)
            .Track("", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.2f)), new Keyframe(0.3f, new Vector3(1.3f)), new Keyframe(0.55f, new Vector3(1.1f))));
        wonAnim.DefaultState = "Reveal";
        var stars = won.GameObject.AddComponent<ParticleBurst>();
        stars.Sprite = art.Sprite("dots/star.svg");
        stars.PlayOnStart = true;
        stars.BurstCount = 28;
        stars.Capacity = 32;
        stars.MinSpeed = 350f;
        stars.MaxSpeed = 800f;
        stars.MinSize = 26f;
        stars.MaxSize = 48f;
        stars.Gravity = new Vector3(0f, -900f, 0f);
        stars.MinLife = 0.6f;
        stars.MaxLife = 1.1f;
        stars.Colors = [Palette.Gold, Color.White, Palette.Purple];
        won.GameObject.SetActive(false);
        boxes.RewardedPen = won;
        foreach (var box in slots) box.RewardedPen = won.GameObject.RectTransform;

        // Three more keys for a video: the video icon, "+3" and a key. It grows in when the keys run out.
        var (keysAd, keysAdCaption) = ui.LabelButton(k, "KeysAdBut", "ui/buttons/pill_orange.svg", "+3", Middle, new Vector2(0f, -612f), new Vector2(460f, 140f), 64);
        keysAdCaption.GameObject.RectTransform!.AnchoredPosition = new Vector2(10f, 6f);
        keysAdCaption.GameObject.RectTransform!.SizeDelta = new Vector2(140f, 110f);
        ui.Image(keysAd.Transform, "Video", "ui/icons/video.svg", Middle, new Vector2(-130f, 6f), new Vector2(84f, 84f)).RaycastTarget = false;
        ui.Image(keysAd.Transform, "Key", "pickups/key.svg", Middle, new Vector2(130f, 6f), new Vector2(92f, 92f)).RaycastTarget = false;
        keysAd.OnClick.AddPersistentListener(boxes, b => b.ShowAdForKeys());
        keysAd.GameObject.RectTransform!.LocalScale = Vector3.Zero;
        keysAd.GameObject.SetActive(false);
        boxes.KeysAdBut = keysAd.GameObject;

        // Going on without the video, offered a moment later and smaller.
        var decline = ui.Button(k, "ContinueBut", "ui/buttons/pill_green.svg", Middle, new Vector2(0f, -745f), new Vector2(290f, 100f), "ui/icons/play.svg", 0.6f);
        decline.OnClick.AddPersistentListener(boxes, b => b.RemoveBoxesCanvas());
        decline.GameObject.SetActive(false);
        boxes.ContinueBut = decline.GameObject;

        // Going on once all nine boxes are open.
        var done = ui.Button(k, "ContinueButGO", "ui/buttons/pill_green.svg", Middle, new Vector2(0f, -640f), new Vector2(420f, 140f), "ui/icons/play.svg", 0.55f);
        done.OnClick.AddPersistentListener(boxes, b => b.RemoveBoxesCanvas());
        BoxesPulse(done.GameObject, 1f, 1.08f);
        done.GameObject.SetActive(false);
        boxes.ContinueButGO = done.GameObject;

        boxes.Player = refs.Pen;
        boxes.CoveredHud = refs.HudCanvas.GetComponent<CanvasGroup>() ?? refs.HudCanvas.AddComponent<CanvasGroup>();

        // "PlayAnim" fades the screen in and pops the content; "RemoveCanvas" fades it out in the 0.57 s that
        // the screen waits before it hides itself.
        var animator = canvas.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Appear", 0.4f)
            .Track("", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(0f)), new Keyframe(0.25f, new Vector3(1f)))
            .Track("Content", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.85f)), new Keyframe(0.28f, new Vector3(1.03f)), new Keyframe(0.4f, new Vector3(1f))));
        animator.AddState(new AnimationClip("Remove", Boxes.CloseSeconds)
            .Track("", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(1f)), new Keyframe(0.2f, new Vector3(1f)), new Keyframe(Boxes.CloseSeconds, new Vector3(0f)))
            .Track("Content", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(1f)), new Keyframe(0.15f, new Vector3(1.03f)), new Keyframe(Boxes.CloseSeconds, new Vector3(0.8f))));
        animator.AddTrigger("PlayAnim", "Appear");
        animator.AddTrigger("RemoveCanvas", "Remove");
        animator.DefaultState = "Appear";

        canvas.SetActive(false);
        flow.BoxesCanvas = canvas;
    }

    /// One slot: a soft glow, the box (first child) with its opened look, and the gem label (second child,
    /// whose first child is its text).
    private static Box BuildBoxSlot(Ui ui, Transform grid, int index, Vector2 position, Boxes boxes, AudioSource openSound)
    {
        var slot = ui.Image(grid, $"Slot_{index}", "boxes/box_glow.svg", Middle, position, new Vector2(BoxSize + 40f, BoxSize + 40f), Color.White.WithAlpha(0.35f));
        slot.RaycastTarget = false;
        var s = slot.Transform;

        var closed = ui.Button(s, "Box", "boxes/box_closed.svg", Middle, Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var box = closed.GameObject.AddComponent<Box>();
        box.BoxesCS = boxes;
        box.OpenAS = openSound;
        closed.OnClick.AddPersistentListener(box, b => b.BoxOpen());

        // The opened look: a glow, golden rays and the open box, popping out when the box is opened.
        var opened = ui.Node(closed.Transform, "Opened", Middle, Vector2.Zero, new Vector2(BoxSize, BoxSize));
        var o = opened.Transform;
        ui.Image(o, "Glow", "boxes/box_glow.svg", Middle, Vector2.Zero, new Vector2(300f, 300f)).RaycastTarget = false;
        ui.Image(o, "Rays", "boxes/prize_burst.svg", Middle, Vector2.Zero, new Vector2(330f, 330f), Palette.Gold.WithAlpha(0f)).RaycastTarget = false;
        ui.Image(o, "OpenBox", "boxes/box_open.svg", Middle, Vector2.Zero, new Vector2(BoxSize, BoxSize)).RaycastTarget = false;
        var sparkles = ui.Node(o, "Sparkles", Middle, new Vector2(0f, 30f), new Vector2(10f, 10f)).AddComponent<ParticleBurst>();
        sparkles.Sprite = ui.Art.Sprite("dots/star.svg");
        sparkles.PlayOnStart = true;
        sparkles.Capacity = 16;
        sparkles.BurstCount = 14;
        sparkles.MinSpeed = 250f;
        sparkles.MaxSpeed = 520f;
        sparkles.MinSize = 18f;
        sparkles.MaxSize = 34f;
        sparkles.Gravity = new Vector3(0f, -700f, 0f);
        sparkles.MinLife = 0.4f;
        sparkles.MaxLife = 0.8f;
        sparkles.Colors = [Palette.Gold, Color.White];
        var openAnim = opened.AddComponent<Animator>();
        openAnim.AddState(new AnimationClip("Open", 0.6f)
            .Track("OpenBox", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.7f)), new Keyframe(0.18f, new Vector3(1.15f)), new Keyframe(0.35f, new Vector3(1f)))
            .Track("Glow", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(0f)), new Keyframe(0.2f, new Vector3(1f)), new Keyframe(0.6f, new Vector3(0.6f)))
            .Track("Rays", AnimatedProperty.Alpha, new Keyframe(0f, new Vector3(0f)), new Keyframe(0.2f, new Vector3(0.9f)), new Keyframe(0.6f, new Vector3(0.3f)))
            .Track("Rays", AnimatedProperty.RotationZ, new Keyframe(0f, new Vector3(0f)), new Keyframe(0.6f, new Vector3(-40f)))
            .Track("Rays", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(0.4f)), new Keyframe(0.25f, new Vector3(1.1f)), new Keyframe(0.6f, new Vector3(1f))));
        openAnim.DefaultState = "Open";
        opened.SetActive(false);
        box.OpenedGO = opened;

        // The gem label: the amount, then a gem, rising out of the open box.
        var label = ui.Image(s, "GemLabel", "ui/panels/counter_pill.svg", Middle, new Vector2(0f, GemLabelY), new Vector2(210f, 84f));
        label.RaycastTarget = false;
        ui.Text(label.Transform, "Amount", "0", Middle, new Vector2(28f, 3f), new Vector2(130f, 74f), 50, Color.White);
        ui.Image(label.Transform, "Gem", "pickups/gem.svg", new Vector2(0f, 0.5f), new Vector2(44f, 2f), new Vector2(72f, 72f)).RaycastTarget = false;
        var labelAnim = label.GameObject.AddComponent<Animator>();
        labelAnim.AddState(new AnimationClip("Pop", 0.4f)
            .Track("", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0f)), new Keyframe(0.22f, new Vector3(1.25f)), new Keyframe(0.4f, new Vector3(1f)))
            .Track("", AnimatedProperty.AnchoredPosition, new Keyframe(0f, new Vector3(0f, -20f, 0f)), new Keyframe(0.3f, new Vector3(0f, GemLabelY, 0f))));
        labelAnim.DefaultState = "Pop";
        label.GameObject.SetActive(false);
        return box;
    }

    /// A gentle looping pulse of an object's scale.
    private static void BoxesPulse(GameObject go, float seconds, float peak)
    {
        var anim = go.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Pulse", seconds) { Loop = true }
            .Track("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(1f)), new Keyframe(seconds / 2f, new Vector3(peak)), new Keyframe(seconds, new Vector3(1f))));
        anim.DefaultState = "Pulse";
    }
}
