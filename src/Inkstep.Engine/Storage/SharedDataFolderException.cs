namespace Inkstep.Engine.Storage;

/// Thrown when the data folder is one that others could change (writable by the group or by anyone, or owned by
/// another user): another account could plant files or links there, or change the player's progress. The
/// player may still choose to use it (the program's --allow-shared-data-dir).
public sealed class SharedDataFolderException : Exception
{
    public SharedDataFolderException(string dataFolder, string why)
        : base($"The data folder {dataFolder} is not used: {why}. Make it the player's own (chmod 700 \"{dataFolder}\"), "
            + "or start with --allow-shared-data-dir to use it anyway.")
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
}
