using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Enemies;

/// <summary>The soldiers of the night compound and the western town: spawn order and budget, level-scaled health and
/// aim, counted and uncounted kills, drops, body removal and replacement, the win, and a level that runs short of soldiers.</summary>
[Collection(GameStateCollection.Name)]
public class SpawningTests
{
    private sealed class Level : IDisposable
    {
        public readonly ScreenFixture F = new();
        public readonly IKillCountController C;
        public readonly EnemySpawning S;

        public Level(int level, Action<ScreenFixture>? beforeStart = null, string scene = Names.Scene.NightP5)
        {
            F.Game.CurrentLevel = level;
            F.Load(scene);
            C = F.Find<IKillCountController>();
            S = F.Find<EnemySpawning>();
            beforeStart?.Invoke(F);
            F.Frame();
        }

        /// <summary>Living soldiers in the order they were placed.</summary>
        public List<EnemyHealth> Living()
        {
            // The search starts at the spawner because placed soldiers are its children, and the
            // filter drops the dead whose bodies still lie there. The result is a new list, so a
            // test can kill soldiers while walking it.
            var all = new List<EnemyHealth>();
            S.SceneObject.GetComponentsInChildren(all);
            return all.Where(h => h.IsAlive && !h.IsDead).ToList();
        }

        /// <summary>
        /// The tags tell the three templates apart, so this list shows the order of the rotation.
        /// </summary>
        public List<string> LivingTags() => Living().Select(h => h.Tag).ToList();

        /// <summary>A hit on the soldier's body box: "Damage1" (the player's) or "Damage".</summary>
        public static void Hit(EnemyHealth h, float damage, bool credited)
        {
            // The amount is divided by the box's factor because the box multiplies by it again:
            // with a factor of 2, a hit of 20 goes in as 10 and takes 20. The caller's number is
            // thus what shield and health lose together, whichever box is found first.
            var box = h.SceneObject.GetComponentInChildren<HitBox>()!;
            if (credited) box.Damage1(damage / box.factor);
            else box.Damage(damage / box.factor);
        }

        /// <summary>
        /// The amount is far beyond the 350 health of level 30, so one hit is enough.
        /// </summary>
        public static void Kill(EnemyHealth h, bool credited) => Hit(h, 10_000f, credited);

        public int CountTagged(string tag)
        {
            var list = new List<SceneObject>();
            F.World.FindAllWithTag(tag, list);
            // Only objects at the root of the scene count; a tagged object held under a parent is
            // left out.
            return list.Count(o => o.Transform.Parent == null);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The spawner's rotation runs E3, E2, E1 and round again, which is the order the expected
    /// lists follow.
    /// </summary>
    private static readonly string E1 = Names.Tag.Enemy1, E2 = Names.Tag.Enemy2, E3 = Names.Tag.Enemy3;

    [Fact]
    public void Level_1_places_two_soldiers_then_the_spare_start_calls_do_nothing()
    {
        using var l = new Level(1);
        Assert.Equal(new[] { E3, E2 }, l.LivingTags());
        // The budget is 1 + 1 = 2 and both soldiers are placed at once, so none is left to spawn
        // while two kills are needed.
        Assert.Equal((0, 2, 0), (l.C.Enemyspawncount, l.C.Totalkillreq, l.C.Mykills));
        // Each of the five start calls logs this line, including the three that find the budget
        // empty.
        Assert.Equal(5, l.F.Logs.TextsOf(LogLevel.Info).Count(t => t == "enemy"));
        Assert.Equal(0, l.S.ExtraSpawns);

        // Each soldier stands where a spawn point's local position points, facing along the world axes (two drawn at
        // the same point step a capsule's width apart).
        var points = Enumerable.Range(1, 5).Select(i => l.F.Object("SpawnPoint" + i).Transform.LocalPosition).ToList();
        foreach (var h in l.Living())
        {
            // Height is set to zero on both sides, so only the ground distance counts; 0.9 leaves
            // room for the sidestep.
            Assert.Contains(points, p => Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(h.Transform.Position.X, 0f, h.Transform.Position.Z)) < 0.9f);
            // Living() searches below the spawner, so it depends on this parent.
            Assert.Same(l.S.Transform, h.Transform.Parent);
        }
    }

    [Theory]
    [InlineData(Names.Scene.NightP5)]
    [InlineData(Names.Scene.Western)]
    public void Level_7_keeps_five_in_the_field_replaces_each_death_in_the_spawners_order_and_the_eighth_kill_wins(string scene)
    {
        using var l = new Level(7, scene: scene);
        Assert.Equal(new[] { E3, E2, E1, E3, E2 }, l.LivingTags());
        Assert.Equal(3, l.C.Enemyspawncount);

        for (int kill = 1; kill <= 8; kill++)
        {
            Level.Kill(l.Living()[0], credited: true);
            Assert.Equal(kill, l.C.Mykills);
            l.F.Run(EnemyBrain.BodyDelay + 0.1f);
            if (kill == 3) Assert.Equal(new[] { E3, E2, E1, E3, E2 }.Skip(3).Concat(new[] { E1, E3, E2 }), l.LivingTags());
        }
        Assert.Equal(0, l.C.Enemyspawncount);
        Assert.True(l.F.Game.levelend);
        Assert.Equal(LevelOutcome.won, l.C.Outcome);
        Assert.Empty(l.Living());
        Assert.Equal(0, l.S.ExtraSpawns);
    }

    [Fact]
    public void The_soldiers_fill_the_maps_squads_and_a_replacement_takes_the_fallen_members_place_in_the_captains_own_list()
    {
        using var l = new Level(7);
        var squads = l.S.squads;
        Assert.Equal(new[] { "GuardSquad", "YardPatrol" }, squads.Select(c => c.Name));
        // The scene's setter handed each captain its very list, and the five placed soldiers fill every place.
        var setters = new List<SquadMemberSetter>();
        l.F.World.FindComponents(setters);
        Assert.Equal(2, setters.Count);
        foreach (var setter in setters) Assert.Same(setter.squadMembers, setter.captain!.squadMembers);
        var lists = squads.Select(c => c.squadMembers).ToArray();
        var placed = l.Living().Select(h => h.GetComponent<FormationFollower>()!).ToList();
        Assert.Equal(placed, lists.SelectMany(m => m));
        Assert.All(placed, f => Assert.Contains(f.captain!, squads));
        // The gate guard keeps its post; the yard pair's second man walks behind the first.
        Assert.Equal(NightCompoundLayout.Squads[0].Beats[0].Route, placed[0].GetComponent<EnemyBrain>()!.patrol);
        Assert.Empty(placed[4].GetComponent<EnemyBrain>()!.patrol);

        var guards = squads[0];
        var seenAt = new Vector3(0f, 0f, -30f);
        guards.Alarm(seenAt);
        Level.Kill(l.Living()[1], credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.1f);
        var newcomer = l.Living().Last();
        var follower = newcomer.GetComponent<FormationFollower>()!;
        Assert.Same(lists[0], guards.squadMembers);
        Assert.Same(follower, lists[0][1]);
        Assert.Equal((guards, 1), (follower.captain, follower.slot));
        Assert.Equal(NightCompoundLayout.Squads[0].Beats[1].Route, newcomer.GetComponent<EnemyBrain>()!.patrol);
        // It joined a squad in a fight: it knows where the player was seen, though it never saw or heard him.
        var perception = newcomer.GetComponent<SoldierPerception>()!;
        Assert.True(perception.Aware);
        Assert.True(Vector3.Distance(seenAt, perception.LastKnownPosition) < 4f, "the newcomer looks for the player at " + perception.LastKnownPosition);
    }

    [Fact]
    public void A_player_standing_still_at_the_start_of_level_5_is_found_and_shot_within_two_minutes()
    {
        using var l = new Level(5);
        var player = l.F.Find<DuskRaid.Game.Player.playercontroller>();
        var at = player.Transform.Position;
        float found = -1f, shot = -1f;
        for (int i = 0; i < (int)(120f / l.F.FrameTime) && shot < 0f; i++)
        {
            l.F.Frame();
            float t = i * l.F.FrameTime;
            if (found < 0f && l.Living().Any(h => h.GetComponent<SoldierPerception>()!.CanSee)) found = t;
            if (player.hitpoints < player.maxhitpoints) shot = t;
        }
        Assert.True(found >= 0f, "no soldier ever saw the player at the start");
        Assert.True(shot >= 0f, $"seen at {found:0.0} s, the player was never shot");
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 0.1f);
    }

    /// <summary>
    /// Two decimals keep tiny float differences out of a comparison made on text.
    /// </summary>
    private static string Rounded(Vector3 v) => $"{v.X:F2} {v.Y:F2} {v.Z:F2}";

    /// <summary>What a soldier is made of, object by object: names, tags, layers, components and their state.</summary>
    private static List<string> Makeup(SceneObject soldier)
    {
        // The walk goes depth first in child order, so two soldiers give equal lists only if their
        // parts and components also come in the same order. World positions are not written, which
        // lets soldiers standing in different places compare equal.
        var lines = new List<string>();
        void Walk(SceneObject o, string path)
        {
            if (o.Name == "HealthBar") return; // shown or not by where the soldier stands in the view
            lines.Add($"{path} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf}");
            foreach (var c in o.Components)
            {
                // A component without a case of its own still adds its type, enabled flag and
                // state, so an extra or missing one shows up.
                string detail = c switch
                {
                    HitBox b => $"part={b.part} factor={b.factor}",
                    BoxCollider box => $"trigger={box.IsTrigger} box={Rounded(box.Size)} at={Rounded(box.Center)} body={box.AttachedBody != null}",
                    SphereCollider ball => $"trigger={ball.IsTrigger} radius={ball.Radius:F3} body={ball.AttachedBody != null}",
                    CapsuleCollider cap => $"trigger={cap.IsTrigger} capsule={cap.Radius:F3}x{cap.Height:F3} body={cap.AttachedBody != null}",
                    RigidBody rb => $"mass={rb.Mass} sleeping={rb.IsSleeping}",
                    DuskRaid.Engine.Rendering.MeshRenderer r => $"mesh={r.Mesh?.GetHashCode()} colour={r.Material.Color} texture={r.Material.MainTexture?.GetHashCode()} emission={r.Material.Emission} visible={r.Visible}",
                    EnemyHealth h => $"health={h.health}/{h.healthmax} shield={h.shield} dead={h.IsDead} counts={h.killcheck}",
                    EnemyBrain br => $"state={br.state} dead={br.IsDead} cover={br.Cover != null}",
                    JointedSoldierBody jb => $"ragdoll={jb.IsRagdoll}",
                    _ => "",
                };
                lines.Add($"{path}/{c.GetType().Name} enabled={c.Enabled} state={c.State} {detail}");
            }
            for (int i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).SceneObject, path + "/" + o.Transform.GetChild(i).SceneObject.Name);
        }
        Walk(soldier, soldier.Name);
        return lines;
    }

    [Fact]
    public void The_budget_is_copied_when_the_level_starts_and_a_copy_made_ahead_comes_in_as_a_fresh_copy_would()
    {
        using var l = new Level(7);
        // Eight soldiers in the budget: five placed, three waiting, in the spawn order (player3, player2, player1...).
        Assert.Equal((1, 1, 1), (l.S.ReadyCount(l.S.player1!), l.S.ReadyCount(l.S.player2!), l.S.ReadyCount(l.S.player3!)));

        Level.Kill(l.Living()[0], credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.1f);
        Assert.Equal(0, l.S.ReadyCount(l.S.player1!)); // the replacement is the player1 copy made ahead
        var made = l.Living().Last().SceneObject;
        Assert.Equal(Names.Tag.Enemy1, made.Tag);

        // A copy of the same template made now and let in at the same place, for comparison.
        var fresh = l.F.World.Instantiate(l.S.player1!, made.Transform.Position + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        fresh.Transform.SetParent(l.S.Transform, true);
        // The spawner gives a soldier the beat of its place in a squad; the fresh copy walks the same.
        var madeBrain = made.GetComponent<EnemyBrain>()!;
        var freshBrain = fresh.GetComponent<EnemyBrain>()!;
        (freshBrain.patrol, freshBrain.lookOut) = (madeBrain.patrol, madeBrain.lookOut);
        fresh.SetActive(true);
        var madeBefore = Makeup(made);
        l.F.Frame();
        Assert.Equal(Makeup(fresh), Makeup(made));
        Assert.Equal(madeBefore.Count, Makeup(made).Count); // nothing was added to the one made ahead as it came in

        // Both fall as ragdolls alike.
        Level.Kill(made.GetComponent<EnemyHealth>()!, credited: false);
        Level.Kill(fresh.GetComponent<EnemyHealth>()!, credited: false);
        l.F.Frame();
        Assert.Equal(Makeup(fresh).Select(x => x.Replace("sleeping=True", "sleeping=False")), Makeup(made).Select(x => x.Replace("sleeping=True", "sleeping=False")));
        Assert.True(made.GetComponentInChildren<JointedSoldierBody>()!.IsRagdoll);
    }

    /// <summary>
    /// The rows fit health = 50 + 10 × level and inaccuracy = 6 − 0.1 × level: level 10 gives 150
    /// and 5.0. Aim improves as inaccuracy falls.
    /// </summary>
    [Theory]
    [InlineData(1, 60f, 5.9f)]
    [InlineData(10, 150f, 5.0f)]
    [InlineData(30, 350f, 3.0f)]
    public void Health_and_aim_grow_with_the_level(int level, float health, float inaccuracy)
    {
        using var l = new Level(level);
        var h = l.Living()[0];
        Assert.Equal(health, h.health, 3);
        Assert.Equal(health, h.healthmax, 3);
        Assert.Equal(inaccuracy, h.GetComponent<EnemyGun>()!.inaccuracy, 3);
    }

    [Theory]
    [InlineData(1, 5.9f)]
    [InlineData(30, 3.0f)]
    public void In_the_western_town_aim_grows_with_the_level_and_health_stays_the_templates(int level, float inaccuracy)
    {
        using var l = new Level(level, scene: Names.Scene.Western);
        var template = l.S.player1!.GetComponent<EnemyHealth>()!;
        Assert.NotEqual(10f * level + 50f, template.health); // the template's own figure is not the night's formula
        foreach (var h in l.Living())
        {
            Assert.Equal(template.health, h.health, 3);
            Assert.Equal(template.health, h.healthmax, 3);
            Assert.Equal(inaccuracy, h.GetComponent<EnemyGun>()!.inaccuracy, 3);
        }
    }

    [Fact]
    public void Each_soldier_wears_one_jointed_body_whose_head_takes_the_shot_and_which_falls_as_a_ragdoll()
    {
        using var l = new Level(3);
        foreach (var s in l.Living())
        {
            var bodies = new List<JointedSoldierBody>();
            // Inactive objects are included, so a second body that was merely switched off would
            // be found too.
            s.SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
            var body = Assert.Single(bodies); // a copy keeps the template's parts and builds no second set
            Assert.Equal(Names.ObjectName.Soldier_Ragdoll, body.Name);
            Assert.Same(body.SceneObject, s.GetComponent<EnemyBrain>()!.AnimatorObject);
            var boxes = new List<HitBox>();
            s.SceneObject.GetComponentsInChildren(boxes, includeInactive: true);
            Assert.Equal(SoldierFigure.BoneCount, boxes.Count);
            Assert.All(boxes, b => Assert.Equal(EnemyKit.HitBoxLayer, b.SceneObject.Layer));
            Assert.All(boxes, b => Assert.True(b.SceneObject.Transform.IsChildOf(body.Transform)));
        }

        l.F.Frame(); // the parts' colliders follow the posed parts at the next physics step
        var h = l.Living()[0];
        var shot = h.GetComponentInChildren<JointedSoldierBody>()!;
        var head = shot.Part(SoldierBone.Head)!;
        // A shot from above: the ray meets the head's own collider first.
        var aim = head.Transform.Position + Vector3.UnitY * 0.1f;
        // The ray starts 2.1 above the head's position and points straight down with a reach of
        // 10, so it passes nothing of the soldier before the head.
        var from = aim + Vector3.UnitY * 2f;
        Assert.True(l.F.World.Physics().Raycast(from, Vector3.Normalize(aim - from), out var hit, 10f,
            TacticalSystem.Of(l.F.World).Settings.ShotMask, false));
        Assert.Same(head, hit.Collider!.SceneObject);
        hit.Collider.SceneObject.GetComponent<HitBox>()!.Damage1(10_000f);
        // The kill is counted within the damage call itself; no frame has run since.
        Assert.Equal(1, l.C.Mykills);
        Assert.True(shot.IsRagdoll);
        Assert.NotNull(shot.PartBody(SoldierBone.Pelvis));
        // The height is read after the switch to the ragdoll, so the drop of more than 0.5 within
        // 1.5 seconds belongs to the fall.
        float before = shot.Part(SoldierBone.Head)!.Transform.Position.Y;
        l.F.Run(1.5f);
        Assert.True(shot.Part(SoldierBone.Head)!.Transform.Position.Y < before - 0.5f, "the ragdoll did not fall");
    }

    [Theory]
    [InlineData(Names.Scene.NightP5)]
    [InlineData(Names.Scene.Western)]
    public void A_counted_kill_counts_once_fills_the_bar_and_drops_one_kit_where_the_soldier_lay(string scene)
    {
        using var l = new Level(3, scene: scene);
        var h = l.Living()[0];
        var bar = h.healthbar!;
        Level.Hit(h, h.shield + 20f, credited: true); // through the shield, 20 off
        Assert.Equal(1f - 20f / h.healthmax, bar.FillAmount, 3);
        Assert.Equal(0, l.C.Mykills);

        int kitsBefore = l.CountTagged(Names.Tag.Medic) + l.CountTagged(Names.Tag.Ammo);
        Level.Kill(h, credited: true);
        Level.Kill(h, credited: true);
        Assert.Equal(1, l.C.Mykills);
        Assert.False(h.killcheck);
        Assert.Equal(0f, bar.FillAmount);
        var at = h.Transform.Position;

        l.F.Run(EnemyHealth.GiftDelay + 0.5f);
        Assert.Equal(1, l.C.Mykills);
        var drops = new List<SceneObject>();
        foreach (var tag in new[] { Names.Tag.Medic, Names.Tag.Ammo })
        {
            var list = new List<SceneObject>();
            l.F.World.FindAllWithTag(tag, list);
            drops.AddRange(list.Where(o => o.Transform.Parent == null && (o.Name.StartsWith("HealthKit", StringComparison.Ordinal) || o.Name.StartsWith("AmmoKit", StringComparison.Ordinal))));
        }
        var drop = Assert.Single(drops);
        Assert.True(Vector3.Distance(at, drop.Transform.Position) < 0.01f);
        // The kit is one of those made as the level started (a budget of each), not a new copy.
        var kits = l.F.Find<KitDrops>();
        var health = l.S.player1!.GetComponent<EnemyHealth>()!;
        int budget = l.F.Game.CurrentLevel + 1;
        Assert.Equal(2 * budget - 1, kits.FreeCount(health.HealthKit!) + kits.FreeCount(health.AmmoKit!));
        Assert.NotNull(drop.GetComponent<DroppedKit>());
        Assert.True(h.SceneObject.IsDestroyed);
        Assert.Equal(kitsBefore + 1, l.CountTagged(Names.Tag.Medic) + l.CountTagged(Names.Tag.Ammo));
    }

    [Theory]
    [InlineData(Names.Scene.NightP5)]
    [InlineData(Names.Scene.Western)]
    public void An_uncounted_kill_or_a_soldier_of_another_tag_is_replaced_but_neither_counts_nor_drops(string scene)
    {
        using var l = new Level(7, scene: scene);
        int kits = l.CountTagged(Names.Tag.Medic) + l.CountTagged(Names.Tag.Ammo);
        var living = l.Living();
        Level.Kill(living[0], credited: false);
        living[1].SceneObject.Tag = Names.Tag.Untagged;
        var bar = living[1].healthbar!;
        Level.Hit(living[1], living[1].shield + 10f, credited: true);
        Assert.Equal(1f, bar.FillAmount); // no bar update off the enemy tags
        Level.Kill(living[1], credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.5f);
        Assert.Equal(0, l.C.Mykills);
        Assert.Equal(1, l.C.Enemyspawncount);
        Assert.Equal(5, l.Living().Count);
        Assert.Equal(kits, l.CountTagged(Names.Tag.Medic) + l.CountTagged(Names.Tag.Ammo));
    }

    [Theory]
    [InlineData(Names.Scene.NightP5)]
    [InlineData(Names.Scene.Western)]
    public void With_the_budget_spent_and_kills_short_one_more_soldier_comes_only_once_the_yard_is_empty(string scene)
    {
        using var l = new Level(1, scene: scene);
        var living = l.Living();
        Level.Kill(living[0], credited: false); // a fire barrel's kill: replaced, not counted
        l.F.Run(EnemyBrain.BodyDelay + 0.2f);
        // One soldier is still standing: no extra one yet.
        Assert.Equal(0, l.S.ExtraSpawns);
        Assert.Single(l.Living());

        Level.Kill(living[1], credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.2f);
        Assert.Equal((1, 2, 0), (l.C.Mykills, l.C.Totalkillreq, l.C.Enemyspawncount));
        Assert.Equal(1, l.S.ExtraSpawns);
        var extra = Assert.Single(l.Living());
        Assert.Equal(E1, extra.Tag); // the rotation goes on: third, second, then first
        Assert.Equal(LevelOutcome.none, l.C.Outcome);

        Level.Kill(extra, credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.2f);
        Assert.Equal(LevelOutcome.won, l.C.Outcome);
        Assert.Equal(1, l.S.ExtraSpawns);
        l.F.Run(NightP5Mission.WinDelay + 1f);
        Assert.Equal(140, l.C.CoinsPaid);
    }

    [Theory]
    [InlineData(Names.Scene.NightP5)]
    [InlineData(Names.Scene.Western)]
    public void The_win_is_handed_over_once_and_later_calls_change_nothing(string scene)
    {
        using var l = new Level(1, scene: scene);
        foreach (var h in l.Living()) Level.Kill(h, credited: true);
        l.F.Run(EnemyBrain.BodyDelay - 0.2f);
        Assert.Equal(LevelOutcome.none, l.C.Outcome);
        l.F.Run(0.4f);
        Assert.Equal(LevelOutcome.won, l.C.Outcome);
        Assert.True(l.F.Game.levelend);
        l.F.Run(NightP5Mission.WinDelay + 1f);
        l.S.spawnone();
        l.S.loopforspawning();
        l.F.Run(NightP5Mission.WinDelay + 1f);
        Assert.Equal(140, l.C.CoinsPaid);
        // Each map unlocks its own next level: the night Level1, the western town Level2.
        var unlocked = scene == Names.Scene.Western ? (1, 2) : (2, 1);
        Assert.Equal((unlocked, 140), ((SaveData.Instance!.Level1, SaveData.Instance.Level2), SaveData.Instance.Coins));
        Assert.Empty(l.Living());
    }

    [Fact]
    public void When_the_level_ends_every_soldier_removes_itself_without_a_replacement()
    {
        using var l = new Level(7);
        // The flag is set by hand, without a kill or a reported win. The budget staying at 3 shows
        // that no removal was answered with a spawn.
        l.F.Game.levelend = true;
        l.F.Frames(2);
        Assert.Empty(l.Living());
        Assert.Equal(3, l.C.Enemyspawncount);
    }

    [Theory]
    [InlineData(5)] // in the gap by the gate
    [InlineData(4)] // in the east gap, a metre from the ring wall
    public void A_missing_spawn_point_is_drawn_again_among_the_others_and_said_once(int kept)
    {
        SceneObject? point = null;
        using var l = new Level(7, f =>
        {
            var s = f.Find<EnemySpawning>();
            point = kept == 4 ? s.spawningposition4 : s.spawningposition5;
            s.spawningposition1 = s.spawningposition2 = s.spawningposition3 = s.spawningposition4 = s.spawningposition5 = null;
            if (kept == 4) s.spawningposition4 = point;
            else s.spawningposition5 = point;
            f.ExpectError("is not set; the soldier comes at another spawn point");
        });
        var only = point!.Transform.LocalPosition;
        Assert.Equal(5, l.Living().Count);
        // Five soldiers at one point push each other apart along the wall in their first frame.
        foreach (var h in l.Living()) Assert.True(Vector2.Distance(new(only.X, only.Z), new(h.Transform.Position.X, h.Transform.Position.Z)) < 4f);
        int said = l.F.Logs.TextsOf(LogLevel.Error).Count(t => t.Contains("the soldier comes at another spawn point"));
        Assert.InRange(said, 1, 4); // once for each missing point drawn
        // Set down a body's width apart, none is thrown through the ring wall.
        l.F.Run(1f);
        foreach (var h in l.Living())
        {
            var p = h.Transform.Position;
            Assert.True(MathF.Abs(p.X) < NightCompoundLayout.InnerFace && MathF.Abs(p.Z) < NightCompoundLayout.InnerFace,
                $"{h.Name} stands at {p}, outside the ring wall");
        }
    }

    [Theory]
    [InlineData(true)]  // he walks off to the far corner: the newcomer comes at once
    [InlineData(false)] // he stays at the gap's mouth: the newcomer comes when its wait is over
    public void A_newcomer_whose_spawn_point_the_player_stands_close_to_waits_out_of_the_fight_until_he_moves_off_or_its_wait_ends(bool walksOff)
    {
        SceneObject? point = null;
        using var l = new Level(7, f =>
        {
            var s = f.Find<EnemySpawning>();
            point = s.spawningposition5;
            s.spawningposition1 = s.spawningposition2 = s.spawningposition3 = s.spawningposition4 = point;
        });
        var player = l.F.Find<DuskRaid.Game.Player.playercontroller>();
        var tactical = TacticalSystem.Of(l.F.World);
        var spawn = point!.Transform.LocalPosition; // the spawner reads a point's local position as a world one
        // A walkable spot some metres off from which the point stands in plain view: the mouth of the gap.
        Vector3? mouth = null;
        for (int k = 0; k < 96 && mouth == null; k++)
        {
            float a = k * MathF.PI / 16f;
            var p = spawn + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (6f + 3f * (k / 32));
            p.Y = 0f;
            if (tactical.Grid.Under(p, out _)
                && !l.F.World.Physics().Linecast(p + Vector3.UnitY * 1.6f, spawn + Vector3.UnitY * 1.6f, out _, tactical.Settings.GeometryMask, false))
                mouth = p;
        }
        Assert.True(mouth.HasValue, "no spot in view of the spawn point");
        player.Transform.Position = mouth!.Value;
        l.F.Run(0.5f);
        int Active() => l.Living().Count(h => h.SceneObject.ActiveInHierarchy);
        Assert.Equal(5, Active());

        Level.Kill(l.Living().First(h => h.SceneObject.ActiveInHierarchy), credited: true);
        l.F.Run(EnemyBrain.BodyDelay + 0.1f);
        Assert.Equal(1, l.S.HeldCount);
        Assert.Equal(4, Active());
        l.F.Run(3f);
        Assert.Equal(1, l.S.HeldCount);

        if (walksOff) player.Transform.Position = new Vector3(-38.6f, 0f, 38.6f); // the far corner of the ring wall
        l.F.Run(walksOff ? 1f : l.S.holdLimit - 3f);
        Assert.Equal(0, l.S.HeldCount);
        Assert.Equal(5, Active());
    }

    [Fact]
    public void Peaceful_places_no_soldier_and_only_logs()
    {
        using var l = new Level(3, f => f.Game.Peaceful = true);
        l.F.Run(1f);
        Assert.Empty(l.Living());
        // The budget stays at 3 + 1 = 4, because the five start calls log their line without
        // taking from it.
        Assert.Equal(4, l.C.Enemyspawncount);
        Assert.Equal(5, l.F.Logs.TextsOf(LogLevel.Info).Count(t => t == "enemy"));
    }
}
