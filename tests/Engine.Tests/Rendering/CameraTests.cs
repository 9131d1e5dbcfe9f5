/*
 * Checks the camera's projection maths: world points to screen pixels and back, which side things
 * appear on, clip-space depth, and sphere culling. Tests that need a camera set a screen size on a
 * TestWorld first and then place one with MakeCamera, because pixel positions and the aspect ratio
 * depend on that size. Screen x grows to the right and y grows downwards, while the world's +Y is
 * up.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The field of view matters to perspective cases and OrthoSize to orthographic ones. A null
    /// viewport, like the near and far planes, stays at the component's default.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, Vector3 euler, bool ortho = false, ViewportRect? viewport = null)
    {
        var o = world.CreateObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 70f;
        c.Orthographic = ortho;
        c.OrthoSize = 8f;
        if (viewport.HasValue) c.Viewport = viewport.Value;
        return c;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(false, 20f, 135f, 10f, 1f, 1f)]
    [InlineData(false, -35f, 300f, 0f, 0.5f, 0.5f)]
    [InlineData(true, 90f, 0f, 0f, 1f, 1f)]
    [InlineData(true, 30f, 45f, 0f, 0.5f, 1f)]
    public void A_point_on_the_screen_and_its_ray_agree(bool ortho, float pitch, float yaw, float roll, float vw, float vh)
    {
        var t = new TestWorld();
        t.World.Screen.Resize(1280, 720);
        // The viewport begins at 1 - vw, so a half-width view covers pixels 640 to 1280. A
        // conversion that forgot the viewport's offset would fail on those rows.
        var cam = MakeCamera(t.World, new Vector3(3f, 2f, -4f), new Vector3(pitch, yaw, roll), ortho, new ViewportRect(1f - vw, 0f, vw, vh));
        // The fixed seed repeats the same points on every run. Local x and y stay within 1 of the
        // axis and depth starts at 2, where half the view height is 2 * tan(35°), about 1.4, so
        // every point is in view.
        var rng = new Random(5);
        for (int i = 0; i < 20; i++)
        {
            // A point in front of the camera, inside the view.
            var local = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, 2f + rng.NextSingle() * 30f);
            var world = cam.Transform.TransformPoint(local);
            Vector3 screen = cam.WorldToScreenPoint(world);
            // Screen z is the depth along the camera's forward axis, not the straight distance to
            // the point.
            Assert.Equal(local.Z, screen.Z, 3);

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Projecting onto the ray gives the distance to its nearest point only because the
            // direction has length 1, as just checked.
            float along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0f);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"ray misses the point by {Vector3.Distance(ray.GetPoint(along), world)}");
            Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 2e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true, false)]   // looking along +Z: +X is on the right
    [InlineData(0f, -1f, 0f, 0f, false, false)]
    [InlineData(0f, 0f, 1f, 0f, false, true)]   // +Y is up (smaller screen y)
    [InlineData(90f, 0f, 0f, -1f, true, false)] // yawed right to look along +X: -Z is on the right
    public void The_world_shows_right_handed_on_screen(float yaw, float x, float y, float z, bool right, bool top)
    {
        var t = new TestWorld();
        t.World.Screen.Resize(800, 600);
        var cam = MakeCamera(t.World, Vector3.Zero, new Vector3(0f, yaw, 0f));
        // Offsets are added to a point straight ahead, so they show up as shifts from the screen
        // centre at (400, 300).
        Vector3 ahead = cam.Transform.Forward * 10f;
        Vector3 p = cam.WorldToScreenPoint(ahead + new Vector3(x, y, z));
        Vector3 centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        // An axis is compared only when the point was moved along it; otherwise it sits on the
        // centre line and rounding would decide. The unused flag in a row means nothing.
        if (x != 0f || z != 0f) Assert.Equal(right, p.X > 400f);
        if (y != 0f) Assert.Equal(top, p.Y < 300f);
    }

    [Fact]
    public void Perspective_depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        var p = Camera.CreatePerspective(60f, 16f / 9f, 0.1f, 200f);
        Vector4 Clip(float z) => Vector4.Transform(new Vector4(0.3f, -0.2f, z, 1f), p);
        Assert.Equal(-1f, Clip(0.1f).Z / Clip(0.1f).W, 4);
        Assert.Equal(1f, Clip(200f).Z / Clip(200f).W, 4);
        // W carries the view depth, which makes the divide by W shrink distant things.
        Assert.Equal(7f, Clip(7f).W, 4);
        // The top of the view at distance d is d * tan(fov / 2) above the axis.
        var top = Vector4.Transform(new Vector4(0f, 10f * MathF.Tan(30f * MathX.Deg2Rad), 10f, 1f), p);
        // Half of 60° is 30°, so the point lies 10 * tan(30°), about 5.77, above the axis and
        // lands exactly on the top edge.
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    /// <summary>
    /// At depth 10 the view is about 12.4 wide to each side. The sphere at x = 14 has its centre
    /// roughly 1 outside the slanted right plane, so a radius of 3 still reaches in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -0.4f, 0.5f, true)]    // behind, but touches the near plane
    [InlineData(40f, 0f, 10f, 1f, false)]      // far to the right
    [InlineData(0f, -30f, 10f, 1f, false)]     // below
    [InlineData(0f, 0f, 600f, 1f, false)]      // past the far plane
    [InlineData(14f, 0f, 10f, 3f, true)]       // centre outside, but straddles the right plane
    public void Frustum_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        var t = new TestWorld();
        t.World.Screen.Resize(1280, 720);
        var cam = MakeCamera(t.World, Vector3.Zero, Vector3.Zero);
        var f = Frustum.FromViewProjection(cam.ViewProjectionMatrix);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), radius));
    }
}
