/*
 * Measures the compound's ground, paving, wall and trim meshes, cell by cell, and the shading
 * baked into their vertex colours. Cells gathers the meshes that exist, while Area and LongestEdge
 * walk their triangles, so coverage and edge limits are proved from the geometry itself. The
 * shading tests read the red channel, where 1 leaves a surface as it is and lower values darken
 * it. The last test bakes a plain box, where the expected shades can be worked out by hand.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Tests.Levels;

public class NightCompoundSurfacesTests
{
    /// <summary>The window backend lights a mesh at its vertices when no triangle edge is longer than this.</summary>
    private const float VertexLightingEdge = 4.5f;

    /// <summary>
    /// A cell without a mesh gives null and OfType drops it, so counting the result counts the
    /// cells that have that surface.
    /// </summary>
    private static IEnumerable<Mesh> Cells(Func<int, Mesh?> meshOf) =>
        Enumerable.Range(0, NightCompoundSurfaces.CellCount).Select(meshOf).OfType<Mesh>();

    /// <summary>The area of the triangles whose normal (and, if given, height) pass the tests.</summary>
    private static float Area(Mesh m, Func<Vector3, bool>? where = null, float? atHeight = null)
    {
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // The cross product's length is twice the triangle's area: legs of 2 and 3 at a right
            // angle give 6, so 3 is added.
            var n = Vector3.Cross(b - a, c - a);
            // All three corners must lie at the height, so a face that only touches it is left
            // out.
            if (atHeight is { } y && MathF.Abs(a.Y - y) + MathF.Abs(b.Y - y) + MathF.Abs(c.Y - y) > 1e-4f) continue;
            if (where == null || where(Vector3.Normalize(n))) area += n.Length() / 2f;
        }
        return area;
    }

    private static float LongestEdge(Mesh m)
    {
        float most = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
                most = MathF.Max(most, Vector3.Distance(m.Positions[m.Indices[t + k]], m.Positions[m.Indices[t + (k + 1) % 3]]));
        return most;
    }

    /// <summary>
    /// A grid n cells across has 4 × (n − 1) cells along its edge, 12 for n = 4, which is the
    /// number of wall meshes expected at the end.
    /// </summary>
    [Fact]
    public void The_earth_cells_tile_the_yard_once_and_the_surfaces_stay_lit_at_their_vertices()
    {
        float size = 2f * NightCompoundLayout.HalfSize;
        // A gap between cells would lower the sum and an overlap would raise it.
        Assert.Equal(size * size, Cells(NightCompoundSurfaces.Ground).Sum(m => Area(m, atHeight: 0f)), 0);
        // Wall and Trim take optional arguments, which a method group cannot fill in, so they are
        // wrapped in lambdas.
        foreach (var surface in new Func<int, Mesh?>[] { NightCompoundSurfaces.Ground, NightCompoundSurfaces.Paving, c => NightCompoundSurfaces.Wall(c), c => NightCompoundSurfaces.Trim(c), c => NightCompoundSurfaces.Trim(c, far: true) })
        {
            var meshes = Cells(surface).ToList();
            Assert.NotEmpty(meshes);
            Assert.All(meshes, m => Assert.True(LongestEdge(m) <= VertexLightingEdge, $"{m.Name} has an edge of {LongestEdge(m):0.00} m"));
        }
        // The inner cells hold no wall; every cell along the edge does.
        Assert.Equal(4 * (NightCompoundSurfaces.CellsAcross - 1), Cells(c => NightCompoundSurfaces.Wall(c)).Count());
    }

    [Fact]
    public void The_paving_covers_its_slabs_and_has_no_steep_face_to_draw_a_dark_line()
    {
        var meshes = Cells(NightCompoundSurfaces.Paving).ToList();
        float slabs = NightCompoundSurfaces.Slabs.Sum(r => (r.Z - r.X) * (r.W - r.Y));
        // Only flat faces at the paving's top height count, so sloping rims add nothing to the
        // slabs' area.
        float tops = meshes.Sum(m => Area(m, n => n.Y > 0.999f, NightCompoundMeshes.PavingTop));
        Assert.Equal(slabs, tops, 1);
        // A normal with Y below 0.9 leans more than about 26 degrees, so upright sides and
        // undersides are ruled out too.
        Assert.All(meshes, m => Assert.Equal(0f, Area(m, n => n.Y < 0.9f)));
    }

    [Fact]
    public void The_ground_darkens_under_what_stands_on_it_and_not_in_the_open()
    {
        // Darkest shade of the earth or paving within a radius of a point.
        static float DarkestNear(Vector2 at, float radius)
        {
            // Starts above the shades expected, so if no vertex lies within the radius the result
            // stays 2 and fails both the shadow checks and the open-yard range.
            float darkest = 2f;
            foreach (var m in Cells(NightCompoundSurfaces.Ground).Concat(Cells(NightCompoundSurfaces.Paving)))
                for (int i = 0; i < m.VertexCount; i++)
                    if (Vector2.Distance(new Vector2(m.Positions[i].X, m.Positions[i].Z), at) < radius) darkest = MathF.Min(darkest, m.Colors![i].R);
            return darkest;
        }
        // Only vertices are sampled, so the ground mesh needs one within 0.3 m of each piece's
        // centre.
        foreach (var p in NightCompoundDressing.Pieces.Where(p => p.Y == 0f))
            Assert.True(DarkestNear(new Vector2(p.X, p.Z), 0.3f) < 0.6f, $"no shadow under {p}");
        var barrel = NightCompoundLayout.Barrels[0];
        Assert.True(DarkestNear(new Vector2(barrel.X, barrel.Z), 0.3f) < 0.6f, "no shadow under a drum");
        // Along the yard's side of the ring wall, and out in the open yard where nothing stands.
        Assert.True(DarkestNear(new Vector2(10f, -NightCompoundLayout.InnerFace), 1.3f) < 0.6f);
        Assert.InRange(DarkestNear(new Vector2(-20f, -5f), 1.5f), 0.9f, 1.1f);
    }

    [Fact]
    public void Baking_darkens_a_wall_over_its_foot_only_and_keeps_its_shape()
    {
        var wall = new MeshBuilder { UnitsPerTile = 1f }.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.3f)).Build("Wall");
        // With no mottle the shades are exact: 1 − 0.3 = 0.7 at the foot and 1 from 0.5 m up.
        var baked = MeshBake.Ground(wall, reach: 0.5f, drop: 0.3f, mottle: 0f);
        Assert.Equal(Area(wall), Area(baked), 3);
        // The cut puts vertices at 0.5 m. Without them the dark foot would blend all the way up to
        // the top at 3 m.
        Assert.True(baked.TriangleCount > wall.TriangleCount, "the sides were not cut at the reach");
        for (int i = 0; i < baked.VertexCount; i++)
        {
            float y = baked.Positions[i].Y, shade = baked.Colors![i].R;
            if (y < 1e-4f) Assert.Equal(0.7f, shade, 3);
            else if (y >= 0.5f - 1e-4f) Assert.Equal(1f, shade, 3);
        }
        // The mottle stays within its bounds and is the same at equal points.
        var mottled = MeshBake.Ground(wall, reach: 0.5f, drop: 0f, mottle: 0.05f, slice: false);
        Assert.All(mottled.Colors!, c => Assert.InRange(c.R, 0.95f, 1.05f));
        // The box repeats a corner's position for each face that meets there, and unequal shades
        // would show as a seam. Wall indices are used on the baked colours, which relies on slice:
        // false keeping the vertices in order.
        for (int i = 0; i < wall.VertexCount; i++)
            for (int j = 0; j < wall.VertexCount; j++)
                if (wall.Positions[i] == wall.Positions[j]) Assert.Equal(mottled.Colors![i], mottled.Colors![j]);
    }
}
