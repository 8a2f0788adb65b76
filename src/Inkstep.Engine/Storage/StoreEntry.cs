namespace Inkstep.Engine.Storage;

/// One key of the store as <see cref="ProgressStore.Snapshot"/> lists it. Value is boxed here on purpose:
/// a snapshot is for printing the store, not for the game's reads.
public readonly record struct StoreEntry(string Key, StoreKind Kind, object Value);
