using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

public sealed class InMemoryStoreBehaviourTests : StoreBehaviourTests
{
    public InMemoryStoreBehaviourTests() => Store = ProgressStore.InMemory();

    // The in-memory store has no next run: the same object is all there is.
    protected override ProgressStore Reopen() => Store;

    [Fact]
    public void Has_no_file()
    {
        Assert.Null(Store.FilePath);
        Store.SetInt("CurLevel", 2);
        Store.Flush();
        Assert.Equal(2, Store.GetInt("CurLevel", 1));
    }
}
