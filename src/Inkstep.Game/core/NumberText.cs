using System.Globalization;

namespace Inkstep.Game;

/// Texts of whole numbers for counters that count up on screen every frame: each number's text is made once
/// and kept, so a running counter allocates nothing once it has shown its numbers. Negative and very large
/// numbers are formatted each time.
public static class NumberText
{
    private const int ChunkSize = 1024;
    private const int Limit = 1024 * ChunkSize;

    // Filled as numbers are shown; a chunk of 1024 texts is made the first time one of its numbers is asked for.
    // Written only from the main thread in play; a race between two test threads would store equal texts.
    private static readonly string?[]?[] Chunks = new string?[]?[Limit / ChunkSize];

    /// The same text as <c>n.ToString()</c>.
    public static string Of(int n)
    {
        if (n < 0 || n >= Limit) return n.ToString();
        var chunk = Chunks[n / ChunkSize] ??= new string?[ChunkSize];
        return chunk[n % ChunkSize] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
