using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using static DuskRaid.Game.Levels.NightCompoundLayout;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The night mission map: a walled compound under the moon, lit by warm lamps and fire barrels, with buildings,
/// watchtowers, cover, pickups, the enemies' spawn points, the player's start and the level's controller object.
/// The layout comes from <see cref="NightCompoundLayout"/>; still geometry is merged per material
/// (<see cref="NightCompoundMeshes"/>) and only carries simple box colliders. Once built, the still pieces of one cell
/// that share a look are drawn as one batch (<see cref="StaticBatcher"/>); what breaks or moves is drawn on its own.
/// </summary>
public sealed class NightP5Scene : ISceneBuilder
{
    public const string SceneName = "NightP5";

    /// <summary>Names of the objects other parts of the game look up.</summary>
    public const string ControllerName = Names.ObjectName.GameContoller, ControllerTag = Names.Tag.GameController, SfxControllerName = Names.ObjectName.SFXController;
    public const string SpawnPointsName = "SpawnPoints", PlayerSpawnName = "PlayerSpawn";

    /// <summary>Mass of a loose crate, light enough to shove about.</summary>
    public const float LooseCrateMass = 20f;

    // The night's palette: blue-grey shadows, a pale moon, warm lamps.
    private static readonly Color Ambient = new(0.18f, 0.2f, 0.27f);
    private static readonly Color Horizon = new(0.13f, 0.15f, 0.21f);
    private static readonly Color SkyTop = new(0.015f, 0.025f, 0.06f);
    private static readonly Color MoonLight = new(0.55f, 0.64f, 0.86f);
    private static readonly Color LampLight = new(1f, 0.74f, 0.42f);
    private static readonly Color FireLight = new(1f, 0.5f, 0.2f);
    private static readonly Color FloodLight = new(0.72f, 0.8f, 1f);
    /// <summary>
    /// Points from the scene towards the moon, about 25 degrees above the horizon. The sky takes it
    /// as it is, the directional light takes its opposite.
    /// </summary>
    private static readonly Vector3 MoonDirection = Vector3.Normalize(new Vector3(-0.5f, 0.42f, 0.76f));

    public string Name => SceneName;

    /// <summary>The game's content, the compound's own pieces among it, made on worker threads and uploaded while the
    /// loading screen shows.</summary>
    public IEnumerable<float> Prepare(World world) => ContentCache.Prepare(world.GetSystem<RenderSystem>().Ahead);

    public void Build(World world)
    {
        BuildMap(world);
        NightP5Mission.Build(world);
        NightP5Soldiers.Build(world);
        BatchStill(world);
        world.CreateObject("ReserveAhead").AddComponent<ReserveAheadStep>();
    }

    /// <summary>The compound itself with the player in it, without the mission and its soldiers (other levels use it too).</summary>
    public static void BuildMap(World world)
    {
        SetLook(world);
        BuildGround(world);
        BuildWall(world);
        BuildBuildings(world);
        NightCompoundDoors.Build(world);
        BuildTowers(world);
        BuildProps(world);
        BuildDressing(world);
        BuildLights(world);
        BuildPickups(world);
        BuildGamePoints(world);
        BuildAmbience(world);
        BuildPlayer(world);
    }

    /// <summary>
    /// Merges the still pieces of the map that share a look and a cell of the yard (its own cells, whose lamps stay
    /// within what one draw takes) into one draw each; the woods and the outer ground by quarters of the land.
    /// </summary>
    internal static void BatchStill(World world)
    {
        var land = new[] { world.FindByName("Scenery")!, world.FindByName("OuterGround")! };
        var yard = world.Objects.Where(o => o.Transform.Parent == null && o != land[0]).ToList();
        const float cell = 2f * HalfSize / NightCompoundMeshes.CellsAcross;
        StaticBatcher.Build(world, yard, new BatchCells(-HalfSize, -HalfSize, cell, NightCompoundMeshes.CellsAcross));
        StaticBatcher.Build(world, land, new BatchCells(-GroundHalfSize, -GroundHalfSize, GroundHalfSize, 2), "LandBatches");
    }

    // ---- look ------------------------------------------------------------------------------------------------

    private static void SetLook(World world)
    {
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = Ambient;
        s.FogEnabled = true;
        s.FogMode = FogMode.Linear;
        // Fog and sky horizon share one colour, so distant geometry melts into the sky instead of
        // standing out against it.
        s.FogColor = Horizon;
        // Linear fog: clear up to 14, complete from 95 on, and half way at 54.5.
        s.FogStart = 14f;
        s.FogEnd = 95f;
        s.SkyTopColor = SkyTop;
        s.SkyHorizonColor = Horizon;
        s.SkyGroundColor = new Color(0.05f, 0.06f, 0.08f);
        // Black adds nothing, so no sun shows in this sky; the scene's directional light is the
        // moon set up in BuildLights.
        s.SunColor = Color.Black;
        s.StarDensity = 0.35f;
        s.MoonDirection = MoonDirection;
        s.MoonColor = new Color(0.9f, 0.92f, 0.86f);
        s.MoonSize = 1.6f;
    }

    // ---- small builders --------------------------------------------------------------------------------------

    internal static SceneObject Place(World world, string name, Transform? parent, Vector3 position, float yaw = 0f)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = Layers.Default;
        o.Transform.Position = position;
        if (yaw != 0f) o.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        return o;
    }

    /// <summary>An object that sits where its parent is (the root groups sit at the world origin).</summary>
    internal static SceneObject Group(World world, string name, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = Layers.Default;
        return o;
    }

    internal static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A piece of the map that never moves or breaks: the level merges it with its neighbours of the same look.</summary>
    private static MeshRenderer Scenery(SceneObject o, Mesh mesh, Material material)
    {
        var r = Draw(o, mesh, material);
        r.Still = true;
        return r;
    }

    /// <summary>
    /// A still piece of level geometry drawn with one material, at the world origin (its mesh is in world space), and
    /// from afar as <paramref name="far"/> when one is given (see NightCompoundMeshes.FarFrom).
    /// </summary>
    private static SceneObject Still(World world, string name, Transform parent, Mesh mesh, Material material, Mesh? far = null)
    {
        var o = Group(world, name, parent);
        var r = Scenery(o, mesh, material);
        if (far != null) r.Details = NightCompoundMeshes.FarFrom(mesh, far);
        return o;
    }

    internal static BoxCollider Solid(SceneObject o, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    internal static BoxCollider SolidBetween(SceneObject o, Vector3 min, Vector3 max) => Solid(o, (min + max) * 0.5f, max - min);

    private static Material Textured(Texture texture, Color tint) => new(tint, texture);

    // ---- ground and wall -------------------------------------------------------------------------------------

    private static void BuildGround(World world)
    {
        var env = Group(world, "Environment");
        var ground = Group(world, "Ground", env.Transform);
        // The box is 1 thick with its centre at -0.5, which puts the surface to walk on exactly at
        // height 0.
        Solid(ground, new Vector3(0f, -0.5f, 0f), new Vector3(2f * GroundHalfSize, 1f, 2f * GroundHalfSize));
        GroundSurface.Mark(ground, FootSurface.Sand).patches = NightCompoundSurfaces.Slabs.ToArray(); // the paving has no collider of its own
        PerCell(world, NightCompoundSurfaces.CellCount, ground, NightCompoundSurfaces.Ground, () => Textured(Textures.Ground, new Color(0.68f, 0.7f, 0.76f)));
        var outer = Group(world, "OuterGround", env.Transform);
        var grass = NightCompoundMeshes.OuterGround;
        // The outer pieces are drawn only; the collider made above reaches as far as
        // GroundHalfSize.
        for (int i = 0; i < grass.Count; i++) Still(world, "Piece" + i, outer.Transform, grass[i], Textured(Textures.Grass, new Color(0.42f, 0.5f, 0.52f)));
        PerCell(world, NightCompoundSurfaces.CellCount, Group(world, "Paving", env.Transform), NightCompoundSurfaces.Paving,
            () => Textured(Textures.Concrete, new Color(0.46f, 0.48f, 0.53f)));
    }

    private static void BuildWall(World world)
    {
        var env = world.FindByName("Environment")!.Transform;
        var wall = Group(world, "PerimeterWall", env);
        for (int cell = 0; cell < NightCompoundSurfaces.CellCount; cell++)
            if (NightCompoundSurfaces.Wall(cell) is { } concrete)
                Scenery(Group(world, "Cell" + cell, wall.Transform), concrete, Textured(Textures.Concrete, new Color(0.6f, 0.62f, 0.68f))).Details =
                    NightCompoundMeshes.FarFrom(concrete, NightCompoundSurfaces.Wall(cell, beyondLamps: true), NightCompoundMeshes.BeyondLampsClearance);
        foreach (var (min, max) in NightCompoundMeshes.WallRuns) SolidBetween(wall, min, max);
        GroundSurface.Mark(wall, FootSurface.Concrete);
        var trim = Group(world, "WallTrim", env);
        for (int cell = 0; cell < NightCompoundSurfaces.CellCount; cell++)
            if (NightCompoundSurfaces.Trim(cell) is { } brick)
                Scenery(Group(world, "Cell" + cell, trim.Transform), brick, Textured(Textures.Brick, new Color(0.7f, 0.64f, 0.64f))).Details =
                    NightCompoundMeshes.FarFrom(brick, (NightCompoundSurfaces.Trim(cell, far: true), NightCompoundMeshes.FarClearance),
                        (NightCompoundSurfaces.TrimBeyondLamps(cell), NightCompoundMeshes.BeyondLampsClearance));
        foreach (var (p, size, tall) in NightCompoundMeshes.Pillars)
            Solid(trim, p + new Vector3(0f, tall / 2f, 0f), new Vector3(size, tall, size));
        var gate = Still(world, "Gate", env, NightCompoundMeshes.Gate, Textured(Textures.RustyMetal, new Color(0.62f, 0.64f, 0.7f)), NightCompoundMeshes.GateFar);
        Solid(gate, new Vector3(0f, NightCompoundMeshes.GateHeight / 2f, -HalfSize), new Vector3(GateWidth, NightCompoundMeshes.GateHeight, 0.3f));
        GroundSurface.Mark(gate, FootSurface.Metal);
    }

    // ---- buildings -------------------------------------------------------------------------------------------

    private static void BuildBuildings(World world)
    {
        var root = Group(world, "Buildings");
        for (int i = 0; i < Buildings.Length; i++)
        {
            var p = Buildings[i];
            var shell = NightCompoundMeshes.ShellOf(p);
            var b = Place(world, p.Name, root.Transform, new Vector3(p.X, 0f, p.Z), p.Yaw);
            bool brick = p.Finish == WallFinish.Brick;
            Scenery(Group(world, "Walls", b.Transform), shell.Walls,
                brick ? Textured(Textures.Brick, new Color(0.74f, 0.68f, 0.68f)) : Textured(Textures.Concrete, new Color(0.66f, 0.68f, 0.73f))).Details =
                shell.WallsFar is { } wallsFar ? NightCompoundMeshes.FarFrom(shell.Walls, wallsFar) : null;
            Scenery(Group(world, "Floor", b.Transform), shell.Floor,
                p.WoodFloor ? Textured(Textures.Wood, new Color(0.62f, 0.56f, 0.52f)) : Textured(Textures.Concrete, new Color(0.6f, 0.62f, 0.66f)));
            if (shell.Roof != null)
                Scenery(Group(world, "Roof", b.Transform), shell.Roof,
                    p.Roof == RoofStyle.Pitched ? Textured(Textures.RoofTiles, new Color(0.62f, 0.58f, 0.6f))
                        : Textured(Textures.Concrete, new Color(0.58f, 0.6f, 0.66f))).Details =
                    shell.RoofFar is { } roofFar ? NightCompoundMeshes.FarFrom(shell.Roof, roofFar) : null;
            var windows = NightCompoundMeshes.Windows(i);
            Scenery(Group(world, "Windows", b.Transform), windows, new Material(Color.White, Textures.White) { Unlit = true }).Details =
                NightCompoundMeshes.FarFrom(windows, NightCompoundMeshes.Windows(i, far: true));
            foreach (var s in shell.Solids) SolidBetween(b, s.Min, s.Max);
            GroundSurface.Mark(b, p.WoodFloor ? FootSurface.Wood : FootSurface.Concrete);
            if (p.Roof == RoofStyle.Pitched)
            {
                // The pitched roof is a slab over the rooms and a ridge block under the slopes.
                const float over = 0.25f;
                float rise = NightCompoundMeshes.PitchedRoofRise(p.Depth);
                float halfDepth = p.Depth / 2f + over;
                Solid(b, new Vector3(0f, p.Height + 0.1f, 0f), new Vector3(p.Width + 2f * over, 0.2f, 2f * halfDepth));
                float ridgeTop = p.Height + 0.6f * rise;
                Solid(b, new Vector3(0f, (p.Height + 0.2f + ridgeTop) / 2f, 0f),
                    new Vector3(p.Width + 2f * over, ridgeTop - p.Height - 0.2f, 2f * halfDepth * 0.4f));
            }
        }
    }

    // ---- watchtowers and their ladders -----------------------------------------------------------------------

    private static void BuildTowers(World world)
    {
        var root = Group(world, "Watchtowers");
        foreach (var t in Towers)
        {
            var tower = Place(world, t.Name, root.Transform, new Vector3(t.X, 0f, t.Z), t.Yaw);
            Scenery(tower, NightCompoundMeshes.Tower, Textured(Textures.Wood, new Color(0.72f, 0.68f, 0.64f))).Details =
                NightCompoundMeshes.FarFrom(NightCompoundMeshes.Tower, NightCompoundMeshes.TowerFar);
            GroundSurface.Mark(tower, FootSurface.Wood);
            TowerSolids(world, tower, 6.3f);
            Solid(tower, new Vector3(0f, 6.5f, 0f), new Vector3(3.4f, 0.4f, 3.4f));
        }
    }

    /// <summary>
    /// What stops a body on a tower of the watchtowers' frame: the platform, the four legs (up to
    /// <paramref name="legsTop"/>, hiding no one), the railing open where the ladder arrives, and the ladder solid up to
    /// the platform (walking stops at it, a jump gets one onto it), with its climbing volume.
    /// </summary>
    internal static void TowerSolids(World world, SceneObject tower, float legsTop)
    {
        const float deck = Models.WatchtowerPlatformHeight, edge = Models.WatchtowerHalfWidth;
        Solid(tower, new Vector3(0f, deck - 0.075f, 0f), new Vector3(2f * edge, 0.15f, 2f * edge));
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            Solid(Frame(world, tower), new Vector3(sx * 1.55f, legsTop / 2f, sz * 1.55f), new Vector3(0.24f, legsTop, 0.24f));
        }
        const float railY = deck + 0.55f, railH = 1.1f;
        Solid(tower, new Vector3(0f, railY, edge - 0.05f), new Vector3(2f * edge, railH, 0.1f));
        Solid(tower, new Vector3(-edge + 0.05f, railY, 0f), new Vector3(0.1f, railH, 2f * edge));
        Solid(tower, new Vector3(edge - 0.05f, railY, 0f), new Vector3(0.1f, railH, 2f * edge));
        Solid(tower, new Vector3(-1.05f, railY, -edge + 0.05f), new Vector3(1.2f, railH, 0.1f));
        Solid(tower, new Vector3(1.05f, railY, -edge + 0.05f), new Vector3(1.2f, railH, 0.1f));
        var rails = world.CreateObject("LadderRails", tower.Transform);
        rails.Layer = Layers.Default;
        rails.Transform.LocalPosition = NightCompoundMeshes.LadderFoot;
        rails.Transform.LocalRotation = MathX.AngleAxis(NightCompoundMeshes.LadderLean, Vector3.UnitX);
        float solidLength = deck / MathF.Cos(NightCompoundMeshes.LadderLean * MathX.Deg2Rad);
        Solid(rails, new Vector3(0f, solidLength / 2f, 0f), new Vector3(0.62f, solidLength, 0.08f));
        BuildLadder(world, tower);
    }

    /// <summary>
    /// The ladder volume on the front of a tower: a trigger over the ladder up to the platform's edge, with the
    /// bottom point in front of the ladder's foot and the top point on the platform. Its forward faces away from
    /// the tower, so a climber faces the ladder.
    /// </summary>
    internal static void BuildLadder(World world, SceneObject tower)
    {
        var t = tower.Transform;
        Vector3 bottom = t.TransformPoint(NightCompoundMeshes.ClimbBottom), top = t.TransformPoint(NightCompoundMeshes.ClimbTop);
        var volume = world.CreateObject("Ladder", t);
        volume.Layer = Layers.Default;
        const float front = NightCompoundMeshes.LadderVolumeFront, back = NightCompoundMeshes.LadderVolumeBack;
        volume.Transform.LocalPosition = new Vector3(0f, 0f, (front + back) / 2f);
        volume.Transform.LocalRotation = MathX.AngleAxis(180f, Vector3.UnitY);
        Solid(volume, new Vector3(0f, NightCompoundMeshes.LadderVolumeHeight / 2f, 0f),
            new Vector3(1.2f, NightCompoundMeshes.LadderVolumeHeight, back - front), trigger: true);
        var bottomPoint = world.CreateObject("LadderBottom", volume.Transform);
        bottomPoint.Transform.Position = bottom;
        var topPoint = world.CreateObject("LadderTop", volume.Transform);
        topPoint.Transform.Position = top;
        var ladder = volume.AddComponent<Ladder>();
        ladder.ladderBottom = bottomPoint.Transform;
        ladder.ladderTop = topPoint.Transform;
    }

    // ---- props -----------------------------------------------------------------------------------------------

    private static void BuildProps(World world)
    {
        var root = Group(world, "Props");

        var crates = Group(world, "Crates", root.Transform);
        GroundSurface.Mark(crates, FootSurface.Wood);
        // Draws the stacks as merged meshes per cell; the loop below adds only what can be bumped
        // into.
        PerCell(world, NightCompoundMeshes.CellCount, crates, c => NightCompoundMeshes.Crates(c), () => Textured(Textures.Crate, new Color(0.7f, 0.68f, 0.66f)),
            c => NightCompoundMeshes.Crates(c, far: true));
        for (int i = 0; i < Crates.Length; i++)
        {
            var c = Crates[i];
            for (int level = 0; level < c.Count; level++)
            {
                // One collider per crate, each a crate's height above the last: the third stands
                // at 2 * CrateSize. The yaw includes the stack's jitter for this index and level,
                // so both have to be passed as they are.
                var o = Place(world, "Crate", crates.Transform, new Vector3(c.X, level * Models.CrateSize, c.Z),
                    c.Yaw + NightCompoundMeshes.StackJitter(i, level));
                Solid(o, new Vector3(0f, Models.CrateSize / 2f, 0f), new Vector3(Models.CrateSize));
            }
        }

        var loose = Group(world, "LooseCrates", root.Transform);
        GroundSurface.Mark(loose, FootSurface.Wood);
        // Loose crates move, so they cannot be part of a merged mesh: each has a renderer, a
        // collider and a rigid body of its own.
        for (int i = 0; i < LooseCrates.Length; i++)
        {
            var p = LooseCrates[i];
            var o = Place(world, "LooseCrate" + (i + 1), loose.Transform, new Vector3(p.X, p.Y, p.Z), p.Yaw);
            Draw(o, Models.Crate, Textured(Textures.Crate, new Color(0.78f, 0.74f, 0.7f)));
            Solid(o, new Vector3(0f, Models.CrateSize / 2f, 0f), new Vector3(Models.CrateSize));
            var body = o.AddComponent<RigidBody>();
            body.Mass = LooseCrateMass;
            body.Drag = 0.4f;
            body.AngularDrag = 0.6f;
            body.Interpolate = true; // drawn between physics steps, so a pushed crate glides at any frame rate
        }

        // The drums are drawn with the dressing's kit.
        var barrels = Group(world, "Barrels", root.Transform);
        GroundSurface.Mark(barrels, FootSurface.Metal);
        // Plain barrels and fire barrels get the same box, 0.9 tall from the ground up.
        // BuildLights starts the fires at that height, so the two values belong together.
        foreach (var p in NightCompoundLayout.Barrels)
            Solid(Place(world, "Barrel", barrels.Transform, new Vector3(p.X, p.Y, p.Z)), new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));
        foreach (var p in FireBarrels)
            Solid(Place(world, "FireBarrel", barrels.Transform, new Vector3(p.X, p.Y, p.Z)), new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f));

        var sandbags = Group(world, "Sandbags", root.Transform);
        GroundSurface.Mark(sandbags, FootSurface.Sand);
        PerCell(world, NightCompoundMeshes.CellCount, sandbags, c => NightCompoundMeshes.Sandbags(c), () => new Material(new Color(0.6f, 0.62f, 0.66f), Textures.White),
            c => NightCompoundMeshes.Sandbags(c, far: true));
        foreach (var s in Sandbags)
        {
            // The height grows with the number of courses. The centre of the box also moves along
            // local x by 0.06 for each course after the first: 0 for one course, 0.12 for three.
            float h = s.Courses * NightCompoundMeshes.SandbagCourse + 0.04f;
            Solid(Place(world, "SandbagWall", sandbags.Transform, new Vector3(s.X, 0f, s.Z), s.Yaw),
                new Vector3(0.06f * (s.Courses - 1), h / 2f, 0f), new Vector3(2.5f, h, 0.5f));
        }

        var scenery = Group(world, "Scenery");
        // The woods are split into sectors, each with a near and a far mesh, and get no colliders.
        for (int i = 0; i < NightCompoundMeshes.WoodsSectors; i++)
            Still(world, "Woods" + i, scenery.Transform, NightCompoundMeshes.Woods(i), new Material(new Color(0.62f, 0.7f, 0.72f), Textures.White),
                NightCompoundMeshes.Woods(i, far: true));
    }

    /// <summary>
    /// The merged meshes of each of <paramref name="cells"/> cells of the yard under <paramref name="group"/>, one
    /// renderer per cell that has any, drawn from afar as <paramref name="farOf"/> gives them when it is given.
    /// </summary>
    private static void PerCell(World world, int cells, SceneObject group, Func<int, Mesh?> meshOf, Func<Material> material, Func<int, Mesh?>? farOf = null)
    {
        // A cell whose mesh is null makes no object. The material is a function so that each cell
        // gets a fresh instance, and farOf is asked only for cells that are drawn; when it is
        // missing, or gives null, the cell has no far version.
        for (int cell = 0; cell < cells; cell++)
            if (meshOf(cell) is { } mesh) Still(world, "Cell" + cell, group.Transform, mesh, material(), farOf?.Invoke(cell));
    }

    // ---- set dressing ----------------------------------------------------------------------------------------

    private static Material Kit() => new(Color.White, Textures.White);

    private static void BuildDressing(World world)
    {
        var root = Group(world, "Dressing");
        const int cells = NightCompoundMeshes.CellCount;
        var kit = Group(world, "Kit", root.Transform);
        for (int cell = 0; cell < cells; cell++)
            if (NightCompoundDressing.Kit(cell) is { } near)
                Scenery(Group(world, "Cell" + cell, kit.Transform), near, Kit()).Details =
                    NightCompoundMeshes.FarFrom(near, (NightCompoundDressing.Kit(cell, far: true), NightCompoundMeshes.FarClearance),
                        (NightCompoundDressing.KitInFog(cell), NightCompoundMeshes.FogClearance));
        PerCell(world, cells, Group(world, "Glow", root.Transform), c => NightCompoundDressing.Glow(c), () => new Material(Color.White, Textures.White) { Unlit = true },
            c => NightCompoundDressing.Glow(c, far: true));
        Still(world, "LightShafts", root.Transform, NightCompoundDressing.Shafts, Shaft(Color.White));
        foreach (var p in NightCompoundDressing.Pieces)
        {
            var o = Place(world, p.Kind.ToString(), root.Transform, new Vector3(p.X, p.Y, p.Z), p.Yaw);
            var solids = NightCompoundDressing.SolidsOf(p.Kind);
            for (int i = 0; i < solids.Count; i++)
                SolidBetween(NightCompoundDressing.HidesNoOne(p.Kind, i) ? Frame(world, o) : o, solids[i].Min, solids[i].Max);
            if (p.Kind == DressingKind.Mast)
                Scenery(o, NightCompoundDressing.Mast(0), Kit()).Details = NightCompoundMeshes.FarFrom(NightCompoundDressing.Mast(0),
                    (NightCompoundDressing.Mast(1), NightCompoundMeshes.FarClearance), (NightCompoundDressing.Mast(2), NightCompoundMeshes.FogClearance));
            if (p.Kind is DressingKind.Truck or DressingKind.Container or DressingKind.Generator or DressingKind.Mast) GroundSurface.Mark(o, FootSurface.Metal);
            else if (p.Kind == DressingKind.Pallet) GroundSurface.Mark(o, FootSurface.Wood);
        }
    }

    /// <summary>
    /// The child of <paramref name="o"/> that holds its poles, posts and open frames: they stop a body or a shot but
    /// hide no one, so the soldiers take no cover behind them.
    /// </summary>
    internal static SceneObject Frame(World world, SceneObject o)
    {
        var frame = o.Transform.Find("Frame")?.SceneObject;
        if (frame != null) return frame;
        frame = world.CreateObject("Frame", o.Transform);
        frame.Layer = Enemies.EnemyKit.SceneryLayer;
        return frame;
    }

    /// <summary>Light seen in the air or spilt on the ground: the glow texture added onto what is behind.</summary>
    private static Material Shaft(Color tint) => new(tint, Textures.Glow) { Unlit = true, Transparent = true, Additive = true, DoubleSided = true };

    /// <summary>A floodlight on each watchtower, sweeping the yard, with the pool of light its beam throws (added to
    /// <paramref name="lights"/>, the lights that fade with distance).</summary>
    private static void BuildFloodlights(World world, Transform root, List<Light> lights)
    {
        var group = Group(world, "Floodlights", root);
        for (int i = 0; i < Towers.Length; i++)
        {
            var t = Towers[i];
            // The mount is given in the tower's space; the tower's placement matrix carries it
            // into the world, so the lamp follows any change to the tower's position or yaw.
            var at = Vector3.Transform(NightCompoundDressing.FloodlightMount, NightCompoundMeshes.Place(t.X, 0f, t.Z, t.Yaw));
            var head = Place(world, "Floodlight" + (i + 1), group.Transform, at);
            Draw(Group(world, "Head", head.Transform), PropModels.FloodlightHead, Kit());
            Draw(Group(world, "Lens", head.Transform), PropModels.FloodlightLens,
                new Material(Color.White, Textures.White) { Unlit = true, Emission = new Color(0.4f, 0.4f, 0.4f) });
            Draw(Group(world, "Beam", head.Transform), NightCompoundDressing.Beam, Shaft(Color.White));
            // The pool of light is a sibling of the head, not its child, so turning the head does
            // not carry it along. The sweep gets it through Pool, whereas the lens and the beam
            // turn with the head.
            var pool = Place(world, "FloodPool" + (i + 1), group.Transform, at).AddComponent<Light>();
            pool.Color = FloodLight;
            pool.Intensity = 1.5f;
            pool.Range = 9f;
            var sweep = head.AddComponent<FloodlightSweep>();
            // The yaw that looks from the tower to the middle of the yard. For a tower at (20, 20)
            // the angle is atan2(-20, -20), -135 degrees, which points back along both axes.
            sweep.CenterYaw = MathF.Atan2(-at.X, -at.Z) * MathX.Rad2Deg;
            // Each tower starts 0.37 further on than the one before, so the beams do not swing in
            // step.
            sweep.Phase = i * 0.37f;
            sweep.Pool = pool;
            lights.Add(pool);
        }
    }

    // ---- light -----------------------------------------------------------------------------------------------

    private static void BuildLights(World world)
    {
        var root = Group(world, "Lighting");

        var moon = Group(world, "Moonlight", root.Transform);
        moon.Transform.Rotation = MathX.LookRotation(-MoonDirection);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Kind = LightKind.Directional;
        moonLight.Color = MoonLight;
        moonLight.Intensity = 0.5f;

        // The posts are drawn with the dressing's kit; here they only stand in the way.
        var posts = Group(world, "LampPosts", root.Transform);
        Still(world, "LampGlass", root.Transform, NightCompoundMeshes.LampGlass,
            new Material(Color.White, Textures.White) { Unlit = true, Emission = new Color(1f, 0.86f, 0.62f) });
        Still(world, "LampHalos", root.Transform, NightCompoundMeshes.LampHalos, new Material(new Color(1f, 0.8f, 0.55f, 0.3f), Textures.Glow)
        {
            Unlit = true, Transparent = true, Additive = true, DoubleSided = true,
        });
        var lights = new List<Light>();
        for (int i = 0; i < Lamps.Length; i++)
        {
            var p = Lamps[i];
            Solid(Frame(world, Place(world, "LampPost", posts.Transform, new Vector3(p.X, p.Y, p.Z))), new Vector3(0f, 2f, 0f), new Vector3(0.3f, 4f, 0.3f));
            var light = Place(world, "Lamp" + (i + 1), root.Transform, NightCompoundMeshes.LampLightPosition(p)).AddComponent<Light>();
            light.Color = LampLight;
            float height = light.Transform.Position.Y;
            light.Range = LampPools.RangeFor(LampPoolAcross[i], height);
            light.Intensity = LampPools.IntensityFor(light.Range, height);
            lights.Add(light);
        }

        var fires = Group(world, "Fires", root.Transform);
        for (int i = 0; i < FireBarrels.Length; i++)
        {
            var p = FireBarrels[i];
            var fire = Place(world, "Fire" + (i + 1), fires.Transform, new Vector3(p.X, p.Y + 0.9f, p.Z));
            var light = Place(world, "FireLight", fire.Transform, fire.Transform.Position + new Vector3(0f, 0.6f, 0f)).AddComponent<Light>();
            light.Color = FireLight;
            light.Intensity = 1.7f;
            light.Range = 9f;
            lights.Add(light);
            Flames(world, fire);
        }

        BuildFloodlights(world, root.Transform, lights);

        // Lights far off in the fog fade out, so each pixel only works for the lights near the player.
        var fade = root.AddComponent<NearLightFade>();
        fade.Lights = lights.ToArray();
    }

    /// <summary>Flames, embers and a thin smoke rising out of a fire barrel.</summary>
    private static void Flames(World world, SceneObject fire)
    {
        var up = MathX.AngleAxis(-90f, Vector3.UnitX);   // emitters spray along their forward: point it up

        var flames = world.CreateObject("Flames", fire.Transform);
        flames.Transform.LocalRotation = up;
        var f = flames.AddComponent<ParticleEmitter>();
        // At 32 a second living 0.6 seconds, about 19 flames are alive at a time, just under this
        // cap. The embers (5 * 2.2 = 11) and the smoke (3.5 * 3.4 = 11.9) sit as close to their
        // cap of 12, so raising a rate or a lifetime means raising the cap too.
        f.MaxParticles = 22;
        f.EmissionRate = 32f;
        f.Lifetime = 0.6f;
        f.LifetimeVariance = 0.3f;
        f.StartSpeed = 0.9f;
        f.SpeedVariance = 0.3f;
        f.SpreadAngle = 16f;
        f.ShapeRadius = 0.17f;
        // A positive y turns gravity into lift, so the flames speed up as they rise.
        f.Gravity = new Vector3(0f, 1.2f, 0f);
        f.StartSize = 0.5f;
        f.EndSize = 0.12f;
        f.SizeVariance = 0.25f;
        f.StartColor = new Color(1f, 0.55f, 0.18f, 0.85f);
        // The end colour has zero alpha, so particles fade out instead of vanishing; the embers
        // and the smoke do the same.
        f.EndColor = new Color(0.7f, 0.12f, 0.02f, 0f);
        f.FadeIn = 0.15f;
        f.RandomRotation = true;
        f.RotationSpeed = 90f;
        f.Texture = Textures.Glow;
        f.Blend = ParticleBlend.Additive;

        var embers = world.CreateObject("Embers", fire.Transform);
        embers.Transform.LocalRotation = up;
        var e = embers.AddComponent<ParticleEmitter>();
        e.MaxParticles = 12;
        e.EmissionRate = 5f;
        e.Lifetime = 2.2f;
        e.LifetimeVariance = 0.3f;
        e.StartSpeed = 1.6f;
        e.SpeedVariance = 0.4f;
        e.SpreadAngle = 28f;
        e.ShapeRadius = 0.15f;
        // The small push along x, also given to the smoke, makes both drift to the same side as if
        // in a light wind.
        e.Gravity = new Vector3(0.15f, 0.3f, 0f);
        e.Drag = 0.5f;
        e.StartSize = e.EndSize = 0.06f;
        e.StartColor = new Color(1f, 0.75f, 0.35f, 1f);
        e.EndColor = new Color(1f, 0.3f, 0.08f, 0f);
        e.Texture = Textures.Glow;
        e.Blend = ParticleBlend.Additive;

        var smoke = world.CreateObject("Smoke", fire.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        smoke.Transform.LocalRotation = up;
        var s = smoke.AddComponent<ParticleEmitter>();
        s.MaxParticles = 12;
        s.EmissionRate = 3.5f;
        s.Lifetime = 3.4f;
        s.LifetimeVariance = 0.2f;
        s.StartSpeed = 0.7f;
        s.SpreadAngle = 12f;
        s.ShapeRadius = 0.15f;
        s.Gravity = new Vector3(0.12f, 0.15f, 0.05f);
        s.StartSize = 0.5f;
        // The smoke spreads to four times its starting size while its alpha falls to zero, so it
        // thins out as it climbs.
        s.EndSize = 2f;
        s.StartColor = new Color(0.2f, 0.21f, 0.24f, 0.4f);
        s.EndColor = new Color(0.24f, 0.26f, 0.3f, 0f);
        s.FadeIn = 0.1f;
        s.RandomRotation = true;
        s.RotationSpeed = 20f;
        // Smoke uses the same soft texture as the flames but does not ask for additive blending,
        // which could only brighten what is behind it.
        s.Texture = Textures.Glow;
    }

    // ---- pickups ---------------------------------------------------------------------------------------------

    private static void BuildPickups(World world) => BuildPickups(world, Pickups);

    /// <summary>The health kits, ammunition boxes and food of a map, under "Pickups".</summary>
    internal static void BuildPickups(World world, PickupPiece[] pickups)
    {
        var root = Group(world, "Pickups");
        int medic = 0, ammo = 0, food = 0;
        foreach (var p in pickups)
        {
            var at = new Vector3(p.X, p.Y, p.Z);
            switch (p.Kind)
            {
                case PickupKind.Medic:
                    // The player takes the tagged volume's parent, so the volume is a child of the kit.
                    var kit = Place(world, "MedKit" + ++medic, root.Transform, at, p.Yaw);
                    Draw(kit, Models.Medkit, PickupMaterial());
                    Volume(world, kit, Names.Tag.Medic);
                    break;
                case PickupKind.Ammo:
                    var box = Place(world, "AmmoBox" + ++ammo, root.Transform, at, p.Yaw);
                    Draw(box, Models.AmmoBox, PickupMaterial());
                    Volume(world, box, Names.Tag.Ammo);
                    break;
                default:
                    // Food goes itself: the tag, the mesh and the volume are one object.
                    var ration = Place(world, "Food" + ++food, root.Transform, at, p.Yaw);
                    ration.Tag = Names.Tag.Food;
                    Draw(ration, Models.Food, PickupMaterial());
                    Solid(ration, new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.8f, 0.9f), trigger: true);
                    break;
            }
        }
    }

    /// <summary>Pickups glow faintly so they read in the dark.</summary>
    private static Material PickupMaterial() => new(Color.White, Textures.White) { Emission = new Color(0.1f, 0.1f, 0.09f) };

    /// <summary>
    /// Adds a tagged trigger as a child of the pickup. The tag goes on this child and not on the
    /// kit or box, and the zone reaches from the pickup's foot to 0.8 above it. Food repeats the
    /// same measurements on its own object.
    /// </summary>
    private static void Volume(World world, SceneObject pickup, string tag)
    {
        var v = world.CreateObject("Pickup", pickup.Transform);
        v.Tag = tag;
        v.Layer = Layers.Default;
        Solid(v, new Vector3(0f, 0.4f, 0f), new Vector3(0.9f, 0.8f, 0.9f), trigger: true);
    }

    // ---- the game's points and objects -----------------------------------------------------------------------

    private static void BuildGamePoints(World world)
    {
        var spawns = Group(world, SpawnPointsName);
        for (int i = 0; i < EnemySpawns.Length; i++)
        {
            var p = EnemySpawns[i];
            // Enemies come in facing the middle of the yard.
            float yaw = MathF.Atan2(-p.X, -p.Z) * MathX.Rad2Deg;
            // The yaw comes from the point's own position: a point at (0, -20) gets atan2(0, 20) =
            // 0 and looks along positive z, straight at the middle. Names count from 1.
            Place(world, "SpawnPoint" + (i + 1), spawns.Transform, p, yaw);
        }
        // Placed at the root, without a parent, from the same layout values that BuildPlayer hands
        // to the rig, so the marker and the player's start agree.
        Place(world, PlayerSpawnName, null, PlayerSpawn, PlayerSpawnYaw);
    }

    private static void BuildAmbience(World world)
    {
        // NightP5Mission looks this object up by name to use it as the controller's music, so the
        // name must stay as it is.
        var o = Group(world, "NightAmbience");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Sounds.NightAmbience;
        source.Loop = true;
        source.Volume = 0.28f; // under the footsteps: the player hears his own steps first
        source.Priority = 200;
        source.PlayOnStart = true;
    }

    // ---- the player ------------------------------------------------------------------------------------------

    /// <summary>The player's rig at the start point, and the hunger that runs down while he plays.</summary>
    private static void BuildPlayer(World world)
    {
        var rig = BuildPlayer(world, PlayerSpawn, PlayerSpawnYaw);
        NightP5WeaponProps.Add(world, WeaponRig.TemplatesOf(rig));
    }

    /// <summary>The player's rig at <paramref name="at"/>, facing <paramref name="yaw"/>, with his guns and the hunger ticker.</summary>
    internal static SceneObject BuildPlayer(World world, Vector3 at, float yaw)
    {
        var rig = PlayerRig.Build(world, at, yaw, new PlayerRigOptions { Footsteps = FootSurface.Sand, Weapons = true });
        var hunger = world.CreateObject("Hunger");
        hunger.AddComponent<HungerTicker>().player = rig.GetComponentInChildren<playercontroller>(includeInactive: true);
        return rig;
    }
}
