using Inkstep.Engine.Mathematics;

namespace Inkstep.Game.Comfort;

/// The level palette for players with colour-blind vision. Entry L mod 8 colours level L (the standard palette
/// has five), and warm and cool colours strictly take turns, so that two neighbouring levels stay apart in every
/// common kind of colour blindness: red-blind and green-blind eyes still tell yellow-ish from blue-ish, and
/// blue-blind eyes still tell red-ish from teal-ish. Every colour keeps to the middle luminance band (0.15–0.30)
/// and so stands off both the light and the dark boards, like the standard palette (contrast 2.3 or more against
/// every board's base colour). Gel pens draw in these colours too while the palette is on.
public static class AccessiblePalette
{
    public static readonly string[] Names = ["Vermilion", "Cobalt", "Ochre", "Azure", "Scarlet", "Iris", "Copper", "Cerulean"];

    public static readonly string[] Hex = ["#D55E00", "#0B76BA", "#BF8200", "#2E86DE", "#E5484D", "#6060DC", "#B8702A", "#0A86A8"];

    public static readonly Color[] Level = Array.ConvertAll(Hex, Color.FromHex);

    /// The palette entry of a colour of this palette, or −1.
    public static int IndexOf(Color color)
    {
        for (var i = 0; i < Level.Length; i++)
            if (Approx.Equal(Level[i], color)) return i;
        return -1;
    }
}
