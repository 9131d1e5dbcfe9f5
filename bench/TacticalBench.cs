using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Bench;

/// <summary>Path queries across the night compound's walkable grid (half-metre cells), corner to corner and through the buildings.</summary>
[MemoryDiagnoser]
public class PathQueryBench
{
    private NavGrid _grid = null!;
    private readonly NavPath _path = new();
    private Vector3[] _ends = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        GameScenes.Register(world);
        world.Director.LoadImmediately(NightP5Scene.SceneName);
        world.Step(1f / 60f);
        float h = NightCompoundLayout.HalfSize + 1f;
        EnemyKit.Configure(world, new Aabb(new Vector3(-h, -1f, -h), new Vector3(h, 14f, h)));
        _grid = TacticalSystem.Of(world).Grid;
        float c = NightCompoundLayout.HalfSize - 4f;
        _ends = new[]
        {
            new Vector3(-c, 0f, -c), new Vector3(c, 0f, c), new Vector3(-c, 0f, c), new Vector3(c, 0f, -c),
            new Vector3(0f, 0f, -c), new Vector3(0f, 0f, c), new Vector3(-c, 0f, 0f), new Vector3(c, 0f, 0f),
        };
        for (int i = 0; i < _ends.Length; i += 2)
            if (!_grid.FindPath(_ends[i], _ends[i + 1], _path))
                throw new InvalidOperationException("no path between " + _ends[i] + " and " + _ends[i + 1]);
        Console.WriteLine($"grid {_grid.Width}x{_grid.Depth}, {_grid.WalkableCount} walkable cells");
    }

    /// <summary>One cross-map query (the four pairs in turn).</summary>
    [Benchmark]
    public int CrossMap()
    {
        int i = _next;
        _next = (_next + 2) % _ends.Length;
        _grid.FindPath(_ends[i], _ends[i + 1], _path);
        return _path.Count;
    }
}

/// <summary>
/// One headless frame of the arena with 10, 25 or 50 soldiers fighting a player who does not die: brains, sight,
/// cover, shots and movers, with the physics and the player's own frame (0 soldiers) as base; plain soldiers, and
/// soldiers in their jointed bodies (posed every frame).
/// </summary>
[MemoryDiagnoser]
public class SoldiersFrameBench
{
    private World _world = null!;

    [Params(0, 10, 25, 50)]
    public int Soldiers;

    [Params(false, true)]
    public bool Bodies;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        using (_world.DeferCreation())
        {
            AiArenaScene.BuildYard(_world);
            for (int i = 0; i < Soldiers; i++)
            {
                float x = -17f + (i % 10) * 3.7f, z = 4f + (i / 10) * 3.2f;
                AiArenaScene.Soldier(_world, "Soldier" + i, new Vector3(x, 0f, z),
                    Bodies ? s => EnemyKit.Dress(s, Game.Content.SoldierLook.Rifleman) : null, null);
            }
        }
        _world.Step(1f / 60f);
        var player = _world.FindComponent<playercontroller>()!;
        for (int i = 0; i < 600; i++)
        {
            player.hitpoints = 1e9f;
            _world.Step(1f / 60f);
        }
        player.hitpoints = 1e9f;
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
