using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Weapons.Tools;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// A held gun is one skinned draw with the hands on it: through its motions it draws exactly the triangles its parts
/// drawn one by one would, where they would (a magazine out of the gun gone from both), and the weapon camera
/// submits that one draw beside the parts that keep their own finish.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HeldGunSkinTests
{
    /// <summary>A triangle by its corners in whole tenths of a millimetre, in any order.</summary>
    private static string Key(Vector3 a, Vector3 b, Vector3 c)
    {
        static Vector3 Q(Vector3 v) => Vector3.Round(v * 1e4f);
        return string.Join(" ", new[] { Q(a), Q(b), Q(c) }.OrderBy(v => v.X).ThenBy(v => v.Y).ThenBy(v => v.Z));
    }

    /// <summary>Every triangle drawn now by the renderers under <paramref name="root"/> that are switched on, but the hands.</summary>
    private static List<string> Drawn(Transform root)
    {
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers);
        return renderers.Where(r => r.Visible && r.SceneObject.Name is not ("muzzle" or "muzzlesmoke"))
            .SelectMany(DrawnMesh.Triangles).Where(t => t.Part != HeldGunSkin.HandsPart).Select(t => Key(t.A, t.B, t.C)).Order().ToList();
    }

    /// <summary>Poses <paramref name="to"/>'s objects as <paramref name="from"/>'s of the same name (the k-th of a name
    /// the k-th), switched on or off alike.</summary>
    private static void PoseLike(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        if (to.SceneObject.ActiveSelf != from.SceneObject.ActiveSelf) to.SceneObject.SetActive(from.SceneObject.ActiveSelf);
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < to.ChildCount; i++)
        {
            var child = to.GetChild(i);
            int k = seen[child.SceneObject.Name] = seen.GetValueOrDefault(child.SceneObject.Name) + 1;
            var match = Enumerable.Range(0, from.ChildCount).Select(from.GetChild).Where(c => c.SceneObject.Name == child.SceneObject.Name).Skip(k - 1).First();
            PoseLike(match, child);
        }
    }

    public static TheoryData<int> Reloaded() => new() { 3, 5, 7, FirearmFamilies.Revolver, FirearmFamilies.Machinegun };

    [Theory]
    [MemberData(nameof(Reloaded))]
    public void Through_a_reload_the_skinned_gun_draws_what_its_parts_drawn_one_by_one_would(int number)
    {
        using var f = new ToolFixture();
        var gun = HeldWeaponFitTests.Show(f, number);
        f.Seconds(1f);
        var model = number <= 7 ? GunModels.Get(number - 1) : FamilyGunModels.Get(FirearmFamilies.Models[number]);
        // the same model built part by part, a renderer a part, beside the held one
        var jointed = f.World.CreateObject("jointed", gun.Transform.Parent);
        jointed.Layer = PlayerRig.WeaponLayer;
        WeaponRig.BuildModel(f.World, jointed, model);
        var heldModel = gun.Transform.Find("model")!;
        var jointedModel = jointed.Transform.Find("model")!;

        f.Hold("Fire1");
        f.Seconds(0.05f);
        f.Hold("Fire1", false);
        f.Seconds(1.5f);
        var counts = new HashSet<int> { Drawn(heldModel).Count };
        gun.reload();
        Assert.True(gun.isreloading, model.Name + " did not start its reload");
        for (float t = 0f; t < 4f; t += 0.2f)
        {
            jointed.Transform.LocalPosition = gun.Transform.LocalPosition;
            jointed.Transform.LocalRotation = gun.Transform.LocalRotation;
            PoseLike(heldModel, jointedModel);
            var skinned = Drawn(heldModel);
            var parts = Drawn(jointedModel);
            Assert.True(parts.SequenceEqual(skinned), $"{model.Name} at {t:0.0} s of its reload: {skinned.Count} triangles skinned, {parts.Count} part by part, "
                + $"{skinned.Except(parts).Count()} of them elsewhere");
            counts.Add(skinned.Count);
            if (Math.Abs(t - 1f) < 0.01f) HandsOnTheirGrips(gun);
            f.Seconds(0.2f);
        }
        // a magazine out of the gun, a round coming in: what the gun shows changed on the way, and the skin followed
        if (number is 3 or 5 or FirearmFamilies.Revolver) Assert.True(counts.Count > 1, $"{model.Name}: nothing left or came into the gun during the reload");
    }

    /// <summary>The hands the gun's skin draws lie where the rig's two hands, placed on the grips, would draw them.</summary>
    private static void HandsOnTheirGrips(genericShooter gun)
    {
        Assert.True(gun.GetComponent<HandGrips>()!.handsInSkin, gun.SceneObject.Name + " draws its hands apart");
        var arms = gun.Transform.Parent!.Parent!;
        var singles = new[] { "rightHand", "leftHand" }.Select(n => arms.Find(n)!.SceneObject.GetComponent<MeshRenderer>()!)
            .SelectMany(r => r.Mesh!.Indices.Select(i => Vector3.Transform(r.Mesh.Positions[i], r.Transform.LocalToWorld))).Distinct().ToList();
        var skin = gun.Transform.Find("model/skin")!.SceneObject.GetComponent<MeshRenderer>()!;
        var hands = DrawnMesh.Triangles(skin).Where(t => t.Part == HeldGunSkin.HandsPart).SelectMany(t => new[] { t.A, t.B, t.C }).Distinct().ToList();
        Assert.NotEmpty(hands);
        int off = hands.Count(c => singles.Min(s => Vector3.DistanceSquared(s, c)) > 1e-8f);
        Assert.True(off == 0, $"{gun.SceneObject.Name}: {off} of {hands.Count} corners off the hands");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_weapon_camera_submits_one_draw_for_the_gun_and_its_hands_beside_the_parts_of_their_own_finish(int number)
    {
        using var f = new WeaponFixture(gun1: number, gun2: number == 1 ? 3 : 1);
        f.UntilReady();
        var gun = f.Shown;
        var camera = gun.weaponcamera!;
        var queue = new RenderQueue();
        queue.Build(f.World.GetSystem<RenderSystem>(), camera, 1280, 720);
        var items = queue.Opaque.ToArray().Concat(queue.Transparent.ToArray()).Where(i => i.Renderer != null).Select(i => i.Renderer!).ToList();

        var skin = Assert.Single(items, r => r.Skin != null);
        Assert.Same(gun.Transform.Find("model/skin"), skin.Transform);
        var model = GunModels.Get(number - 1);
        var apart = WeaponRig.DrawnParts(model).Where(p => !HeldGunSkin.Joins(p)).Select(p => p.Name).Order().ToList();
        Assert.Equal(apart, items.Where(r => r.Skin == null).Select(r => r.SceneObject.Name).Order().ToList());
        // drawn part by part it took a draw for each welded look and one for the hands
        Assert.True(items.Count < WeaponRig.DrawnParts(model).Count + 1);
    }

    [Fact]
    public void The_scope_keeps_its_own_finish_while_the_skin_paints_the_rest_and_a_new_skin_repaints_it()
    {
        using var f = new WeaponFixture(gun1: 7, gun2: 5, state: g => g.WeaponsTexture[6] = 2);
        f.UntilReady();
        var rifle = f.Weapons.Transform.GetChild(7);
        var model = GunModels.Get(6);
        var body = rifle.Find("model")!;
        var renderers = new List<MeshRenderer>();
        body.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var skin = Assert.Single(renderers, r => r.Skin != null);
        Assert.Same(Textures.GunSkin(2), skin.Material.MainTexture);
        Assert.NotEqual(Names.Tag.Scope, skin.SceneObject.Tag);

        // no bone of the skin is a scope part; every scope part draws itself, in gunmetal, seen from inside too
        var bones = Enumerable.Range(0, skin.Skin!.BoneCount).Select(skin.Skin.Bone).ToList();
        Assert.DoesNotContain(bones, b => b.SceneObject.Tag == Names.Tag.Scope);
        var scope = renderers.Where(r => r.SceneObject.Tag == Names.Tag.Scope).ToList();
        Assert.Equal(model.Parts.Where(p => p.Scope).Sum(p => p.Mesh.TriangleCount), scope.Sum(r => r.Mesh!.TriangleCount));
        Assert.All(scope, r => Assert.True(ReferenceEquals(Textures.Gunmetal, r.Material.MainTexture) && r.Material.DoubleSided, r.SceneObject.Name));
        // the rest of the gun is in the skin: its parts span the whole model, and each keeps its faint glow
        var inverse = Matrix4x4.Invert(body.LocalToWorld, out var m) ? m : Matrix4x4.Identity;
        var corners = DrawnMesh.Triangles(skin).Where(t => t.Part != HeldGunSkin.HandsPart).SelectMany(t => new[] { t.A, t.B, t.C })
            .Concat(scope.SelectMany(DrawnMesh.Corners)).Select(p => Vector3.Transform(p, inverse)).ToList();
        var whole = ArmoryStage.BoundsOf(model);
        Assert.True(Vector3.Distance(whole.Min, corners.Aggregate(Vector3.Min)) < 1e-4f);
        Assert.True(Vector3.Distance(whole.Max, corners.Aggregate(Vector3.Max)) < 1e-4f);
        foreach (var (bone, look) in bones.Zip(skin.Skin.Looks!))
        {
            if (bone.SceneObject.Name == HeldGunSkin.HandsPart)
            {
                Assert.False(look.Textured);
                continue;
            }
            var part = WeaponRig.DrawnParts(model).First(p => p.Name == bone.SceneObject.Name);
            Assert.Equal(part.Tint, look.Tint);
            Assert.Equal(part.Tint * WeaponRig.GunGlow, look.Glow);
            Assert.True(look.Textured);
        }

        // the armory's choice reaches the skin as it did every part
        rifle.SceneObject.GetComponent<TextureForGun>()!.GunTexture(5);
        Assert.Same(Textures.GunSkin(5), skin.Material.MainTexture);
        Assert.All(scope, r => Assert.Same(Textures.Gunmetal, r.Material.MainTexture));
    }
}
