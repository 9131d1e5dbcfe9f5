using System.Text.Json;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.UI;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;
using DuskRaid.Game.Levels;

namespace DuskRaid.Desktop;

/// <summary>The JSON summary of a run, written on exit for whoever drives the game from outside.</summary>
public static class RunReport
{
    public sealed record Progress(int Level1, int Level2, int Level3, int Coins);

    /// <summary>Where the player stands and how they are: yaw in degrees about the vertical axis (0 faces +z).</summary>
    public sealed record Player(float x, float y, float z, float yaw, float health, int hunger, bool alive, bool crouched, bool climbing);

    /// <summary>The level played: its scene and number, the kill counts, how it stands (none, won, lost), the coins it paid
    /// and, in survival (where no kills are required), the seconds of the countdown left (null elsewhere).</summary>
    public sealed record Level(string scene, int level, int Mykills, int Totalkillreq, int Enemyspawncount, string outcome, int coins, float? timeLeft = null,
        int? objective = null, int? objectives = null);

    /// <summary>What the armory hands to the next level, held in memory only: the two slots (gun numbers), the skin
    /// of each gun by catalog index, and the character number.</summary>
    public sealed record Loadout(int gun1, int gun2, int[] skins, int character);

    /// <summary>A living soldier: where it stands, its state, health, whether it counts itself in cover, whether it
    /// sees the player, and its squad (the captain's name, null alone); whether the player's eyes see its head and its
    /// chest past the level's solid things, the rounds in its magazine, whether it reloads, the game time it came in, and its place in the order soldiers came in (1 the first).</summary>
    public sealed record Enemy(string name, float x, float y, float z, string state, float health, bool inCover, bool seesPlayer, string? squad,
        bool headSeen, bool chestSeen, int rounds, bool reloading, double spawnedAt, int serial);

    /// <summary>The run's summary; <c>digest</c> is the <see cref="StateDigest"/> of its state (empty until it is taken).</summary>
    public sealed record Report(string scene, long frames, float gameTime, List<string> labels, int warnings, int errors, Progress progress,
        Player? player, Level? level, WeaponState? weapon, Loadout loadout, List<Enemy>? enemies, string digest = "");

    /// <summary>The report of the run so far; <paramref name="player"/> has followed the player (it takes this frame too).</summary>
    public static Report Build(World world, long frames, PlayerWatch player)
    {
        player.Observe(world);
        var ui = world.GetSystem<UISystem>();
        ui.UpdateLayout();
        var labels = new List<string>();
        ui.CollectVisibleLabels(labels);
        var save = SaveData.Instance;
        var progress = new Progress(save.Level1, save.Level2, save.Level3, save.Coins);
        var report = new Report(world.Director.ActiveSceneName, frames, (float)world.Clock.Time, labels, world.Log.WarningCount,
            world.Log.ErrorCount, progress, player.Last, LevelOf(world), WeaponState.Of(world), LoadoutOf(GameManager.Instance), EnemiesOf(world));
        return report with { digest = StateDigest.Of(report) };
    }

    /// <summary>Every living soldier of the scene, or null in a scene without the soldiers' system.</summary>
    public static List<Enemy>? EnemiesOf(World world)
    {
        var tactical = world.FindSystem<TacticalSystem>();
        if (tactical == null) return null;
        var snapshots = new List<SoldierSnapshot>();
        tactical.Snapshot(snapshots);
        var enemies = new List<Enemy>(snapshots.Count);
        foreach (var s in snapshots)
            enemies.Add(new Enemy(s.Name, s.Position.X, s.Position.Y, s.Position.Z, s.State.ToString(), s.Health, s.InCover, s.SeesTarget, s.Squad,
                s.HeadSeen, s.ChestSeen, s.Rounds, s.Reloading, s.StartedAt, s.Serial));
        return enemies;
    }

    /// <summary>Soldiers' shots that hit a living comrade and turns to flank, over the level so far (zeros without soldiers).</summary>
    public static (int comradeHits, int flanks) FightCountsOf(World world) =>
        world.FindSystem<TacticalSystem>() is { } t ? (t.ComradeHits, t.Flanks) : (0, 0);

    private static Loadout LoadoutOf(GameManager g) => new(g.Gun1, g.Gun2, (int[])g.WeaponsTexture.Clone(), g.CurrentPlayer);

    /// <summary>The scene's level controller, or null in a scene without one.</summary>
    private static Level? LevelOf(World world)
    {
        var c = world.FindComponent<IKillCountController>();
        if (c != null)
            return new Level(world.Director.ActiveSceneName, c.currentLevel, c.Mykills, c.Totalkillreq, c.Enemyspawncount, c.Outcome.ToString(), c.CoinsPaid);
        var s = world.FindComponent<GameControllerSurvival>();
        if (s != null)
            return new Level(world.Director.ActiveSceneName, s.LevelPlayed, s.Mykills, 0, 0, s.Outcome.ToString(), s.CoinsPaid, MathF.Max(0f, s.LevelTime));
        // An objective level credits no coins: its rewards are only logged.
        var o = world.FindComponent<IObjectiveController>();
        if (o == null) return null;
        int count = o.CurrentLevelData?.Objectives.Length ?? 0;
        return new Level(world.Director.ActiveSceneName, o.currentLevel, 0, 0, 0, o.Outcome.ToString(), 0,
            o.isTimerEnabled ? MathF.Max(0f, o.LevelTime) : null, Math.Min(o.FinishCount, count), count);
    }

    public static string ToJson(Report r) => JsonSerializer.Serialize(r, new JsonSerializerOptions { WriteIndented = true });
}
