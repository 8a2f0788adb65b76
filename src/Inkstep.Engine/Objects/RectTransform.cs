using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Engine.Objects;

/// The transform of a UI element on the canvas: anchors in the parent's rectangle, a pivot, an anchored
/// position and a size, in canvas units (the reference canvas is 1080 × 1920, y up).
public sealed class RectTransform : Transform
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// Sets both anchors to one point of the parent.
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// Stretches over the whole parent rectangle.
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// The size of the element after its anchors are applied.
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect.Size;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// The element's rectangle in its own coordinates, whose origin is its pivot.
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private RectTransform? RectParent => Parent as RectTransform;

    private Rect ParentRect => RectParent?.LocalRect ?? new Rect(-CanvasWidth / 2f, -CanvasHeight / 2f, CanvasWidth, CanvasHeight);

    /// The pivot's place in the parent's coordinates (origin at the parent's pivot).
    private Vector2 PivotInParent
    {
        get
        {
            var pr = ParentRect;
            var amin = pr.Min + AnchorMin * pr.Size;
            var amax = pr.Min + AnchorMax * pr.Size;
            var p = amin + (amax - amin) * Pivot + AnchoredPosition;
            // A top-level element is laid out on the whole canvas, whose origin is its lower-left corner.
            return RectParent is null ? p + new Vector2(CanvasWidth / 2f, CanvasHeight / 2f) : p;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = PivotInParent;
            return new Vector3(p.X, p.Y, base.LocalPosition.Z);
        }
        set
        {
            var p = PivotInParent;
            AnchoredPosition += new Vector2(value.X - p.X, value.Y - p.Y);
            base.LocalPosition = new Vector3(0f, 0f, value.Z);
        }
    }

    /// Maps the element's own coordinates to canvas coordinates (origin lower left, 1080 × 1920).
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var s = LocalScale;
            var angle = Rotation.ToEuler(LocalRotation).Z * MathF.PI / 180f;
            var p = PivotInParent;
            var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(p);
            return RectParent is { } rp ? local * rp.LocalToCanvas : local;
        }
    }

    /// The four corners on the canvas: lower left, upper left, upper right, lower right.
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var m = LocalToCanvas;
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// The bounding rectangle on the canvas.
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// True when a canvas point lies inside the (possibly rotated or scaled) element.
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}
