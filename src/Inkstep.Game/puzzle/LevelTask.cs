using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;

namespace Inkstep.Game.Puzzle;

/// Draws the level's target figure as a small picture beside the board: a dot at each segment's start,
/// a stroke along it, and a closing dot at the end of the last segment.
public sealed class LevelTask : Behaviour
{
    public GameObject? PatternTemplate;
    public GameObject? SpotTemplate;

    /// The picture is drawn at this share of the grid size's scale (the card it sits on sets it).
    public float DisplayScale = 1f;

    private readonly record struct Row(Vector2 Size, float Kx, float Ox, float Ky, float Oy, float Scale);

    // NOTE: differs from the board table in the 2 × 2 and 3 × 3 rows and uses 1.3333 for 4 × 4.
    private static readonly Row[] Table =
    [
        new(new(2, 2), 1.5f, -0.75f, 1.5f, -0.75f, 0.7f),
        new(new(3, 3), 1f, -1f, 1f, -1f, 0.6f),
        new(new(4, 4), 1.3333f, -2f, 1.3333f, -2f, 0.37f),
        new(new(3, 4), 1.33333f, -1.33333f, 1.33333f, -2f, 0.37f),
        new(new(5, 5), 1.15f, -2.3f, 1.15f, -2.3f, 0.28f),
        new(new(2, 4), 1.33333f, -0.66f, 1.33333f, -2f, 0.37f),
        new(new(3, 5), 1.15f, -1.15f, 1.15f, -2.3f, 0.35f),
        new(new(2, 3), 2f, -1f, 2f, -2f, 0.4f),
        new(new(5, 4), 1.15f, -2.3f, 1.15f, -1.725f, 0.36f),
        new(new(5, 3), 1.15f, -2.3f, 1.15f, -1.15f, 0.38f),
        new(new(4, 3), 1.33333f, -2f, 1.33333f, -1.33333f, 0.37f),
    ];

    /// Grid point to the picture's local (x″, y″), and the picture's scale; null scale for unsupported sizes.
    public static (Vector2 Point, float? Scale) Map(Vector2 size, Vector2 p)
    {
        foreach (var row in Table)
            if (GridPoint.Same(row.Size, size)) return (new Vector2(row.Kx * p.X + row.Ox, row.Ky * p.Y + row.Oy), row.Scale);
        return (p, null);
    }

    public void DrawLevelTask(LevelSetup setup, Color color)
    {
        var n = setup.pointsConnections.Count;
        for (var i = 0; i < n; i++) DrawLine(setup, i, i == n - 1, color);
    }

    public void DrawLine(LevelSetup setup, int PointsInd, bool isLast, Color color)
    {
        var seg = setup.pointsConnections[PointsInd];
        var (a, scale) = Map(setup.LevelSize, seg.a);
        var (b, _) = Map(setup.LevelSize, seg.b);
        if (scale is { } s) Transform.LocalScale = new Vector3(s * DisplayScale, s * DisplayScale, s * DisplayScale);
        var rotation = Rotation.Euler(90f, 0f, Steps.StrokeAngle(seg.b - seg.a));
        Place(SpotTemplate, a, rotation, color, null);
        Place(PatternTemplate, a, rotation, color, new Vector2(Vector2.Distance(b, a), Player.StrokeThickness));
        if (isLast) Place(SpotTemplate, b, rotation, color, null);
    }

    private void Place(GameObject? template, Vector2 at, System.Numerics.Quaternion rotation, Color color, Vector2? size)
    {
        if (template is null) return;
        var piece = Instantiate(template, Transform);
        piece.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        piece.Transform.LocalRotation = rotation;
        if (piece.GetComponentInChildren<SpriteRenderer>() is { } sr)
        {
            sr.Color = color;
            if (size is { } sz) sr.Size = sz;
        }
    }
}
