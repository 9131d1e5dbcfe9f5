using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Merges a scene's still meshes (<see cref="MeshRenderer.Still"/>) into world-space batches, one per square cell of
/// the ground and per look, so that a frame sends a few large draws instead of many small ones. A batch is an
/// ordinary renderer to the render queue: it is culled by its own bounds, takes the lights that reach them and picks
/// its detail level by its distance, so cells must be small enough for their lights to stay few.
/// </summary>
/// <remarks>
/// What stays apart: transparent meshes (they are sorted one by one), skinned meshes, renderers on a rigid body or under one or on
/// an object marked <see cref="INeverBatched"/> or under one, mirrored
/// ones, hidden or switched-off ones, and pieces wider than a cell and a half (they would stretch a batch's bounds).
/// The material's colour and texture tiling are baked into the merged vertices, so pieces that differ only in those
/// share a batch; pieces whose triangles are long enough to be lit per pixel are kept from short ones, which are lit
/// far more cheaply at their vertices. Within a cell, pieces are only merged where it costs no triangles worth the
/// draw saved (see <see cref="Cluster"/>): on a software rasteriser the main thread shades every vertex sent, so a
/// batch drawn whole where its pieces would have been culled or drawn lighter can cost more than the draws it saves.
/// </remarks>
public static class StaticBatcher
{
    /// <summary>Vertices a batch holds at most, so that it stays one draw with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Detail distances of the members closer than this (metres) share one level of the batch.</summary>
    public const float DetailStep = 4f;

    /// <summary>
    /// Merges the still renderers under <paramref name="roots"/> (not yet batched) into batches under a new object named
    /// <paramref name="name"/>, by the <paramref name="cells"/> their middles fall in. Pieces whose triangles are longer
    /// than <paramref name="vertexLightingMaxEdge"/> (the render queue's limit for lighting at the vertices) are lit per
    /// pixel: they are kept from short-edged ones, which are lit far more cheaply. Returns the batches.
    /// </summary>
    public static IReadOnlyList<StaticBatch> Build(World world, IEnumerable<SceneObject> roots, BatchCells cells, string name = "StaticBatches",
        float vertexLightingMaxEdge = 4.5f)
    {
        var groups = new Dictionary<BatchKey, List<Cluster>>();
        var order = new List<BatchKey>();
        var found = new List<MeshRenderer>();
        var seen = new HashSet<MeshRenderer>();
        foreach (var root in roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found);
            foreach (var r in found)
            {
                if (r.SceneObject.IsTemplate || !CanMerge(r) || !seen.Add(r)) continue;
                var m = r.Transform.LocalToWorld;
                var box = WorldBox(r.Mesh!.Bounds, m);
                var size = box.Size;
                if (size.X > 1.5f * cells.Size || size.Z > 1.5f * cells.Size) continue;
                var key = KeyOf(r, m, box.Center, cells, vertexLightingMaxEdge);
                if (!groups.TryGetValue(key, out var clusters))
                {
                    groups[key] = clusters = new List<Cluster>();
                    order.Add(key);
                }
                var member = new Member(r, m, box);
                var home = clusters.Find(c => c.Fits(member, cells.Size / 2f));
                if (home == null) clusters.Add(home = new Cluster());
                home.Add(member);
            }
        }

        var batches = new List<StaticBatch>();
        SceneObject? holder = null;
        foreach (var key in order)
            foreach (var cluster in groups[key])
            {
                var members = cluster.Members;
                int start = 0;
                while (start < members.Count)
                {
                    int end = start, vertices = 0;
                    while (end < members.Count && (end == start || vertices + members[end].Renderer.Mesh!.VertexCount <= MaxVertices))
                        vertices += members[end++].Renderer.Mesh!.VertexCount;
                    if (end - start > 1)
                    {
                        holder ??= world.CreateObject(name);
                        batches.Add(Make(world, holder, key, members.GetRange(start, end - start), batches.Count));
                    }
                    start = end;
                }
            }
        return batches;
    }

    /// <summary>How much larger (in ground area) than its largest piece a batch's bounds may grow by taking one more,
    /// once they are wider than half a cell.</summary>
    public const float MaxGrowth = 1.3f;

    /// <summary>
    /// Pieces of one cell and look that may share a draw without costing triangles: a batch is drawn whole whenever
    /// any of it is in view, and at the detail its nearest piece needs, so a piece joins only when its detail levels
    /// begin where the others' do (within <see cref="DetailStep"/>) and the bounds stay within half a cell on each side
    /// or grow little (<see cref="MaxGrowth"/>).
    /// </summary>
    private sealed class Cluster
    {
        public readonly List<Member> Members = new();
        private Bounds _box;
        private float _largest;

        public bool Fits(in Member m, float halfCell)
        {
            var union = _box.Encapsulate(m.Box);
            bool small = union.Size.X <= halfCell && union.Size.Z <= halfCell;
            if (!small && Area(union) > MaxGrowth * MathF.Max(_largest, Area(m.Box))) return false;
            var mine = Members[0].Renderer.Details;
            var theirs = m.Renderer.Details;
            if ((mine?.Length ?? 0) != (theirs?.Length ?? 0)) return false;
            for (int k = 0; mine != null && k < mine.Length; k++)
                if (MathF.Abs(mine[k].FromDistance - theirs![k].FromDistance) > DetailStep) return false;
            return true;
        }

        public void Add(in Member m)
        {
            _box = Members.Count == 0 ? m.Box : _box.Encapsulate(m.Box);
            _largest = MathF.Max(_largest, Area(m.Box));
            Members.Add(m);
        }

        private static float Area(in Bounds b) => MathF.Max(b.Size.X, 0.5f) * MathF.Max(b.Size.Z, 0.5f);
    }

    /// <summary>Whether the batcher may take this renderer into a batch.</summary>
    public static bool CanMerge(MeshRenderer r) =>
        r.Still && r.Enabled && r.Visible && r.Batch == null && r.Skin == null && r.Mesh is { TriangleCount: > 0 } && !r.Material.Transparent
        && r.GetComponentInParent<RigidBody>() == null && r.GetComponentInParent<INeverBatched>() == null
        && r.Transform.LocalToWorld.GetDeterminant() > 0f;

    private readonly record struct Member(MeshRenderer Renderer, Matrix4x4 Matrix, Bounds Box);

    /// <summary>What members of one batch share: their cell and layer and everything of the material not baked in.</summary>
    private readonly record struct BatchKey(int Cell, int Layer, Texture? Texture, Color Color, Color Emission, Color Rim,
        bool Unlit, bool DoubleSided, bool PerPixel);

    private static BatchKey KeyOf(MeshRenderer r, in Matrix4x4 m, Vector3 center, in BatchCells cells, float maxEdge)
    {
        var mat = r.Material;
        bool perPixel = !mat.Unlit && r.Mesh!.LongestEdge * ParticleEmitter.MaxScale(m) > maxEdge;
        return new BatchKey(cells.CellOf(center), r.SceneObject.Layer,
            mat.MainTexture, BakesColor(mat) ? Color.White : mat.Color, mat.Emission, mat.Rim, mat.Unlit, mat.DoubleSided, perPixel);
    }

    /// <summary>The material's colour goes into the vertex colours when they can hold it (0 to 1) and nothing else
    /// reads it: the back light at the outline is multiplied by it after lighting.</summary>
    private static bool BakesColor(Material mat)
    {
        var c = mat.Color;
        return mat.Rim == Color.Black && c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
    }

    private static StaticBatch Make(World world, SceneObject root, BatchKey key, List<Member> members, int number)
    {
        string name = $"Batch{number} cell {key.Cell} {key.Texture?.Name ?? "plain"}{(key.PerPixel ? " per pixel" : "")}";
        var full = Merge(name, members, _ => -1);
        var details = DetailsOf(name, members, full.Bounds.Center, out float spread);

        var o = world.CreateObject(name, root.Transform);
        o.Layer = key.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = full;
        r.Details = details;
        r.DetailSpread = details != null ? spread : 0f;
        r.Material = new Material(key.Color, key.Texture)
        {
            Emission = key.Emission, Rim = key.Rim, Unlit = key.Unlit, DoubleSided = key.DoubleSided,
        };
        var batch = o.AddComponent<StaticBatch>();
        var renderers = new MeshRenderer[members.Count];
        for (int i = 0; i < renderers.Length; i++) renderers[i] = members[i].Renderer;
        batch.Take(r, renderers);
        return batch;
    }

    /// <summary>
    /// The batch's detail levels. A member switches to a lighter level at its own distance, measured to its own middle;
    /// the batch is given the spread of its members' middles (<see cref="MeshRenderer.DetailSpread"/>), so the queue
    /// measures the least distance any member's middle can have and the batch never draws a member lighter than the
    /// member would have drawn itself. Distances within <see cref="DetailStep"/> share a level (the farthest of them).
    /// </summary>
    private static MeshDetail[]? DetailsOf(string name, List<Member> members, Vector3 batchCenter, out float spread)
    {
        var reach = new float[members.Count][];
        var all = new List<float>();
        spread = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i].Renderer;
            spread = MathF.Max(spread, Vector3.Distance(Vector3.Transform(r.Mesh!.Bounds.Center, members[i].Matrix), batchCenter));
            if (r.Details is not { Length: > 0 } d) continue;
            reach[i] = new float[d.Length];
            for (int k = 0; k < d.Length; k++) all.Add(reach[i][k] = d[k].FromDistance);
        }
        if (all.Count == 0) return null;
        all.Sort();
        var levels = new List<float>();
        for (int i = 0; i < all.Count;)
        {
            int j = i;
            while (j + 1 < all.Count && all[j + 1] <= all[i] + DetailStep) j++;
            levels.Add(all[j]);
            i = j + 1;
        }
        var result = new MeshDetail[levels.Count];
        for (int l = 0; l < levels.Count; l++)
        {
            float at = levels[l];
            // The deepest level of each member that has begun by this distance (-1: its full mesh).
            var merged = Merge($"{name} level {l + 1}", members, i =>
            {
                int chosen = -1;
                if (reach[i] is { } own)
                    for (int k = 0; k < own.Length && own[k] <= at; k++) chosen = k;
                return chosen;
            });
            result[l] = new MeshDetail(merged.TriangleCount > 0 ? merged : null, at);
        }
        return result;
    }

    /// <summary>
    /// The meshes placed in the world by their matrices, with normals turned with them, each material's texture tiling
    /// baked into the UVs and its colour (where it can be) into the vertex colours.
    /// </summary>
    internal static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Matrix, Material Material)> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var p in parts)
        {
            vertices += p.Mesh.VertexCount;
            indices += p.Mesh.Indices.Length;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = new Color[vertices];
        var idx = new int[indices];
        int v = 0, n = 0;
        foreach (var (mesh, m, mat) in parts)
        {
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            Color tint = BakesColor(mat) ? mat.Color : Color.White;
            Vector2 scale = mat.TextureScale, offset = mat.TextureOffset;
            var colors = mesh.Colors;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                pos[v + i] = Vector3.Transform(mesh.Positions[i], m);
                var t = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float len = t.Length();
                nrm[v + i] = len > 1e-12f ? t / len : t;
                uv[v + i] = mesh.Uvs[i] * scale + offset;
                col[v + i] = (colors != null ? colors[i] : Color.White) * tint;
            }
            var source = mesh.Indices;
            for (int i = 0; i < source.Length; i++) idx[n + i] = source[i] + v;
            v += mesh.VertexCount;
            n += source.Length;
        }
        return new Mesh(name, pos, nrm, uv, idx, col);
    }

    /// <summary>The members, each at the detail level <paramref name="levelOf"/> gives (-1: its full mesh), merged.</summary>
    private static Mesh Merge(string name, List<Member> members, Func<int, int> levelOf)
    {
        var parts = new List<(Mesh, Matrix4x4, Material)>(members.Count);
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i].Renderer;
            int level = levelOf(i);
            var mesh = level < 0 ? r.Mesh : r.Details![level].Mesh;
            if (mesh != null) parts.Add((mesh, members[i].Matrix, r.Material));
        }
        return Merge(name, parts);
    }

    private static Bounds WorldBox(in Bounds b, in Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
        return Bounds.FromPoints(corners);
    }
}

/// <summary>
/// The square cells of the ground a batcher sorts still pieces into: <see cref="Across"/> by <see cref="Across"/> cells of
/// <see cref="Size"/> metres from the corner (<see cref="MinX"/>, <see cref="MinZ"/>); a piece whose middle lies outside
/// goes to the nearest cell.
/// </summary>
public readonly record struct BatchCells(float MinX, float MinZ, float Size, int Across)
{
    public int CellOf(Vector3 p)
    {
        int n = Math.Max(1, Across);
        int x = Math.Clamp((int)MathF.Floor((p.X - MinX) / Size), 0, n - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - MinZ) / Size), 0, n - 1);
        return z * n + x;
    }
}
