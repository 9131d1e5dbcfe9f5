/*
 * Checks how the progress record is saved, verified and loaded, using a real file in the fixture's
 * folder. A test puts a record in the static SaveData.Instance and saves it, or writes the file by
 * hand, then calls Load and compares the values, the log lines and what is left on disk. Because
 * SaveLoad works on that static record, computing an expected digest means replacing it for a
 * moment, so the order of calls matters. The data folder comes from the storage held by the
 * fixture's services, which two tests swap for one of their own.
 */
using System.Text;
using System.Text.Json;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.State;

/// <summary>
/// xUnit runs the classes of one collection one after another; SaveData.Instance is static, so
/// tests running side by side would overwrite each other's record.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SaveLoadTests : IDisposable
{
    /// <summary>
    /// Compared as a whole string, so the spacing and capitals are part of what is checked.
    /// </summary>
    private const string Reset = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, theory rows included, so no
    /// fixture is carried from one case to the next.
    /// </summary>
    private readonly StateFixture _f = new();
    private readonly string _path;

    public SaveLoadTests()
    {
        _path = Path.Combine(_f.Folder, "SavedGame.json");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Read anew from the logs on each use, so after Logs.Clear it holds what was logged since.
    /// </summary>
    private List<string> Warnings => _f.Logs.TextsOf(LogLevel.Warning);

    /// <summary>What every caller does: a fresh record first, then the load.</summary>
    private static SaveData Load()
    {
        // Replaces whatever record an earlier step such as HashOf left behind, so that its values
        // cannot pass for loaded ones.
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        return SaveData.Instance;
    }

    private static (int, int, int, int) Values(SaveData d) => (d.Level1, d.Level2, d.Level3, d.Coins);

    /// <summary>
    /// The digest a good file with these values carries: the hash of the canonical JSON text. It
    /// leaves the record it made in SaveData.Instance, so call it before a Load, or go through
    /// HashOfKeepingInstance when the current record is still needed.
    /// </summary>
    private static string HashOf(int l1, int l2, int l3, int coins)
    {
        SaveData.Instance = new SaveData(l1, l2, l3, coins);
        return SaveLoad.HashGenerator(SaveLoad.SaveObjectJSON());
    }

    /// <summary>
    /// Parses the file directly instead of going through SaveLoad, so a mistake shared by its save
    /// and load cannot hide. A missing member makes GetProperty throw, which fails the test.
    /// </summary>
    private (int, int, int, int) FileValues()
    {
        using JsonDocument d = JsonDocument.Parse(File.ReadAllText(_path));
        JsonElement r = d.RootElement;
        return (r.GetProperty("Level1").GetInt32(), r.GetProperty("Level2").GetInt32(),
            r.GetProperty("Level3").GetInt32(), r.GetProperty("Coins").GetInt32());
    }

    /// <summary>The file holds a good record of these values (its digest matches them).</summary>
    private void AssertGoodFile(int l1, int l2, int l3, int coins)
    {
        Assert.Equal((l1, l2, l3, coins), FileValues());
        using JsonDocument d = JsonDocument.Parse(File.ReadAllText(_path));
        // The digest is worked out again from the expected values, so right values beside a stale
        // digest fail here.
        Assert.Equal(HashOfKeepingInstance(l1, l2, l3, coins), d.RootElement.GetProperty("hashOfSaveData").GetString());
    }

    private static string HashOfKeepingInstance(int l1, int l2, int l3, int coins)
    {
        // The folder test goes on to change the loaded record and save it; without putting the
        // instance back, SaveProgress would write the record made by HashOf instead.
        SaveData kept = SaveData.Instance;
        string hash = HashOf(l1, l2, l3, coins);
        SaveData.Instance = kept;
        return hash;
    }

    [Fact]
    public void The_digest_is_lowercase_hex_sha256_of_the_utf8_text()
    {
        // Fixed results, instead of ones computed here, pin both the algorithm and the lowercase
        // digits.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", SaveLoad.HashGenerator("abc"));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", SaveLoad.HashGenerator(""));
        // "é" is two bytes in UTF-8.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(new byte[] { 0xC3, 0xA9 })),
            SaveLoad.HashGenerator("é"));
    }

    [Fact]
    public void The_first_run_writes_a_fresh_file_with_its_digest()
    {
        SaveData loaded = Load();

        Assert.Equal((1, 1, 1, 0), Values(loaded));
        // A first run logs the creation line alone, without the load line that an existing file
        // gives.
        Assert.Equal(["New Game Creation Successful --> " + _path], _f.Logs.TextsOf(LogLevel.Info));
        Assert.Empty(Warnings);
        Assert.Equal(_path, SaveLoad.GetSavePath());

        byte[] bytes = File.ReadAllBytes(_path);
        // The raw bytes are checked because File.ReadAllText would drop a byte-order mark
        // unnoticed.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        string text = Encoding.UTF8.GetString(bytes);
        using JsonDocument d = JsonDocument.Parse(text);
        var names = new List<string>();
        foreach (JsonProperty p in d.RootElement.EnumerateObject())
            names.Add(p.Name);
        // EnumerateObject goes in document order, so this fixes the order of the members as well
        // as their names.
        Assert.Equal(["Level1", "Level2", "Level3", "Coins", "hashOfSaveData"], names);
        // Opening brace, five members and closing brace make 7 lines; a line break after the last
        // brace would make 8.
        Assert.Equal(7, text.Split('\n').Length); // one member per line between the braces
        Assert.DoesNotContain('\r', text); // the same text whatever the platform's line ending
        string hash = d.RootElement.GetProperty("hashOfSaveData").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", hash);
        Assert.Equal(hash, loaded.hashOfSaveData);
        AssertGoodFile(1, 1, 1, 0);
    }

    [Fact]
    public void The_digest_covers_the_values_with_an_empty_digest_member()
    {
        // The old digest is there to show that it does not get into the hashed text; otherwise the
        // result would depend on what the record held before.
        SaveData.Instance = new SaveData(4, 5, 6, 789) { hashOfSaveData = "something old" };

        // Taken before the save, while the record still holds the old digest.
        string canonical = SaveLoad.SaveObjectJSON();
        SaveLoad.SaveProgress();

        using JsonDocument d = JsonDocument.Parse(canonical);
        Assert.Equal("", d.RootElement.GetProperty("hashOfSaveData").GetString());
        Assert.Equal(SaveLoad.HashGenerator(canonical), SaveData.Instance.hashOfSaveData);
        AssertGoodFile(4, 5, 6, 789);
    }

    [Fact]
    public void What_the_game_wrote_loads_back_unchanged_twice_in_a_row()
    {
        SaveData.Instance = new SaveData(7, 3, 2, 1234);
        SaveLoad.SaveProgress();
        // Kept from before the two loads, so the comparison at the end shows that loading a good
        // file leaves its bytes as they were.
        byte[] written = File.ReadAllBytes(_path);
        _f.Logs.Clear();

        Assert.Equal((7, 3, 2, 1234), Values(Load()));
        Assert.Equal((7, 3, 2, 1234), Values(Load()));

        Assert.Empty(Warnings);
        Assert.Equal(["Game Load Successful --> " + _path, "Game Load Successful --> " + _path], _f.Logs.TextsOf(LogLevel.Info));
        Assert.Equal(written, File.ReadAllBytes(_path));
        // The full listing also shows that no temporary or set-aside copy stays behind.
        Assert.Equal(["SavedGame.json"], Directory.GetFileSystemEntries(_f.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_reindented_reordered_file_with_unknown_members_passes_and_missing_members_keep_fresh_values()
    {
        // The digest covers all four values, although the file below leaves out Level2 and Level3.
        // It still checks because both keep the fresh value 1, giving (9, 1, 1, 50) again; the
        // layout and the unknown member play no part in it.
        string hash = HashOf(9, 1, 1, 50);
        File.WriteAllText(_path, "{\"extra\":[1,2,{\"a\":null}],\r\n\t\"hashOfSaveData\" :\"" + hash + "\",\"Coins\":50,   \"Level1\":9}");

        Assert.Equal((9, 1, 1, 50), Values(Load()));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(0, 5, 1, 1, 5, "\"Level1\" 0")]
    [InlineData(-7, 1, 1, 1, 1, "\"Level1\" -7")]
    [InlineData(int.MinValue, 3, 0, 1, 3, "\"Level1\" -2147483648")]
    public void A_level_below_1_in_a_file_whose_digest_checks_is_read_as_1_with_a_warning(int level1, int level2, int level3,
        int read1, int read2, string warned)
    {
        // The save writes the low level as it is, with a digest that matches it, so the load gets
        // past the digest check and has to deal with the level itself.
        SaveData.Instance = new SaveData(level1, level2, level3, 40);
        SaveLoad.SaveProgress();

        SaveData loaded = Load();

        Assert.Equal((read1, read2, Math.Max(level3, 1), 40), Values(loaded));
        Assert.Single(Warnings, w => w.Contains(warned, StringComparison.Ordinal) && w.EndsWith("level 1 is used", StringComparison.Ordinal));
        // The third row has two levels below 1, int.MinValue and 0, and each brings its own
        // warning; the other rows have one.
        Assert.Equal(level3 < 1 ? 2 : 1, Warnings.Count);
        Assert.DoesNotContain(Reset, Warnings);                     // the coins are kept: nothing was tampered with
    }

    /// <summary>
    /// Rows with the fresh digest would pass if the bad value were skipped like a missing member,
    /// since the fresh value would take its place and match. They show that null, a fraction, text
    /// or a number one past int.MaxValue counts as damage instead.
    /// </summary>
    [Theory]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":99999,\"hashOfSaveData\":\"@FRESH\"}")] // coins raised by hand
    [InlineData("{\"Level1\":30,\"Level2\":1,\"Level3\":1,\"Coins\":0}")] // no digest
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":\"\"}")] // empty digest
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":\"@FRESH_UPPER\"}")] // digest altered
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":\"lots\",\"hashOfSaveData\":\"@FRESH\"}")]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":1e99,\"hashOfSaveData\":\"@FRESH\"}")]
    [InlineData("{\"Level1\":2.5,\"Level2\":1,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":\"@FRESH\"}")]
    [InlineData("{\"Level1\":1,\"Level2\":null,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":\"@FRESH\"}")]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":7}")]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":0,\"hashOfSaveData\":null}")]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Coins\":2147483648,\"hashOfSaveData\":\"@FRESH\"}")]
    [InlineData("[1,1,1,0]")]
    [InlineData("null")]
    [InlineData("\"SavedGame\"")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Level1\":1,\"Level2\":1,\"Level3\":1,\"Co")] // truncated
    [InlineData("{\"Level1\":1,}")]
    [InlineData("{\"Level1\":1} trailing")]
    public void A_tampered_or_damaged_file_resets_the_progress_and_is_written_again(string content)
    {
        string fresh = HashOf(1, 1, 1, 0);
        content = content.Replace("@FRESH_UPPER", fresh.ToUpperInvariant()).Replace("@FRESH", fresh);
        File.WriteAllText(_path, content);

        AssertResetOnLoad();
    }

    [Fact]
    public void A_binary_file_resets_the_progress()
    {
        var bytes = new byte[4096];
        // The cast keeps the low 8 bits, so the bytes run 7, 158, 53 and so on, the same in each
        // run. As 151 is odd, each block of 256 bytes holds every byte value once.
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i * 151 + 7);
        File.WriteAllBytes(_path, bytes);

        AssertResetOnLoad();
    }

    [Fact]
    public void A_huge_file_is_not_read_even_when_its_values_and_digest_are_good()
    {
        string hash = HashOf(20, 20, 20, 100000);
        var sb = new StringBuilder();
        sb.Append("{\"Level1\":20,\"Level2\":20,\"Level3\":20,\"Coins\":100000,\"hashOfSaveData\":\"").Append(hash).Append("\"");
        // Spaces before the closing brace keep the JSON valid and the digest right, so the size of
        // over 5 MiB is the one reason left for a reset.
        sb.Append(' ', 5 * 1024 * 1024);
        sb.Append('}');
        File.WriteAllText(_path, sb.ToString());

        AssertResetOnLoad();
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_whole_and_a_fresh_file_takes_its_place()
    {
        Directory.CreateDirectory(_path);
        File.WriteAllText(Path.Combine(_path, "keep.txt"), "not ours");
        // The first set-aside copy gets the number 1.
        string aside = _path + ".damaged-1";

        SaveData loaded = Load();

        Assert.Equal((1, 1, 1, 0), Values(loaded));
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Equal(1, Warnings.Count(w => w == Reset));
        // Comparing the whole list also fixes the order: the move is reported before the load
        // succeeds.
        Assert.Equal(
            ["The progress file " + _path + " is damaged (a folder stands in its place); it was moved to " + aside,
                "Game Load Successful --> " + _path],
            _f.Logs.TextsOf(LogLevel.Info));
        AssertGoodFile(1, 1, 1, 0);

        // Repaired for good: what is saved now is what the next load finds.
        loaded.Coins = 300;
        loaded.Level1 = 4;
        SaveLoad.SaveProgress();
        _f.Logs.Clear();
        Assert.Equal((4, 1, 1, 300), Values(Load()));
        Assert.Empty(Warnings);
        // Sorted because the file system promises no order. A second set-aside folder would show
        // up here too.
        Assert.Equal(["SavedGame.json", "SavedGame.json.damaged-1"],
            Directory.GetFileSystemEntries(_f.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_save_that_cannot_be_written_logs_its_error_and_no_success_line()
    {
        // The data folder would have to be made inside a regular file: no write can succeed.
        string blocker = Path.Combine(_f.Folder, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        string path = Path.Combine(blocker, "data", "SavedGame.json");
        // SaveLoad takes its storage from the services at the time of the call, so swapping it
        // here redirects the load and the save below.
        _f.Services.Storage = new FileStorage(Path.Combine(blocker, "data"), _f.Log);
        string error = "Could not save the progress to " + path + "; it is kept in memory only";
        _f.ExpectError(error);

        SaveData loaded = Load();
        SaveData.Instance.Coins = 70;
        SaveLoad.SaveProgress();

        // One error comes from the load, which tries to write the new file, and one from the
        // explicit save.
        Assert.Equal([error, error], _f.Logs.TextsOf(LogLevel.Error));
        Assert.DoesNotContain(_f.Logs.TextsOf(LogLevel.Info), t => t.Contains("Successful", StringComparison.Ordinal));
        Assert.Same(loaded, SaveData.Instance);
        Assert.Equal(70, SaveData.Instance.Coins);
    }

    [Fact]
    public void Deleting_and_loading_again_starts_a_new_file()
    {
        SaveData.Instance = new SaveData(5, 5, 5, 500);
        SaveLoad.SaveProgress();

        // Deleting has to work with no current record.
        SaveData.Instance = null;
        SaveLoad.DeleteProgress();
        Assert.False(File.Exists(_path));
        SaveLoad.DeleteProgress(); // nothing there: nothing happens
        _f.Logs.Clear();

        Assert.Equal((1, 1, 1, 0), Values(Load()));
        Assert.Equal(["New Game Creation Successful --> " + _path], _f.Logs.TextsOf(LogLevel.Info));
        Assert.Empty(Warnings);
        AssertGoodFile(1, 1, 1, 0);
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        string nested = Path.Combine(_f.Folder, "not-yet");
        _f.Services.Storage = new FileStorage(nested, _f.Log);

        Load();

        Assert.True(File.Exists(Path.Combine(nested, "SavedGame.json")));
        // Making the folder is an ordinary part of a first save, so it brings neither a warning
        // nor an error.
        Assert.Equal(0, _f.Log.WarningCount + _f.Log.ErrorCount);
    }

    /// <summary>
    /// Expects a bad file already at the save path, and checks that one load resets the record and
    /// repairs the file.
    /// </summary>
    private void AssertResetOnLoad()
    {
        _f.Logs.Clear();

        SaveData loaded = Load();

        Assert.Equal((1, 1, 1, 0), Values(loaded));
        Assert.Same(loaded, SaveData.Instance);
        Assert.Equal(1, Warnings.Count(w => w == Reset));
        List<string> infos = _f.Logs.TextsOf(LogLevel.Info);
        // The last info line alone is compared, because what comes before it may differ with the
        // kind of damage.
        Assert.Equal("Game Load Successful --> " + _path, infos[^1]);
        Assert.Equal(0, _f.Log.ErrorCount);
        AssertGoodFile(1, 1, 1, 0);

        // The rewritten file is good: the next load neither warns nor changes it.
        _f.Logs.Clear();
        Assert.Equal((1, 1, 1, 0), Values(Load()));
        Assert.Empty(Warnings);
        // Unlike a folder in the file's place, a damaged file leaves no set-aside copy.
        Assert.Equal(["SavedGame.json"], Directory.GetFileSystemEntries(_f.Folder).Select(Path.GetFileName));
    }
}
