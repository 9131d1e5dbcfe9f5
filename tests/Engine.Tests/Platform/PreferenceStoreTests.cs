/*
 * Runs PreferenceStore against a real file in a fresh temp folder, covering reloads, damaged
 * content, failed writes and the layout of the saved JSON. Most tests write through one store, or
 * put raw content at _file, and then open another store on the same path, so whatever the second
 * one returns must have come from disk. The stores log into the shared _capture, whose entries the
 * tests compare; a test interested only in later warnings clears it first. xUnit creates a new
 * instance for each test case, so folder and log start empty every time.
 */
using System.Text;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;
    private readonly string _file;

    /// <summary>
    /// Only works out the path and creates no file, so each test decides what stands at _file
    /// before its first store opens.
    /// </summary>
    public PreferenceStoreTests()
    {
        _log = new Log(_capture);
        _file = _folder.File(PreferenceStore.DefaultFileName);
    }

    /// <summary>
    /// TempFolder swallows IO and access errors on delete, so a file still held open cannot fail a
    /// test that has passed.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    private FileStorage NewStorage() => new(_folder.Path, _log);

    /// <summary>
    /// Each call builds a new storage and a new store over the same folder. Nothing is carried over
    /// in memory, which makes a second call act like a program restart.
    /// </summary>
    private PreferenceStore NewStore() => new(NewStorage());

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next_without_an_explicit_save()
    {
        var first = NewStore();
        first.SetInt("acc", 1);
        first.SetInt("Gun35", -7);
        first.SetInt("max", int.MaxValue);
        // Quotes, a line break, non-ASCII letters and markup characters must all survive JSON
        // escaping and the file's encoding.
        first.SetString("name", "Über \"quoted\"\nline ✓ <&>");
        first.SetString("empty", "");
        // 0.1 has no exact binary form, so the written text needs enough digits to parse back to
        // the same float. The next two values are the smallest positive and the most negative
        // finite float, which must not turn into zero or infinity.
        first.SetFloat("volume", 0.1f);
        first.SetFloat("tiny", float.Epsilon);
        first.SetFloat("big", -float.MaxValue);
        // A whole float may look like an integer in the file, yet it must stay a float: further
        // down GetFloat gives 2 and GetInt gives the default 0.
        first.SetFloat("whole", 2f);

        var second = NewStore();

        Assert.Equal(1, second.GetInt("acc"));
        Assert.Equal(-7, second.GetInt("Gun35"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("Über \"quoted\"\nline ✓ <&>", second.GetString("name"));
        // The fallback differs from the stored text, so a store that took an empty string for a
        // missing key would fail here.
        Assert.Equal("", second.GetString("empty", "fallback"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.Equal(-float.MaxValue, second.GetFloat("big"));
        Assert.Equal(2f, second.GetFloat("whole"));
        Assert.Equal(0, second.GetInt("whole"));
        // Three ints, two strings and four floats make nine.
        Assert.Equal(9, second.Count);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_read_as_the_default()
    {
        var store = NewStore();
        store.SetString("text", "5");
        store.SetInt("number", 5);

        Assert.Equal(0, store.GetInt("Gun01"));
        Assert.Equal(3, store.GetInt("Gun01", 3));
        Assert.Equal(0f, store.GetFloat("Gun01"));
        Assert.Equal("", store.GetString("Gun01"));
        Assert.False(store.HasKey("Gun01"));
        // Values are not converted between kinds: the text "5" is not parsed as an int, and the
        // int 5 is not widened to a float.
        Assert.Equal(0, store.GetInt("text"));
        Assert.Equal("", store.GetString("number"));
        Assert.Equal(0f, store.GetFloat("number"));
        // Asking for the wrong kind is no sign of file damage, so nothing may be moved aside.
        Assert.False(File.Exists(_file + ".damaged-1"));

        // Setting another kind replaces the old value. If both stayed, the key would stand in two
        // sections, which loading treats as a bad entry.
        store.SetFloat("number", 1.5f);
        Assert.Equal(0, NewStore().GetInt("number"));
        Assert.Equal(1.5f, NewStore().GetFloat("number"));
    }

    [Fact]
    public void Deleting_keys_is_persisted()
    {
        var store = NewStore();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");
        store.DeleteKey("a");
        // Deleting a key that does not exist must neither throw nor log.
        store.DeleteKey("not there");

        var reloaded = NewStore();
        Assert.False(reloaded.HasKey("a"));
        Assert.Equal(2, reloaded.GetInt("b"));

        reloaded.DeleteAll();
        var empty = NewStore();
        Assert.Equal(0, empty.Count);
        Assert.Equal("", empty.GetString("c"));
        // DeleteAll leaves a file without entries instead of removing it, and that file must load
        // again without a warning.
        Assert.True(File.Exists(_file));
        Assert.Empty(_capture.Entries);
    }

    /// <summary>
    /// Label, file content, and the reason expected in the log. The array row is valid JSON and
    /// fails only because its root is not an object.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("acc=1"), "it is not JSON" },
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\": {\"acc\": 1, \"Gun1"), "it is not JSON" },
        { "binary", [0x00, 0xFF, 0xFE, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00], "it is not JSON" },
        { "empty", [], "it is not JSON" },
        { "array", Encoding.UTF8.GetBytes("[{\"acc\": 1}]"), "it holds a JSON array, not an object" },
    };

    /// <summary>
    /// The first parameter only labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_defaults_is_kept_aside_and_is_replaced_by_the_next_change(string _, byte[] content, string problem)
    {
        // A file that cannot be read as a whole keeps nothing.
        File.WriteAllBytes(_file, content);

        var store = NewStore();

        Assert.Equal(0, store.GetInt("acc"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(0, store.Count);
        Assert.Equal(content, File.ReadAllBytes(_file + ".damaged-1"));
        // With no entry to keep, loading writes no replacement, so the path stays free until the
        // first change.
        Assert.False(File.Exists(_file));
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "The preferences file " + _file + " is damaged (" + problem + "); it was moved to "
                + _file + ".damaged-1 and all preferences start empty")],
            _capture.Entries);

        store.SetInt("acc", 1);
        // Clears the damage warning, so the final check proves that the newly written file loads
        // without a new one.
        _capture.Clear();
        Assert.Equal(1, NewStore().GetInt("acc"));
        Assert.Empty(_capture.Entries);
    }

    // Each file holds one good entry, "gun" = 3 (or the text "name" = "x" where the ints section is the damage).
    public static TheoryData<string, string, string> FilesWithBadEntries => new()
    {
        { "flat member", "{\"acc\": 1, \"ints\": {\"gun\": 3}}", "unknown member \"acc\"" },
        { "section not an object", "{\"ints\": [1], \"strings\": {\"name\": \"x\"}}", "\"ints\" is not an object" },
        { "fraction as integer", "{\"ints\": {\"acc\": 1.5, \"gun\": 3}}", "the value of \"acc\" in \"ints\" is not a valid integer" },
        { "integer too big", "{\"ints\": {\"gun\": 3, \"acc\": 4294967296}}", "the value of \"acc\" in \"ints\" is not a valid integer" },
        { "text as float", "{\"floats\": {\"v\": \"0.5\"}, \"ints\": {\"gun\": 3}}", "the value of \"v\" in \"floats\" is not a valid number" },
        { "float overflow", "{\"ints\": {\"gun\": 3}, \"floats\": {\"v\": 1e999}}", "the value of \"v\" in \"floats\" is not a valid number" },
        { "key in two sections", "{\"ints\": {\"k\": 1, \"gun\": 3}, \"strings\": {\"k\": \"a\"}}", "the key \"k\" appears in two sections" },
    };

    [Theory]
    [MemberData(nameof(FilesWithBadEntries))]
    public void A_bad_entry_is_dropped_and_logged_and_every_good_entry_is_kept(string _, string content, string problem)
    {
        // One hand-edited value must not wipe every purchase kept next to it.
        File.WriteAllText(_file, content);

        var store = NewStore();

        // Only the "section not an object" row contains "name". There the whole ints section is
        // lost, so the text survives and "gun" reads 0; in the other rows "gun" is 3 and "name" is
        // missing.
        bool textKept = content.Contains("\"name\"");
        Assert.Equal(textKept ? "x" : "", store.GetString("name"));
        Assert.Equal(textKept ? 0 : 3, store.GetInt("gun"));
        // A key found in two sections is dropped from both, since neither value can be preferred.
        // For "k" that leaves "gun" alone and still counts as one unreadable entry.
        Assert.Equal(1, store.Count);
        Assert.False(store.HasKey("acc") || store.HasKey("v") || store.HasKey("k"));
        // The copy holds the complete text as it was, including the bad value, so it can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(_file + ".damaged-1"));
        // The log gives the reason for the dropped entry first and the summary with the counts
        // after it.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "Dropped an unreadable preference: " + problem),
                new LogEntry(LogLevel.Warning, "The preferences file " + _file + " had 1 unreadable entry; the other 1 were kept and the damaged file was moved to "
                    + _file + ".damaged-1"),
            ],
            _capture.Entries);

        // The good entry is already back on disk, before any change.
        _capture.Clear();
        var reloaded = NewStore();
        Assert.Equal(store.GetInt("gun"), reloaded.GetInt("gun"));
        Assert.Equal(store.GetString("name"), reloaded.GetString("name"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_and_an_earlier_damaged_copy_is_kept()
    {
        // Takes the first free name, so the store has to go on to ".damaged-2" instead of
        // overwriting older evidence.
        File.WriteAllText(_file + ".damaged-1", "earlier damage");
        Directory.CreateDirectory(_file);
        // A file inside shows that the folder is moved with its contents and not deleted.
        File.WriteAllText(Path.Combine(_file, "inside.txt"), "x");

        var store = NewStore();

        Assert.Equal(0, store.GetInt("acc"));
        Assert.Equal("earlier damage", File.ReadAllText(_file + ".damaged-1"));
        Assert.Equal("x", File.ReadAllText(Path.Combine(_file + ".damaged-2", "inside.txt")));
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "The preferences file " + _file + " is damaged (a folder stands in its place); it was moved to "
                + _file + ".damaged-2 and all preferences start empty")],
            _capture.Entries);

        store.SetInt("acc", 1);
        Assert.Equal(1, NewStore().GetInt("acc"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_treated_as_damaged()
    {
        var first = NewStore();
        // 200 characters guarantee a file above the limit of 100 bytes set below. That limit
        // belongs to the second storage only, so this write is unaffected.
        first.SetString("long", new string('x', 200));
        var storage = NewStorage();
        storage.MaxReadBytes = 100;

        var store = new PreferenceStore(storage);

        Assert.Equal("", store.GetString("long"));
        Assert.True(File.Exists(_file + ".damaged-1"));
        // The storage reports the failed read first, then the store reports what it did about it.
        Assert.Equal(2, _capture.Count(LogLevel.Warning));
        Assert.StartsWith("Cannot read " + _file + ": it is ", _capture.Entries[0].Text);
        Assert.Equal("The preferences file " + _file + " is damaged (it cannot be read); it was moved to "
            + _file + ".damaged-1 and all preferences start empty", _capture.Entries[1].Text);
    }

    [Fact]
    public void A_change_that_could_not_be_written_is_kept_in_memory_and_written_by_the_next_change()
    {
        var store = NewStore();
        // The folder blocks the write. It must appear after the store has loaded, because a store
        // opened on it would move it aside.
        Directory.CreateDirectory(_file);

        store.SetInt("acc", 1);

        Assert.Equal(1, store.GetInt("acc"));
        Assert.Equal(1, _capture.Count(LogLevel.Warning));
        // This overload throws if the folder is not empty, so it also proves that the failed write
        // left nothing inside.
        Directory.Delete(_file);

        // Setting the same value again must still write, since the file never got it.
        store.SetInt("acc", 1);
        Assert.Equal(1, NewStore().GetInt("acc"));
        // Still the one warning from the failed write: the second write and the reload added none.
        Assert.Equal(1, _capture.Count(LogLevel.Warning));
    }

    /// <summary>
    /// JSON has no notation for NaN or the infinities, so writing one would leave a file that
    /// cannot be read back. The refusal must spare the old 0.5 both in memory and on disk.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void A_float_that_json_cannot_hold_is_refused_and_the_old_value_kept(float value, string shown)
    {
        var store = NewStore();
        store.SetFloat("volume", 0.5f);

        store.SetFloat("volume", value);

        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal(0.5f, NewStore().GetFloat("volume"));
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "Refused to store " + shown + " under the preference key \"volume\": only finite numbers are kept")],
            _capture.Entries);
    }

    [Fact]
    public void A_store_in_memory_keeps_values_and_touches_no_file()
    {
        var store = new PreferenceStore(_log);
        store.SetInt("acc", 1);
        store.SetString("s", "t");
        store.SetFloat("f", 0.25f);

        Assert.Null(store.FilePath);
        // Without a file there is nothing to write, and Save reports that as success.
        Assert.True(store.Save());
        Assert.Equal((1, "t", 0.25f), (store.GetInt("acc"), store.GetString("s"), store.GetFloat("f")));
        store.DeleteAll();
        Assert.False(store.HasKey("acc"));
        Assert.Empty(_folder.Names());
    }

    [Fact]
    public void The_file_is_readable_json_in_sections_sorted_by_key()
    {
        // "b" is set before "a", so the order in the file can only come from sorting.
        var store = NewStore();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "Über");

        // The text "Über" must appear unescaped. Line ends are normalised before comparing, so the
        // platform's newline does not matter.
        Assert.Equal(
            "{\n  \"ints\": {\n    \"a\": 1,\n    \"b\": 2\n  },\n  \"floats\": {\n    \"f\": 0.5\n  },\n  \"strings\": {\n    \"s\": \"Über\"\n  }\n}\n",
            File.ReadAllText(_file).Replace("\r\n", "\n"));
    }
}
