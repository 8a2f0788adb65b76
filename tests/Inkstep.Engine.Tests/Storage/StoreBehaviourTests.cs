/*
 * Keeps a table of named write and check pairs and runs them through one theory against the Store
 * that a subclass supplies. The theory writes once, checks the live store, then runs the same
 * check on what Reopen returns, so a check must only read and must hold both times. The subclass
 * fills Store in its constructor and swaps it in Reopen; Dispose closes whichever store is
 * current. A new behaviour needs just a new entry in the table.
 */
using Inkstep.Engine.Storage;

namespace Inkstep.Engine.Tests.Storage;

/// The store's behaviour as the game relies on it, run against every kind of store. Each case writes, then
/// checks the live store and the store as the next start of the game sees it.
public abstract class StoreBehaviourTests : IDisposable
{
    /// <summary>
    /// Values that a detour through text or a tolerant comparison could change: 0.1 and 1/3 have no
    /// exact binary form, 0.99999994 is the largest float below 1, Epsilon is the smallest positive
    /// one, and -0 differs from 0 in its sign bit alone.
    /// </summary>
    private static readonly float[] Floats =
    [
        0.1f, 1f / 3f, 0.99999994f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity,
    ];

    /// <summary>
    /// The two accented forms of e must stay distinct, so no Unicode normalisation is allowed.
    /// Quotes must not end an SQL literal, and the embedded NUL must not cut the text short.
    /// </summary>
    private static readonly string[] Texts =
    [
        "Привет", "日本語のテキスト", "مرحبا بالعالم", "🖊️✨ pen", "e\u0301 and é", "line\nbreak\ttab",
        "a\"b'c; DROP TABLE progress; --", "with\0nul", new string('x', 10_000),
    ];

    private static readonly Dictionary<string, (Action<ProgressStore> Write, Action<ProgressStore> Check)> Cases = new()
    {
        ["an empty store gives every reader its own default"] = (_ => { }, store =>
        {
            // Where the caller passes no default, the readers give 0, 0f and an empty string.
            Assert.Equal(1, store.GetInt("CurLevel", 1));
            Assert.Equal(0, store.GetInt("Gems"));
            Assert.Equal(11, store.GetInt("ShowRateOnLevel", 11));
            Assert.Equal(0f, store.GetFloat("PenSliderVal"));
            Assert.Equal(0.5f, store.GetFloat("PenSliderVal", 0.5f));
            Assert.Equal("", store.GetString("RewardForTheVideo"));
            Assert.Equal("True", store.GetString("ShowMinimap", "True"));
            // Checked after the reads on purpose: asking with a default must not store that
            // default.
            Assert.False(store.HasKey("CurLevel"));
            Assert.Empty(store.Snapshot());
        }),
        ["ints keep their value, the extremes and zero included"] = (store =>
        {
            store.SetInt("CurLevel", 7);
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            store.SetInt("ShowRateOnLevel", -1);
            store.SetInt("Zero", 0);
        }, store =>
        {
            // The defaults differ from the stored values, so a lost value cannot pass unnoticed.
            // Zero is read with default 5, and -1 is an ordinary value, not a mark for a missing
            // key.
            Assert.Equal(7, store.GetInt("CurLevel", 1));
            Assert.Equal(int.MinValue, store.GetInt("Min", 5));
            Assert.Equal(int.MaxValue, store.GetInt("Max", 5));
            Assert.Equal(-1, store.GetInt("ShowRateOnLevel", 11));
            Assert.Equal(0, store.GetInt("Zero", 5));
            Assert.True(store.HasKey("Zero"));
        }),
        ["floats come back bit for bit"] = (store =>
        {
            for (var i = 0; i < Floats.Length; i++) store.SetFloat($"F{i}", Floats[i]);
            // NaN is checked with IsNaN alone, so its exact bit pattern may change on the way,
            // unlike those of the values in Floats.
            store.SetFloat("NaN", float.NaN);
        }, store =>
        {
            // Bits are compared because 0f == -0f is true and would hide a lost sign. The default
            // 42 is not among the stored values, so a missing key fails as well.
            for (var i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"F{i}", 42f)));
            Assert.True(float.IsNaN(store.GetFloat("NaN", 42f)));
        }),
        ["texts keep any unicode, and an empty text is a stored value"] = (store =>
        {
            for (var i = 0; i < Texts.Length; i++) store.SetString($"T{i}", Texts[i]);
            store.SetString("RewardForTheVideo", "");
        }, store =>
        {
            for (var i = 0; i < Texts.Length; i++) Assert.Equal(Texts[i], store.GetString($"T{i}", "default"));
            // The default must not replace a stored empty text; it is for missing keys and keys of
            // another kind.
            Assert.Equal("", store.GetString("RewardForTheVideo", "default"));
            Assert.True(store.HasKey("RewardForTheVideo"));
        }),
        ["has key sees a value of every kind"] = (store =>
        {
            store.SetInt("GDPRDone", 1);
            store.SetFloat("PenSliderVal", 0.25f);
            store.SetString("first_installed_version", "1.0");
        }, store =>
        {
            Assert.True(store.HasKey("GDPRDone"));
            Assert.True(store.HasKey("PenSliderVal"));
            Assert.True(store.HasKey("first_installed_version"));
            Assert.False(store.HasKey("cons"));
        }),
        ["delete key removes that key and no other"] = (store =>
        {
            store.SetInt("Gems", 120);
            store.SetInt("lastReportedLevel", 4);
            store.SetString("AssignedGroup_Colors", "B");
            store.DeleteKey("lastReportedLevel");
            // Deleting a key that does not exist must pass without an exception.
            store.DeleteKey("never written");
        }, store =>
        {
            Assert.False(store.HasKey("lastReportedLevel"));
            Assert.Equal(0, store.GetInt("lastReportedLevel"));
            Assert.Equal(120, store.GetInt("Gems"));
            Assert.Equal("B", store.GetString("AssignedGroup_Colors"));
        }),
        ["delete all removes every key and the store goes on working"] = (store =>
        {
            store.SetInt("CurLevel", 30);
            store.SetFloat("PenSliderVal", 0.5f);
            store.SetString("ShowMinimap", "True");
            store.DeleteAll();
            // Written after DeleteAll, so it must be the sole entry left in the snapshot.
            store.SetInt("ClearData4", 1);
        }, store =>
        {
            // Comparing with newly built entries relies on StoreEntry having value equality.
            Assert.Equal([new StoreEntry("ClearData4", StoreKind.Int, 1)], store.Snapshot());
            Assert.Equal(1, store.GetInt("CurLevel", 1));
        }),
        ["writing another kind replaces the value"] = (store =>
        {
            // A key has one value across all kinds: the second write replaces kind and value
            // together, so no int stays behind the text.
            store.SetInt("Mixed", 5);
            store.SetString("Mixed", "five");
            store.SetFloat("Back", 0.5f);
            store.SetInt("Back", 3);
        }, store =>
        {
            Assert.Equal("five", store.GetString("Mixed"));
            Assert.Equal(-1, store.GetInt("Mixed", -1));
            Assert.Equal(3, store.GetInt("Back"));
            Assert.Equal(-1f, store.GetFloat("Back", -1f));
            Assert.Equal(
                [new StoreEntry("Back", StoreKind.Int, 3), new StoreEntry("Mixed", StoreKind.Text, "five")],
                store.Snapshot());
        }),
        ["reading a key as another kind gives the reader's default"] = (store =>
        {
            store.SetFloat("PenSliderVal", 0.75f);
            store.SetString("RewardForTheVideo", "Gems3x");
            store.SetInt("CurLevel", 9);
        }, store =>
        {
            // Nothing is converted between kinds: 0.75 is not rounded to an int, and the int 9
            // does not come back as 9f. The stored value stays readable as its own kind.
            Assert.Equal(4, store.GetInt("PenSliderVal", 4));
            Assert.Equal("none", store.GetString("PenSliderVal", "none"));
            Assert.Equal(0.75f, store.GetFloat("PenSliderVal"));
            Assert.Equal(0, store.GetInt("RewardForTheVideo"));
            Assert.Equal(2.5f, store.GetFloat("CurLevel", 2.5f));
            Assert.Equal("", store.GetString("CurLevel"));
        }),
        ["composite keys are plain strings, matched exactly"] = (store =>
        {
            store.SetInt("OpenedPensRV" + 10, 1);
            store.SetString("AssignedGroup_" + "PenColors", "Variant2");
        }, store =>
        {
            Assert.Equal(1, store.GetInt("OpenedPensRV10"));
            // A prefix, an added space and another letter case are all different keys.
            Assert.False(store.HasKey("OpenedPensRV1"));
            Assert.False(store.HasKey("OpenedPensRV 10"));
            Assert.False(store.HasKey("openedpensrv10"));
            Assert.Equal("Variant2", store.GetString("AssignedGroup_PenColors"));
        }),
        ["the last write wins, also a write back to an earlier value"] = (store =>
        {
            store.SetInt("Vibr", 1);
            store.SetInt("Vibr", 0);
            store.SetInt("Vibr", 0);
            store.SetFloat("Signed", 0f);
            // 0f and -0f compare equal, so a store that skipped writes of an equal value would
            // keep the wrong sign here.
            store.SetFloat("Signed", -0f);
            store.SetString("Case", "true");
            store.SetString("Case", "True");
        }, store =>
        {
            Assert.Equal(0, store.GetInt("Vibr", -1));
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(store.GetFloat("Signed", 1f)));
            Assert.Equal("True", store.GetString("Case"));
        }),
        ["a snapshot lists each key once, in ordinal order, with its kind and value"] = (store =>
        {
            store.SetInt("b", 2);
            store.SetString("a", "x");
            store.SetFloat("B", 1.5f);
            store.SetInt("Ä", 4);
            // The second write to "b" must update its entry, not add another. Ordinal order goes
            // by code unit: B is 66, a is 97, b is 98 and Ä is 196, whereas a culture-aware sort
            // would place Ä near a.
            store.SetInt("b", 3);
        }, store => Assert.Equal(
            [
                new StoreEntry("B", StoreKind.Float, 1.5f), new StoreEntry("a", StoreKind.Text, "x"),
                new StoreEntry("b", StoreKind.Int, 3), new StoreEntry("Ä", StoreKind.Int, 4),
            ],
            store.Snapshot())),
    };

    /// <summary>
    /// Holds null until the subclass constructor sets it, which must happen before the theory or
    /// Dispose runs.
    /// </summary>
    protected ProgressStore Store { get; set; } = null!;

    /// <summary>
    /// xUnit can serialise a name but not the delegates of a case, so the theory takes the name and
    /// looks the case up.
    /// </summary>
    public static TheoryData<string> Behaviours => new(Cases.Keys);

    /// The store as the next start of the game would find it.
    protected abstract ProgressStore Reopen();

    [Theory]
    [MemberData(nameof(Behaviours), MemberType = typeof(StoreBehaviourTests))]
    public void Behaves_as_the_game_expects(string behaviour)
    {
        var (write, check) = Cases[behaviour];
        write(Store);
        check(Store);
        // Reopen closes the live store first, so this check sees what was kept and not what was
        // held in memory.
        check(Reopen());
    }

    /// <summary>
    /// An override must call this before it deletes the store's folder, since the store is still
    /// open until then.
    /// </summary>
    public virtual void Dispose()
    {
        Store.Dispose();
        GC.SuppressFinalize(this);
    }
}
