namespace Inkstep.Engine.Storage;

/// The short reasons <see cref="ProgressStore.SaveProblem"/> gives, for the player, why progress is not being
/// saved; a game may show them in the player's language by these texts.
public static class SaveReasons
{
    public const string ReadOnly = "the data folder is read-only";
    public const string DiskFull = "the disk is full";
    public const string HeldByAnother = "another program holds the saved progress";
    public const string DiskErrors = "the disk reports errors";
    public const string CannotOpen = "the saved progress cannot be opened";
    public const string NotWritable = "the data folder may not be written";
    public const string IsAFile = "the data folder is a file";
    public const string CannotUse = "the data folder cannot be used";
    public const string PathTooLong = "the data folder's path is too long";
    public const string NoFolder = "there is no folder to save it in";

    public static readonly string[] All = [ReadOnly, DiskFull, HeldByAnother, DiskErrors, CannotOpen, NotWritable, IsAFile, CannotUse, PathTooLong, NoFolder];
}
