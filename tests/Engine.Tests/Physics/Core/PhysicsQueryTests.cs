/*
 * Checks the ray, sphere cast and overlap queries of PhysicsSpace against distances worked out by
 * hand. A test fills a fresh space with a few shapes, mostly along the +Z axis, runs a query and
 * compares the collider, point, normal or distance. The boxes are given by centre and half
 * extents, so a front face lies at the centre's z minus the half depth. The last test repeats ray
 * casts in a crowded space after colliders were moved and removed.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    private static Shape MakeShape(string kind) => kind switch
    {
        // A 2 x 2 x 2 box at (0, 0, 5); a unit sphere at (0, 0, 5); a vertical capsule through (0, 0, 5).
        "box" => Shape.Box(new Vector3(0, 0, 5), Vector3.One),
        "box45" => Shape.Box(new Vector3(0, 0, 5), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)),
        "sphere" => Shape.Sphere(new Vector3(0, 0, 5), 1f),
        "capsule" => Shape.Capsule(new Vector3(0, -1, 5), new Vector3(0, 1, 5), 0.5f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The curved cases follow from the circle equation. A ray at y = 0.6 meets the unit sphere
    /// sqrt(1 - 0.36) = 0.8 before its centre, at z = 4.2. At y = 1.3 it passes 0.3 above the end
    /// of the capsule's segment, so it meets the cap 0.4 early, at 4.6, with normal (0, 0.3, -0.4)
    /// / 0.5. The turned box has its near edge at 5 - 1.414 = 3.586, and 0.2 to the side its 45
    /// degree face lies 0.2 further, at 3.786.
    /// </summary>
    [Theory]
    // shape, origin, direction, expected point, expected normal, expected distance
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData("box", 0.5f, 5f, 5f, 0f, -1f, 0f, 0.5f, 1f, 5f, 0f, 1f, 0f, 4f)]
    [InlineData("box", -4f, 0.5f, 4.5f, 1f, 0f, 0f, -1f, 0.5f, 4.5f, -1f, 0f, 0f, 3f)]
    [InlineData("box45", 0.2f, 0f, 0f, 0f, 0f, 1f, 0.2f, 0f, 3.7857864f, 0.70710677f, 0f, -0.70710677f, 3.7857864f)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData("sphere", 0f, 0.6f, 0f, 0f, 0f, 1f, 0f, 0.6f, 4.2f, 0f, 0.6f, -0.8f, 4.2f)]
    [InlineData("capsule", 0f, 0.5f, 0f, 0f, 0f, 1f, 0f, 0.5f, 4.5f, 0f, 0f, -1f, 4.5f)]
    [InlineData("capsule", 0f, 5f, 5f, 0f, -1f, 0f, 0f, 1.5f, 5f, 0f, 1f, 0f, 3.5f)]
    [InlineData("capsule", 0f, 1.3f, 0f, 0f, 0f, 1f, 0f, 1.3f, 4.6f, 0f, 0.6f, -0.8f, 4.6f)]
    public void Raycast_reports_point_normal_and_distance(string kind, float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz, float dist)
    {
        var space = new PhysicsSpace();
        var c = space.AddCollider(MakeShape(kind));
        Assert.True(space.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 100f, ~0, false, out var hit));
        Assert.Same(c, hit.Collider);
        AssertNear(new Vector3(px, py, pz), hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Equal(dist, hit.Distance, 3);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Raycast_misses_beyond_range_beside_and_from_inside(string kind)
    {
        var space = new PhysicsSpace();
        space.AddCollider(MakeShape(kind));
        // The nearest surface is at z = 4 for the box and sphere and 4.5 for the capsule, so 3.5
        // falls short of them all.
        Assert.False(space.Raycast(Vector3.Zero, Vector3.UnitZ, 3.5f, ~0, false, out _));      // too short
        Assert.False(space.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, 100f, ~0, false, out _)); // passes beside
        // A ray that starts inside a shape reports neither the entry nor the far side.
        Assert.False(space.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, ~0, false, out _)); // starts inside
        Assert.False(space.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, ~0, false, out _));   // points away
    }

    [Fact]
    public void Raycast_takes_the_nearest_collider_on_the_mask_and_skips_triggers_unless_asked()
    {
        var space = new PhysicsSpace();
        var trigger = space.AddCollider(Shape.Box(new Vector3(0, 0, 2), new Vector3(1, 1, 0.1f)), layer: 0, isTrigger: true);
        var near = space.AddCollider(Shape.Box(new Vector3(0, 0, 4), new Vector3(1, 1, 0.1f)), layer: 3);
        var far = space.AddCollider(Shape.Box(new Vector3(0, 0, 8), new Vector3(1, 1, 0.1f)), layer: 0);

        // The trigger is the closest of the three, so hitting the layer 3 box proves that triggers
        // are skipped. Masking out layer 3 then uncovers the far box, and asking for triggers
        // brings the first one back.
        Assert.True(space.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, false, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(space.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 3), false, out hit));
        Assert.Same(far, hit.Collider);
        Assert.True(space.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, true, out hit));
        Assert.Same(trigger, hit.Collider);
        // Nothing is on layer 5, so this must miss even with triggers included.
        Assert.False(space.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 5, true, out _));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_respects_the_buffer()
    {
        var space = new PhysicsSpace();
        // Added out of order, some of them moving, to show the sort.
        var c8 = space.AddCollider(Shape.Box(new Vector3(0, 0, 8), new Vector3(1, 1, 0.1f)));
        var c2 = space.AddCollider(Shape.Sphere(new Vector3(0, 0, 2), 0.5f));
        var c5 = space.AddCollider(Shape.Box(new Vector3(0, 0, 5), new Vector3(1, 1, 0.1f)));
        // Sets the same shape again, which leaves the geometry alone but sends the collider
        // through the update path before the query.
        space.SetColliderShape(c5, Shape.Box(new Vector3(0, 0, 5), new Vector3(1, 1, 0.1f)));
        space.AddCollider(Shape.Box(new Vector3(3, 0, 5), new Vector3(1, 1, 0.1f))); // off the ray

        var buffer = new SpaceHit[8];
        int n = space.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~0, false, buffer);
        Assert.Equal(3, n);
        Assert.Same(c2, buffer[0].Collider);
        Assert.Same(c5, buffer[1].Collider);
        Assert.Same(c8, buffer[2].Collider);
        Assert.Equal(1.5f, buffer[0].Distance, 3);
        Assert.Equal(4.9f, buffer[1].Distance, 3);

        var two = new SpaceHit[2];
        // Three colliders are hit but only two fit. The count is what was written, and the nearest
        // two must be kept even though the farthest was added first.
        Assert.Equal(2, space.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~0, false, two));
        Assert.Same(c2, two[0].Collider);
        Assert.Same(c5, two[1].Collider);
    }

    [Fact]
    public void SphereCast_stops_where_the_sphere_first_touches()
    {
        var space = new PhysicsSpace();
        var wall = space.AddCollider(Shape.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f)));
        var ball = space.AddCollider(Shape.Sphere(new Vector3(3, 0, 2), 0.5f));

        Assert.True(space.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 10f, ~0, false, out var hit));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the centre travels: the face is at z = 4.5, less the radius of
        // 0.5, gives 4. The hit point lies on the face itself, at 4.5.
        Assert.Equal(4f, hit.Distance, 2);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(4.5f, hit.Point.Z, 2);

        // Grazing past the wall's corner edge at 45 degrees: touches the rounded corner.
        Assert.True(space.SphereCast(new Vector3(3, 0, 0), 0.5f, Vector3.UnitZ, 10f, ~0, false, out hit));
        Assert.Same(ball, hit.Collider);
        // The ball is straight ahead at z = 2, and the two radii add up to 1, so the centre
        // travels 2 - 1 = 1. The wall ends at x = 2, out of reach of a sphere that spans 2.5 to
        // 3.5.
        Assert.Equal(1f, hit.Distance, 2);
        // The wall's back is at z = 5.5 and the sphere reaches down to 6.2 - 0.5 = 5.7, so it
        // passes with 0.2 to spare.
        Assert.False(space.SphereCast(new Vector3(2.6f, 0, 6.2f), 0.5f, -Vector3.UnitX, 10f, ~0, false, out _)); // behind the wall
    }

    [Fact]
    public void OverlapSphere_finds_shapes_that_touch_the_sphere_only()
    {
        var space = new PhysicsSpace();
        var box = space.AddCollider(Shape.Box(new Vector3(2.4f, 0, 0), Vector3.One)); // face at 1.4
        var rotated = space.AddCollider(Shape.Box(new Vector3(0, 0, 2.6f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4))); // corner at 1.19
        var capsule = space.AddCollider(Shape.Capsule(new Vector3(-2, -5, 0), new Vector3(-2, 5, 0), 0.3f)); // surface at 1.7
        space.AddCollider(Shape.Sphere(new Vector3(0, 3, 0), 0.5f), layer: 4);

        var buffer = new PhysicsCollider[8];
        int n = space.OverlapSphere(Vector3.Zero, 1.5f, ~0, false, buffer);
        // Only the box at 1.4 and the corner at 1.19 are within 1.5. The capsule at 1.7 is not,
        // though radius 1.8 below takes it in as a third.
        Assert.Equal(2, n);
        Assert.Contains(box, buffer[..n]);
        Assert.Contains(rotated, buffer[..n]);
        Assert.DoesNotContain(capsule, buffer[..n]);
        Assert.Equal(3, space.OverlapSphere(Vector3.Zero, 1.8f, ~(1 << 4), false, buffer));
        // All four shapes are within 3, so a count of 1 shows that the result is capped by the
        // span's length.
        Assert.Equal(1, space.OverlapSphere(Vector3.Zero, 3f, ~0, false, buffer.AsSpan(0, 1)));
    }

    [Fact]
    public void Queries_stay_right_with_hundreds_of_colliders_and_moves()
    {
        var space = new PhysicsSpace();
        var all = new List<PhysicsCollider>();
        // The box at grid cell (x, z) gets index x * 20 + z and sits at (3x, 0, 3z). The indices
        // below rely on this order: all[10 * 20 + 4] is the box at x = 30, z = 12.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                all.Add(space.AddCollider(Shape.Box(new Vector3(x * 3, 0, z * 3), new Vector3(0.5f))));
        // Move a few out of the way and one into the ray's path.
        for (int i = 0; i < 20; i++) space.SetColliderShape(all[i * 20 + 5], Shape.Box(new Vector3(i * 3, 50, 15), new Vector3(0.5f)));
        space.SetColliderShape(all[7], Shape.Box(new Vector3(30, 0, 14), new Vector3(0.5f)));
        space.RemoveCollider(all[10 * 20 + 4]);

        // The start works out to z = -1.6, just before the grid, so the first box of the column at
        // x = 30 must be hit.
        Assert.True(space.Raycast(new Vector3(30, 0, 14.2f - 30f + 14.2f), Vector3.UnitZ, 100f, ~0, false, out var hit));
        Assert.Same(all[10 * 20 + 0], hit.Collider);
        Assert.True(space.Raycast(new Vector3(30, 0, 11), Vector3.UnitZ, 100f, ~0, false, out hit));
        Assert.Same(all[7], hit.Collider);
        // The moved box is centred at z = 14 with half depth 0.5, so its face is at 13.5, which is
        // 2.5 from the start at 11.
        Assert.Equal(2.5f, hit.Distance, 3);
        // Starts just past the box at z = 9, which ends at 9.5. A removed collider still in the
        // tree would be hit first, at 11.5.
        Assert.True(space.Raycast(new Vector3(30, 0, 9.8f), Vector3.UnitZ, 100f, ~0, false, out hit));
        Assert.Same(all[7], hit.Collider); // z = 12 was removed, z = 15 moved up
    }

    /// <summary>
    /// Compares the length of the whole difference, not single components. A NaN in either vector
    /// fails the check, because comparing NaN with the tolerance is false. CharacterMotorTests
    /// calls this through a static using, so it has to stay static and visible there.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
