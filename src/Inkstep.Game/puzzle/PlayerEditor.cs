using System.Collections;
using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.Timing;
using Inkstep.Game.Flow;
using InputKey = Inkstep.Engine.Input.Key;

namespace Inkstep.Game.Puzzle;

/// The level editor's pen. It moves over the grid exactly like the pen in play (a move along an unpainted
/// segment paints it, a move along a painted one wipes it), and the S key assembles the painted segments, in
/// the order they were painted, into a level. Unlike the pen in play it keeps a plain list that grows without
/// bound, and it has no colour, pen style, arrow, sound or finish check.
public sealed class PlayerEditor : Behaviour
{
    public Camera? Cam;
    public Vector2 CurPoint;
    public LevelSize CurrentLevelSize;
    public Vector2 levelSize;
    public LevelType levelType;
    public GameObject? PatternTemplate;
    public GameObject? SpotTemplate;
    public float StarDisapearTime;
    public List<DrawnLine> DrawnLines = new();

    /// Stores each assembled level and shows the verdict; set by the scene builder.
    public LevelEditorScreen? Screen;

    /// Where the pen stood when the scene started; the R key brings it back there.
    public Vector2 StartPoint { get; private set; }

    /// True while a move animates; swipes that arrive meanwhile are dropped.
    public bool IsMoving { get; private set; }

    /// The level the S key assembled last, or null before the first press.
    public LevelData? AssembledLevel { get; private set; }

    protected override void Start()
    {
        Cam = Camera.Main;
        Engine.Scenes.Find("SwipeController")?.GetComponent<SwipeControl>()?.SetMethodToCall(SwipeCallback);
        levelSize = GridSizes.ToVector(CurrentLevelSize);
        StartPoint = CurPoint;
        if (GridSizes.IndexOf(levelSize) >= 0) Transform.Position = PointToPos(CurPoint);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(InputKey.S))
        {
            AssembledLevel = AssembleLevel();
            Screen?.StoreLevel(AssembledLevel);
        }
        if (input.GetKeyDown(InputKey.R)) ResetDrawing();
    }

    /// The painted figure as a level: the grid size, and one segment per painted entry in list order.
    public LevelData AssembleLevel()
    {
        var setup = new LevelSetup { LevelSize = levelSize, StarDisapearTime = StarDisapearTime };
        foreach (var line in DrawnLines) setup.pointsConnections.Add(line.ToConnections());
        return new LevelData("unsaved", setup);
    }

    /// The number of level files already in a folder ("Easy" or "Medium").
    public int NumberOfFiles(string path) => LevelAssets.NumberOfFiles(Engine.Assets, path);

    public void SwipeCallback(SWIPE_DIRECTION direction)
    {
        // The editor starts on any swipe: no arrow, control variant or rating window to wait for.
        if (UiManager.gameCondition == GameCondition.NotStarted)
        {
            UiManager.gameCondition = GameCondition.InGame;
            Cam?.GetComponent<UiManager>()?.StartRoutine("GameStart");
        }
        if (UiManager.gameCondition == GameCondition.InGame && !IsMoving && Steps.TryGetStep(direction, out var step))
            CheckForMove(step);
    }

    public void CheckForMove(Vector2 step)
    {
        var t = CurPoint + step;
        if (t.X < 0f || t.Y < 0f || t.X >= levelSize.X || t.Y >= levelSize.Y) return;
        for (var i = 0; i < DrawnLines.Count; i++)
        {
            var line = DrawnLines[i];
            if ((GridPoint.Same(line.a, t) && GridPoint.Same(line.b, CurPoint)) || (GridPoint.Same(line.a, CurPoint) && GridPoint.Same(line.b, t)))
            {
                StartRoutine(MoveAndRemoveLine(t, line.LineParentGO, i));
                return;
            }
        }
        StartRoutine(MoveWithDraw(t));
    }

    /// Wipes the whole drawing and puts the pen back where the scene started it.
    public void ResetDrawing()
    {
        // NOTE: a move may be halfway; stopping its routine first keeps it from touching the list afterwards.
        StopAllRoutines();
        foreach (var line in DrawnLines)
            if (line.LineParentGO is { IsAlive: true } parent) Destroy(parent);
        DrawnLines.Clear();
        IsMoving = false;
        CurPoint = StartPoint;
        if (GridSizes.IndexOf(levelSize) >= 0) Transform.Position = PointToPos(CurPoint);
    }

    private Vector3 PointToPos(Vector2 point) => BoardMapping.ToBoard(levelSize, point);

    private IEnumerator MoveWithDraw(Vector2 target)
    {
        IsMoving = true;
        var start = Transform.Position;
        var step = target - CurPoint;
        var parent = GameObject.Scene!.Create("Line");
        DrawnLines.Add(new DrawnLine(CurPoint, target, parent));
        CurPoint = target;
        var end = PointToPos(target);
        PlaceSpot(parent);
        var sprite = PlacePattern(step, parent)?.GetComponent<SpriteRenderer>();
        var length = Vector3.Distance(end, start);
        var fixedStep = Engine.Time.FixedDeltaTime;
        var t = 0f;
        while (t < 1f)
        {
            t += 5f * fixedStep;
            Transform.Position = new Vector3(Easing.QuadInOut(start.X, end.X, t), 0f, Easing.QuadInOut(start.Z, end.Z, t));
            if (sprite is not null) sprite.Size = new Vector2(Easing.QuadInOut(0f, length, t), Player.StrokeThickness);
            yield return Wait.FixedStep;
        }
        IsMoving = false;
    }

    private IEnumerator MoveAndRemoveLine(Vector2 target, GameObject? parent, int index)
    {
        IsMoving = true;
        var start = Transform.Position;
        CurPoint = target;
        var end = PointToPos(target);
        // The stroke keeps its anchor where it was begun, so it always shrinks toward that end; the dot stays
        // until the segment goes.
        var sprite = parent is { IsAlive: true } && parent.Transform.ChildCount > 1
            ? parent.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>()
            : null;
        var length = Vector3.Distance(end, start);
        var fixedStep = Engine.Time.FixedDeltaTime;
        var t = 0f;
        while (t < 1f)
        {
            t += 5f * fixedStep;
            Transform.Position = new Vector3(Easing.QuadInOut(start.X, end.X, t), 0f, Easing.QuadInOut(start.Z, end.Z, t));
            if (sprite is not null) sprite.Size = new Vector2(Easing.QuadInOut(length, 0f, t), Player.StrokeThickness);
            yield return Wait.FixedStep;
        }
        if (parent is { IsAlive: true }) Destroy(parent);
        DrawnLines.RemoveAt(index);
        IsMoving = false;
    }

    /// The dot at the segment's start, the parent's first child.
    public void PlaceSpot(GameObject parent)
    {
        if (SpotTemplate is null) return;
        Instantiate(SpotTemplate, Transform.Position + new Vector3(0f, 0.02f, 0f), Rotation.Euler(90f, 0f, 0f), parent.Transform);
    }

    /// The stroke, the parent's second child, anchored at the segment's start and turned along the step.
    public GameObject? PlacePattern(Vector2 step, GameObject parent)
    {
        if (PatternTemplate is null) return null;
        var rotation = Rotation.Euler(90f, 0f, Steps.StrokeAngle(step));
        return Instantiate(PatternTemplate, Transform.Position + new Vector3(0f, 0.02f, 0f), rotation, parent.Transform);
    }
}
