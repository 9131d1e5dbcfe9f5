/*
 * Follows trigger pairs in a bare PhysicsSpace from entry through staying to exit. Each Step
 * replaces the list of trigger events, so the tests read it straight after stepping, mostly
 * through Count. A new pair yields an enter and a stay in the same step, then one stay per step,
 * then a single exit.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

public class TriggerPairTests
{
    /// <summary>
    /// Tallies the latest step by kind and fails on a pair that does not involve the given trigger,
    /// so stray pairs between other colliders cannot pass unnoticed.
    /// </summary>
    private static (int Enter, int Stay, int Exit) Count(PhysicsSpace space, PhysicsCollider trigger)
    {
        int en = 0, st = 0, ex = 0;
        foreach (var e in space.TriggerEvents)
        {
            Assert.True(e.A == trigger || e.B == trigger);
            if (e.Kind == TriggerEventKind.Enter) en++;
            else if (e.Kind == TriggerEventKind.Stay) st++;
            else ex++;
        }
        return (en, st, ex);
    }

    [Fact]
    public void A_collider_passing_through_a_trigger_enters_stays_every_step_and_exits_once()
    {
        var space = new PhysicsSpace();
        var trigger = space.AddCollider(Shape.Box(new Vector3(0, 0, 5), new Vector3(1, 1, 1)), isTrigger: true);
        space.AddCollider(Shape.Box(new Vector3(0, 0, 5), new Vector3(3, 3, 0.1f))); // a static wall in it: never reported
        var mover = space.AddCollider(Shape.Sphere(Vector3.Zero, 0.5f));
        int enter = 0, stay = 0, exit = 0, inside = 0;
        float enteredAt = -1, exitedAt = -1;
        for (int i = 0; i <= 100; i++)
        {
            float z = i * 0.1f;
            // The mover has no body; replacing its shape is what moves it, and the next step finds
            // the new overlap.
            space.SetColliderShape(mover, Shape.Sphere(new Vector3(0, 0, z), 0.5f));
            space.Step(1f / 60f);
            var (en, st, ex) = Count(space, trigger);
            enter += en;
            stay += st;
            exit += ex;
            // The trigger spans z 4 to 6 and the radius is 0.5, so the overlap runs from 3.5 to
            // 6.5, or 31 positions. The small margin absorbs rounding in i * 0.1f.
            if (z >= 3.5f - 1e-4f && z <= 6.5f + 1e-4f) inside++;
            if (en > 0) enteredAt = z;
            if (ex > 0) exitedAt = z;
        }
        Assert.Equal(1, enter);
        Assert.InRange(enteredAt, 3.45f, 3.65f); // the sphere's front reaches the trigger at z = 3.5
        Assert.InRange(exitedAt, 6.45f, 6.65f);
        Assert.Equal(1, exit);
        // One stay may be missing, since touching exactly at an end can round either way.
        Assert.InRange(stay, inside - 1, inside);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_keeps_staying_and_its_removal_ends_the_pair()
    {
        var space = new PhysicsSpace();
        space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10)));
        var trigger = space.AddCollider(Shape.Box(new Vector3(0, 1, 0), new Vector3(2, 1, 2)), isTrigger: true);
        var body = space.AddBody(new Vector3(0, 0.5f, 0), Quaternion.Identity, 1f);
        var box = space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.5f)), body);
        int stays = 0;
        for (int i = 0; i < 120; i++)
        {
            space.Step(1f / 60f);
            stays += Count(space, trigger).Stay;
        }
        Assert.True(body.IsSleeping);
        // The box overlaps from the first step, and stays keep coming after the body falls asleep.
        Assert.Equal(120, stays);
        // Removal itself is silent: the next step reports the exit, still naming the removed
        // collider, and the step after that reports nothing.
        space.RemoveCollider(box);
        space.Step(1f / 60f);
        var events = space.TriggerEvents;
        Assert.Equal(1, events.Length);
        Assert.Equal(TriggerEventKind.Exit, events[0].Kind);
        Assert.True(events[0].A == box || events[0].B == box);
        space.Step(1f / 60f);
        Assert.Equal(0, space.TriggerEvents.Length);
    }

    [Fact]
    public void Layers_that_do_not_meet_produce_no_trigger_pairs()
    {
        var space = new PhysicsSpace();
        space.SetLayerCollision(1, 8, false);
        space.AddCollider(Shape.Box(Vector3.Zero, Vector3.One), layer: 1, isTrigger: true);
        var c = space.AddCollider(Shape.Sphere(new Vector3(0, 0, 5), 0.5f), layer: 8);
        space.SetColliderShape(c, Shape.Sphere(Vector3.Zero, 0.5f));
        space.Step(1f / 60f);
        Assert.Equal(0, space.TriggerEvents.Length);
        // The layer change alone lets the pair form at the next step, without moving the collider.
        c.Layer = 0;
        space.Step(1f / 60f);
        Assert.Equal(2, space.TriggerEvents.Length); // enter and the first stay
    }
}
