/*
 * Checks the face geometry added to a head: where it sits, how far it stands out, and what a
 * masked look leaves away. Vertices are told apart by colour, since the finished mesh does not
 * name its features.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Tests.Content;

public class FaceBuilderTests
{
    [Theory]
    [InlineData(0f, 0.12f, 0f)]   // the armory's head, looking along +Z
    [InlineData(90f, 0.1f, 1f)]   // a smaller head turned to look along +X
    public void A_face_sits_on_the_front_of_any_head_and_stands_just_proud_of_it(float turnDegrees, float radius, float lift)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        var centre = new Vector3(0f, lift, 0f);
        // A quarter turn about Y carries +Z to +X. The centre lies on the Y axis, so the turn
        // leaves it where it is.
        var turn = Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f);
        b.PushTransform(turn);
        FaceBuilder.Add(b, centre, radius, new FaceLook(Color.FromHex(0xB8906E), Color.Black, FaceLook.DarkEyes));
        b.PopTransform();
        Mesh mesh = b.Build("Face");
        Vector3 front = Vector3.TransformNormal(Vector3.UnitZ, turn), middle = Vector3.Transform(centre, turn);
        var dark = mesh.Positions.Where((_, i) => mesh.Colors![i] == FaceLook.DarkEyes).ToList();

        Assert.NotEmpty(dark);
        // Depth is measured along the turned front: for a radius of 0.12 the eyes must lie 0.108
        // to 0.126 from the head's middle, neither sunk in nor floating.
        Assert.All(dark, p => Assert.InRange(Vector3.Dot(p - middle, front), 0.9f * radius, 1.05f * radius));
        Assert.All(mesh.Positions, p => Assert.True((p - middle).Length() < 1.2f * radius));
    }

    [Fact]
    public void A_masked_face_shows_eyes_and_brows_only_and_keeps_the_builders_colour()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f, Color = Color.White };
        var look = new FaceLook(Color.FromHex(0xB8906E), Color.Black, FaceLook.DarkEyes, Mouth: false, Ears: false, Nose: Color.FromHex(0x181A1E));
        FaceBuilder.Add(b, Vector3.Zero, 0.12f, look);
        Mesh masked = b.Build("Masked");
        var full = new MeshBuilder { UnitsPerTile = 0f };
        // The same look with mouth and ears back and no nose colour serves as the yardstick for
        // the vertex count.
        FaceBuilder.Add(full, Vector3.Zero, 0.12f, look with { Mouth = true, Ears = true, Nose = null });

        // Adding a face paints in several colours, so the builder's own colour must be put back
        // for whatever is added next.
        Assert.Equal(Color.White, b.Color);
        Assert.True(masked.Positions.Length < full.Build("Full").Positions.Length);
        Assert.DoesNotContain(masked.Positions, p => MathF.Abs(p.X) > 0.1f); // no ears
        Assert.Contains(masked.Colors!, c => c == Color.FromHex(0x181A1E));
    }
}
