using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using static DuskRaid.Game.Levels.WesternTownLayout;
using static DuskRaid.Game.SceneData.NightP5Scene;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The western town at dusk: a dirt main street between false-fronted timber buildings (the saloon with its
/// balcony, the general store, the sheriff's office, a hotel, a barber's, the livery barn), side alleys to the back
/// lots, the water tower with its ladder, wagons, barrels, hay bales, troughs and fences, under a low warm sun that
/// throws long blue shadows. The layout is <see cref="WesternTownLayout"/>'s, the meshes
/// <see cref="WesternTownMeshes"/>'; the kits, the player, the mission and the soldiers are the night map's kinds.
/// </summary>
public sealed class WesternScene : ISceneBuilder
{
    public const string SceneName = Names.Scene.Western;

    /// <summary>The object with the town's evening sounds (the level's music).</summary>
    public const string AmbienceName = "TownAmbience";

    /// <summary>What the western town's panels say.</summary>
    public static readonly MissionTexts Texts = new(
        "of the western town. The gang waits in the street.", "Town cleaned up", "Every town won", "Every town open",
        "levels of the town are cleared.", "Showdown lost",
        "Your wounds were too many: you fell in the dust of the main street. Try again?",
        "Hunger wore you down: you collapsed by the saloon. Try again?", AmbienceName,
        PlayerSpawn + new Vector3(0f, 1.6f, 0f));

    /// <summary>Two drifters and a bandit, and the gang's outlaw leading: the spawner's player1, player2 and player3.</summary>
    public static readonly SoldierLook[] Looks = { SoldierLook.Drifter, SoldierLook.Bandit, SoldierLook.Outlaw };

    // Dusk: a violet-blue sky over an orange horizon, a low warm sun and cool blue shade.
    private static readonly Color Ambient = new(0.36f, 0.34f, 0.46f);
    private static readonly Color Horizon = new(0.93f, 0.58f, 0.36f);
    private static readonly Color SkyTop = new(0.2f, 0.22f, 0.42f);
    private static readonly Color Sun = new(1f, 0.66f, 0.4f);
    private static readonly Color LanternLight = new(1f, 0.7f, 0.38f);

    public string Name => SceneName;

    /// <summary>Makes the shared content, then the town's own meshes, one piece a step.</summary>
    public IEnumerable<float> Prepare(World world) => ContentCache.Prepare(world.GetSystem<RenderSystem>().Ahead);

    public void Build(World world)
    {
        SetLook(world);
        BuildGround(world);
        BuildBuildings(world);
        BuildTower(world);
        BuildProps(world);
        BuildLights(world);
        BuildPickups(world, Pickups);
        BuildGamePoints(world);
        BuildAmbience(world);
        BuildPlayer(world, PlayerSpawn, PlayerSpawnYaw);
        NightP5Mission.Build<GameControllerwestern>(world, Texts);
        NightP5Soldiers.Build(world, new Aabb(new Vector3(-HalfSize, -1f, -HalfSize), new Vector3(HalfSize, 8f, HalfSize)), Looks, Squads, SceneName);
        world.CreateObject("ReserveAhead").AddComponent<ReserveAheadStep>();
    }

    private static void SetLook(World world)
    {
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = Ambient;
        s.FogEnabled = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = new Color(0.78f, 0.56f, 0.44f);
        s.FogStart = 35f;
        s.FogEnd = 170f;
        s.SkyTopColor = SkyTop;
        s.SkyHorizonColor = Horizon;
        s.SkyGroundColor = new Color(0.42f, 0.3f, 0.24f);
        s.SunDirection = SunTravel;
        s.SunColor = Sun;
        s.SunDiscSize = 2.4f;
        s.StarDensity = 0f;
        s.MoonSize = 0f;
    }

    private static Material Textured(Texture texture, Color tint) => new(tint, texture);

    private static void BuildGround(World world)
    {
        var env = Group(world, "Environment");
        var ground = Group(world, "Ground", env.Transform);
        Solid(ground, new Vector3(0f, -0.5f, 0f), new Vector3(2f * GroundHalfSize, 1f, 2f * GroundHalfSize));
        GroundSurface.Mark(ground, FootSurface.Sand);
        // The earth and the street in pieces, so each piece takes only the lanterns near it.
        var earth = WesternTownMeshes.Ground;
        for (int i = 0; i < earth.Count; i++) Draw(Group(world, "Piece" + i, ground.Transform), earth[i], Textured(Textures.Ground, new Color(0.86f, 0.66f, 0.48f)));
        var street = Group(world, "MainStreet", env.Transform);
        var dirt = WesternTownMeshes.Street;
        for (int i = 0; i < dirt.Count; i++) Draw(Group(world, "Piece" + i, street.Transform), dirt[i], Textured(Textures.Sand, new Color(0.95f, 0.84f, 0.7f)));
        Draw(Group(world, "Hills", env.Transform), WesternTownMeshes.Hills, new Material(Color.White, Textures.White));
        Draw(Group(world, "LongShadows", env.Transform), WesternTownMeshes.Shadows,
            new Material(new Color(0.16f, 0.16f, 0.34f, 0.42f), Textures.White) { Unlit = true, Transparent = true });
        // The rails round the town stop a body; the wall over them is for the walkable grid's edge.
        var ring = Group(world, "TownLimits", env.Transform);
        const float h = HalfSize, t = 0.3f;
        SolidBetween(ring, new Vector3(-h - t, 0f, -h - t), new Vector3(h + t, 3f, -h));
        SolidBetween(ring, new Vector3(-h - t, 0f, h), new Vector3(h + t, 3f, h + t));
        SolidBetween(ring, new Vector3(-h - t, 0f, -h), new Vector3(-h, 3f, h));
        SolidBetween(ring, new Vector3(h, 0f, -h), new Vector3(h + t, 3f, h));
    }

    private static void BuildBuildings(World world)
    {
        var root = Group(world, "Buildings");
        for (int i = 0; i < Buildings.Length; i++)
        {
            var p = Buildings[i];
            var b = Group(world, p.Name, root.Transform);
            Draw(Group(world, "Timber", b.Transform), WesternTownMeshes.Building(i), Textured(Textures.Wood, Color.White));
            Draw(Group(world, "Roof", b.Transform), WesternTownMeshes.Roof(i), Textured(Textures.RustyMetal, new Color(0.8f, 0.72f, 0.66f)));
            var (min, max) = p.Box;
            SolidBetween(b, min, max with { Y = MathF.Max(p.Height, p.Front) });
            GroundSurface.Mark(b, FootSurface.Wood);
            b.Tag = Names.Tag.Wood; // shots splinter the timber
            if (p.Pitched) continue;
            // The porch deck is a step up; its posts stop a body but hide no one.
            float face = p.FaceX, outer = p.FaceX - p.Back * PorchDepth;
            SolidBetween(b, new Vector3(MathF.Min(face, outer), 0f, p.Z - p.Width / 2f), new Vector3(MathF.Max(face, outer), PorchDeck, p.Z + p.Width / 2f));
            int posts = Math.Max(2, (int)(p.Width / 3.4f) + 1);
            for (int k = 0; k < posts; k++)
            {
                float z = p.Z - p.Width / 2f + 0.15f + k * (p.Width - 0.3f) / (posts - 1);
                float x = outer + p.Back * 0.11f;
                Solid(Frame(world, b), new Vector3(x, 1.6f, z), new Vector3(0.18f, 3.2f, 0.18f));
            }
        }
        Draw(Group(world, "Windows", root.Transform), WesternTownMeshes.Panes, new Material(Color.White, Textures.White) { Unlit = true });
    }

    private static void BuildTower(World world)
    {
        var root = Group(world, "WaterTower");
        var tower = Place(world, "Tower", root.Transform, WaterTower, WaterTowerYaw);
        Draw(tower, WesternTownMeshes.Tower, Textured(Textures.Wood, Color.White));
        GroundSurface.Mark(tower, FootSurface.Wood);
        tower.Tag = Names.Tag.Wood;
        TowerSolids(world, tower, WesternTownMeshes.TankBottom);
        float tankMid = (WesternTownMeshes.TankBottom + WesternTownMeshes.TankTop) / 2f;
        Solid(tower, new Vector3(0f, tankMid, 0f), new Vector3(3.6f, WesternTownMeshes.TankTop - WesternTownMeshes.TankBottom + 0.2f, 3.6f));
    }

    private static void BuildProps(World world)
    {
        var root = Group(world, "Props");
        for (int cell = 0; cell < WesternTownMeshes.CellCount; cell++)
            if (WesternTownMeshes.Props(cell) is { } mesh)
                Draw(Group(world, "Cell" + cell, root.Transform), mesh, Textured(Textures.Wood, Color.White));
        foreach (var p in Props.Concat(Sheds))
        {
            var o = Place(world, p.Kind.ToString(), root.Transform, new Vector3(p.X, 0f, p.Z), p.Yaw);
            foreach (var (min, max) in WesternTownMeshes.SolidsOf(p.Kind)) SolidBetween(o, min, max);
            if (p.Kind == TownPropKind.HitchingRail)
                SolidBetween(Frame(world, o), new Vector3(-1.6f, 0f, -0.08f), new Vector3(1.6f, 1.07f, 0.08f));
            GroundSurface.Mark(o, FootSurface.Wood);
            o.Tag = p.Kind == TownPropKind.HayBales ? Names.Tag.NoDecal : Names.Tag.Wood;
        }
        var fences = Group(world, "Fences", root.Transform);
        foreach (var (from, to) in Fences)
        {
            var d = to - from;
            var mid = (from + to) / 2f;
            var o = Place(world, "Fence", fences.Transform, new Vector3(mid.X, 0f, mid.Y), MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg);
            SolidBetween(Frame(world, o), new Vector3(-0.08f, 0f, -d.Length() / 2f), new Vector3(0.08f, 1.3f, d.Length() / 2f));
        }
    }

    private static void BuildLights(World world)
    {
        var root = Group(world, "Lighting");
        var sun = Group(world, "Sun", root.Transform);
        sun.Transform.Rotation = MathX.LookRotation(SunTravel);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Sun;
        light.Intensity = 1.15f;

        Draw(Group(world, "LanternGlass", root.Transform), WesternTownMeshes.Lanterns,
            new Material(new Color(1f, 0.8f, 0.5f), Textures.White) { Unlit = true });
        var lights = new List<Light>();
        for (int i = 0; i < Lanterns.Length; i++)
        {
            var lantern = Place(world, "Lantern" + (i + 1), root.Transform, Lanterns[i]).AddComponent<Light>();
            lantern.Color = LanternLight;
            lantern.Range = 7f;
            lantern.Intensity = 1.1f;
            lights.Add(lantern);
        }
        root.AddComponent<NearLightFade>().Lights = lights.ToArray();
    }

    private static void BuildGamePoints(World world)
    {
        var spawns = Group(world, SpawnPointsName);
        for (int i = 0; i < EnemySpawns.Length; i++)
        {
            var p = EnemySpawns[i];
            Place(world, "SpawnPoint" + (i + 1), spawns.Transform, p, p.X < 0f ? 90f : -90f);
        }
        Place(world, PlayerSpawnName, null, PlayerSpawn, PlayerSpawnYaw);
    }

    private static void BuildAmbience(World world)
    {
        var o = Group(world, AmbienceName);
        var source = o.AddComponent<AudioSource>();
        source.Clip = Sounds.NightAmbience;
        source.Loop = true;
        source.Volume = 0.22f;
        source.Pitch = 1.15f; // the evening's crickets, a little brighter than the night's
        source.Priority = 200;
        source.PlayOnStart = true;
    }
}
