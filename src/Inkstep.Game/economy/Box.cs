using System.Globalization;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Services.Haptics;

namespace Inkstep.Game.Economy;

/// One of the nine boxes of the key-box screen. Pressing it uses a key and shows what it paid: its gem label
/// with the amount, or the prize pen's picture over it.
/// The box is the first child of its slot; the slot's second child is the gem label, whose first child is the
/// label's text.
public sealed class Box : Behaviour
{
    public Boxes? BoxesCS;
    public RectTransform? RewardedPen;

    /// The opened look (open box, glow, rays), shown in place of the closed box.
    public GameObject? OpenedGO;
    public AudioSource? OpenAS;

    /// The box was opened: its closed image is switched off.
    public bool IsOpened => GetComponent<Image>() is { Enabled: false };

    public void BoxOpen()
    {
        if (BoxesCS is null) return;
        var r = BoxesCS.GetRandomReward();
        if (r == -1) return;

        // Without its image the closed box is gone and takes no more presses.
        if (GetComponent<Image>() is { } image) image.Enabled = false;
        OpenedGO?.SetActive(true);
        OpenAS?.Play();
        if (Engine.Store.Get(SavedKeys.Vibr) == 0) Engine.Services.TryGet<IHaptics>()?.LightImpact();

        var slot = Transform.Parent as RectTransform;
        if (r > 0)
        {
            if (slot is { ChildCount: > 1 })
            {
                var label = slot.GetChild(1);
                label.GameObject.SetActive(true);
                if (label.ChildCount > 0 && label.GetChild(0).GameObject.GetComponent<Text>() is { } text) text.Value = r.ToString(CultureInfo.InvariantCulture);
            }
            Engine.Store.Set(SavedKeys.Gems, Engine.Store.Get(SavedKeys.Gems) + r);
        }
        if (r == 0 && RewardedPen is not null)
        {
            if (slot is not null) RewardedPen.AnchoredPosition = slot.AnchoredPosition;
            RewardedPen.GameObject.SetActive(true);
        }
        if (r == 0)
        {
            // The won pen's moment (with its chime); the pen is in use already.
            if (BoxesCS.PenReveal is { } reveal) reveal.Show(Engine.Store.Get(SavedKeys.CurrentPen));
            else Engine.Audio.PlayOneShot(Flow.GameSounds.Unlock);
        }
    }
}
