using System.Numerics;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Ads;
using Inkstep.Game.Art;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Game.Puzzle;

namespace Inkstep.Game.Comfort;

/// The puzzle's hint. Its HUD button (shown only while the player's hint switch is on) offers a rewarded video
/// under the reward word "Hint"; the reward dispatch raises <see cref="RewardPending"/>, and the next frame shows
/// the next segment to paint or wipe from where the pen stands, as a pulsing gold arrow along it on the board, for
/// <see cref="ShowSeconds"/> of play or until the pen moves. With no video ready nothing happens, as with every
/// other video.
[UpdateOrder(20)]
public sealed class HintGuide : Behaviour
{
    public const string RewardWord = "Hint";

    /// How long a hint glows (scaled time: it waits while an ad or the settings hold the game).
    public const float ShowSeconds = 4f;

    static HintGuide() => GameStatics.OnReset(() => RewardPending = false);

    /// Raised by the reward dispatch when a hint video has been watched; the guide shows the hint and clears it.
    public static bool RewardPending;

    public Player? Pen;
    public LevelsManager? Levels;

    /// The HUD button that offers the video.
    public GameObject? Button;

    /// The glow along the segment (pivot at its left end, like a stroke) and the glow at its far end.
    public SpriteRenderer? SegmentGlow;
    public SpriteRenderer? EndGlow;

    /// The segment shown now, as grid points, or null.
    public (Vector2 From, Vector2 To)? Shown { get; private set; }

    public float Remaining { get; private set; }

    /// The arrow's colour: the gold of the game's selection frame (its ink rim keeps it clear on light boards).
    public static readonly Color ArrowColor = Palette.Gold;

    private readonly List<(Vector2, Vector2)> painted = new(16);
    private Vector2 arrowSize;

    protected override void Start() => Hide();

    protected override void Update()
    {
        var on = ComfortKeys.IsOn(Engine.Store, SavedKeys.HintButton);
        var playing = UiManager.gameCondition is GameCondition.NotStarted or GameCondition.InGame or GameCondition.GamePauesd;
        if (Button is not null && Button.ActiveSelf != (on && playing)) Button.SetActive(on && playing);

        if (RewardPending)
        {
            RewardPending = false;
            ShowNextStep();
        }
        if (Shown is not { } shown) return;
        // The hint has done its work once the pen has left its start, and it fades away when its time is up.
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f || Pen is null || !GridPoint.Same(Pen.CurPoint, shown.From) || !playing)
        {
            Hide();
            return;
        }
        var pulse = 0.5f + 0.5f * MathF.Sin(Time.Time * MathF.Tau * 1.25f);
        if (SegmentGlow is not null)
        {
            SegmentGlow.Color = ArrowColor.WithAlpha(0.55f + 0.45f * pulse);
            SegmentGlow.Size = arrowSize * new Vector2(0.94f + 0.06f * pulse, 1f);
        }
        if (EndGlow is not null) EndGlow.Color = ArrowColor.WithAlpha(0.35f + 0.45f * pulse);
    }

    /// The HUD button: asks for a video under the word "Hint".
    public void RequestHint()
    {
        if (!ComfortKeys.IsOn(Engine.Store, SavedKeys.HintButton)) return;
        Engine.Store.Set(SavedKeys.RewardForTheVideo, RewardWord);
        AdsManager.Instance.ShowRewardedAd();
    }

    /// Works out the next step from the pen's position and the painted segments and shows it; false when there
    /// is none (the figure is done) or the solver cannot finish from here.
    public bool ShowNextStep()
    {
        if (Pen is null || Levels?.CurLevelData is not { } level) return false;
        painted.Clear();
        foreach (var line in Pen.DrawnLines)
            if (line.LineParentGO is { IsAlive: true }) painted.Add((line.a, line.b));
        Vector2? step;
        try
        {
            step = Solver.NextStep(level.Setup, Pen.CurPoint, painted);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"No hint from here: {e.Message}");
            return false;
        }
        if (step is not { } s) return false;
        Show(level.Setup.LevelSize, Pen.CurPoint, Pen.CurPoint + s);
        return true;
    }

    private void Show(Vector2 levelSize, Vector2 from, Vector2 to)
    {
        var a = BoardMapping.ToBoard(levelSize, from);
        var b = BoardMapping.ToBoard(levelSize, to);
        if (SegmentGlow is not null)
        {
            var t = SegmentGlow.Transform;
            t.Position = a + new Vector3(0f, 0.03f, 0f);
            t.WorldRotation = Rotation.Euler(90f, 0f, Steps.StrokeAngle(to - from));
            arrowSize = new Vector2(Vector3.Distance(a, b), 0.62f);
            SegmentGlow.Size = arrowSize;
            SegmentGlow.Color = ArrowColor;
            SegmentGlow.GameObject.SetActive(true);
        }
        if (EndGlow is not null)
        {
            EndGlow.Transform.Position = b + new Vector3(0f, 0.025f, 0f);
            EndGlow.GameObject.SetActive(true);
        }
        Shown = (from, to);
        Remaining = ShowSeconds;
    }

    private void Hide()
    {
        Shown = null;
        Remaining = 0f;
        SegmentGlow?.GameObject.SetActive(false);
        EndGlow?.GameObject.SetActive(false);
    }
}
