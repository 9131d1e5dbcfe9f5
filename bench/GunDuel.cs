using System.Globalization;
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;

namespace DuskRaid.Bench;

/// <summary>
/// Time to kill one soldier with one gun: the night compound at a level, without its fight, the player on the open
/// yard and one soldier of the level standing still in the open at a distance in front of him; the autopilot sees,
/// turns, aims and fires as in a level (its reaction and aim error included). The gun carries the upgrades the
/// affordable loadout of that level gives it (none for a gun not yet in it). The time runs from the soldier's
/// coming until he falls; 60 s without a kill is a miss.
/// </summary>
public static class GunDuel
{
    public const float FrameTime = 1f / 60f;
    public const float GiveUp = 60f;

    /// <summary>Prints the table: one line per gun, level and distance, with the seconds to the kill (or "-").</summary>
    public static void Run(string[] args)
    {
        int[] levels = ArgList(args, "--levels", [1, 15, 30]);
        int[] distances = ArgList(args, "--distances", [10, 30]);
        int[] guns = ArgList(args, "--guns", [1, 2, 3, 4, 5, 6, 7]);
        int[] seeds = ArgList(args, "--seeds", [1, 2, 3]);
        Console.WriteLine("gun\tlevel\tdistance\tseconds (mean of seeds)\teach");
        foreach (int gun in guns)
            foreach (int level in levels)
                foreach (int d in distances)
                {
                    var each = seeds.Select(s => Seconds(gun, level, d, s)).ToArray();
                    string mean = each.All(t => t.HasValue) ? each.Average(t => t!.Value).ToString("F2", CultureInfo.InvariantCulture) : "-";
                    Console.WriteLine(GunCatalog.Name(gun - 1) + "\t" + level + "\t" + d + "\t" + mean + "\t"
                        + string.Join(" ", each.Select(t => t?.ToString("F2", CultureInfo.InvariantCulture) ?? "-")));
                }
    }

    private static int[] ArgList(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : fallback;
    }

    /// <summary>Seconds gun number <paramref name="gun"/> takes to kill a level's soldier at <paramref name="distance"/> m.</summary>
    public static float? Seconds(int gun, int level, float distance, int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "duskraid-duel-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var log = new Log();
            var world = new World(new WorldOptions { Seed = seed, Log = log });
            using var attached = RunningGame.Attach(world);
            var services = GameServices.Of(world);
            services.Storage = new FileStorage(folder, log);
            services.Device = new DeviceServices(log);
            services.Preferences = new PreferenceStore();
            var loadout = AffordableLoadout.For(level);
            var entry = GunCatalog.Entry(gun - 1)!;
            services.Preferences.SetInt(entry.DamageKey, loadout.LevelOf(entry.DamageKey));
            services.Preferences.SetInt(entry.ClipKey, loadout.LevelOf(entry.ClipKey));
            world.Screen.Resize(1280, 720);
            GameScenes.Register(world);
            var gm = GameManager.Instance;
            gm.CurrentLevel = level;
            gm.Peaceful = true;
            gm.Gun2 = gun;
            gm.Gun1 = gun == 1 ? 3 : 1;
            world.Director.LoadImmediately(Names.Scene.NightP5);
            NightCompoundViews.Place(world, "yard");
            for (int i = 0; i < 30; i++) world.Step(FrameTime);

            var spawner = world.FindComponent<EnemySpawning>()!;
            var feet = world.FindByName(PlayerRig.PlayerObjectName)!.Transform.Position;
            var at = OpenLine(world, feet, distance);
            var soldier = world.Instantiate(spawner.player1!, at, MathX.AngleAxis(Yaw(at, feet), Vector3.UnitY));
            soldier.SetActive(true);
            // one frame to join the fight's roll, then he stands still and holds his fire
            world.Step(FrameTime);
            soldier.GetComponent<SoldierBrain>()!.Enabled = false;
            var bot = world.CreateObject("Autopilot").AddComponent<Autopilot>();
            bot.fightRange = 1000f;
            double start = world.Clock.Time;
            for (int i = 0; i < (int)(GiveUp / FrameTime); i++)
            {
                world.Step(FrameTime);
                var health = soldier.GetComponent<SoldierHealth>();
                if (health == null || health.health <= 0f) return (float)(world.Clock.Time - start);
            }
            return null;
        }
        finally
        {
            GameManager.Instance.Peaceful = false;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static float Yaw(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathX.Rad2Deg;

    /// <summary>A spot <paramref name="distance"/> m from the player's feet along the first heading (from the yard's
    /// own) with nothing in the way at head and chest height and the ground level there.</summary>
    private static Vector3 OpenLine(World world, Vector3 feet, float distance)
    {
        var physics = world.GetSystem<Engine.Physics.PhysicsSystem>();
        int mask = TacticalSystem.Of(world).Settings.GeometryMask;
        for (int k = 0; k < 72; k++)
        {
            float yaw = (32f + k * 5f) * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            // a metre of room behind him too, so he does not stand against a wall
            bool clear = true;
            foreach (float h in new[] { 0.3f, 1.25f, 1.6f })
                if (physics.Raycast(feet + Vector3.UnitY * h, dir, distance + 1f, mask, false)) clear = false;
            if (clear) return feet + dir * distance;
        }
        throw new InvalidOperationException("no open line of " + distance + " m from the yard");
    }
}
