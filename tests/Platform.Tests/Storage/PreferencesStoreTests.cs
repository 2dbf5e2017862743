/*
 * Runs a table of named cases, each a write step and a check step, against a store in memory and
 * one on disk. The disk run checks twice, once in the store that wrote and once after reopening,
 * so a value that only lives in memory fails the second time. A separate test covers writes that
 * must be refused. To cover new behaviour, add an entry to the table; both runs pick it up by
 * name.
 */
namespace Roadsmith.Platform.Tests.Storage;

public sealed class PreferencesStoreTests
{
    /// <summary>
    /// Capture hands over the string and Encode returns it unchanged, so the text expected in the
    /// store is known exactly.
    /// </summary>
    private sealed class FixedTexture(string encoded) : IDeferredValue
    {
        public object Capture() => encoded;

        public string Encode(object captured) => (string)captured;
    }

    /// <summary>
    /// Check runs twice on the disk path, so it must only read and must hold both before and after
    /// a reopen.
    /// </summary>
    private sealed record Case(Action<IPreferencesStore> Write, Action<IPreferencesStore> Check);

    /// <summary>
    /// 40,000 pairs of a letter and an accented character: long enough to spill over many database
    /// pages, with text that takes more bytes than characters. The letters cycle, so a lost or
    /// swapped piece shows.
    /// </summary>
    private static readonly string LongText = string.Concat(Enumerable.Range(0, 40_000).Select(i => (char)('a' + i % 26) + "é"));

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["ints keep their value, extremes included"] = new(
            s => { s.SetInt("a", 42); s.SetInt("min", int.MinValue); s.SetInt("max", int.MaxValue); s.SetInt("zero", 0); },
            s =>
            {
                Assert.Equal(42, s.GetInt("a", -1));
                Assert.Equal(int.MinValue, s.GetInt("min"));
                Assert.Equal(int.MaxValue, s.GetInt("max"));
                // The default of -1 matters: with the usual default of 0, a lost key would look
                // like a stored zero.
                Assert.Equal(0, s.GetInt("zero", -1));
            }),
        ["floats keep every bit"] = new(
            s =>
            {
                s.SetFloat("tenth", 0.1f);
                s.SetFloat("max", float.MaxValue);
                s.SetFloat("tiny", float.Epsilon);
                s.SetFloat("inf", float.NegativeInfinity);
                s.SetFloat("whole", 3f);
            },
            s =>
            {
                // Compared without tolerance. A float widens to SQLite's 8-byte real and narrows
                // back without loss, even for float.Epsilon.
                Assert.Equal(0.1f, s.GetFloat("tenth"));
                Assert.Equal(float.MaxValue, s.GetFloat("max"));
                Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
                Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
                // A whole number is the float most easily mistaken for an int on the way back; the
                // default -1f would then be returned.
                Assert.Equal(3f, s.GetFloat("whole", -1f));
            }),
        ["strings keep every character"] = new(
            s =>
            {
                s.SetString("empty", "");
                s.SetString("unicode", "Straße 🚧 ready");
                s.SetString("lines", "one\ntwo\r\n");
                s.SetString("nul", "a\0b");
                s.SetString("long", LongText);
            },
            s =>
            {
                // An empty string is a stored value and must not be treated as a missing key.
                Assert.Equal("", s.GetString("empty", "default"));
                Assert.Equal("Straße 🚧 ready", s.GetString("unicode"));
                Assert.Equal("one\ntwo\r\n", s.GetString("lines"));
                // A reader that stops at the first NUL would return just "a".
                Assert.Equal("a\0b", s.GetString("nul"));
                Assert.Equal(LongText, s.GetString("long"));
            }),
        ["a missing key gives the caller's default"] = new(
            s => s.SetInt("other", 1),
            s =>
            {
                Assert.False(s.HasKey("missing"));
                Assert.Equal(0, s.GetInt("missing"));
                Assert.Equal(7, s.GetInt("missing", 7));
                Assert.Equal(1.5f, s.GetFloat("missing", 1.5f));
                Assert.Equal("", s.GetString("missing"));
                Assert.Equal("x", s.GetString("missing", "x"));
            }),
        ["a key of another type gives the caller's default"] = new(
            s => { s.SetInt("i", 5); s.SetFloat("f", 2.5f); s.SetString("s", "5"); },
            s =>
            {
                // Types are not converted into one another: the int 5 does not read as 5f, and the
                // string "5" does not read as 5.
                Assert.Equal(-1f, s.GetFloat("i", -1f));
                Assert.Equal("d", s.GetString("i", "d"));
                Assert.Equal(-1, s.GetInt("f", -1));
                Assert.Equal("d", s.GetString("f", "d"));
                Assert.Equal(-1, s.GetInt("s", -1));
                Assert.Equal(-1f, s.GetFloat("s", -1f));
                // HasKey looks at the key alone, whatever type its value has.
                Assert.True(s.HasKey("i") && s.HasKey("f") && s.HasKey("s"));
            }),
        ["a write replaces the value and its type"] = new(
            s => { s.SetInt("k", 1); s.Flush(); s.SetString("k", "one"); s.SetString("j", "x"); s.SetFloat("j", 3f); },
            s =>
            {
                // Here k changes type after a commit and j before any commit, so both the stored
                // row and the pending write must be replaced.
                Assert.Equal(-1, s.GetInt("k", -1));
                Assert.Equal("one", s.GetString("k"));
                Assert.Equal(3f, s.GetFloat("j"));
                Assert.Equal("d", s.GetString("j", "d"));
            }),
        ["a value saved again after a commit is committed again"] = new(
            s => { s.SetInt("i", 1); s.SetFloat("f", 1.5f); s.SetString("s", "one"); s.Flush(); s.SetInt("i", 2); s.SetFloat("f", 2.5f); s.SetString("s", "two"); },
            s =>
            {
                // Fails after the reopen if a key committed once is not marked as changed by its
                // next write.
                Assert.Equal(2, s.GetInt("i"));
                Assert.Equal(2.5f, s.GetFloat("f"));
                Assert.Equal("two", s.GetString("s"));
            }),
        ["deleting removes only that key"] = new(
            s => { s.SetInt("a", 1); s.SetInt("b", 2); s.Flush(); s.DeleteKey("a"); s.DeleteKey("never there"); },
            s =>
            {
                // The write step also deletes a key that does not exist, which must pass without
                // an exception.
                Assert.False(s.HasKey("a"));
                Assert.Equal(-1, s.GetInt("a", -1));
                Assert.Equal(2, s.GetInt("b"));
            }),
        ["a deleted key can be written again"] = new(
            s => { s.SetInt("a", 1); s.Flush(); s.DeleteKey("a"); s.Flush(); s.SetString("a", "back"); },
            s => Assert.Equal("back", s.GetString("a"))),
        ["delete all empties the store, later writes stay"] = new(
            s => { s.SetInt("a", 1); s.SetString("b", "2"); s.Flush(); s.SetFloat("c", 3f); s.DeleteAll(); s.SetInt("d", 4); },
            s =>
            {
                // At the DeleteAll, a and b were already committed while c was still pending. Both
                // kinds must go, and d, written afterwards, must not be swept away with them.
                Assert.False(s.HasKey("a") || s.HasKey("b") || s.HasKey("c"));
                Assert.Equal(4, s.GetInt("d"));
            }),
        ["keys are exact and case-sensitive"] = new(
            s => { s.SetInt("Volume", 1); s.SetInt("volume", 2); s.SetInt("volume ", 3); s.SetInt("", 4); },
            s =>
            {
                Assert.Equal(1, s.GetInt("Volume"));
                Assert.Equal(2, s.GetInt("volume"));
                // The trailing space makes this a key of its own, and the empty string below is a
                // valid key too.
                Assert.Equal(3, s.GetInt("volume "));
                Assert.Equal(4, s.GetInt(""));
            }),
        ["a deferred value reads as the string it encodes to"] = new(
            s => s.SetDeferred("texture", new FixedTexture("iVBORw0KGgo=")),
            s =>
            {
                Assert.True(s.HasKey("texture"));
                // In the writing store this read may come before any commit, so the value must be
                // encoded on demand. After the reopen it is ordinary text.
                Assert.Equal("iVBORw0KGgo=", s.GetString("texture"));
                Assert.Equal(-1, s.GetInt("texture", -1));
            }),
    };

    public static TheoryData<string, bool> CaseNames()
    {
        // Each case appears twice, with false for memory and true for disk.
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Reads_see_what_was_written(string name, bool onDisk)
    {
        var c = Cases[name];
        if (!onDisk)
        {
            using var memory = PreferencesStore.InMemory();
            c.Write(memory);
            c.Check(memory);
            return;
        }

        using var temp = new TempFolder();
        // The folder does not exist yet, so Open has to create it.
        var folder = Path.Combine(temp.Path, "not yet there");
        var log = new GameLog();
        // Most cases end without a Flush, so leaving this block also tests that disposing commits
        // what is pending.
        using (var store = PreferencesStore.Open(folder, log))
        {
            c.Write(store);
            c.Check(store);
        }
        using (var reopened = PreferencesStore.Open(folder, log))
            c.Check(reopened);
        // Reads of another type warn (once per key and store); nothing else may be said.
        Assert.All(log.Entries, e => Assert.EndsWith(" is read; the default is used.", e.Message));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Refused_writes_throw_and_change_nothing(bool onDisk)
    {
        using var temp = new TempFolder();
        // No using here, because disposing is itself a step of the test.
        var store = onDisk ? PreferencesStore.Open(temp.Path, new GameLog()) : PreferencesStore.InMemory();
        store.SetFloat("f", 1f);

        // SQLite turns NaN into NULL, which would make the whole file unreadable on the next start.
        Assert.Throws<ArgumentException>(() => store.SetFloat("f", float.NaN));
        // The refusal must come before the old value is touched.
        Assert.Equal(1f, store.GetFloat("f"));

        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
        // After disposal writes throw, but reads still answer.
        Assert.False(store.HasKey("late"));
    }
}
