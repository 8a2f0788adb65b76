using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

public sealed class SqliteStoreBehaviourTests : StoreBehaviourTests
{
    private readonly TempFolder _folder = new();

    public SqliteStoreBehaviourTests() => Store = ProgressStore.Open(_folder.Path);

    // Closing and opening again is what the next start of the game does.
    protected override ProgressStore Reopen()
    {
        Store.Dispose();
        Store = ProgressStore.Open(_folder.Path);
        return Store;
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }
}
