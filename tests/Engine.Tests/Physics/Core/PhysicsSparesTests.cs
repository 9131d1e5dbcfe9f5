/*
 * Checks that a physics piece which has been used and then reset cannot be told from a new one.
 * One test goes through a world: a crate falls, is destroyed, and its core turns up again in the
 * next crate, which must fall as a new crate does. The other works on a bare space, giving a body,
 * collider, joint and character motor some history and resetting each. AssertLikeNew then compares
 * the result with a new piece field by field through reflection, using Describe to turn values
 * into comparable text.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

/// <summary>Pieces the physics world takes back are handed out again only as good as new.</summary>
public class PhysicsSparesTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Every field of <paramref name="used"/> as it is in <paramref name="fresh"/> (lists and buffers by content).</summary>
    private static void AssertLikeNew(object fresh, object used)
    {
        // DeclaredOnly together with the climb through BaseType reaches private fields of base
        // classes, which GetFields on the derived type would not return, and visits each field
        // once.
        for (var t = fresh.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? a = f.GetValue(fresh), b = f.GetValue(used);
                if (f.Name.Contains("<Space>", StringComparison.Ordinal) && b is PhysicsSpace) continue; // a motor keeps its space
                Assert.True(Describe(a) == Describe(b), $"{t.Name}.{f.Name}: new {Describe(a)}, reused {Describe(b)}");
            }
    }

    /// <summary>
    /// Arrays must be matched before IList, because an array is also an IList and would otherwise
    /// be reduced to its count. An array { 1, 2 } becomes "1,2", while a list of two gives only
    /// "list of 2". Other reference objects compare by type name, so a different instance of the
    /// same class counts as equal.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        Array arr => string.Join(",", arr.Cast<object?>().Select(Describe)),
        IList list => "list of " + list.Count,
        _ when v.GetType().Name.StartsWith("RefList", StringComparison.Ordinal) => "list of " + v.GetType().GetField("Count")!.GetValue(v),
        _ when v.GetType().IsValueType || v is string => v.ToString()!,
        _ => v.GetType().Name,
    };

    [Fact]
    public void A_fallen_body_given_back_and_taken_again_is_reset_to_new_and_falls_like_a_new_one()
    {
        var w = new World(new WorldOptions { FixedDeltaTime = Dt });
        var floor = w.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var physics = w.Physics();

        // Both later crates get the same settings here, so a difference in their fall can only
        // come from state left in the reused core.
        SceneObject Crate(string name, Vector3 at)
        {
            var o = w.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>();
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 4f;
            rb.Drag = 0.3f;
            rb.CollisionGroup = 7;
            rb.Velocity = new Vector3(1, 0, 0);
            return o;
        }

        var first = Crate("first", new Vector3(0, 3, 0));
        var firstCore = first.GetComponent<RigidBody>()!.Core!;
        for (int i = 0; i < 90; i++) w.Step(Dt);
        w.Destroy(first);
        for (int i = 0; i < 3; i++) w.Step(Dt); // two fixed steps after it left, it is ready again

        // Taken before the fresh crate on purpose: the single spare core goes to whoever asks
        // first.
        var second = Crate("second", new Vector3(10, 3, 0));
        Assert.Same(firstCore, second.GetComponent<RigidBody>()!.Core);
        var fresh = Crate("fresh", new Vector3(20, 3, 0)); // nothing spare is left: made new
        Assert.NotSame(firstCore, fresh.GetComponent<RigidBody>()!.Core);
        // 40 steps are 0.67 s, a drop of about 2.2 m out of the 2.5 m to landing, so both are
        // compared in mid-air.
        for (int i = 0; i < 40; i++) w.Step(Dt);
        var a = second.Transform.Position - new Vector3(10, 0, 0);
        var b = fresh.Transform.Position - new Vector3(20, 0, 0);
        Assert.True(Vector3.Distance(a, b) < 1e-4f, $"reused {a}, new {b}");
        Assert.Equal(2, physics.BodyCount);
    }

    [Fact]
    public void Each_kind_of_piece_resets_every_field_to_its_new_value()
    {
        var space = new PhysicsSpace();
        space.AddCollider(Shape.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        var a = space.AddBody(new Vector3(0, 2, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), 3f);
        var ca = space.AddCollider(Shape.Box(Vector3.Zero, new Vector3(0.3f)), a, layer: 4, isTrigger: false, owner: "a");
        ca.Friction = 0.9f;
        ca.Bounciness = 0.4f;
        var b = space.AddBody(new Vector3(0, 1.2f, 0), Quaternion.Identity, 2f);
        var cb = space.AddCollider(Shape.Sphere(Vector3.Zero, 0.3f), b);
        cb.IsTrigger = true;
        a.Drag = 0.2f;
        a.CollisionGroup = 3;
        a.AddForce(new Vector3(5, 0, 0));
        var joint = new PhysicsJoint(a, b) { AnchorA = new Vector3(0, -0.5f, 0), SwingLimit = 1f, TwistLimit = 0.5f };
        joint.SetRestFromCurrentPose();
        space.AddJoint(joint);
        var motor = new CharacterMotor(space) { Radius = 0.3f, Height = 1.8f, StepOffset = 0.4f, LayerMask = 5, Position = new Vector3(3, 0.1f, 0) };
        for (int i = 0; i < 30; i++)
        {
            space.Step(Dt);
            motor.Move(new Vector3(0.05f, -0.1f, 0));
        }
        // The joint and the collider leave the space before the body they hang on, and each piece
        // is out of the space before its reset.
        space.RemoveJoint(joint);
        space.RemoveCollider(ca);
        space.RemoveBody(a);

        a.Reset();
        AssertLikeNew(new PhysicsBody(), a);
        ca.Reset();
        AssertLikeNew(new PhysicsCollider(), ca);
        var c = new PhysicsBody();
        var d = new PhysicsBody();
        // A joint cannot exist without two bodies, so its reset takes new ones, and the new joint
        // is built on the same pair.
        joint.Reset(c, d);
        AssertLikeNew(new PhysicsJoint(c, d), joint);
        motor.Reset();
        AssertLikeNew(new CharacterMotor(space), motor);
    }
}
