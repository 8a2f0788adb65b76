using System.Collections;
using System.Numerics;
using Inkstep.Engine.Animation;
using Inkstep.Engine.Audio;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Timing;
using Inkstep.Game.Analytics;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Haptics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Puzzle;

/// The pen controller: turns swipes into one-step moves that paint a segment, or wipe it when it is
/// already painted; animates each move over fixed steps and checks for a finished figure after it.
[UpdateOrder(10)]
public sealed class Player : Behaviour
{
    /// The painted segments are kept in slots; this many to begin with, more when a board holds more at once.
    public const int RingSize = 50;
    public const float StrokeThickness = 0.568f;

    static Player() => GameStatics.OnReset(() => CanDraw = true);

    /// False while a move is animating; the swipe component reads it too.
    public static bool CanDraw = true;

    public Camera? Cam;
    public Vector2 CurPoint;
    public Vector2 LevelSize;
    public bool IsGel;
    public bool IsChain;
    public GameObject? PatternTemplate;
    public GameObject? SpotTemplate;
    public Color LevelColor = Color.White;
    public Transform? ArrowTr;
    public GameObject? SwipeController;
    public GameObject? DrawingEffectGO;
    public Transform? PlayerModel;
    public Animator? PlayerAnim;
    public DrawnLine[] DrawnLines = new DrawnLine[RingSize];
    public int CurDrawnLine;
    public List<PointsConnections> RequredPointsConnections = new();
    public float CurArrowAngle = -1f;
    public GameObject[] Pens = new GameObject[11];
    public int CurPen;
    public Pen? PenCS;
    public SwipeControl? swipeControl;
    public AudioSource? DrawAS;
    public GameObject? RateCanvas;

    /// Moves made (paint or wipe) in this scene; tests and the bot read it.
    public int MovesMade { get; private set; }

    private SpriteRenderer? arrowSprite;

    /// Spare chain links of this scene.
    [NotCopied] private readonly LinkPools linkPools = new();

    private IHaptics? Haptics => Engine.Services.TryGet<IHaptics>();

    private bool VibrationOn => Engine.Store.Get(SavedKeys.Vibr) == 0;

    protected override void Start()
    {
        Cam = Camera.Main;
        CanDraw = true;
        SwipeController?.GetComponent<SwipeControl>()?.SetMethodToCall(SwipeCallback);
        PlayerAnim = GetComponent<Animator>();
        UpdatePen();
        swipeControl = SwipeController?.GetComponent<SwipeControl>();
        DrawAS = GetComponent<AudioSource>();
        Haptics?.Initialize();
    }

    protected override void Update()
    {
        var a = swipeControl?.ArrowZ_Degrees() ?? -1f;
        CurArrowAngle = a;
        if (ArrowTr is null) return;
        ArrowTr.LocalEulerAngles = a == -1f ? new Vector3(180f, 0f, 0f) : new Vector3(90f, 0f, a);
        // NOTE: the rest pose turns the arrow down through the board; it is also switched off there, so that
        // it cannot show below a see-through board or once the end screen pulls the camera back.
        arrowSprite ??= ArrowTr.GetComponentInChildren<SpriteRenderer>(true);
        if (arrowSprite is not null) arrowSprite.Enabled = a != -1f;
    }

    /// Called by the level set-up with the level and its colour.
    public void LevelSetupFunc(LevelSetup setup, Color color)
    {
        CurPoint = setup.pointsConnections.Count > 0 ? setup.pointsConnections[0].a : Vector2.Zero;
        LevelSize = setup.LevelSize;
        LevelColor = color;
        RequredPointsConnections = setup.pointsConnections;
        Transform.Position = PointToPos(new Vector3(CurPoint, 0f));
    }

    public Vector3 PointToPos(Vector3 point) => BoardMapping.ToBoard(LevelSize, new Vector2(point.X, point.Y));

    public void SwipeCallback(SWIPE_DIRECTION direction)
    {
        // NOTE: while the key boxes cover the board the game is still InGame; a swipe there would move the
        // hidden pen and could finish (and pay) the level a second time.
        if (Cam?.GetComponent<UiManager>()?.BoxesCanvas is { ActiveInHierarchy: true }) return;
        var arrowShown = CurArrowAngle != -1f || (swipeControl?.IsKeyboardSwipe ?? false);
        if (UiManager.gameCondition == GameCondition.NotStarted
            && (arrowShown || Engine.Store.Get(SavedKeys.ControlType) == 1)
            && !(RateCanvas?.ActiveInHierarchy ?? false))
        {
            UiManager.gameCondition = GameCondition.InGame;
            Cam?.GetComponent<UiManager>()?.StartRoutine("GameStart");
        }
        if (UiManager.gameCondition == GameCondition.InGame && CanDraw && Steps.TryGetStep(direction, out var step))
            CheckForMove(step);
    }

    public void CheckForMove(Vector2 step)
    {
        var t = CurPoint + step;
        if (t.X < 0f || t.Y < 0f || t.X >= LevelSize.X || t.Y >= LevelSize.Y) return;
        for (var i = 0; i < DrawnLines.Length; i++)
        {
            var line = DrawnLines[i];
            if ((GridPoint.Same(line.a, t) && GridPoint.Same(line.b, CurPoint)) || (GridPoint.Same(line.a, CurPoint) && GridPoint.Same(line.b, t)))
            {
                StartRoutine(MoveAndRemoveLine(t, i));
                return;
            }
        }
        StartRoutine(MoveWithDraw(t));
    }

    private IEnumerator MoveWithDraw(Vector2 target)
    {
        if (VibrationOn) Haptics?.LightImpact();
        DrawAS?.Play();
        CanDraw = false;
        MovesMade++;
        var start = Transform.Position;
        var step = target - CurPoint;
        var parent = GameObject.Scene!.Create("Line");
        var segment = new DrawnLine(CurPoint, target, parent) { Anchor = PlaceSpot(parent), Stroke = PlacePattern(step, parent) };
        DrawnLines[FreeSlot()] = segment;
        CurDrawnLine++;
        CurPoint = target;
        var end = PointToPos(new Vector3(target, 0f));
        PlayerLookDir(step);
        PlayerAnim?.SetTrigger("PlayDrawAnim");
        var effectPlaced = false;
        var t = 0f;
        var length = Vector3.Distance(end, start);
        var fixedStep = Engine.Time.FixedDeltaTime;
        var stroke = segment.Stroke;
        stroke?.Expect(length);
        while (t < 1f)
        {
            t += 5f * fixedStep;
            Transform.Position = new Vector3(Easing.QuadInOut(start.X, end.X, t), 0f, Easing.QuadInOut(start.Z, end.Z, t));
            stroke?.Grow(Easing.QuadInOut(0f, length, t));
            if (!effectPlaced && t > 0.8f)
            {
                PlaceDrawingEffect(step);
                effectPlaced = true;
            }
            yield return Wait.FixedStep;
        }
        CanDraw = true;
        CheckForFinish();
    }

    private IEnumerator MoveAndRemoveLine(Vector2 target, int slot)
    {
        // The routine starts at once, so this is the segment the swipe found.
        var parent = DrawnLines[slot].LineParentGO;
        var stroke = DrawnLines[slot].Stroke;
        if (Engine.Store.Get(SavedKeys.ControlType) == 2)
        {
            foreach (var r in RequredPointsConnections)
                if ((GridPoint.Same(r.a, CurPoint) && GridPoint.Same(r.b, target)) || (GridPoint.Same(r.a, target) && GridPoint.Same(r.b, CurPoint)))
                    yield break;
        }
        // The wipe has its own, softer rub, through the pen's source (so it follows the pen's switches).
        DrawAS?.PlayOneShot(GameSounds.PenWipe);
        if (VibrationOn) Haptics?.LightImpact();
        CanDraw = false;
        MovesMade++;
        var start = Transform.Position;
        var step = target - CurPoint;
        CurPoint = target;
        var end = PointToPos(new Vector3(target, 0f));
        PlayerLookDir(step);
        PlayerAnim?.SetTrigger("PlayDrawAnim");
        var t = 0f;
        var length = Vector3.Distance(end, start);

        // The pen standing where the stroke starts wipes it from its anchored end: the dot goes at once.
        var fromAnchor = false;
        if (stroke is not null)
        {
            var sp = stroke.Transform.Position;
            fromAnchor = Vector2.Distance(new Vector2(sp.X, sp.Z), new Vector2(start.X, start.Z)) < 0.1f;
            stroke.StartWipe(fromAnchor);
        }
        if (fromAnchor && DrawnLines[slot].Anchor is { IsAlive: true } anchor) Destroy(anchor);

        var fixedStep = Engine.Time.FixedDeltaTime;
        while (t < 1f)
        {
            t += 5f * fixedStep;
            var x = Easing.QuadInOut(start.X, end.X, t);
            var z = Easing.QuadInOut(start.Z, end.Z, t);
            Transform.Position = new Vector3(x, 0f, z);
            if (stroke is not null)
            {
                if (fromAnchor)
                {
                    var p = new Vector3(x, 0.02f, z);
                    stroke.Shrink(p, Vector3.Distance(p, end));
                }
                else stroke.Shrink(Easing.QuadInOut(length, 0f, t));
            }
            yield return Wait.FixedStep;
        }
        if (parent is not null)
        {
            stroke?.Remove();
            Destroy(parent);
        }
        DrawnLines[slot] = default;
        CanDraw = true;
        CheckForFinish();
    }

    /// The slot for the next paint: the ring's next one, or the first free one after it. A slot still holding
    /// a segment on the board is never written over (that segment would stay painted while the completion
    /// check and the wipe no longer saw it); when every slot holds one, there are more slots.
    private int FreeSlot()
    {
        var n = DrawnLines.Length;
        for (var k = 0; k < n; k++)
        {
            var i = (CurDrawnLine + k) % n;
            if (DrawnLines[i].LineParentGO is not { IsAlive: true }) return i;
        }
        Array.Resize(ref DrawnLines, n * 2);
        return n;
    }

    public void PlayerLookDir(Vector2 step)
    {
        if (PlayerModel is null) return;
        PlayerModel.EulerAngles = new Vector3(90f, -180f, Steps.FacingAngle(step));
    }

    // ---- Completion ----

    public void CheckForFinish()
    {
        var live = 0;
        foreach (var line in DrawnLines)
            if (line.LineParentGO is { IsAlive: true }) live++;
        var matched = 0;
        foreach (var r in RequredPointsConnections)
        {
            foreach (var s in DrawnLines)
            {
                if (!r.EqualToLine(s)) continue;
                matched++;
                break;
            }
        }
        var n = RequredPointsConnections.Count;
        if (live != n || matched != n || UiManager.gameCondition != GameCondition.InGame) return;

        Cam?.GetComponent<UiManager>()?.EndGame();
        var store = Engine.Store;
        Engine.Services.TryGet<IGameAnalytics>()?.AddProgressionEvent(ProgressionStatus.Complete, "Level_" + store.Get(SavedKeys.CurLevel));
        FirebaseController.Instance.OnLevelCompletedEvent(store.Get(SavedKeys.CurLevel));
        LevelFinished(store.Get(SavedKeys.CurLevel));
        if (VibrationOn) StartRoutine(SuccessVibr());
    }

    public void LevelFinished(int number)
    {
        var social = Engine.Services.TryGet<ISocialSdk>();
        if (social is null || !social.IsInitialized) return;
        social.LogAppEvent("Level finished", null, new Dictionary<string, object> { ["Number"] = number });
    }

    /// The pause between the pulses of the success vibration; shared, as a wait holds only its length.
    private static readonly WaitForSeconds VibrPause = new(0.06f);

    public IEnumerator SuccessVibr()
    {
        Haptics?.LightImpact();
        yield return VibrPause;
        Haptics?.MediumImpact();
        yield return VibrPause;
        Haptics?.HeavyImpact();
        yield return VibrPause;
        Haptics?.HeavyImpact();
    }

    // ---- Pen styles ----

    /// Takes on the pen stored in "CurrentPen"; segments painted before keep their look.
    public void UpdatePen()
    {
        CurPen = Engine.Store.Get(SavedKeys.CurrentPen);
        if (CurPen < 0 || CurPen >= Pens.Length || Pens[CurPen] is null)
        {
            // NOTE: a stored pen this build does not have falls back to the first pen instead of failing.
            Log.Error($"Stored pen {CurPen} does not exist; using pen 0.");
            CurPen = 0;
        }
        var template = Pens[CurPen];
        if (template is null) return;
        if (PlayerModel is not null && PlayerModel.ChildCount > 0)
        {
            var holder = PlayerModel.GetChild(0);
            // NOTE: every child goes, not only the first: a model destroyed earlier in this frame is still there
            // until the frame ends, so a second call in one frame would otherwise destroy it again and keep the
            // model the first call made.
            for (var i = holder.ChildCount - 1; i >= 0; i--) Destroy(holder.GetChild(i).GameObject);
            var model = Instantiate(template, PlayerModel.Position, template.Transform.LocalRotation, holder);
            model.Transform.LocalRotation = template.Transform.LocalRotation;
        }
        PenCS = template.GetComponent<Pen>();
        if (PenCS is null) return;
        IsGel = PenCS.IsGel;
        IsChain = PenCS.IsChain;
        PatternTemplate = PenCS.PatternTemplate;
        SpotTemplate = PenCS.SpotTemplate;
    }

    /// The dot where a segment is painted from. A chain's ring sits above its links in its own gold; a gel drop
    /// takes its pen's shade of the level colour, any other dot the level colour itself.
    public GameObject? PlaceSpot(GameObject parent)
    {
        if (SpotTemplate is null) return null;
        var lift = new Vector3(0f, IsChain ? 0.1f : 0.02f, 0f);
        var spot = Instantiate(SpotTemplate, Transform.Position + lift, Rotation.Euler(90f, 0f, 0f), parent.Transform);
        if (IsChain) return spot;
        if (IsGel) spot.GetComponent<Gel>()?.SetUp(LevelColor, PenCS, Vector2.Zero, linkPools);
        else if (spot.GetComponentInChildren<SpriteRenderer>() is { } sr) sr.Color = LevelColor;
        return spot;
    }

    /// The stroke of a segment painted along <paramref name="step"/>, in the pen's style (chain if the pen is a
    /// chain pen, else gel if it is a gel pen, else a sprite), set up for the level.
    public IStroke? PlacePattern(Vector2 step, GameObject parent)
    {
        if (PatternTemplate is null) return null;
        var rotation = Rotation.Euler(90f, 0f, Steps.StrokeAngle(step));
        var piece = Instantiate(PatternTemplate, Transform.Position + new Vector3(0f, 0.02f, 0f), rotation, parent.Transform);
        IStroke? stroke = IsChain ? piece.GetComponent<Chain>() : IsGel ? piece.GetComponent<Gel>() : SpriteStroke.Of(piece);
        stroke?.SetUp(LevelColor, PenCS, step, linkPools);
        return stroke;
    }

    public void PlaceDrawingEffect(Vector2 step)
    {
        if (PenCS is null || !PenCS.PlaceDrawingEffect) return;
        // Each pen leaves its own effect; the controller's is the one for a pen that names none.
        var template = PenCS.EffectTemplate ?? DrawingEffectGO;
        if (template is null) return;
        var angle = Steps.EffectAngle(step);
        var effect = Instantiate(template, Transform.Position + new Vector3(0f, 0.02f, 0f), Rotation.Euler(90f, 0f, angle));
        if (effect.Transform.ChildCount > 0 && effect.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Color = LevelColor;
            sr.FlipY = effect.GetComponent<DrawingEffect>() is { Upright: true } && Steps.TopFacesDown(angle);
        }
    }
}
