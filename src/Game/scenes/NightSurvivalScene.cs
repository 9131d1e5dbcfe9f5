/*
 * Assembles the night depot from shared layout tables and prebuilt meshes in one run of Build.
 * Most scenery is drawn as a few large meshes, while separate objects in the same places carry the
 * colliders, so picture and collision are two sets of data that have to agree. Build first makes
 * the look, ground, buildings, props and lights, then the barricades and points that are handed to
 * the survival controller, and last the player and the soldiers. Group, Place, Draw and
 * SolidBetween are the small steps from which the builders are put together.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using Level_Data = DuskRaid.Game.Levels.Records.Level_Data;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using static DuskRaid.Game.Levels.SurvivalDepotLayout;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// The survival map "NightSurvival": a walled supply depot at night, under sodium lamps and a low green-grey fog,
/// with its fifteen food points, the food template, the soldiers' spawn points and the level records (the barricades
/// that change with the level). The controller object is built before the player, so the player reads the survival
/// level the controller sets when it is created; the soldiers come last.
/// </summary>
public sealed class NightSurvivalScene : ISceneBuilder
{
    public const string SceneName = Names.Scene.NightSurvival;
    /// <summary>
    /// Names of the two parent objects that BuildPoints creates; the points themselves are numbered
    /// children below them.
    /// </summary>
    public const string FoodPointsName = "Foodpoints", SpawnPointsName = "SpawnPoints";

    private static readonly Color Ambient = new(0.17f, 0.2f, 0.22f);
    /// <summary>
    /// Serves as both the fog colour and the sky's horizon colour, so distant walls fade into the
    /// sky without a visible edge. Change it here rather than in one of the two settings.
    /// </summary>
    private static readonly Color Horizon = new(0.11f, 0.14f, 0.15f);
    /// <summary>
    /// Colour of the light the moon casts; the moon's disc in the sky has its own colour in
    /// SetLook.
    /// </summary>
    private static readonly Color MoonLight = new(0.5f, 0.6f, 0.82f);
    private static readonly Color Sodium = new(1f, 0.68f, 0.32f);
    private static readonly Color Warning = new(1f, 0.18f, 0.12f);
    /// <summary>
    /// Points from the depot up towards the moon. The sky uses it as it stands and BuildLights uses
    /// its opposite, so the moonlight falls from where the moon is seen.
    /// </summary>
    private static readonly Vector3 MoonDirection = Vector3.Normalize(new Vector3(0.55f, 0.5f, -0.67f));

    public string Name => SceneName;

    /// <summary>The game's content, the depot's own pieces among it, made on worker threads and uploaded while the
    /// loading screen shows.</summary>
    public IEnumerable<float> Prepare(World world) => ContentCache.Prepare(world.GetSystem<RenderSystem>().Ahead);

    public void Build(World world)
    {
        SetLook(world);
        BuildGround(world);
        BuildBuildings(world);
        BuildProps(world);
        BuildLights(world);
        // Levels and points come before the controller because their results are stored in it a
        // few lines below.
        var levels = BuildLevels(world);
        BuildPoints(world, out var foodPoints, out var spawnPoints);
        // The position handed over is 1.6 above the player's spawn point. The returned controller
        // still lacks its levels, food points and food template, which are filled in before the
        // player and the soldiers are created.
        var c = NightSurvivalMission.Build(world, PlayerSpawn + new Vector3(0f, 1.6f, 0f));
        c.Levels = levels;
        c.Foodpoints = foodPoints;
        c.Food = FoodTemplate(world);
        BuildPlayer(world);
        // The soldiers' builder copies the children of spawnPoints into the spawner's array, so
        // the points have to be in place by now.
        NightSurvivalSoldiers.Build(world, spawnPoints);
        world.CreateObject("ReserveAhead").AddComponent<ReserveAheadStep>();
    }

    private static void SetLook(World world)
    {
        // Writes to the render system's own settings rather than to a scene object; a setting not
        // named here keeps the value it already had.
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = Ambient;
        s.FogEnabled = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = Horizon;
        // Linear fog is absent up to 10 units, complete from 70, and half strength midway at 40.
        s.FogStart = 10f;
        s.FogEnd = 70f;
        s.SkyTopColor = new Color(0.01f, 0.02f, 0.04f);
        s.SkyHorizonColor = Horizon;
        s.SkyGroundColor = new Color(0.05f, 0.06f, 0.06f);
        s.SunColor = Color.Black;
        s.StarDensity = 0.45f;
        s.MoonDirection = MoonDirection;
        s.MoonColor = new Color(0.92f, 0.9f, 0.8f);
        s.MoonSize = 2.2f;
    }

    // ---- small builders --------------------------------------------------------------------------------------

    private static SceneObject Group(World world, string name, Transform? parent = null)
    {
        // Without a parent the object becomes a root of the scene. It gets the default layer,
        // which a caller may replace afterwards, as the lamp posts do.
        var o = world.CreateObject(name, parent);
        o.Layer = Layers.Default;
        return o;
    }

    private static SceneObject Place(World world, string name, Transform? parent, Vector3 position, float yaw = 0f)
    {
        var o = Group(world, name, parent);
        o.Transform.Position = position;
        // The yaw turns the object about the vertical axis; at zero the rotation is left as
        // created.
        if (yaw != 0f) o.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        return o;
    }

    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    private static void SolidBetween(SceneObject o, Vector3 min, Vector3 max)
    {
        // Turns two opposite corners, given in the object's own space, into a centre and a size.
        // Corners (-0.3, 0, -0.3) and (0.3, 0.9, 0.3) give centre (0, 0.45, 0) and size (0.6, 0.9,
        // 0.6). Each part of min must be below that of max, or the size turns negative. Every call
        // adds another collider, so one object can hold many.
        var c = o.AddComponent<BoxCollider>();
        c.Center = (min + max) * 0.5f;
        c.Size = max - min;
    }

    private static Material Textured(Texture texture, Color tint) => new(tint, texture);

    // ---- ground, wall, buildings -----------------------------------------------------------------------------

    private static void BuildGround(World world)
    {
        var env = Group(world, "Environment");
        var ground = Group(world, "Ground", env.Transform);
        // A slab one unit thick whose top lies at height 0, the level on which the buildings,
        // crates and sandbags are placed.
        SolidBetween(ground, new Vector3(-GroundHalfSize, -1f, -GroundHalfSize), new Vector3(GroundHalfSize, 0f, GroundHalfSize));
        GroundSurface.Mark(ground, FootSurface.Concrete);
        var fields = Group(world, "Fields", env.Transform);
        var earth = SurvivalDepotMeshes.Fields;
        for (int i = 0; i < earth.Count; i++) Draw(Group(world, "Piece" + i, fields.Transform), earth[i], Textured(Textures.Ground, new Color(0.42f, 0.44f, 0.42f)));
        Draw(Group(world, "Yard", env.Transform), SurvivalDepotMeshes.Yard, Textured(Textures.Concrete, new Color(0.5f, 0.52f, 0.55f)));
        var wall = Group(world, "PerimeterWall", env.Transform);
        var pieces = SurvivalDepotMeshes.Wall;
        // Cells without vertices get no object, but the numbering follows the mesh list, so the
        // names can have gaps.
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].VertexCount > 0) Draw(Group(world, "Cell" + i, wall.Transform), pieces[i], Textured(Textures.Concrete, new Color(0.62f, 0.64f, 0.66f)));
        // The wall's collision comes from its runs and not from the drawn cells, so a skipped cell
        // leaves no hole to walk through.
        foreach (var (min, max) in SurvivalDepotMeshes.WallRuns) SolidBetween(wall, min, max);
        GroundSurface.Mark(wall, FootSurface.Concrete);
        Draw(Group(world, "Shadows", env.Transform), SurvivalDepotMeshes.Shadows,
            new Material(new Color(0f, 0f, 0f, 0.6f), Textures.ContactBlob) { Unlit = true, Transparent = true });
    }

    private static void BuildBuildings(World world)
    {
        var root = Group(world, "Buildings");
        foreach (var p in Buildings)
        {
            var shell = NightCompoundMeshes.ShellOf(p);
            // Position and yaw are set on this parent, so the shell's meshes and solids can stay
            // in the building's own coordinates and turn with it.
            var b = Place(world, p.Name, root.Transform, new Vector3(p.X, 0f, p.Z), p.Yaw);
            bool brick = p.Finish == WallFinish.Brick;
            Draw(Group(world, "Walls", b.Transform), shell.Walls,
                brick ? Textured(Textures.Brick, new Color(0.66f, 0.6f, 0.58f)) : Textured(Textures.Concrete, new Color(0.6f, 0.63f, 0.62f)));
            Draw(Group(world, "Floor", b.Transform), shell.Floor,
                p.WoodFloor ? Textured(Textures.Wood, new Color(0.6f, 0.55f, 0.5f)) : Textured(Textures.Concrete, new Color(0.55f, 0.57f, 0.6f)));
            // A shell may come without a roof mesh; then no roof object is made.
            if (shell.Roof != null)
                Draw(Group(world, "Roof", b.Transform), shell.Roof,
                    p.Roof == RoofStyle.Pitched ? Textured(Textures.RustyMetal, new Color(0.6f, 0.58f, 0.56f)) : Textured(Textures.Concrete, new Color(0.52f, 0.55f, 0.58f)));
            foreach (var s in shell.Solids) SolidBetween(b, s.Min, s.Max);
            GroundSurface.Mark(b, p.WoodFloor ? FootSurface.Wood : FootSurface.Concrete);
            if (p.Roof == RoofStyle.Pitched)
            {
                float rise = NightCompoundMeshes.PitchedRoofRise(p.Depth);
                // Adds a flat-topped box over the walls that stands in for the sloping roof, 0.25
                // wider on each side and reaching a little over half way up the slope. With width
                // 10, depth 8, height 3 and a rise of 2 it spans 10.5 by 8.5 and goes from height
                // 3 to 3 + 0.2 + 1.2 = 4.4.
                SolidBetween(b, new Vector3(-p.Width / 2f - 0.25f, p.Height, -p.Depth / 2f - 0.25f), new Vector3(p.Width / 2f + 0.25f, p.Height + 0.2f + 0.6f * rise, p.Depth / 2f + 0.25f));
            }
        }
    }

    // ---- props -----------------------------------------------------------------------------------------------

    private static void BuildProps(World world)
    {
        var root = Group(world, "Props");
        var kit = Group(world, "Kit", root.Transform);
        // This one mesh is the picture of the kit; the loops below add objects that carry
        // colliders and draw nothing. Moving a prop there alone would part it from its picture.
        Draw(kit, SurvivalDepotMeshes.Kit, new Material(Color.White, Textures.White));
        foreach (var p in Dressing)
        {
            var o = Place(world, p.Kind.ToString(), kit.Transform, new Vector3(p.X, p.Y, p.Z), p.Yaw);
            foreach (var (min, max) in NightCompoundDressing.SolidsOf(p.Kind)) SolidBetween(o, min, max);
            // Pallets sound of wood underfoot, and any other kind of dressing counts as metal.
            GroundSurface.Mark(o, p.Kind == DressingKind.Pallet ? FootSurface.Wood : FootSurface.Metal);
        }
        foreach (var p in Drums)
            SolidBetween(Place(world, "Drum", kit.Transform, new Vector3(p.X, p.Y, p.Z)), new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 0.9f, 0.3f));
        // The lamp posts stand in the way but hide no one.
        foreach (var p in Lamps)
        {
            var post = Place(world, "LampPost", kit.Transform, new Vector3(p.X, p.Y, p.Z));
            // Replaces the default layer that Group has just set.
            post.Layer = Enemies.EnemyKit.SceneryLayer;
            SolidBetween(post, new Vector3(-0.15f, 0f, -0.15f), new Vector3(0.15f, 4f, 0.15f));
        }

        var crates = Group(world, "Crates", root.Transform);
        Draw(crates, SurvivalDepotMeshes.CrateStacks, Textured(Textures.Crate, new Color(0.7f, 0.68f, 0.64f)));
        GroundSurface.Mark(crates, FootSurface.Wood);
        for (int i = 0; i < Crates.Length; i++)
        {
            var c = Crates[i];
            for (int level = 0; level < c.Count; level++)
            {
                // The object's origin is the middle of the crate's underside, so level 0 stands on
                // the ground and level 2 starts two crate sizes up. The extra turn depends on the
                // stack's index and the level, so reordering the crate table can change how stacks
                // are turned.
                var o = Place(world, "Crate", crates.Transform, new Vector3(c.X, level * Models.CrateSize, c.Z), c.Yaw + NightCompoundMeshes.StackJitter(i, level));
                SolidBetween(o, new Vector3(-Models.CrateSize / 2f, 0f, -Models.CrateSize / 2f), new Vector3(Models.CrateSize / 2f, Models.CrateSize, Models.CrateSize / 2f));
            }
        }

        var sandbags = Group(world, "Sandbags", root.Transform);
        Draw(sandbags, SurvivalDepotMeshes.SandbagWalls, new Material(new Color(0.58f, 0.6f, 0.58f), Textures.White));
        Sandbagged(world, sandbags.Transform, Sandbags);
    }

    /// <summary>The colliders of a set of sandbag walls.</summary>
    private static void Sandbagged(World world, Transform parent, IReadOnlyList<SandbagPiece> pieces)
    {
        // Runs for the permanent walls and again for each level's barricades. It draws nothing, so
        // the caller has to draw the matching mesh on the parent.
        GroundSurface.Mark(parent.SceneObject, FootSurface.Sand);
        foreach (var s in pieces)
        {
            // The height grows with the number of courses, plus 0.04 on top.
            float h = s.Courses * NightCompoundMeshes.SandbagCourse + 0.04f;
            var o = Place(world, "SandbagWall", parent, new Vector3(s.X, 0f, s.Z), s.Yaw);
            // The box lengthens at its right end by 0.06 for each course after the first: one
            // course ends at 1.25, three courses at 1.37. The left end stays at -1.25.
            SolidBetween(o, new Vector3(-1.25f, 0f, -0.25f), new Vector3(1.25f + 0.06f * (s.Courses - 1), h, 0.25f));
        }
    }

    // ---- light -----------------------------------------------------------------------------------------------

    private static void BuildLights(World world)
    {
        var root = Group(world, "Lighting");
        var moon = Group(world, "Moonlight", root.Transform);
        // The light has to shine away from the moon, hence the negated direction.
        moon.Transform.Rotation = MathX.LookRotation(-MoonDirection);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Kind = LightKind.Directional;
        moonLight.Color = MoonLight;
        moonLight.Intensity = 0.45f;

        Draw(Group(world, "LampGlass", root.Transform), SurvivalDepotMeshes.LampGlass,
            new Material(Color.White, Textures.White) { Unlit = true, Emission = new Color(1f, 0.8f, 0.5f) });
        // Additive blending makes the halos brighten what is behind them, and drawing both sides
        // keeps them visible from either direction.
        Draw(Group(world, "LampHalos", root.Transform), SurvivalDepotMeshes.LampHalos, new Material(new Color(1f, 0.7f, 0.4f, 0.3f), Textures.Glow)
        {
            Unlit = true, Transparent = true, Additive = true, DoubleSided = true,
        });
        var lights = new List<Light>();
        // LampPoolAcross is read with the lamp's index, so it needs an entry for each lamp, in the
        // same order.
        for (int i = 0; i < Lamps.Length; i++)
        {
            var light = Place(world, "Lamp" + (i + 1), root.Transform, SurvivalDepotMeshes.LampLightPosition(Lamps[i])).AddComponent<Light>();
            light.Color = Sodium;
            float height = light.Transform.Position.Y;
            // The range is worked out from the width of the pool of light and the lamp's height.
            // The intensity is then worked out from that range, so the two lines can't change
            // places.
            light.Range = LampPools.RangeFor(LampPoolAcross[i], height);
            light.Intensity = LampPools.IntensityFor(light.Range, height);
            lights.Add(light);
        }
        // A red warning lamp over the pump house door and a cold work light inside the warehouse.
        var warning = Place(world, "WarningLamp", root.Transform, new Vector3(16.6f, 2.8f, 4f)).AddComponent<Light>();
        warning.Color = Warning;
        warning.Intensity = 1.4f;
        warning.Range = 7f;
        lights.Add(warning);
        var work = Place(world, "WorkLight", root.Transform, new Vector3(0f, 4.2f, 18.5f)).AddComponent<Light>();
        work.Color = new Color(0.7f, 0.82f, 1f);
        work.Intensity = 1.6f;
        work.Range = 10f;
        lights.Add(work);
        // The fade gets the street lamps, the warning lamp and the work light, but not the moon.
        // The list is copied into an array here, so a light added to it later would not be
        // included.
        root.AddComponent<NearLightFade>().Lights = lights.ToArray();
    }

    // ---- levels, points, the food ----------------------------------------------------------------------------

    /// <summary>One record a level, each with its barricades (kept switched off until the controller activates its own).</summary>
    private static Level_Data[] BuildLevels(World world)
    {
        var root = Group(world, "Levels");
        // The barricade table decides how many levels there are. Entry 0 belongs to the object
        // named Level1, and the order of the records follows the table.
        var levels = new Level_Data[LevelBarricades.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var o = Group(world, "Level" + (i + 1), root.Transform);
            Draw(o, SurvivalDepotMeshes.SandbagsOf(LevelBarricades[i], "DepotBarricades" + (i + 1)), new Material(new Color(0.58f, 0.6f, 0.58f), Textures.White));
            Sandbagged(world, o.Transform, LevelBarricades[i]);
            // Switched off after the mesh and the colliders are on it, so that they go and come
            // back together with the level object.
            o.SetActive(false);
            levels[i] = new Level_Data { LevelObject = o };
        }
        return levels;
    }

    private static void BuildPoints(World world, out SceneObject foodPoints, out SceneObject spawnPoints)
    {
        foodPoints = Group(world, FoodPointsName);
        // Each food point is turned 37 further than the one before it (0, 37, 74 and so on), so
        // that neighbours in the list don't all face the same way.
        for (int i = 0; i < FoodPoints.Length; i++) Place(world, "FoodPoint" + (i + 1), foodPoints.Transform, FoodPoints[i], 37f * i);
        spawnPoints = Group(world, SpawnPointsName);
        for (int i = 0; i < SpawnPoints.Length; i++) Place(world, "SpawnPoint" + (i + 1), spawnPoints.Transform, SpawnPoints[i]);
    }

    /// <summary>A ration the player walks over to eat: the tag, the mesh and the trigger are one object.</summary>
    private static SceneObject FoodTemplate(World world)
    {
        // Made as a template and handed to the controller, rather than placed at a food point
        // here.
        var food = world.CreateTemplate("Food");
        food.Tag = Names.Tag.Food;
        food.Layer = Layers.Default;
        Draw(food, Models.Food, new Material(Color.White, Textures.White) { Emission = new Color(0.3f, 0.26f, 0.16f) });
        var c = food.AddComponent<BoxCollider>();
        // Half the height as centre puts the trigger's underside at the object's origin: it
        // reaches from 0 to 0.8. Being a trigger, it reports contact without blocking the way.
        c.Center = new Vector3(0f, 0.4f, 0f);
        c.Size = new Vector3(0.9f, 0.8f, 0.9f);
        c.IsTrigger = true;
        return food;
    }

    private static void BuildPlayer(World world)
    {
        var rig = PlayerRig.Build(world, PlayerSpawn, PlayerSpawnYaw, new PlayerRigOptions { Footsteps = FootSurface.Concrete, Weapons = true });
        var hunger = world.CreateObject("Hunger");
        // The hunger ticker lives on an object of its own and needs the player's controller, so
        // the rig is built first. The search includes inactive objects, so it also finds a
        // controller that is switched off at this moment.
        hunger.AddComponent<HungerTicker>().player = rig.GetComponentInChildren<playercontroller>(includeInactive: true);
    }
}
