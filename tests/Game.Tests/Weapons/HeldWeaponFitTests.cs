using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Player;
using DuskRaid.Game.Tests.Weapons.Tools;
using DuskRaid.Game.Weapons;
using Xunit.Abstractions;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// Where each weapon and its two hands land on a 16:9 screen through the weapon camera: at the hip clear of the
/// bottom HUD panels (the hands closing above them) and wide enough to read.
/// </summary>
public sealed class HeldWeaponFitTests(ITestOutputHelper output)
{
    private const float Aspect = 1280f / 720f;
    /// <summary>The top of the bottom HUD panels, as a fraction of the screen height from the top (128 of 720 pixels up).</summary>
    private const float HudTop = 1f - 128f / 720f;

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
    }

    /// <summary>Where a point lands on the screen (0..1, y down).</summary>
    private static Vector2 At(Vector3 world, Camera camera)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.GetProjectionMatrix(Aspect));
        return new Vector2((clip.X / clip.W + 1f) * 0.5f, (1f - clip.Y / clip.W) * 0.5f);
    }

    /// <summary>The screen box (0..1, y down) of every mesh of the shown weapon (the sleeves run on out of the view).</summary>
    private static Box OnScreen(SceneObject weapon, Camera camera)
    {
        var renderers = new List<MeshRenderer>();
        weapon.GetComponentsInChildren(renderers);
        var viewProj = camera.ViewMatrix * camera.GetProjectionMatrix(Aspect);
        float minX = 1f, minY = 1f, maxX = 0f, maxY = 0f;
        foreach (var r in renderers)
        {
            if (r.Mesh == null || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            // the gun alone: the hands it draws in its own mesh are measured by their grips
            foreach (var p in DrawnMesh.Triangles(r).Where(t => t.Part != HeldGunSkin.HandsPart).SelectMany(t => new[] { t.A, t.B, t.C }))
            {
                var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
                if (clip.W < camera.Near) continue;
                // what runs on out of the view (a stock, a sleeve) counts up to the view's edge
                float x = Math.Clamp((clip.X / clip.W + 1f) * 0.5f, 0f, 1f), y = Math.Clamp((1f - clip.Y / clip.W) * 0.5f, 0f, 1f);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        return new Box(minX, minY, maxX, maxY);
    }

    /// <summary>The weapon numbers of the guns: the catalog's, then the families'.</summary>
    public static TheoryData<int> Guns()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= 7; n++) d.Add(n);
        foreach (var (n, _) in FirearmFamilies.Racks) d.Add(n);
        return d;
    }

    public static TheoryData<int> Numbers()
    {
        var d = Guns();
        foreach (var (n, _) in ToolFamilies.Racks) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EachWeaponAtTheHipSitsAboveTheHudAndReads(int number)
    {
        using var f = new ToolFixture();
        var gun = Show(f, number);
        var arms = f.Weapons.Weapons.Transform.Parent!;
        var camera = arms.Parent!.Parent!.SceneObject.GetComponent<Camera>()!;
        Assert.NotNull(gun.SceneObject.GetComponent<HandGrips>());
        var box = OnScreen(gun.SceneObject, camera);
        var right = At(arms.Find("rightHand")!.Position, camera);
        var left = At(arms.Find("leftHand")!.Position, camera);
        output.WriteLine($"{gun.SceneObject.Name} hip x {box.MinX:0.00}..{box.MaxX:0.00} y {box.MinY:0.00}..{box.MaxY:0.00} width {box.Width:0.00} right {right.X:0.00},{right.Y:0.00} left {left.X:0.00},{left.Y:0.00}");
        Assert.True(right.Y <= HudTop && right.X is > 0f and < 1f, $"the right hand closes at {right}, out of the view or under the HUD");
        // a one-handed weapon leaves the left hand resting out of the way; every other one holds it in view
        if (!gun.SceneObject.GetComponent<HandGrips>()!.leftFree)
            Assert.True(left.Y <= HudTop && left.X is > 0f and < 1f, $"the left hand closes at {left}, out of the view or under the HUD");
        Assert.True(box.MinX >= 0.25f, $"reaches {box.MinX:0.00} across, into the left of the view");
        Assert.True(box.MinY <= 0.7f, $"its top at {box.MinY:0.00} of the height hides behind the HUD");
        Assert.True(box.Width >= 0.12f, $"only {box.Width:0.00} of the width");
        // the barrel's end shows above the panels too, so the whole gun reads over them
        if (gun.muzzle is { } muzzle)
        {
            var end = At(muzzle.Position, camera);
            Assert.True(end.Y <= HudTop && end.X is > 0f and < 1f, $"the muzzle is at {end}, out of the view or under the HUD");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(FirearmFamilies.Revolver)]
    public void AHandgunAtTheHipFillsAboutAQuarterOfTheWidth(int number)
    {
        using var f = new ToolFixture();
        var gun = Show(f, number);
        var camera = gun.Transform.Parent!.Parent!.Parent!.Parent!.SceneObject.GetComponent<Camera>()!;
        var box = OnScreen(gun.Transform.Find("model")!.SceneObject, camera);
        output.WriteLine($"{gun.SceneObject.Name} x {box.MinX:0.00}..{box.MaxX:0.00} width {box.Width:0.00}");
        Assert.InRange(box.Width, 0.22f, 0.32f);
    }

    internal static genericShooter Show(ToolFixture f, int number)
    {
        if (number > 7) return f.Take<genericShooter>(number);
        // the catalog guns carried are the fixture's first and second choice; the others are handed over for the look
        f.Inventory.Weapons[number] ??= f.Weapons.Weapons.Transform.GetChild(number);
        return f.Take<genericShooter>(number);
    }
}
