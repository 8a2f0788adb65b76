namespace Inkstep.Engine.Storage;

/// A stored value's name as the store keeps it.
public interface IStoreKey
{
    string Name { get; }
}

/// An int kept under a name, with the value read when nothing (or another kind) is stored there.
public readonly record struct IntKey(string Name, int Default = 0) : IStoreKey;

/// A float kept under a name, with the value read when nothing (or another kind) is stored there.
public readonly record struct FloatKey(string Name, float Default = 0f) : IStoreKey;

/// A text kept under a name, with the value read when nothing (or another kind) is stored there.
public readonly record struct TextKey(string Name, string Default = "") : IStoreKey;
