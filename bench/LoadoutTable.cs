using System.Globalization;
using System.Text.Json;
using DuskRaid.Game.Screens;

namespace DuskRaid.Bench;

/// <summary>The affordable loadout of each level asked for, one JSON object a line: the level, coins earned, spent
/// and left, the two guns carried, and the preference integers (bought guns' lock keys, upgrade levels) it stands for.
/// <c>--kills 1=2,2=3</c> gives the kills measured in a won level where they differ from its number plus one.</summary>
public static class LoadoutTable
{
    public static void Print(string[] args)
    {
        var kills = new Dictionary<int, int>();
        int k = Array.IndexOf(args, "--kills");
        if (k >= 0 && k + 1 < args.Length)
            foreach (var pair in args[k + 1].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = pair.Split('=');
                kills[int.Parse(parts[0], CultureInfo.InvariantCulture)] = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        int l = Array.IndexOf(args, "--levels");
        var levels = l >= 0 && l + 1 < args.Length
            ? args[l + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))
            : Enumerable.Range(1, 30);
        foreach (int level in levels)
        {
            var o = AffordableLoadout.For(level, n => kills.TryGetValue(n, out int c) ? c : AffordableLoadout.KillsToWin(n));
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                level, earned = o.Earned, spent = o.Spent, left = o.Left, gun1 = o.Gun1, gun2 = o.Gun2,
                owned = o.Owned.Select(GunCatalog.Name).ToArray(), ints = o.PreferenceInts(),
            }));
        }
    }
}
