using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Bench;

/// <summary>The night compound with the player's rig, headless, in a throw-away data folder.</summary>
internal sealed class NightLevel : IDisposable
{
    private readonly IDisposable _attached;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dr-bench-" + Guid.NewGuid().ToString("N"));

    public NightLevel(int gun1 = 1, int gun2 = 3)
    {
        GameManager.ResetForTests();
        GameManager.Instance.Gun1 = gun1;
        GameManager.Instance.Gun2 = gun2;
        World = new World(new WorldOptions { Seed = 5 });
        _attached = RunningGame.Attach(World);
        Directory.CreateDirectory(_folder);
        var services = GameServices.Of(World);
        services.Storage = new FileStorage(_folder, World.Log);
        services.Preferences = new PreferenceStore();
        World.Director.Add(new NightP5Scene());
        World.Director.LoadImmediately(NightP5Scene.SceneName);
        for (int i = 0; i < 60; i++) World.Step(1f / 60f);
    }

    public World World { get; }

    public void Dispose()
    {
        _attached.Dispose();
        GameManager.ResetForTests();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The shot resolver against the night compound: 1,000 shots of 8 rays each, the view sweeping the yard so the
/// rays hit walls, crates, drums, ground and sky. Times are per ray; impacts, decals and tracers come from their
/// pools, which the setup has filled.
/// </summary>
[MemoryDiagnoser]
public class ShotResolverBench
{
    public const int Shots = 1000, Rays = 8;

    private NightLevel _level = null!;
    private raycastfire _resolver = null!;
    private Transform _aim = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new NightLevel();
        var w = _level.World;
        var o = w.CreateObject("benchResolver");
        _aim = o.Transform;
        _aim.Position = new Vector3(0f, 1.6f, -20f);
        _resolver = o.AddComponent<raycastfire>();
        WeaponRig.TemplatesOf(w.FindByName("PlayerRig")!).Fill(_resolver);
        _resolver.mask = WeaponRig.ShotMask;
        _resolver.projectilecount = Rays;
        _resolver.inaccuracy = 0.08f;
        Shoot(); // fill the pools
        Shoot();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(OperationsPerInvoke = Shots * Rays)]
    public void Ray() => Shoot();

    private void Shoot()
    {
        for (int i = 0; i < Shots; i++)
        {
            float yaw = -70f + 140f * (i % 50) / 49f;
            float pitch = -12f + 14f * (i / 50 % 20) / 19f;
            _aim.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, -pitch * MathF.PI / 180f, 0f);
            _resolver.fire();
        }
    }
}

/// <summary>
/// 30 s of game time in the night compound with the Submachine Gun, walking forward and back, once without
/// firing and once holding "Fire1" (reloads included). Times and allocations are per frame after a warm-up
/// that filled every pool.
/// </summary>
[MemoryDiagnoser]
public class HoldFireBench
{
    public const int Frames = 30 * 60;

    private NightLevel _level = null!;
    private Controls _controls = null!;
    private genericShooter _gun = null!;
    private weaponselector _inventory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new NightLevel(gun1: 3, gun2: 1);
        _controls = Controls.Of(_level.World);
        _inventory = _level.World.FindComponent<weaponselector>()!;
        _gun = _inventory.Weapons[3]!.SceneObject.GetComponent<genericShooter>()!;
        Play(true);
        Play(false);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Walking() => Play(false);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HoldingFire1() => Play(true);

    private void Play(bool fire)
    {
        // the same magazines and reserve every run
        _gun.ammo = 200;
        _gun.currentammo = _gun.clipSize;
        _inventory.WeaponsAmmo[3] = 200;
        _controls.SetVirtualButton("Fire1", fire);
        var world = _level.World;
        for (int i = 0; i < Frames; i++)
        {
            _controls.SetVirtualAxis("Vertical", (i / 120) % 2 == 0 ? 0.6f : -0.6f);
            world.Step(1f / 60f);
        }
        _controls.SetVirtualButton("Fire1", false);
        _controls.SetVirtualAxis("Vertical", 0f);
    }
}
