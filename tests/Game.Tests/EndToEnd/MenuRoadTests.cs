using System.Text.Json;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>
/// The whole menu road as a player walks it, in the built game's own processes: a fresh install with coins put in
/// its progress file, the notice, the armory (buy, upgrade, skin, slot), the level selection and into level 1;
/// then a second process on the same data folder finds what was saved, and nothing that lives in memory only.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuRoadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dr-road-" + Guid.NewGuid().ToString("N"));
    private string DataDir => Path.Combine(_dir, "data");

    public MenuRoadTests() => Directory.CreateDirectory(DataDir);

    public void Dispose()
    {
        GameHarness.ResetProcessState();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>A progress file of level 1 and these coins, with the digest the game checks.</summary>
    private void SeedProgress(int coins)
    {
        SaveData.Instance = new SaveData(1, 1, 1, coins);
        string digest = SaveLoad.HashGenerator(SaveLoad.SaveObjectJSON());
        string text = JsonSerializer.Serialize(new { Level1 = 1, Level2 = 1, Level3 = 1, Coins = coins, hashOfSaveData = digest });
        File.WriteAllText(Path.Combine(DataDir, SaveLoad.FileName), text);
        GameHarness.ResetProcessState();
    }

    private JsonElement Run(string name, string script, params string[] extra)
    {
        string scriptPath = Path.Combine(_dir, name + ".script"), reportPath = Path.Combine(_dir, name + ".json");
        File.WriteAllText(scriptPath, script);
        // offline: no interstitial comes up over the screens, so every click lands where a player's would
        var args = new List<string> { "--headless", "--offline", "--data-dir", DataDir, "--script", scriptPath, "--report", reportPath };
        args.AddRange(extra);
        var (code, output) = GameProcess.RunDirect(args, timeoutSeconds: 240);
        Assert.True(code == 0, name + " ended with " + code + ":\n" + output);
        return JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
    }

    private int Pref(string key)
    {
        using var d = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "preferences.json")));
        return d.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    private static int[] Skins(JsonElement report) =>
        report.GetProperty("loadout").GetProperty("skins").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void A_new_player_buys_upgrades_dresses_and_equips_a_gun_then_starts_level_one_and_a_restart_keeps_only_what_was_saved()
    {
        SeedProgress(1000);
        JsonElement first = Run("first",
            "at 1 click Accept\n"
            + "at 5 click Play\n"           // main menu: on to the armory
            + "at 6 click Choose guns\n"
            + "at 6.5 click NextGun\n"      // the Double Pistol, 500 coins
            + "at 7 click Buy\n"
            + "at 7.5 click StoreClose\n"
            + "at 8 click UpgradeDamage\n"  // 50 coins
            + "at 8.5 click Skin3\n"        // an odd skin: 50 coins
            + "at 9 click EquipSlot2\n"
            + "at 9.5 click Play\n"         // armory: on to the level selection
            + "at 12 click Map1\n"
            + "at 12.5 click PlayNext\n"
            + "at 20 quit\n",
            "--peaceful");

        Assert.Equal("NightP5", first.GetProperty("scene").GetString());
        Assert.Equal(0, first.GetProperty("errors").GetInt32());
        Assert.Equal(1, first.GetProperty("level").GetProperty("level").GetInt32());
        Assert.Equal("arms@pistol", first.GetProperty("weapon").GetProperty("name").GetString()); // slot 1 in the hands
        Assert.Equal(400, first.GetProperty("progress").GetProperty("Coins").GetInt32());
        JsonElement loadout = first.GetProperty("loadout");
        Assert.Equal(1, loadout.GetProperty("gun1").GetInt32());
        Assert.Equal(2, loadout.GetProperty("gun2").GetInt32());
        Assert.Equal(3, Skins(first)[1]);

        JsonElement second = Run("second", "at 4 quit\n");
        Assert.Equal("MainMenu", second.GetProperty("scene").GetString()); // the notice is not asked again
        JsonElement progress = second.GetProperty("progress");
        Assert.Equal(400, progress.GetProperty("Coins").GetInt32());
        Assert.Equal(1, progress.GetProperty("Level1").GetInt32());
        Assert.Equal(1, Pref("Pistol3locked"));
        Assert.Equal(1, Pref("Pistol3Damage"));
        Assert.Equal(0, Pref("Pistol3Clipsize"));
        Assert.Equal(1, Pref("Gun13"));
        Assert.Equal(0, Pref("Gun03")); // the skin went to the Double Pistol only
        // slots, skins and character live in memory only: the new process starts from the defaults
        loadout = second.GetProperty("loadout");
        Assert.Equal(1, loadout.GetProperty("gun1").GetInt32());
        Assert.Equal(3, loadout.GetProperty("gun2").GetInt32());
        Assert.All(Skins(second), s => Assert.Equal(0, s));
    }
}
