using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Flow;

/// The moment a new pen becomes the player's (claimed at the end of a level, or won from a box): the pen shown
/// large with its name over a shade and a turning glow, with the unlock chime. It stays for
/// <see cref="ShowSeconds"/> or until a press, then the pen on the board becomes the new one.
public sealed class PenReveal : Behaviour
{
    /// How long the pen is shown when nobody presses.
    public const float ShowSeconds = 2.4f;

    /// How long the card takes to pop in.
    public const float PopSeconds = 0.35f;

    public RectTransform? Card;
    public RectTransform? Glow;
    public Image? Picture;
    public Text? PenName;

    /// Pictures and names (as pens.json gives them; shown in the player's language) by pen index.
    public Sprite?[] Pictures = [];
    public string[] Names = [];

    /// The pen on the board, which takes the new pen on once the moment is over.
    public Player? Pen;

    private float shownFor;

    /// The pen shown, or −1 while the moment is not on.
    public int ShownPen { get; private set; } = -1;

    public void Show(int pen)
    {
        ShownPen = pen;
        if (Picture is not null && pen >= 0 && pen < Pictures.Length) Picture.Sprite = Pictures[pen];
        if (PenName is not null) PenName.Value = pen >= 0 && pen < Names.Length ? Core.Captions.Of(Engine).PenName(Names[pen]) : "";
        shownFor = 0f;
        Pop(0f);
        GameObject.SetActive(true);
        Engine.Audio.PlayOneShot(GameSounds.Unlock);
    }

    // NOTE: on the real clock: the moment often follows a rewarded video, which may leave the game paused.
    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        Pop(shownFor);
        if (shownFor >= ShowSeconds) Close();
    }

    /// Ends the moment (a press does it early); the pen on the board is the new one from now on.
    public void Close()
    {
        if (ShownPen < 0) return;
        ShownPen = -1;
        GameObject.SetActive(false);
        Pen?.UpdatePen();
    }

    private void Pop(float t)
    {
        // The card grows a little past its size and settles; the glow turns slowly behind it.
        var k = Easing.Clamp01(t / PopSeconds);
        var s = k < 0.7f ? Easing.QuadInOut(0.2f, 1.12f, k / 0.7f) : Easing.QuadInOut(1.12f, 1f, (k - 0.7f) / 0.3f);
        if (Card is not null) Card.LocalScale = new Vector3(s, s, 1f);
        if (Glow is not null) Glow.LocalRotation = Rotation.Euler(0f, 0f, -40f * t);
    }
}
