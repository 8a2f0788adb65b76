namespace Inkstep.Engine.Storage;

/// One parsed line of <see cref="StoreWriteLog"/>. Value is null for a delete and for the wipe of all keys.
public readonly record struct StoreWriteLine(StoreWriteOp Op, string Key, StoreKind Kind, object? Value);
