using Inkstep.Engine.Rendering;

namespace Inkstep.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// 0 = fill from the left (or bottom, or top for radial), 1 = from the right (or top).
    public int FillOrigin { get; set; }

    /// The visible share of a filled image, 0..1.
    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }
}
