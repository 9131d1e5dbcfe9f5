using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Weapons.Tools;
using DuskRaid.Game.Weapons;
using Xunit.Abstractions;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// What the eye sees down each gun held up with "Aim", through the weapon camera: the crosshair's point (the
/// screen's centre) stays clear so the target shows, with room round it, and the front sight, ring or dot stands
/// just under it. Guns that magnify are looked through with the scope overlay instead (see ScopeViewTests).
/// </summary>
public sealed class SightPictureTests(ITestOutputHelper output)
{
    /// <summary>Steps of the scan down from the centre, as fractions of the screen's height.</summary>
    private const float Step = 0.0025f;

    [Theory]
    [MemberData(nameof(HeldWeaponFitTests.Guns), MemberType = typeof(HeldWeaponFitTests))]
    public void TheSightsLineUpOnTheCentreAndLeaveTheTargetInView(int number)
    {
        using var f = new ToolFixture();
        var gun = HeldWeaponFitTests.Show(f, number);
        if (!gun.Aims) return;
        f.Hold("Aim");
        f.Seconds(2f);
        Assert.Equal(gun.aimposition, gun.Transform.LocalPosition);
        var camera = gun.weaponcamera!;
        var sight = new SightLine(camera, gun.weaponaimFOV);
        // the arms hold the gun and both hands; the breathing sway is taken at its rest, about which it swings
        var arms = gun.Transform.Parent!.Parent!;
        arms.LocalPosition = Vector3.Zero;
        arms.LocalRotation = Quaternion.Identity;
        arms.Parent!.LocalRotation = Quaternion.Identity;
        sight.AddOpaque(arms.SceneObject);

        float below = sight.FirstHitBelow(0.08f);
        output.WriteLine($"{gun.SceneObject.Name}: first part {below:0.0000} of the height under the centre, scope {ScopeView.Magnifies(gun)}");
        if (ScopeView.Magnifies(gun)) return;
        var hiding = sight.PartAt(0f, 0f);
        Assert.True(hiding == null, $"{gun.SceneObject.Name}'s {hiding} hides the point it aims at");
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0f, -0.015f), (-0.012f, 0f), (0.012f, 0f)])
        {
            var beside = sight.PartAt(x, y);
            Assert.True(beside == null, $"{gun.SceneObject.Name}'s {beside} covers the target beside the centre ({x}, {y})");
        }
        // the pair of pistols is held apart with nothing between them; every other gun shows its sight under the point
        if (gun is akimboShooter) return;
        Assert.True(below <= 0.03f, $"{gun.SceneObject.Name}'s sight stands {below:0.000} of the height under the centre");
    }

    /// <summary>
    /// The opaque triangles of the weapon view in the camera's space (lenses and a sight's glowing dot are seen
    /// through or sit on the target, so they are left out), and rays from the eye through points of the screen given
    /// as fractions of its height from the centre (x right, y down).
    /// </summary>
    internal sealed class SightLine(Camera camera, float fieldOfView)
    {
        private readonly List<(Vector3 A, Vector3 B, Vector3 C, string Part)> _tris = new();
        private readonly float _tan = MathF.Tan(fieldOfView * MathF.PI / 360f);

        public void AddOpaque(SceneObject root)
        {
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            var view = camera.ViewMatrix;
            foreach (var r in renderers)
            {
                if (r.Mesh == null || !r.Enabled || !r.Visible || !r.SceneObject.ActiveInHierarchy) continue;
                if (r.Material is { Transparent: true } or { Unlit: true }) continue;
                foreach (var (a, b, c, part) in DrawnMesh.Triangles(r))
                    _tris.Add((Vector3.Transform(a, view), Vector3.Transform(b, view), Vector3.Transform(c, view), part));
            }
            Assert.NotEmpty(_tris);
        }

        public bool Hits(float x, float y) => PartAt(x, y) != null;

        /// <summary>The name of the part nearest the eye at that point, or null when the view is clear there.</summary>
        public string? PartAt(float x, float y)
        {
            // the height of the screen spans 2 tan(fov / 2) at unit depth
            var d = new Vector3(2f * x * _tan, -2f * y * _tan, 1f);
            string? part = null;
            float nearest = float.PositiveInfinity;
            foreach (var (a, b, c, name) in _tris)
                if (Crosses(d, a, b, c) is var t && t < nearest)
                {
                    nearest = t;
                    part = name;
                }
            return part;
        }

        /// <summary>How far under the centre (fraction of the height) the first part shows, or past the limit.</summary>
        public float FirstHitBelow(float limit)
        {
            for (float y = 0f; y <= limit; y += Step)
                if (Hits(0f, y)) return y;
            return float.PositiveInfinity;
        }

        /// <summary>The depth at which the ray along <paramref name="d"/> meets the triangle, or infinity.</summary>
        private float Crosses(Vector3 d, Vector3 a, Vector3 b, Vector3 c)
        {
            const float miss = float.PositiveInfinity;
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) return miss;
            float inv = 1f / det;
            var s = -a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) return miss;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < 0f || u + v > 1f) return miss;
            float t = Vector3.Dot(e2, q) * inv;
            return t > camera.Near ? t : miss;
        }
    }
}
