namespace Inkstep.Engine.Storage;

/// Thrown when another Inkstep process already holds the data folder: two games writing one store would
/// overwrite each other's progress, so the second one stops at once.
public sealed class StoreLockedException : Exception
{
    public StoreLockedException(string dataFolder, Exception? innerException = null)
        : base($"Another Inkstep is already using the data folder {dataFolder}. Close it first, or start this one with --data-dir pointing at another folder.", innerException)
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
}
