namespace Inkstep.Engine.Storage;

/// What one line of <see cref="StoreWriteLog"/> did.
public enum StoreWriteOp
{
    Write,
    Delete,
    DeleteAll,
}
