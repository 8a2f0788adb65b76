/*
 * Gets an image's size without decoding the picture: a .png name leads to fixed header bytes, and
 * any other file is searched as SVG text with regular expressions. A missing file, a short PNG, a
 * failed text read or an SVG without a size ends in an AssetException that carries the asset path.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Inkstep.Engine.Assets;

/// Reads the pixel size of an SVG (its viewBox, else width and height) or a PNG (its header).
internal static partial class ImageSize
{
    public static (float Width, float Height) Read(string file, string assetPath)
    {
        if (!File.Exists(file)) throw new AssetException(assetPath, "the file does not exist");
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Span<byte> header = stackalloc byte[24];
            using var s = File.OpenRead(file);
            if (s.Read(header) < 24) throw new AssetException(assetPath, "not a PNG file");
            // PNG stores its numbers high byte first, so the bytes 0, 0, 1, 44 give 256 + 44 =
            // 300.
            var w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
            var h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
            return (w, h);
        }
        string text;
        try
        {
            text = FileLimits.ReadText(file, FileLimits.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(assetPath, e.Message);
        }
        var viewBox = ViewBox().Match(text);
        if (viewBox.Success)
        {
            // The size is the last two of four numbers, so "0 0 24 12" gives 24 by 12; any other
            // count falls through to width and height.
            var parts = viewBox.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
                return (Parse(parts[2]), Parse(parts[3]));
        }
        var width = Width().Match(text);
        var height = Height().Match(text);
        if (width.Success && height.Success) return (Parse(width.Groups[1].Value), Parse(height.Groups[1].Value));
        throw new AssetException(assetPath, "the SVG has neither a viewBox nor a width and height");
    }

    private static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    [GeneratedRegex("<svg[^>]*?viewBox\\s*=\\s*\"([^\"]+)\"", RegexOptions.Singleline)]
    private static partial Regex ViewBox();

    /// <summary>
    /// The whitespace before the name keeps stroke-width from matching, and the capture stops at a
    /// unit, so "24px" gives 24.
    /// </summary>
    [GeneratedRegex("<svg[^>]*?\\swidth\\s*=\\s*\"([0-9.]+)", RegexOptions.Singleline)]
    private static partial Regex Width();

    [GeneratedRegex("<svg[^>]*?\\sheight\\s*=\\s*\"([0-9.]+)", RegexOptions.Singleline)]
    private static partial Regex Height();
}
