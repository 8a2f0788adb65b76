using System.Globalization;
using Inkstep.Engine.Logging;

namespace Inkstep.Engine.Storage;

/// Moves a damaged progress.db out of the way. It is never deleted or overwritten: the player's progress may
/// still be rescued from it by hand.
internal static class CorruptFile
{
    // SQLite looks for these beside a database; moving them along keeps the damaged set openable as one.
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// Returns the path the database was moved to.
    public static string MoveAside(string databasePath, string damage, TimeProvider clock, int valuesKept = 0)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var stem = $"{databasePath}.corrupt-{stamp}";
        var aside = stem;
        for (var counter = 1; IsTaken(aside); counter++) aside = $"{stem}-{counter}";

        File.Move(databasePath, aside, overwrite: false);
        var moved = new List<string> { aside };
        foreach (var companion in Companions)
        {
            if (!File.Exists(databasePath + companion)) continue;
            File.Move(databasePath + companion, aside + companion, overwrite: false);
            moved.Add(aside + companion);
        }

        Log.Error($"Saved progress {databasePath} cannot be used ({damage}). It was moved aside to {aside}"
            + (moved.Count > 1 ? $" (with {string.Join(", ", moved.Skip(1))})" : "")
            + (valuesKept > 0
                ? $"; the {valuesKept} values that could still be read go on in a new file."
                : "; the game starts with empty progress."));
        return aside;
    }

    private static bool IsTaken(string aside) =>
        File.Exists(aside) || Companions.Any(companion => File.Exists(aside + companion));
}
