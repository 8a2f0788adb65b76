using System.Numerics;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Core;

namespace Inkstep.Game.Comfort;

/// The high-contrast look of the target picture, while its switch is on: the figure in the ink colour with
/// thicker strokes and larger dots, on the white card framed by an ink rim. It follows the switch at once,
/// both ways, and puts back exactly the colours and sizes the picture had.
[UpdateOrder(30)]
public sealed class HighContrastTarget : Behaviour
{
    /// How much thicker the strokes and larger the dots are drawn.
    public const float StrokeScale = 1.6f;
    public const float DotScale = 1.35f;

    /// The object holding the picture's pieces (the level task).
    public GameObject? Picture;

    /// The ink rim behind the card, shown with the high-contrast look.
    public GameObject? Rim;

    private readonly List<SpriteRenderer> pieces = new(32);
    private readonly List<(SpriteRenderer Piece, Color Color, Vector2 Size)> saved = new(32);

    /// True while the picture is drawn in the high-contrast look.
    public bool Applied { get; private set; }

    protected override void LateUpdate()
    {
        var wanted = ComfortKeys.IsOn(Engine.Store, SavedKeys.A11yContrast);
        if (wanted == Applied) return;
        if (wanted) Apply();
        else Revert();
    }

    private void Apply()
    {
        if (Picture is null) return;
        pieces.Clear();
        Picture.GetComponentsInChildren(pieces, includeInactive: true);
        // The picture is drawn when the level starts; until then there is nothing to change.
        if (pieces.Count == 0) return;
        saved.Clear();
        foreach (var sr in pieces)
        {
            saved.Add((sr, sr.Color, sr.Size));
            sr.Color = Palette.Ink;
            var stroke = sr.Sprite?.Path.Contains("stroke", StringComparison.Ordinal) ?? false;
            sr.Size = stroke ? new Vector2(sr.Size.X, sr.Size.Y * StrokeScale) : sr.Size * DotScale;
        }
        Rim?.SetActive(true);
        Applied = true;
    }

    private void Revert()
    {
        foreach (var (sr, color, size) in saved)
        {
            if (!sr.GameObject.IsAlive) continue;
            sr.Color = color;
            sr.Size = size;
        }
        saved.Clear();
        Rim?.SetActive(false);
        Applied = false;
    }
}
