using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Scenes;

/// <summary>The night compound built headless in the game harness.</summary>
internal sealed class NightSceneFixture : GameHarness
{
    /// <param name="peaceful">The level runs without soldiers.</param>
    public NightSceneFixture(bool peaceful = false) : base(seed: 1, width: 0, height: 0)
    {
        Game.Peaceful = peaceful;
        World.Director.Add(new NightP5Scene());
        World.Director.LoadImmediately(NightP5Scene.SceneName);
        Frame();
    }

    public PhysicsSystem Physics => World.Physics();

    public SceneObject Find(string name) => World.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public void Steps(float seconds) => Run(seconds);

}

[Collection(GameStateCollection.Name)]
public class NightP5SceneTests
{
    [Fact]
    public void Builds_and_rebuilds_without_a_warning_and_holds_the_objects_the_game_looks_up()
    {
        using var f = new NightSceneFixture();
        int objects = f.World.Objects.Count, colliders = f.Physics.ColliderCount;
        // A retry builds the scene again from the cached meshes: the same scene, still quiet.
        f.World.Director.LoadImmediately(NightP5Scene.SceneName);
        f.World.Step(1f / 60f);
        Assert.Empty(f.Logs.TextsOf(LogLevel.Warning));
        Assert.Empty(f.Logs.TextsOf(LogLevel.Error));
        Assert.Equal(objects, f.World.Objects.Count);
        Assert.Equal(colliders, f.Physics.ColliderCount);

        var spawns = f.Find("SpawnPoints").Transform;
        Assert.Equal(5, spawns.ChildCount);
        for (int i = 1; i <= 5; i++) Assert.Same(spawns, f.Find("SpawnPoint" + i).Transform.Parent);
        Assert.NotNull(f.World.FindByName("PlayerSpawn"));
        var controller = f.Find("GameContoller");
        Assert.Equal("GameController", controller.Tag);
        Assert.Same(controller, f.World.FindWithTag("GameController"));
        Assert.NotNull(f.World.FindByName("SFXController"));
    }

    [Theory]
    [InlineData("Medic", true)]
    [InlineData("Ammo", true)]
    [InlineData("Food", false)]
    public void Pickups_are_trigger_volumes_and_what_the_player_removes_is_the_whole_pickup(string tag, bool removesParent)
    {
        using var f = new NightSceneFixture();
        var tagged = new List<SceneObject>();
        f.World.FindAllWithTag(tag, tagged);
        Assert.NotEmpty(tagged);
        foreach (var o in tagged)
        {
            var volume = o.GetComponent<Collider>();
            Assert.NotNull(volume);
            Assert.True(volume.IsTrigger, $"{o.Name} blocks the player");
            // The object the player removes must take the visible pickup with it, and nothing more.
            var removed = removesParent ? o.Transform.Parent!.SceneObject : o;
            Assert.NotNull(removed.GetComponentInChildren<MeshRenderer>());
            Assert.Equal("Pickups", removed.Transform.Parent!.SceneObject.Name);
            // It lies on a floor, within reach of a walking player.
            Assert.True(f.Physics.Raycast(removed.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.5f), $"{removed.Name} floats");
            Assert.InRange(hit.Distance, 0.85f, 1.05f);
        }
    }

    public static TheoryData<string> StartPoints() => new() { "PlayerSpawn", "SpawnPoint1", "SpawnPoint2", "SpawnPoint3", "SpawnPoint4", "SpawnPoint5" };

    [Theory]
    [MemberData(nameof(StartPoints))]
    public void Start_points_stand_on_the_ground_with_room_for_a_body(string name)
    {
        using var f = new NightSceneFixture();
        var p = f.Find(name).Transform.Position;
        // The world's own geometry only (the player's rig stands on its start point).
        int world = Layers.Mask(Layers.Default);
        Assert.True(f.Physics.Raycast(p + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 2.5f, world), $"nothing under {name}");
        Assert.True(hit.Distance <= 2f, $"{name} is {hit.Distance} above the ground");
        Assert.Equal("Ground", hit.SceneObject.Name);
        // A standing body there touches nothing solid.
        Assert.False(f.Physics.CheckCapsule(p + new Vector3(0, 0.5f, 0), p + new Vector3(0, 1.5f, 0), 0.45f, world, queryTriggers: false),
            $"{name} is inside something");
        // And it lies inside the wall.
        Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, NightCompoundLayout.InnerFace - 1f);
    }

    [Fact]
    public void Each_ladder_runs_from_the_ground_up_onto_its_tower_platform()
    {
        using var f = new NightSceneFixture();
        var ladders = new List<Ladder>();
        f.World.FindComponents(ladders);
        Assert.Equal(NightCompoundLayout.Towers.Length, ladders.Count);
        foreach (var l in ladders)
        {
            var ladder = l.SceneObject;
            var volume = ladder.GetComponent<BoxCollider>();
            Assert.NotNull(volume);
            Assert.True(volume.IsTrigger);
            var top = l.ladderTop!.Position;
            var bottom = l.ladderBottom!.Position;
            Assert.True(top.Y > bottom.Y + 3f, "the top is not above the bottom");

            // The top lies over the platform; the bottom stands on the ground.
            Assert.True(f.Physics.Raycast(top + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var deck, 2f), "nothing under the ladder's top");
            Assert.Same(ladder.Transform.Parent!.SceneObject, deck.SceneObject);
            Assert.Equal(4f, deck.Point.Y, 2);
            Assert.True(f.Physics.Raycast(bottom + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 1f));
            Assert.Equal("Ground", ground.SceneObject.Name);

            // A climber at the foot is inside the volume, and it reaches above the deck, so the climb clears the edge.
            var box = volume.Bounds;
            bool Inside(Vector3 p) => Vector3.Min(Vector3.Max(p, box.Min), box.Max) == p;
            Assert.True(Inside(bottom + Vector3.UnitY * 0.9f), "the foot of the ladder is outside its volume");
            Assert.True(box.Max.Y > deck.Point.Y + 0.5f, "the volume ends below the deck");
            // The ladder's forward faces away from the tower, so a climber facing the other way faces the tower.
            var towerward = ladder.Transform.Parent!.Position - ladder.Transform.Position;
            Assert.True(Vector3.Dot(ladder.Transform.Forward, towerward) < 0f);
        }
    }

    [Theory]
    [InlineData("Buildings")]
    [InlineData("Watchtowers")]
    [InlineData("LooseCrates")]
    public void What_is_drawn_stands_where_its_colliders_are(string group)
    {
        using var f = new NightSceneFixture();
        var pieces = f.Find(group).Transform;
        Assert.True(pieces.ChildCount > 0);
        var renderers = new List<MeshRenderer>();
        var colliders = new List<Collider>();
        foreach (var piece in pieces.Children)
        {
            piece.SceneObject.GetComponentsInChildren(renderers, false);
            piece.SceneObject.GetComponentsInChildren(colliders, false);
            if (renderers.Count == 0) continue;
            Assert.NotEmpty(colliders);
            // Triggers count: a ladder has no solid of its own, only its climbing volume.
            var solid = colliders[0].Bounds;
            foreach (var c in colliders) solid = Aabb.Union(solid, c.Bounds);
            foreach (var r in renderers)
            {
                var (min, max) = WorldBounds(r);
                const float slack = 0.35f;
                Assert.True(min.X >= solid.Min.X - slack && min.Z >= solid.Min.Z - slack && max.X <= solid.Max.X + slack
                    && max.Z <= solid.Max.Z + slack && min.Y >= solid.Min.Y - slack,
                    $"{piece.SceneObject.Name}/{r.Name} is drawn at {min}..{max}, its colliders span {solid.Min}..{solid.Max}");
            }
        }
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        var m = r.Transform.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_player_starts_at_the_gate_and_climbs_a_tower_ladder_up_and_down(int towerIndex)
    {
        using var f = new NightSceneFixture();
        var body = f.Find(PlayerRig.PlayerObjectName);
        f.Steps(1f);
        var start = f.Find("PlayerSpawn").Transform.Position;
        Assert.True(Vector3.Distance(start, body.Transform.Position) < 0.1f, $"the player is at {body.Transform.Position}");
        Assert.True(body.GetComponent<CharacterMover>()!.IsGrounded);

        // A metre in front of the ladder, facing the tower: walk up to it, jump onto it and keep pushing.
        var tower = f.Find(NightCompoundLayout.Towers[towerIndex].Name);
        var ladder = tower.GetComponentInChildren<Ladder>()!;
        body.Transform.Position = ladder.ladderBottom!.Position + new Vector3(0f, 0.05f, 0f) + ladder.Transform.Forward;
        var face = -ladder.Transform.Forward;
        body.Transform.Rotation = MathX.LookRotation(face);
        body.GetComponent<playerrotate>()!.rotationX = MathF.Atan2(face.X, face.Z) * MathX.Rad2Deg; // the spawn faces yaw 0
        var controls = Controls.Of(f.World);
        controls.SetVirtualAxis("Vertical", 1f);
        f.Steps(1f);
        controls.SetVirtualButton("Jump", true);
        f.Steps(0.1f);
        controls.SetVirtualButton("Jump", false);
        f.Steps(7f);
        controls.SetVirtualAxis("Vertical", 0f);
        f.Steps(1f);

        var at = body.Transform.Position;
        Assert.True(f.Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var under, 1f, Layers.Mask(Layers.Default)),
            $"the player ended at {at}, over nothing");
        Assert.Same(tower, under.SceneObject);
        Assert.InRange(at.Y, Models.WatchtowerPlatformHeight, Models.WatchtowerPlatformHeight + 0.15f);
        Assert.False(body.GetComponent<playercontroller>()!.climbladder);

        // Backing off the edge at the opening takes him down the ladder to its foot.
        controls.SetVirtualAxis("Vertical", -1f);
        float waited = 0f;
        while (body.Transform.Position.Y > 0.3f && waited < 10f)
        {
            f.Steps(0.05f);
            waited += 0.05f;
        }
        var down = body.Transform.Position;
        Assert.True(down.Y <= 0.3f, $"the player did not get down: he is at {down}");
        var foot = ladder.ladderBottom.Position;
        Assert.True(Vector2.Distance(new Vector2(down.X, down.Z), new Vector2(foot.X, foot.Z)) < 1.5f,
            $"the player came down at {down}, away from the ladder's foot at {foot}");
    }

    [Fact]
    public void Loose_crates_have_free_bodies_and_settle_on_the_ground()
    {
        using var f = new NightSceneFixture();
        var bodies = new List<RigidBody>();
        f.World.FindComponents(bodies);
        bodies.RemoveAll(b => !b.Name.StartsWith("LooseCrate", StringComparison.Ordinal)); // the weapons' props have bodies too
        Assert.Equal(NightCompoundLayout.LooseCrates.Length, bodies.Count);
        f.Steps(3f);
        foreach (var b in bodies)
        {
            Assert.False(b.IsKinematic);
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Velocity}");
            Assert.InRange(b.Transform.Position.Y, -0.02f, 0.05f);
            // Upright: settled flat rather than balanced on an edge.
            Assert.True(b.Transform.Up.Y > 0.99f, $"{b.Name} tipped over");
        }
    }

    [Fact]
    public void Still_scenery_is_drawn_in_batches_and_no_prop_that_breaks_or_moves_is_merged()
    {
        using var f = new NightSceneFixture();
        var batches = new List<StaticBatch>();
        f.World.FindComponents(batches);
        Assert.NotEmpty(batches);
        int merged = batches.Sum(b => b.Members.Count);
        Assert.True(merged >= 2 * batches.Count, $"{merged} pieces in {batches.Count} batches");

        // Whatever breaks, moves or is taken away keeps its own renderers, drawn on their own.
        var movers = new List<Component>();
        foreach (var kind in new[] { typeof(DuskRaid.Game.Weapons.Destructible), typeof(RigidBody), typeof(door1), typeof(FloodlightSweep) })
            movers.AddRange(f.World.Objects.SelectMany(o => o.Components).Where(kind.IsInstanceOfType));
        foreach (var tag in new[] { DuskRaid.Game.State.Names.Tag.Medic, DuskRaid.Game.State.Names.Tag.Ammo, DuskRaid.Game.State.Names.Tag.Food })
        {
            var tagged = new List<SceneObject>();
            f.World.FindAllWithTag(tag, tagged);
            movers.AddRange(tagged.Select(o => (Component)(o.Transform.Parent!.SceneObject.GetComponent<MeshRenderer>() ?? o.GetComponent<MeshRenderer>()!)));
        }
        Assert.Contains(movers, c => c is DuskRaid.Game.Weapons.explosive);
        Assert.Contains(movers, c => c is door1);
        var renderers = new List<MeshRenderer>();
        foreach (var mover in movers)
        {
            renderers.Clear();
            mover.SceneObject.GetComponentsInChildren(renderers);
            foreach (var r in renderers)
            {
                Assert.Null(r.Batch);
                Assert.True(r.IsRegistered, $"{mover.Name}/{r.Name} is not drawn");
            }
        }
    }

    [Fact]
    public void Stays_within_its_collider_draw_and_light_budgets()
    {
        using var f = new NightSceneFixture();
        Assert.InRange(f.Physics.ColliderCount, 100, 500);
        var rs = f.World.GetSystem<RenderSystem>();
        // Still geometry is merged per material (and per cell or sector), not drawn piece by piece; the large
        // surfaces take one renderer per cell of the yard, so each is culled and lit on its own. The first-person
        // guns are made of parts with a material each (for their skins) and are drawn by the weapon view alone.
        int world = 0;
        // The soldiers' jointed bodies are drawn part by part (13 draws a soldier) and are not counted here.
        foreach (var r in rs.Renderers)
            if (r.SceneObject.Layer != PlayerRig.WeaponLayer && r.GetComponentInParent<DuskRaid.Engine.Kits.Tactical.Body.JointedSoldierBody>() == null) world++;
        Assert.InRange(world, 10, 180);
        Assert.NotNull(rs.Sun);
        Assert.True(rs.Settings.FogEnabled);

        // Wherever the player stands, no more point lights reach him than the renderer uses.
        int most = 0;
        for (float x = -38f; x <= 38f; x += 2f)
            for (float z = -38f; z <= 38f; z += 2f)
            {
                int reaching = 0;
                foreach (var l in rs.Lights)
                    if (l.Kind == LightKind.Point && Vector3.Distance(l.Transform.Position, new Vector3(x, 1.7f, z)) < l.Range) reaching++;
                most = Math.Max(most, reaching);
            }
        Assert.InRange(most, 1, 8);
    }

    [Fact]
    public void Lights_deep_in_the_fog_are_out_and_the_ones_near_the_player_shine_in_full()
    {
        using var f = new NightSceneFixture();
        var fade = f.World.FindComponent<NearLightFade>()!;
        // The lamps, the fires and the pools the towers' floodlights throw on the ground.
        Assert.Equal(NightCompoundLayout.Lamps.Length + NightCompoundLayout.FireBarrels.Length + NightCompoundLayout.Towers.Length, fade.Lights.Length);
        var full = fade.FullIntensities;
        Assert.Equal(fade.Lights.Length, full.Count);
        Assert.All(full, v => Assert.True(v > 1f));
        var eye = f.World.GetSystem<RenderSystem>().MainCamera!.Transform;

        // From the gate and from the west yard: a light beyond the fade is out, one within its start is at full strength.
        foreach (var stand in new[] { NightCompoundLayout.PlayerSpawn, new Vector3(-20f, 0f, 0f) })
        {
            f.Find(PlayerRig.PlayerObjectName).Transform.Position = stand;
            f.Steps(0.1f);
            int near = 0, far = 0;
            for (int i = 0; i < full.Count; i++)
            {
                float d = Vector3.Distance(eye.Position, fade.Lights[i].Transform.Position);
                if (d >= fade.FadeEnd) Assert.Equal(0f, fade.Lights[i].Intensity);
                else if (d <= fade.FadeStart) Assert.Equal(full[i], fade.Lights[i].Intensity, 3);
                else Assert.InRange(fade.Lights[i].Intensity, 0f, full[i]);
                if (d <= fade.FadeStart) near++;
                if (d >= fade.FadeEnd) far++;
            }
            Assert.True(near > 0 && far > 0, $"from {stand}: {near} lights near, {far} far");
        }
    }

    [Fact]
    public void Preparation_reports_rising_progress_up_to_one()
    {
        using var f = new NightSceneFixture();
        float last = 0f;
        int steps = 0;
        foreach (float p in new NightP5Scene().Prepare(f.World))
        {
            Assert.True(p >= last, "the progress went back");
            last = p;
            steps++;
        }
        Assert.True(steps > 10);
        Assert.Equal(1f, last, 4);
    }
}
