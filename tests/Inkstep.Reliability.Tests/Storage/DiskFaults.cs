using Inkstep.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Inkstep.Reliability.Tests.Storage;

/// The disk refusing writes, as SQLite reports it: a full disk and a read-only file. The tests run as root,
/// for whom file modes change nothing, so the refusal is made at the store's write layer.
internal sealed class DiskFaults
{
    public const int SqliteReadOnly = 8;
    public const int SqliteFull = 13;

    private readonly ProgressStore store;

    private DiskFaults(ProgressStore store) => this.store = store;

    /// Who refuses, and how, for the fault tables.
    public static TheoryData<string> Kinds => ["disk full", "read-only"];

    public static DiskFaults On(ProgressStore store) => new(store);

    public int Refused { get; private set; }

    public void Refuse(string kind)
    {
        var (code, message) = kind == "disk full"
            ? (SqliteFull, "SQLite Error 13: 'database or disk is full'.")
            : (SqliteReadOnly, "SQLite Error 8: 'attempt to write a readonly database'.");
        store.Backing!.FaultInjector = () =>
        {
            Refused++;
            return new SqliteException(message, code);
        };
    }

    public void Allow() => store.Backing!.FaultInjector = null;
}
