namespace Inkstep.Desktop.Hosting;

/// What the program's exit code says.
public static class ExitCodes
{
    public const int Ok = 0;
    /// Something went wrong inside (a broken asset, a failed write).
    public const int Failure = 1;
    /// The command line asked for something that cannot be done (bad option, unknown scene, unwritable path).
    public const int Usage = 2;
    /// Another Inkstep holds the data folder.
    public const int StoreLocked = 3;
    /// No window could be opened (no display, no OpenGL 3.3).
    public const int NoWindow = 4;

    /// The player bot could not finish a level (--autoplay).
    public const int BotStuck = 5;

    /// --validate-levels found faults.
    public const int LevelFaults = 6;

    /// The data folder is one others may write into (see --allow-shared-data-dir).
    public const int SharedDataFolder = 7;
}
