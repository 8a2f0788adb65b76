using Inkstep.Engine.Mathematics;

namespace Inkstep.Game.Art;

/// The game's colours (docs/art.md).
public static class Palette
{
    /// Level colours: level L is drawn in entry L mod 5. Five, because a gel pen looks its shade up among the
    /// first five entries only (docs/art.md).
    public static readonly Color[] Level =
    [
        Color.FromHex("#F0434C"), Color.FromHex("#2F7FE6"), Color.FromHex("#22A447"), Color.FromHex("#F26B1D"),
        Color.FromHex("#8B55E0"),
    ];

    public static readonly Color Cream = Color.FromHex("#FFF4E3");
    public static readonly Color Sand = Color.FromHex("#FCE6C6");
    public static readonly Color Card = Color.FromHex("#FFFDF8");
    public static readonly Color Ink = Color.FromHex("#2A2F4F");
    public static readonly Color InkSoft = Color.FromHex("#5A5F7D");
    public static readonly Color Green = Color.FromHex("#43B64F");
    public static readonly Color Blue = Color.FromHex("#3493EA");
    public static readonly Color Orange = Color.FromHex("#FA8C1E");
    public static readonly Color Pink = Color.FromHex("#F2506F");
    public static readonly Color Purple = Color.FromHex("#8462F0");
    public static readonly Color Gold = Color.FromHex("#FFC233");
    public static readonly Color GemTeal = Color.FromHex("#2FD1D6");
    public static readonly Color Grey = Color.FromHex("#BDB6AC");

    /// Colours of the chain metals, by the link file's name.
    public static Color Metal(string? linkPath) => linkPath switch
    {
        { } p when p.Contains("rose_gold") => Color.FromHex("#E9A88F"),
        { } p when p.Contains("gold") => Color.FromHex("#FFC233"),
        { } p when p.Contains("silver") => Color.FromHex("#D5DCE6"),
        { } p when p.Contains("iron") => Color.FromHex("#5E6472"),
        _ => Color.FromHex("#C9D2E0"),
    };
}
