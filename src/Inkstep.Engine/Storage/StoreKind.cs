namespace Inkstep.Engine.Storage;

/// The kind of a stored value. The numbers are written into progress.db, so they never change.
public enum StoreKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}
