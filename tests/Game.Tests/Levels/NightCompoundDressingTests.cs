/*
 * Checks the night compound's dressing in two ways: from its layout and mesh data alone, and in a
 * built scene that runs. The placement test turns each solid into a ground rectangle with
 * Footprints and compares these through Gap and Overlap with the places to be kept free. The mesh
 * tests read vertices and triangles directly to check edge lengths, winding, closedness and the
 * fading of light shafts and window glows. The scene tests ask the tactical system, the physics
 * and the floodlights how the dressing behaves in play.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Tests.Scenes;
using static DuskRaid.Game.Levels.NightCompoundLayout;

namespace DuskRaid.Game.Tests.Levels;

public class NightCompoundDressingTests
{
    /// <summary>The footprint (min x, min z, max x, max z) of each solid of each dressing piece in the world.</summary>
    private static IEnumerable<(DressingPiece Piece, Vector4 Rect)> Footprints()
    {
        foreach (var p in NightCompoundDressing.Pieces)
        {
            var m = NightCompoundMeshes.Place(p.X, p.Y, p.Z, p.Yaw);
            foreach (var (min, max) in NightCompoundDressing.SolidsOf(p.Kind))
            {
                // Only x and z of the four corners are used, so the heights put in here do not
                // affect the rectangle.
                var a = Vector3.Transform(min, m);
                var b = Vector3.Transform(max, m);
                var c = Vector3.Transform(new Vector3(min.X, 0f, max.Z), m);
                var d = Vector3.Transform(new Vector3(max.X, 0f, min.Z), m);
                // The rectangle stays square to the world axes, so a turned solid gets a larger
                // one: 2 by 4 m at 45 degrees becomes about 4.2 by 4.2 m, which errs toward
                // reporting a clash.
                yield return (p, new Vector4(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z)),
                    MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(c.Z, d.Z))));
            }
        }
    }

    /// <summary>
    /// The distance on the ground from a point to a rectangle, zero inside it. Y and W hold z
    /// coordinates, not heights. For x 0 to 2 and z 0 to 1, the point (5, 5) is 3 m and 4 m off, so
    /// the gap is 5 m.
    /// </summary>
    private static float Gap(Vector4 r, Vector2 p) =>
        new Vector2(MathF.Max(0f, MathF.Max(r.X - p.X, p.X - r.Z)), MathF.Max(0f, MathF.Max(r.Y - p.Y, p.Y - r.W))).Length();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    [Fact]
    public void The_dressing_keeps_clear_of_the_places_the_game_needs_and_of_the_buildings()
    {
        var keep = new List<(string What, Vector2 At, float Room)>
        {
            ("the player's start", new(PlayerSpawn.X, PlayerSpawn.Z), 3f),
        };
        // The soldiers come in out of sight, in the gaps behind the containers: room for one to stand.
        keep.AddRange(EnemySpawns.Select((s, i) => ($"spawn point {i + 1}", new Vector2(s.X, s.Z), 0.75f)));
        keep.AddRange(Pickups.Select(p => ($"the {p.Kind} pickup", new Vector2(p.X, p.Z), 1f)));
        foreach (var t in Towers)
        {
            // The ladder's foot is given in the tower's own space, so it takes the tower's place
            // and yaw to find it in the yard.
            var foot = Vector3.Transform(NightCompoundMeshes.ClimbBottom, NightCompoundMeshes.Place(t.X, 0f, t.Z, t.Yaw));
            keep.Add(($"the ladder of {t.Name}", new Vector2(foot.X, foot.Z), 2f));
        }
        var buildings = Buildings.Select(b =>
        {
            // The sine is 0 at 0 or 180 degrees and 1 in size at 90 or 270, where width and depth
            // change places: a 12 by 8 m building turned 90 degrees reaches 4 m along x and 6 m
            // along z. This is exact for quarter turns only.
            bool turned = MathF.Abs(MathF.Sin(b.Yaw * MathF.PI / 180f)) > 0.5f;
            float hx = (turned ? b.Depth : b.Width) / 2f, hz = (turned ? b.Width : b.Depth) / 2f;
            return (b.Name, Rect: new Vector4(b.X - hx, b.Z - hz, b.X + hx, b.Z + hz));
        }).ToList();
        // A strip 5 m wide that runs from the inner face of the wall on the -Z side to z = 12.
        var road = new Vector4(-2.5f, -InnerFace, 2.5f, 12f);

        var all = Footprints().ToList();
        foreach (var (piece, rect) in all)
        {
            foreach (var (what, at, room) in keep)
                Assert.True(Gap(rect, at) >= room, $"{piece} stands {Gap(rect, at):0.0} m from {what}");
            foreach (var (name, b) in buildings) Assert.False(Overlap(rect, b), $"{piece} stands in the {name}");
            Assert.False(Overlap(rect, road), $"{piece} blocks the road from the gate");
            Assert.True(rect.X > -InnerFace && rect.Z < InnerFace && rect.Y > -InnerFace && rect.W < InnerFace, $"{piece} is in the wall");
        }
        // Pieces that stand on the ground do not stand in one another (nets are roofs over their props).
        var grounded = all.Where(f => f.Piece.Y == 0f && f.Piece.Kind != DressingKind.Net).ToList();
        // A piece with several solids is listed once for each, and solids of the same piece may
        // overlap, so pairs from one piece are passed over.
        for (int i = 0; i < grounded.Count; i++)
            for (int j = i + 1; j < grounded.Count; j++)
                if (grounded[i].Piece != grounded[j].Piece)
                    Assert.False(Overlap(grounded[i].Rect, grounded[j].Rect), $"{grounded[i].Piece} and {grounded[j].Piece} overlap");
        // Wall-high and waist-high cover both exist for the enemies to find.
        Assert.Contains(NightCompoundDressing.Pieces, p => NightCompoundDressing.SolidsOf(p.Kind)[0].Max.Y >= 2.5f);
        // Only the first solid of each kind is measured, in the piece's own space, so the order of
        // the solids matters to these two checks.
        Assert.Contains(NightCompoundDressing.Pieces, p => NightCompoundDressing.SolidsOf(p.Kind)[0].Max.Y is > 0.7f and < 1.4f);
    }

    [Fact]
    public void The_merged_props_are_lit_at_their_vertices_and_the_bevelled_box_faces_outward()
    {
        // Light is worked out at the corners and blended between them, so a long edge could step
        // over a small pool of light. The remainder by 3 closes the triangle: its edges are 0-1,
        // 1-2 and 2-0.
        for (int cell = 0; cell < NightCompoundMeshes.CellCount; cell++)
            if (NightCompoundDressing.Kit(cell) is { } kit)
                for (int t = 0; t < kit.Indices.Length; t += 3)
                    for (int k = 0; k < 3; k++)
                        Assert.True(Vector3.Distance(kit.Positions[kit.Indices[t + k]], kit.Positions[kit.Indices[t + (k + 1) % 3]]) <= NightCompoundDressing.MaxEdge + 1e-3f);

        var box = new MeshBuilder { UnitsPerTile = 0f }.Bevel(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 3f), 0.05f).Build("Bevelled");
        // Six faces of 2 triangles, twelve chamfered edges of 2 and eight corners of 1: 12 + 24 +
        // 8 = 44.
        Assert.Equal(44, box.TriangleCount);
        float volume = 0f;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            Vector3 a = box.Positions[box.Indices[t]], b = box.Positions[box.Indices[t + 1]], c = box.Positions[box.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The box is convex, so a normal that points outward also points away from the box's
            // centre.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - new Vector3(1f, 2f, 3f)) > 0f, "a face looks inward");
            // Each triangle adds the signed volume of its tetrahedron with the origin, and the sum
            // is the enclosed volume only when no face is missing or flipped. Here 2 x 1 x 3 gives
            // 6, less about 0.03 for the chamfers.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // Closed: the signed volume is the box's, less what the chamfers cut away.
        Assert.InRange(volume, 6f * 0.97f, 6f);

        // Standing in the ground it leaves out only its underside: nothing faces down, the sides still reach the foot.
        var open = new MeshBuilder().Bevel(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 3f), 0.05f, bottom: false).Build("Open");
        // The underside's 2 triangles go, with the 8 of its four chamfers and the 4 of its
        // corners: 44 - 14 = 30.
        Assert.Equal(30, open.TriangleCount);
        Assert.Equal(box.Bounds.Min, open.Bounds.Min);
        Assert.Equal(box.Bounds.Max, open.Bounds.Max);
        Assert.All(open.Normals, n => Assert.True(n.Y > -0.01f, "a face of the open box looks down"));
    }

    [Fact]
    public void Soldiers_find_cover_behind_trucks_and_containers_but_none_behind_flags_nets_lamp_posts_masts_or_tower_legs()
    {
        using var f = new NightSceneFixture();
        var tactical = TacticalSystem.Of(f.World);
        var s = tactical.Settings;
        // The value is thrown away, so this read counts only for what it sets off; keep it ahead
        // of the use of Covers.
        _ = tactical.Grid;
        var behind = new Dictionary<string, int>();
        // A cover point whose ray meets nothing is skipped and adds to no count.
        foreach (var c in tactical.Covers)
        {
            // What the soldier at the spot has in front of it, at the height the cover is looked for.
            if (!f.Physics.Raycast(c.Position + Vector3.UnitY * 0.9f, c.Protects, out var hit, s.CellSize + s.SoldierRadius, s.GeometryMask, false)) continue;
            var o = hit.SceneObject;
            // The layer is looked at first, so scenery is counted as such whatever its name. A hit
            // on a part named Frame is credited to its parent.
            string what = o.Layer == EnemyKit.SceneryLayer ? "scenery" : (o.Name == "Frame" ? o.Transform.Parent!.SceneObject.Name : o.Name);
            behind[what] = behind.GetValueOrDefault(what) + 1;
        }

        Assert.False(behind.ContainsKey("scenery"), $"{behind.GetValueOrDefault("scenery")} cover points stand behind poles, posts and frames");
        // At least five points behind each, so the checks for absence cannot pass merely because
        // no cover was found.
        Assert.True(behind.GetValueOrDefault("Truck") > 4 && behind.GetValueOrDefault("Container") > 4, string.Join(", ", behind));
        foreach (var kind in new[] { "Flag", "Net", "LampPost" }) Assert.False(behind.ContainsKey(kind), kind);
        // The cover search leaves out exactly the scenery layer, while rays cast with the geometry
        // mask still hit it.
        Assert.Equal(s.GeometryMask & ~(1 << EnemyKit.SceneryLayer), s.CoverMask);
        // The ray is tied to the layout: a pole must stand at x = -7.6 between z = 18 and 23, so
        // moving that flag means moving this start point.
        Assert.True(f.Physics.Raycast(new Vector3(-7.6f, 1f, 18f), Vector3.UnitZ, out var pole, 5f, s.GeometryMask, false) &&
                    pole.SceneObject.Layer == EnemyKit.SceneryLayer, "a flag's pole still stops a shot");
    }

    [Fact]
    public void The_floodlights_sweep_the_yard_and_their_pools_follow_the_beams()
    {
        using var f = new NightSceneFixture();
        var sweeps = new List<FloodlightSweep>();
        f.World.FindComponents(sweeps);
        Assert.Equal(Towers.Length, sweeps.Count);
        // One list of headings for each floodlight, at the same index as in sweeps.
        var seen = sweeps.Select(_ => new List<float>()).ToList();
        for (int step = 0; step < 16; step++)
        {
            f.Steps(1f);
            for (int i = 0; i < sweeps.Count; i++)
            {
                var s = sweeps[i];
                var pool = s.Pool!.Transform.Position;
                var from = s.Transform.Position;
                // The pool lies on the beam's line where it meets the ground, inside the wall.
                var toPool = Vector3.Normalize(new Vector3(pool.X, 0f, pool.Z) - from);
                // A dot product of 0.999 allows about 2.6 degrees between the beam and the line to
                // the pool.
                Assert.True(Vector3.Dot(toPool, s.Transform.Forward) > 0.999f, $"the pool of {s.Name} is off its beam");
                Assert.True(MathF.Abs(pool.X) < InnerFace && MathF.Abs(pool.Z) < InnerFace, $"the pool of {s.Name} is outside the yard at {pool}");
                seen[i].Add(MathF.Atan2(s.Transform.Forward.X, s.Transform.Forward.Z) * 180f / MathF.PI);
            }
        }
        // Over a swing each head turns through most of its arc, toward the yard's middle on average.
        for (int i = 0; i < sweeps.Count; i++)
        {
            // With a Sweep of 30, the headings sampled must spread over more than 45 degrees.
            Assert.True(seen[i].Max() - seen[i].Min() > 1.5f * sweeps[i].Sweep, $"floodlight {i + 1} turned only {seen[i].Max() - seen[i].Min():0} degrees");
            // The yard's middle is the world's origin, so the way there is the head's own position
            // reversed: from x = 10, z = 10 the heading is -135 degrees.
            var toMiddle = -Vector3.Normalize(sweeps[i].Transform.Position with { Y = 0f });
            Assert.InRange(MathX.DeltaAngle(sweeps[i].CenterYaw, MathF.Atan2(toMiddle.X, toMiddle.Z) * 180f / MathF.PI), -1f, 1f);
        }
    }

    /// <summary>
    /// A shaft of light seen from the side must fade to nothing at its edges (the glow texture's rim, u = 0 or 1) and be
    /// strongest on its axis, and lose most of its light by half its length: a shell of even light reads as a flat
    /// grey wedge across the view.
    /// </summary>
    [Theory]
    [InlineData("beam")]
    [InlineData("lamp")]
    public void Shafts_of_light_fade_to_nothing_at_their_edges_and_thin_out_along_their_length(string which)
    {
        Mesh mesh;
        Vector3 apex, axis;
        if (which == "beam")
        {
            mesh = NightCompoundDressing.Beam;
            (apex, axis) = (PropModels.LensOffset, Vector3.UnitZ);
        }
        else
        {
            // The lamps' shafts hang straight down from the lamps' lights; take the first lamp's.
            mesh = NightCompoundDressing.Shafts;
            // The shafts are one mesh in world space, so the apex is the lamp light's world
            // position.
            apex = NightCompoundMeshes.LampLightPosition(Lamps[0]);
            axis = -Vector3.UnitY;
        }
        var near = new List<(float Along, float Off, Vector2 Uv, float Alpha)>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var d = mesh.Positions[i] - apex;
            float along = Vector3.Dot(d, axis);
            // The offset from the apex is split into a part along the axis and the rest square to
            // it: for a lamp, (0.3, -2, 0.4) is 2 m along and 0.5 m off.
            float off = (d - axis * along).Length();
            // Drops vertices that lie behind the apex or far from this shaft, as the lamps' mesh
            // also holds other shafts and the window glows.
            if (along < -0.1f || off > 3f || along > 20f) continue;
            // A lamp's axis is vertical, so this narrows the 3 m limit to the cone's own radius.
            if (which == "lamp" && (mesh.Positions[i] with { Y = 0f } - apex with { Y = 0f }).Length() > NightCompoundDressing.LampConeRadius + 0.01f) continue;
            near.Add((along, off, mesh.Uvs[i], mesh.Colors![i].A));
        }
        Assert.NotEmpty(near);
        float length = near.Max(v => v.Along), apexAlpha = near.Where(v => v.Along < 0.05f).Max(v => v.Alpha);
        // With no light at the apex, the limit of a fifth further down would say nothing about
        // thinning out.
        Assert.True(apexAlpha > 0f);
        foreach (var v in near)
        {
            // Its widest points at each length lie on the glow's rim, its axis on the glow's middle.
            float widest = near.Where(w => MathF.Abs(w.Along - v.Along) < 1e-3f).Max(w => w.Off);
            // Close to the apex the ring is too narrow to tell its edge from its middle.
            if (widest < 0.05f) continue;
            if (v.Off > widest - 1e-3f) Assert.True(v.Uv.X is < 0.01f or > 0.99f, $"{which}: an edge vertex {v.Off:0.00} m off the axis has u = {v.Uv.X}");
            if (v.Off < 1e-3f) Assert.Equal(0.5f, v.Uv.X, 0.01f);
            // If the apex has alpha 0.5, nothing past half the length may exceed 0.1.
            if (v.Along > length * 0.5f) Assert.True(v.Alpha <= apexAlpha * 0.2f, $"{which}: alpha {v.Alpha} at {v.Along:0.0} m of {length:0.0}");
        }
        Assert.Equal(0f, near.Where(v => v.Along > length - 1e-3f).Max(v => v.Alpha), 3);
    }

    [Fact]
    public void Every_lit_window_throws_a_warm_glow_on_the_wall_round_its_frame_and_the_dark_ones_none()
    {
        var shafts = NightCompoundDressing.Shafts;
        foreach (var p in Buildings)
        {
            var m = NightCompoundMeshes.PlacementOf(p);
            var slots = NightCompoundMeshes.WindowSlots(p);
            for (int i = 0; i < slots.Count; i++)
            {
                // The centre of the window's glow in world space, held off the wall by the
                // stand-off along the window's normal.
                var plane = Vector3.Transform(slots[i].Center + slots[i].Normal * NightCompoundDressing.WindowGlowStandOff, m);
                var facing = Vector3.TransformNormal(slots[i].Normal, m);
                var corners = new HashSet<int>();
                for (int v = 0; v < shafts.VertexCount; v++)
                {
                    var d = shafts.Positions[v] - plane;
                    // Keeps vertices within 1 cm of the glow's plane and within half its diagonal
                    // of the centre. The corners lie at just that distance, so the extra
                    // centimetre keeps rounding from losing them.
                    if (MathF.Abs(Vector3.Dot(d, facing)) > 0.01f || d.Length() > NightCompoundDressing.WindowGlowSize.Length() / 2f + 0.01f) continue;
                    corners.Add(v);
                    Assert.True(shafts.Colors![v].R > shafts.Colors[v].B, $"{p.Name}: the glow is warm");
                }
                // Lit windows come first in the slots: with LitWindows at 2, windows 0 and 1 need
                // four corners each and the rest must have none.
                Assert.True(i < p.LitWindows ? corners.Count == 4 : corners.Count == 0, $"{p.Name} window {i} (lit {i < p.LitWindows}): {corners.Count} glow corners");
                // Its two triangles face out of the wall, toward the player (the glow is drawn one-sided).
                int faces = 0;
                // A triangle belongs to this glow only if all three of its vertices are among the
                // corners found above.
                for (int t = 0; t < shafts.Indices.Length; t += 3)
                {
                    int a = shafts.Indices[t], b = shafts.Indices[t + 1], c = shafts.Indices[t + 2];
                    if (!corners.Contains(a) || !corners.Contains(b) || !corners.Contains(c)) continue;
                    faces++;
                    var pa = shafts.Positions[a];
                    // The order of the vertices sets the side a triangle faces, so swapping two of
                    // them would turn this product negative.
                    Assert.True(Vector3.Dot(Vector3.Cross(shafts.Positions[b] - pa, shafts.Positions[c] - pa), facing) > 0f, $"{p.Name} window {i}: the glow faces the wall");
                }
                Assert.Equal(corners.Count == 4 ? 2 : 0, faces);
            }
        }
    }
}
