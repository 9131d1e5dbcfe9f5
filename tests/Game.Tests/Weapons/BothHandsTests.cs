using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// The two gloved hands on a gun they both ride are drawn as one mesh, inside the gun's own skinned draw: the
/// triangles it keeps lie exactly where the two hands put them in every pose, it keeps every face the weapon camera
/// sees between the poses it was cut for, and a gun whose hands move apart (the pair of pistols) or no gun at all
/// shows the two hands again.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BothHandsTests
{
    /// <summary>A triangle by its corners in whole tenths of a millimetre, in any order.</summary>
    private static (Vector3, Vector3, Vector3) Key(Vector3 a, Vector3 b, Vector3 c)
    {
        static Vector3 Q(Vector3 v) => Vector3.Round(v * 1e4f);
        var s = new[] { Q(a), Q(b), Q(c) }.OrderBy(v => v.X).ThenBy(v => v.Y).ThenBy(v => v.Z).ToArray();
        return (s[0], s[1], s[2]);
    }

    private static HashSet<(Vector3, Vector3, Vector3)> Triangles(Mesh mesh, Matrix4x4 place)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        var p = mesh.Positions;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            set.Add(Key(Vector3.Transform(p[mesh.Indices[t]], place), Vector3.Transform(p[mesh.Indices[t + 1]], place),
                Vector3.Transform(p[mesh.Indices[t + 2]], place)));
        return set;
    }

    /// <summary>The corners of every triangle, placed.</summary>
    private static IEnumerable<Vector3> Corners(Mesh mesh, Matrix4x4 place) => mesh.Indices.Select(i => Vector3.Transform(mesh.Positions[i], place));

    /// <summary>The catalog guns whose two hands ride the model: all but the pair of pistols.</summary>
    public static TheoryData<int> HeldGuns() => new() { 1, 3, 4, 5, 6, 7 };

    private static MeshRenderer Drawn(Transform arms, string name) => arms.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

    [Theory]
    [MemberData(nameof(HeldGuns))]
    public void A_gun_draws_both_hands_as_one_mesh_where_the_two_hands_would_be(int number)
    {
        using var f = new WeaponFixture(gun1: number, gun2: number == 1 ? 3 : 1);
        f.UntilReady();
        var arms = f.Weapons.Transform.Parent!;
        var both = Drawn(arms, "bothHands");
        var right = Drawn(arms, "rightHand");
        var left = Drawn(arms, "leftHand");
        foreach (var pose in new[] { "hip", "aimed", "reloading" })
        {
            if (pose == "aimed") f.Hold("Aim");
            if (pose == "reloading")
            {
                f.Hold("Aim", false);
                f.Hold("Fire1");
                f.Frame();
                f.Hold("Fire1", false);
                f.Seconds(0.5f);
                f.Shown.reload();
            }
            f.Seconds(0.3f);
            // the gun's skin draws them: the rig's own hands stay hidden
            Assert.True(!both.Visible && !right.Visible && !left.Visible, pose);
            var grips = f.Shown.GetComponent<HandGrips>()!;
            Assert.True(grips.handsInSkin, pose);
            var skin = f.Shown.Transform.Find("model/skin")!.SceneObject.GetComponent<MeshRenderer>()!;
            var singles = Corners(right.Mesh!, right.Transform.LocalToWorld).Concat(Corners(left.Mesh!, left.Transform.LocalToWorld)).ToList();
            var pair = DrawnMesh.Triangles(skin).Where(t => t.Part == HeldGunSkin.HandsPart).SelectMany(t => new[] { t.A, t.B, t.C }).ToList();
            Assert.Equal(grips.bothHands!.Indices.Length, pair.Count);
            int off = pair.Count(c => singles.Min(s => Vector3.DistanceSquared(s, c)) > 1e-8f);
            Assert.True(off == 0, $"{pose}: {off} of {pair.Count} corners off the hands");
            Assert.InRange(pair.Count, singles.Count / 3, singles.Count - 1);
        }
    }

    [Fact]
    public void The_pair_of_pistols_and_the_empty_hands_show_the_two_hands()
    {
        using var f = new WeaponFixture(gun1: 1, gun2: 2);
        f.UntilReady();
        var arms = f.Weapons.Transform.Parent!;
        // the pistol draws both hands in its own skin
        Assert.False(Drawn(arms, "bothHands").Visible || Drawn(arms, "rightHand").Visible || Drawn(arms, "leftHand").Visible);
        f.Inventory.SelectWeapon(2);
        f.Seconds(1.5f);
        Assert.Equal(2, f.Inventory.previousWeapon);
        Assert.False(Drawn(arms, "bothHands").Visible);
        Assert.True(Drawn(arms, "rightHand").Visible && Drawn(arms, "leftHand").Visible);
        f.Inventory.SelectWeapon(0);
        f.Seconds(1.5f);
        Assert.False(Drawn(arms, "bothHands").Visible);
        Assert.True(Drawn(arms, "rightHand").Visible && Drawn(arms, "leftHand").Visible);
    }

    [Theory]
    [MemberData(nameof(HeldGuns))]
    public void No_face_seen_between_the_poses_the_hands_were_cut_for_is_cut(int number)
    {
        using var f = new WeaponFixture(gun1: number, gun2: number == 1 ? 3 : 1);
        var gun = f.Gun(number);
        var grips = gun.GetComponent<HandGrips>()!;
        var b = new MeshBuilder();
        b.Add(Models.RightGripHand, Matrix4x4.CreateTranslation(grips.right));
        b.Add(Models.LeftGripHand, Matrix4x4.CreateTranslation(grips.left));
        var whole = b.Build("whole");

        // poses part way between the sampled ones: the gun on its way from the hip to the aim, into a run (turning
        // as it goes) or away, the model part way into its reload, draw and kick, each a little swayed
        float kick = 0.012f + 0.01f * (number - 1), lift = 2f + 1.2f * (number - 1);
        var run = MathX.FromEuler(new Vector3(gun.runXrotation, gun.runYrotation, 0f));
        (Vector3 Offset, Vector3 Euler)[] motions =
            [(new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0f, 22f)), (new Vector3(0f, -0.2f, 0f), new Vector3(40f, 0f, 0f)), (new Vector3(0f, 0f, -kick), new Vector3(-lift, 0f, 0f))];
        var between = new List<Matrix4x4>();
        foreach (var to in new[] { gun.aimposition, gun.runposition, gun.retractPos })
            foreach (float t in new[] { 0.25f, 0.5f, 0.75f })
                foreach (float turn in new[] { 0f, t })
                    foreach (var (offset, euler) in motions)
                        foreach (float u in new[] { 0f, 0.5f })
                            between.Add(Matrix4x4.CreateFromQuaternion(MathX.FromEuler(euler * u)) * Matrix4x4.CreateTranslation(offset * u)
                                * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(Quaternion.Identity, run, turn))
                                * Matrix4x4.CreateTranslation(Vector3.Lerp(gun.normalposition, to, t))
                                * Matrix4x4.CreateRotationZ(0.02f) * Matrix4x4.CreateTranslation(0.004f, -0.004f, 0f));
        var seen = MeshTrim.KeepSeen(whole, between.ToArray(), new PlayerRigOptions().WeaponFieldOfView * 0.5f, 0.01f, 0f, "seen");
        var kept = Triangles(grips.bothHands!, Matrix4x4.Identity);
        var missing = Triangles(seen, Matrix4x4.Identity).Except(kept).Count();
        Assert.True(missing == 0, $"{missing} of {seen.TriangleCount} faces seen between the poses were cut");
        Assert.True(grips.bothHands!.TriangleCount < whole.TriangleCount * 0.75f, $"{grips.bothHands.TriangleCount} of {whole.TriangleCount} kept");
    }
}
