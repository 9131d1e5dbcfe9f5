/*
 * Runs small worlds through the physics components and checks what game code can observe: query
 * results, callbacks, transforms and the mover's state. A test builds its scene with the helpers,
 * advances it with World.Step or Run, then asserts on queries, on body state or on what a Recorder
 * collected. The order of changes, queries and steps matters: a transform moved after a query has
 * already run in the same frame shows only after the next Step, so several tests step between a
 * query and the next check. Expected distances come from box geometry, the object's position minus
 * half the box's size. No world is shared between tests.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

/// <summary>The physics components in a running world: queries, callbacks, the mover and bodies on transforms.</summary>
public class PhysicsSystemTests
{
    /// <summary>
    /// Serves as both the fixed step and the frame time, so one Step(Dt) is meant to run exactly
    /// one physics step. The callback counts below depend on that.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Keeps callbacks in arrival order, so a test can check the first, the last and the number of
    /// events. It hears only what is sent to the object it is added to, which is why tests that
    /// compare both sides add one to each.
    /// </summary>
    private sealed class Recorder : Component, ITriggerReceiver, ICollisionReceiver, IMoverHitReceiver
    {
        public readonly List<string> Events = new();
        public readonly List<MoverHit> MoverHits = new();
        public readonly List<(Collider This, Collider Other, Vector3 Relative, int Contacts, Vector3 Normal)> Collisions = new();

        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        public void OnMoverHit(MoverHit hit) => MoverHits.Add(hit);

        /// <summary>
        /// Copies the values out during the callback and takes the normal of contact 0, so it
        /// relies on a collision having at least one contact.
        /// </summary>
        public void OnCollision(Collision c) =>
            Collisions.Add((c.ThisCollider, c.Collider, c.RelativeVelocity, c.ContactCount, c.GetContact(0).Normal));

        /// <summary>
        /// Matches by prefix: "stay" counts the stays with any collider, "stay walker" only those
        /// whose collider name begins with walker.
        /// </summary>
        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Gives a touched loose body a level push along the walk, like the player's push of crates.</summary>
    private sealed class Pusher : Component, IMoverHitReceiver
    {
        public void OnMoverHit(MoverHit hit)
        {
            var body = hit.Body;
            // Still colliders have no body, and kinematic ones are not to be pushed. The last test
            // drops hits from moves that point clearly down: for a unit direction, -0.3 is about
            // 17 degrees below level, so standing on a crate does not push it.
            if (body == null || body.IsKinematic || hit.MoveDirection.Y < -0.3f) return;
            // Replaces the velocity instead of adding to it, so repeated hits do not build up
            // speed. A direction of (0, 0, 1) gives (0, 0, 2), the value the mover test expects.
            body.Velocity = new Vector3(hit.MoveDirection.X, 0, hit.MoveDirection.Z) * 2f;
        }
    }

    private static World NewWorld() => new(new WorldOptions { FixedDeltaTime = Dt });

    /// <summary>
    /// Makes a box centred on the position: at z = 4 with a depth of 0.2, its near face is at 3.9.
    /// The name matters, because Recorder writes it into its events.
    /// </summary>
    private static SceneObject Box(World w, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The centre is half the thickness below zero, so the top face is at y = 0 and a unit crate
    /// rests with its centre at 0.5.
    /// </summary>
    private static SceneObject Floor(World w) => Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    private static void Run(World w, float seconds)
    {
        // Rounds before the cast, because a float quotient just under a whole number would lose a
        // step: 0.5 s has to give 30 steps, not 29.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) w.Step(Dt);
    }

    [Fact]
    public void Raycast_returns_the_collider_component_and_honours_masks_and_the_ignore_layer()
    {
        var w = NewWorld();
        // This box is the nearest of the three, so a ray that honours the ignore layer is told
        // apart from one that does not by the collider it returns.
        var ignored = Box(w, "ignored", new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), layer: Layers.IgnoreRaycast);
        var onFive = Box(w, "five", new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f), layer: 5);
        var sphere = w.CreateObject("ball");
        sphere.Transform.Position = new Vector3(0, 0, 6);
        sphere.AddComponent<SphereCollider>().Radius = 1f;
        var physics = w.GetSystem<PhysicsSystem>();

        // No mask is given here, and the default has to pass through the nearer box on the ignore
        // layer and stop at 4 - 0.1 = 3.9.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(onFive.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(3.9f, hit.Distance, 3);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.AllLayers));
        Assert.Same(ignored, hit.SceneObject);
        // Leaving out layers 2 and 5 removes both boxes, which holds only while IgnoreRaycast is
        // layer 2. The ball is left, and its near side is at 6 - 1 = 5.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~Layers.Mask(2, 5)));
        Assert.Same(sphere, hit.SceneObject);
        AssertNear(new Vector3(0, 0, 5), hit.Point);
        Assert.False(w.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Mask(7)));

        var all = new RayHit[4];
        // The buffer has room for four, so the return value, not the array length, tells how many
        // entries are filled. They have to come nearest first.
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 100f, Layers.AllLayers));
        Assert.Equal(new[] { "ignored", "five", "ball" }, all.Take(3).Select(h => h.SceneObject.Name));

        var near = new Collider[4];
        // The sphere spans z = 1.8 to 4.2 and so touches both boxes but not the ball, which starts
        // at 5. The count of 2 includes the box on the ignore layer: without a mask, this query
        // does not skip it as Raycast does.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, near));
    }

    [Fact]
    public void Moving_disabling_and_rescaling_colliders_show_in_queries()
    {
        var w = NewWorld();
        var door = Box(w, "door", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        var physics = w.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.9f, hit.Distance, 3);

        door.Transform.Position = new Vector3(0, 0, 3);
        // The raycast above has already run in this frame, so the step is needed before the new
        // position shows.
        w.Step(Dt);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(2.9f, hit.Distance, 3);

        door.Transform.LocalScale = new Vector3(1, 1, 5); // now 1 thick
        // A half turn maps the box onto itself, so the distance depends on the scale alone: half
        // of 0.2 * 5 is 0.5, and 3 - 0.5 = 2.5. A wrongly applied rotation would change it.
        door.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        w.Step(Dt);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);

        // Unlike a move, enabling and disabling take effect without a step, both on the component
        // and on the whole object.
        door.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        door.GetComponent<BoxCollider>()!.Enabled = true;
        door.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        door.SetActive(true);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_layer_change_and_a_parent_move_alone_show_in_the_next_query()
    {
        var w = NewWorld();
        var parent = w.CreateObject("parent");
        var wall = Box(w, "wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        // The parent is at the origin, so attaching the wall to it leaves the wall at z = 5
        // whether or not the world position is kept.
        wall.Transform.SetParent(parent.Transform);
        var physics = w.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, 1 << 0));

        wall.Layer = 5; // nothing else changes: the query still has to see it on its new layer
        w.Step(Dt);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, 1 << 0));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, 1 << 5));
        Assert.Equal(4.9f, hit.Distance, 3);

        parent.Transform.Position = new Vector3(0, 0, -2); // the wall moves only through its parent
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, 1 << 5));
        Assert.Equal(4.9f, hit.Distance, 3); // same frame, already synced: seen at the next frame's queries
        // Starts a new frame, in which the parent's offset arrives: -2 + 5 = 3, less half the
        // depth, is 2.9.
        w.Step(Dt);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f, 1 << 5));
        Assert.Equal(2.9f, hit.Distance, 3);
    }

    [Fact]
    public void Triggers_made_after_creation_and_two_moving_triggers_report_each_pair_once()
    {
        var w = NewWorld();
        var a = Box(w, "a", new Vector3(0, 0, 0), Vector3.One);
        var aLog = a.AddComponent<Recorder>();
        var b = Box(w, "b", new Vector3(0.5f, 0, 0), Vector3.One);
        var bLog = b.AddComponent<Recorder>();
        // The unit boxes are 0.5 apart and therefore overlap from the start, so the empty log
        // comes from both being solid and not from distance.
        w.Step(Dt);
        Assert.Empty(aLog.Events); // two solid colliders are no trigger pair

        a.GetComponent<BoxCollider>()!.IsTrigger = true;
        b.GetComponent<BoxCollider>()!.IsTrigger = true;
        for (int i = 0; i < 3; i++)
        {
            a.Transform.Position = new Vector3(0, 0, 0.01f * i); // both move, so both search for the other
            b.Transform.Position = new Vector3(0.5f, 0, 0.01f * i);
            w.Step(Dt);
        }
        // The first step reports enter and stay together, so three steps give one enter and three
        // stays. If the pair were reported once per searching side, the entries would be doubled.
        Assert.Equal(new[] { "enter b", "stay b", "stay b", "stay b" }, aLog.Events);
        Assert.Equal(new[] { "enter a", "stay a", "stay a", "stay a" }, bLog.Events);

        // The boxes still overlap here. The exit comes from the pair no longer containing a
        // trigger, so turning the flag off must end a contact just as moving apart does.
        b.GetComponent<BoxCollider>()!.IsTrigger = false;
        a.GetComponent<BoxCollider>()!.IsTrigger = false;
        w.Step(Dt);
        Assert.Equal("exit b", aLog.Events[^1]);
    }

    [Fact]
    public void Trigger_callbacks_reach_both_objects_once_on_entry_and_exit_and_every_step_inside()
    {
        var w = NewWorld();
        var volume = Box(w, "volume", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.AddComponent<Recorder>();
        var walker = w.CreateObject("walker");
        walker.Transform.Position = new Vector3(0, 0, 0);
        // Lifts the sphere to the middle of the volume's height, so only the walk along z decides
        // when they touch.
        walker.AddComponent<SphereCollider>().Center = new Vector3(0, 1, 0);
        var walkerLog = walker.AddComponent<Recorder>();
        int stepsInside = 0;
        // Walks from z = 0 to 9.9, starting and ending well clear of the volume, which spans z = 4
        // to 6. Both the entry and the exit therefore fall inside the loop.
        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position = new Vector3(0, 0, i * 0.1f);
            w.Step(Dt);
            if (walkerLog.Events.Count > 0 && walkerLog.Events[^1].StartsWith("stay", StringComparison.Ordinal) && i * 0.1f < 7f) stepsInside++;
        }
        Assert.Equal(1, volumeLog.Count("enter walker"));
        Assert.Equal(1, volumeLog.Count("exit walker"));
        Assert.Equal(1, walkerLog.Count("enter volume"));
        Assert.Equal(1, walkerLog.Count("exit volume"));
        // Touching for 3 m at 0.1 m a step gives about 30 stays. The range allows one either way,
        // because rounding decides whether the steps that just touch count.
        Assert.InRange(volumeLog.Count("stay walker"), 29, 31); // from z = 3.5 to 6.5 in steps of 0.1
        Assert.Equal(volumeLog.Count("stay"), walkerLog.Count("stay"));
        Assert.Equal("enter walker", volumeLog.Events[0]);
        Assert.Equal("exit walker", volumeLog.Events[^1]);
    }

    [Fact]
    public void A_mover_walks_grounded_reports_hits_and_pushes_a_loose_crate_level()
    {
        var w = NewWorld();
        Floor(w);
        var player = w.CreateObject("player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0, 0.1f, 0);
        var mover = player.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        var log = player.AddComponent<Recorder>();
        player.AddComponent<Pusher>();
        var crate = Box(w, "crate", new Vector3(0, 0.5f, 3), Vector3.One);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        Run(w, 0.5f); // the crate settles
        for (int i = 0; i < 5; i++)
        {
            // Move takes a displacement, so the speed is multiplied by the frame time. The
            // downward part makes the mover meet the floor, which IsGrounded depends on.
            mover.Move(new Vector3(0, -1f, 4f) * Dt);
            w.Step(Dt);
        }
        Assert.True(mover.IsGrounded);
        Assert.Equal(4f, mover.Velocity.Z, 2); // displacement over the frame time
        // The floor stops the downward part, so the speed reads 0 and not the -1 that was asked
        // for.
        Assert.Equal(0f, mover.Velocity.Y, 2);

        for (int i = 0; i < 60; i++)
        {
            mover.Move(new Vector3(0, -1f, 4f) * Dt);
            // Leaves before the step, so the crate's velocity can be read exactly as the pusher
            // set it, before a physics step changes it. Floor hits are recorded too but have no
            // body, hence the null test.
            if (log.MoverHits.Any(h => h.Body != null)) break;
            w.Step(Dt);
        }
        var push = log.MoverHits.First(h => h.Body != null);
        Assert.Same(body, push.Body);
        Assert.Same(crate.GetComponent<BoxCollider>(), push.Collider);
        AssertNear(Vector3.UnitZ, push.MoveDirection);
        // The normal points from the crate back toward the mover, against the walk. The contact is
        // on the crate's near face, at 3 - 0.5 = 2.5.
        AssertNear(-Vector3.UnitZ, push.Normal);
        Assert.Equal(2.5f, push.Point.Z, 2);
        Assert.Equal(2f, body.Velocity.Z, 1); // set by the pusher during the move
        float before = crate.Transform.Position.Z;
        // The push only set a velocity; it takes a step to turn that into movement and to write it
        // to the transform.
        w.Step(Dt);
        Assert.True(crate.Transform.Position.Z > before, "the pushed crate moves and its transform follows");

        mover.Enabled = false;
        var at = player.Transform.Position;
        // A disabled mover ignores the request: it reports no contact and the position stays
        // exactly equal, so no tolerance is used.
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(0, 0, -1)));
        Assert.Equal(at, player.Transform.Position);
        Assert.False(w.Physics().Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out var ray, 3f) && ray.SceneObject == player);
    }

    [Fact]
    public void A_dropped_crate_lands_once_rests_on_the_floor_and_its_transform_follows()
    {
        var w = NewWorld();
        var floor = Floor(w);
        var floorLog = floor.AddComponent<Recorder>();
        // The bottom face starts at y = 2.5, so that is the height of the fall, not 3.
        var crate = Box(w, "crate", new Vector3(0, 3f, 0), Vector3.One);
        var log = crate.AddComponent<Recorder>();
        crate.AddComponent<RigidBody>().Mass = 10f;
        Run(w, 3f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        // Exactly one entry after three seconds means that a collision is reported when the touch
        // begins and not again for each step at rest.
        var hit = Assert.Single(log.Collisions);
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Other);
        Assert.InRange(hit.Relative.Length(), 6f, 7.6f); // 2.5 m of fall: about 7 m/s
        Assert.True(hit.Normal.Y > 0.99f, "normals point toward the receiving side");
        var seen = Assert.Single(floorLog.Collisions);
        Assert.True(seen.Normal.Y < -0.99f);
        // Both sides get the same impact seen from their own side, so the relative velocities are
        // exact opposites, as are the normals above.
        Assert.Equal(-hit.Relative, seen.Relative);
        // A raycast from above finds the crate where the transform says it is.
        Assert.True(w.Physics().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var ray));
        Assert.Same(crate, ray.SceneObject);
        Assert.Same(crate.GetComponent<RigidBody>(), ray.Body);
        // The top of the resting crate: its centre at 0.5 plus half its height.
        Assert.Equal(1f, ray.Point.Y, 1);
    }

    [Fact]
    public void Explosion_force_on_a_body_component_pushes_it_away_and_up()
    {
        var w = NewWorld();
        Floor(w);
        var crate = Box(w, "crate", new Vector3(3, 0.5f, 0), Vector3.One);
        var body = crate.AddComponent<RigidBody>();
        // Lets the crate settle first, so the velocity measured later comes from the explosion.
        Run(w, 1f);
        // The centre is level with the crate's, so the direction away from it has no upward part.
        // The lift checked below has to come from the last argument.
        body.AddExplosionForce(200f, new Vector3(0, 0.5f, 0), 10f, 3f);
        w.Step(Dt);
        Assert.True(body.Velocity.X > 0.5f && body.Velocity.Y > 0.5f, $"v {body.Velocity}");
        // The crate rests at x = 3 and y = 0.5, so both limits can be passed only if it has moved
        // outward and is still off the floor.
        Run(w, 0.3f);
        Assert.True(crate.Transform.Position.X > 3.2f && crate.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_bodies_and_a_child_collider_joins_its_parents_body()
    {
        var w = NewWorld();
        Floor(w);
        var template = w.CreateTemplate("barrel");
        var rb = template.AddComponent<RigidBody>();
        rb.Mass = 3f;
        var part = w.CreateObject("part", template.Transform);
        // The capsule is 1 high and raised by half of that, so its bottom lies at the parent's own
        // origin. A barrel standing on the floor therefore has its object at y = 0.
        part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        part.AddComponent<CapsuleCollider>().Height = 1f;
        var a = w.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = w.Instantiate(template, new Vector3(5, 4, 0), Quaternion.Identity);
        var partA = a.Transform.GetChild(0).SceneObject.GetComponent<CapsuleCollider>()!;
        // The body has to be the one on this copy's parent; a reference still leading to the
        // template's body would fail here.
        Assert.Same(a.GetComponent<RigidBody>(), partA.AttachedBody);
        Assert.NotSame(a.GetComponent<RigidBody>()!.Core, b.GetComponent<RigidBody>()!.Core);
        // A template holds the component's settings but has no simulated body of its own; only its
        // copies get one.
        Assert.Null(template.GetComponent<RigidBody>()!.Core);
        // The copies start at heights 2 and 4 and at different x, so bodies mixed up between them
        // would show in the positions below.
        Run(w, 3f);
        Assert.Equal(0f, a.Transform.Position.Y, 1); // the capsule's bottom rests on the floor
        Assert.Equal(0f, b.Transform.Position.Y, 1);
        Assert.Equal(5f, b.Transform.Position.X, 1);
        // Without its body the collider stays where it is, as a still collider.
        a.GetComponent<RigidBody>()!.Enabled = false;
        // The link is gone at once, with no step between, and the ray below still finds the same
        // collider in place.
        Assert.Null(partA.AttachedBody);
        Assert.True(w.Physics().Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit));
        Assert.Same(partA, hit.Collider);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_is_seen_by_queries_at_once_and_shoves_a_crate()
    {
        var w = NewWorld();
        Floor(w);
        var crate = Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent<RigidBody>().Mass = 5f;
        var door = Box(w, "door", new Vector3(-2f, 1f, 0), new Vector3(0.4f, 2f, 2f));
        door.AddComponent<RigidBody>().IsKinematic = true;
        Run(w, 1f);
        // The crate is asleep before the door comes, so the shove also has to wake it.
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        door.Transform.Position = new Vector3(-1.5f, 1f, 0);
        // This is the first query since the last step, so it picks up the new position without
        // another one. The door's near face is at -1.5 - 0.2 = -1.7, which is 3.3 from the ray's
        // start at -5.
        Assert.True(w.Physics().Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Same(door, hit.SceneObject);
        Assert.Equal(3.3f, hit.Distance, 3);
        for (int i = 0; i < 60; i++)
        {
            // Moves 2 m in 60 steps, from x = -1.5 to 0.5. The leading face ends near 0.7, beyond
            // the far side of where the crate stood, so the crate has to give way.
            door.Transform.Position += new Vector3(2f * Dt, 0, 0);
            w.Step(Dt);
        }
        Assert.Equal(-1.5f + 2f, door.Transform.Position.X, 2); // physics never moves a kinematic body by itself
        Assert.True(crate.Transform.Position.X > 0.5f, $"crate at {crate.Transform.Position}");
        Run(w, 0.5f);
        // The body's velocity follows from how its transform moves, so it must return to zero and
        // not keep the last value.
        Assert.Equal(Vector3.Zero, door.GetComponent<RigidBody>()!.Velocity); // stopped when no longer moved
    }

    /// <summary>A body with a panel 1 m to its side on a child object, as a sliding door hangs its panel.</summary>
    private static (SceneObject Body, SceneObject Panel) BodyWithPanel(World w, bool kinematic)
    {
        var o = w.CreateObject("door");
        o.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        // Keeps a non-kinematic body at y = 1, the height at which PanelAt casts its ray.
        rb.UseGravity = false;
        rb.Interpolate = true;
        var panel = w.CreateObject("panel", o.Transform);
        panel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // With the child 1 m to the side, the panel spans x = 0.5 to 1.5 and is 0.05 thick on
        // either side of the body's z.
        panel.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        return (o, panel);
    }

    /// <summary>Where a ray across the panel's line (z = 0, at the body's height) meets something, or null.</summary>
    private static float? PanelAt(World w, float x) =>
        w.Physics().Raycast(new Vector3(x, 1f, -3f), Vector3.UnitZ, out var hit, 6f) ? hit.Point.Z : null;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_moved_on_its_body_is_met_where_it_now_is_by_queries_and_movers(bool kinematic)
    {
        var w = NewWorld();
        Floor(w);
        var (_, panel) = BodyWithPanel(w, kinematic);
        Run(w, 0.2f);
        Assert.NotNull(PanelAt(w, 1f));
        // The check above has used this frame's first query. A new frame is needed for the slide
        // below to be seen at once.
        w.Step(Dt);

        // Slid 2 m along the body: seen at once by the frame's first query, and after the next physics steps.
        panel.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        // The panel now spans x = 2.5 to 3.5, so a hit at x = 1 could only come from its old
        // place.
        Assert.Null(PanelAt(w, 1f));
        Assert.NotNull(PanelAt(w, 3f));
        Run(w, 0.2f);
        Assert.Null(PanelAt(w, 1f));
        Assert.NotNull(PanelAt(w, 3f));

        // Turned on the body, it stands across the line instead of along it.
        panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        w.Step(Dt);
        // Turned a quarter, the panel covers only x = 2.95 to 3.05. At 2.7 the ray would still
        // have met it before the turn, so a miss proves that the rotation arrived.
        Assert.Null(PanelAt(w, 2.7f));
        Assert.NotNull(PanelAt(w, 3f));

        // A mover walks through the place the panel left.
        var walker = w.CreateObject("walker");
        // Starts 2 m before the panel's first place and walks 4 m, to about z = 2. A panel left
        // behind at x = 1 would stop it before z = 0, well short of the 1.5 required.
        walker.Transform.Position = new Vector3(1f, 1f, -2f);
        var mover = walker.AddComponent<CharacterMover>();
        for (int i = 0; i < 60; i++)
        {
            mover.Move(new Vector3(0f, -0.1f, 4f * Dt));
            w.Step(Dt);
        }
        Assert.True(walker.Transform.Position.Z > 1.5f, $"stopped at {walker.Transform.Position}");
    }

    [Fact]
    public void A_moving_body_drawn_between_its_steps_keeps_its_child_collider_where_the_body_is()
    {
        // The fixed step is longer than the frame, so steps and frames do not line up: over 60
        // frames only about 50 steps run, and some frames run none.
        var w = new World(new WorldOptions { FixedDeltaTime = 1f / 50f });
        var (body, _) = BodyWithPanel(w, kinematic: false);
        var rb = body.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0f, 0f, 3f);
        for (int i = 0; i < 45; i++)
        {
            w.Step(1f / 60f); // the drawn pose lags the body's by part of a step most frames
            // The body's simulated position, not the drawn one in the transform. At 3 m/s a step
            // covers 0.06 m, so a collider placed by the drawn pose would miss the tolerance below
            // by far.
            float expected = rb.Position.Z;
            float? met = PanelAt(w, 1f);
            Assert.NotNull(met);
            // The ray comes from negative z and meets the near face, half of the 0.1 thickness
            // before the body.
            Assert.Equal(expected - 0.05f, met!.Value, 3);
        }
    }

    [Fact]
    public void Destroying_a_body_object_removes_its_colliders_from_queries()
    {
        var w = NewWorld();
        Floor(w);
        var crate = Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent<RigidBody>();
        Run(w, 0.2f);
        // Remembers the count so that the check is about the difference: exactly one collider
        // goes, and the floor's stays.
        int before = w.Physics().ColliderCount;
        w.Destroy(crate);
        w.Step(Dt);
        Assert.Equal(before - 1, w.Physics().ColliderCount);
        // The floor has a collider but no body, so destroying the crate leaves none.
        Assert.Equal(0, w.Physics().BodyCount);
        Assert.True(w.Physics().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("floor", hit.SceneObject.Name);
    }

    [Fact]
    public void A_collider_given_an_impossible_pose_is_logged_and_keeps_its_last_place()
    {
        var sink = new ListSink();
        var w = new World(new WorldOptions { FixedDeltaTime = Dt, Log = new DuskRaid.Engine.Platform.Log(sink) });
        var wall = Box(w, "wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        // Gives the wall a valid place in the physics first, which is the one it must fall back
        // to.
        w.Step(Dt);
        wall.Transform.Position = new Vector3(float.NaN, 0, 0);
        // The bad position is noticed when the transform is taken over into the physics, so the
        // step is what brings the log line.
        w.Step(Dt);
        Assert.Contains(sink.Lines, l => l.Contains("wall", StringComparison.Ordinal) && l.Contains("invalid", StringComparison.Ordinal));
        Assert.True(w.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Still the near face of the wall at z = 5: the bad value must not reach the query data or
        // drop the collider from it.
        Assert.Equal(4.9f, hit.Distance, 3);
    }

    private sealed class ListSink : DuskRaid.Engine.Platform.ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(in DuskRaid.Engine.Platform.LogEntry e) => Lines.Add(e.Text);
    }

    /// <summary>
    /// Compares by distance, 2 mm by default, because computed vectors are rarely equal to the last
    /// bit. A NaN in either vector makes the comparison false, so it fails too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
