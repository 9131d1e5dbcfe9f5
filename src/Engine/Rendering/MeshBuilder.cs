using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// Accumulates triangles under a current transform and colour and turns them into a <see cref="Mesh"/>.
/// Everything added is placed by <see cref="Transform"/> (row-vector convention: a point p lands at
/// <c>Vector3.Transform(p, Transform)</c>) and tinted by <see cref="Color"/>. Triangles wind so that
/// normalize(cross(b - a, c - a)) is the outward normal; a mirroring transform keeps that true.
/// </summary>
/// <remarks>
/// Primitives are centred on the origin with +Y up. Boxes, wedges and (by default) cylinders and cones are
/// flat-shaded: each face has its own vertices and normal. Spheres and capsules are smooth unless asked otherwise.
/// UVs: with a positive units-per-tile, faces get planar UVs measured in world units divided by that tile size,
/// so a texture repeats at the same scale on a 2 m wall and a 10 m wall; with zero or less every box face maps
/// the whole texture once (0..1). Image row 0 sits at v = 0, so world "up" on a wall is "up" in the image.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;
    private bool _anyColor;

    /// <summary>Transform applied to everything added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0f;
            _normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    /// <summary>Vertex colour (a multiplier) for everything added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>World units covered by one texture repeat on box, wedge and quad faces; 0 or less = one per face.</summary>
    public float UnitsPerTile { get; set; } = 1f;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Makes <paramref name="local"/> relative to the current transform until <see cref="PopTransform"/>.</summary>
    public MeshBuilder PushTransform(Matrix4x4 local)
    {
        _stack.Push(_transform);
        Transform = local * _transform;
        return this;
    }

    public MeshBuilder PushTranslation(Vector3 offset) => PushTransform(Matrix4x4.CreateTranslation(offset));

    public MeshBuilder PopTransform()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform");
        Transform = _stack.Pop();
        return this;
    }

    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _stack.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
        _anyColor = false;
        return this;
    }

    // ---- low level -------------------------------------------------------------------------------------------

    /// <summary>Adds one vertex given in local space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertexColored(position, normal, uv, Color);

    private int AddVertexColored(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        if (color != Color.White) _anyColor = true;
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of vertex indices, given in outward winding order.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>A flat triangle; its normal follows from the winding.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = FaceNormal(a, b, c);
        int i = AddVertex(a, n, uvA);
        AddVertex(b, n, uvB);
        AddVertex(c, n, uvC);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat triangle with planar UVs at <see cref="UnitsPerTile"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        var (u, v) = FaceAxes(n);
        AddTriangle(a, b, c, PlanarUv(a, u, v), PlanarUv(b, u, v), PlanarUv(c, u, v));
    }

    /// <summary>A flat quad a-b-c-d (outward winding, for a wall: bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        int i = AddVertex(a, n, uvA);
        AddVertex(b, n, uvB);
        AddVertex(c, n, uvC);
        AddVertex(d, n, uvD);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat quad with planar UVs at <see cref="UnitsPerTile"/> (or 0..1 corners when that is 0 or less).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (UnitsPerTile <= 0f)
        {
            AddQuad(a, b, c, d, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
            return;
        }
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        var (u, v) = FaceAxes(n);
        AddQuad(a, b, c, d, PlanarUv(a, u, v), PlanarUv(b, u, v), PlanarUv(c, u, v), PlanarUv(d, u, v));
    }

    // ---- shapes under the current transform ------------------------------------------------------------------

    /// <summary>An axis-aligned box (12 triangles) centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        // Each face: outward normal n, horizontal axis u and vertical axis v with cross(u, v) = n.
        AddBoxFace(center, h, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(center, h, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(center, h, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        AddBoxFace(center, h, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(center, h, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddBoxFace(center, h, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return this;
    }

    /// <summary>A box given by two opposite corners.</summary>
    public MeshBuilder AddBoxBetween(Vector3 cornerA, Vector3 cornerB) =>
        AddBox((cornerA + cornerB) * 0.5f, Vector3.Abs(cornerB - cornerA));

    private void AddBoxFace(Vector3 c, Vector3 h, Vector3 n, Vector3 u, Vector3 v)
    {
        var fc = c + n * Vector3.Dot(Vector3.Abs(n), h);
        var du = u * Vector3.Dot(Vector3.Abs(u), h);
        var dv = v * Vector3.Dot(Vector3.Abs(v), h);
        Vector3 a = fc - du - dv, b = fc + du - dv, cc = fc + du + dv, d = fc - du + dv;
        if (UnitsPerTile <= 0f)
        {
            AddQuad(a, b, cc, d, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        else
        {
            AddQuad(a, b, cc, d, PlanarUv(a, u, v), PlanarUv(b, u, v), PlanarUv(cc, u, v), PlanarUv(d, u, v));
        }
    }

    /// <summary>
    /// A ramp (10 triangles) filling the box of <paramref name="size"/> around <paramref name="center"/>: full height
    /// at +Z, falling to nothing at -Z; the slope faces up and toward -Z. Turn it to point elsewhere.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var fbl = P(-1, -1, -1); var fbr = P(1, -1, -1);
        var bbl = P(-1, -1, 1); var bbr = P(1, -1, 1);
        var btl = P(-1, 1, 1); var btr = P(1, 1, 1);
        AddQuad(bbl, bbr, btr, btl);      // back (+Z)
        AddQuad(fbr, fbl, btl, btr);      // slope
        AddQuad(fbl, fbr, bbr, bbl);      // bottom (-Y)
        AddTriangle(fbr, btr, bbr);       // right (+X)
        AddTriangle(fbl, bbl, btl);       // left (-X)
        return this;
    }

    /// <summary>
    /// Turns a profile around the Y axis. Profile points are (radius, y) from the bottom to the top; a point with
    /// radius 0 closes the shape there (a pole). Angles run from +Z toward +X. Flat shading gives every face its own
    /// normal; smooth shading uses <paramref name="smoothNormals"/> (radial, y) per profile point, or the profile's
    /// own slope when that is null. Repeating a point with different normals makes a hard edge in smooth mode.
    /// </summary>
    public MeshBuilder AddLathe(ReadOnlySpan<Vector2> profile, int segments, bool smooth = false,
        ReadOnlySpan<Vector2> smoothNormals = default, float angleOffsetDegrees = 0f)
    {
        segments = Math.Max(3, segments);
        if (profile.Length < 2) return this;
        if (!smoothNormals.IsEmpty && smoothNormals.Length != profile.Length)
            throw new ArgumentException("one normal per profile point", nameof(smoothNormals));

        // Length along the profile, for v.
        Span<float> along = profile.Length <= 64 ? stackalloc float[profile.Length] : new float[profile.Length];
        along[0] = 0f;
        for (int j = 1; j < profile.Length; j++) along[j] = along[j - 1] + Vector2.Distance(profile[j - 1], profile[j]);
        float maxR = 0f;
        foreach (var p in profile) maxR = MathF.Max(maxR, p.X);
        float tile = UnitsPerTile;
        float uSpan = tile > 0f ? MathF.Tau * maxR / tile : 1f;
        float vScale = tile > 0f ? 1f / tile : (along[^1] > 0f ? 1f / along[^1] : 1f);
        float offset = angleOffsetDegrees * (MathF.PI / 180f);

        for (int j = 0; j + 1 < profile.Length; j++)
        {
            var p0 = profile[j];
            var p1 = profile[j + 1];
            if (Vector2.DistanceSquared(p0, p1) < 1e-12f) continue;
            float v0 = -along[j] * vScale, v1 = -along[j + 1] * vScale;
            for (int i = 0; i < segments; i++)
            {
                float t0 = offset + MathF.Tau * i / segments, t1 = offset + MathF.Tau * (i + 1) / segments;
                float u0 = uSpan * i / segments, u1 = uSpan * (i + 1) / segments;
                var a = Revolve(p0, t0); var b = Revolve(p0, t1);
                var c = Revolve(p1, t1); var d = Revolve(p1, t0);
                bool bottomPole = p0.X <= 1e-6f, topPole = p1.X <= 1e-6f;
                if (bottomPole && topPole) continue;
                if (!smooth)
                {
                    if (bottomPole) AddTriangle(a, c, d, new Vector2((u0 + u1) * 0.5f, v0), new Vector2(u1, v1), new Vector2(u0, v1));
                    else if (topPole) AddTriangle(a, b, c, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2((u0 + u1) * 0.5f, v1));
                    else AddQuad(a, b, c, d, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1));
                    continue;
                }
                var n0 = LatheNormal(profile, smoothNormals, j, j + 1, j);
                var n1 = LatheNormal(profile, smoothNormals, j, j + 1, j + 1);
                int ia = AddVertex(a, Revolve(n0, t0), new Vector2(u0, v0));
                int ib = AddVertex(b, Revolve(n0, t1), new Vector2(u1, v0));
                int ic = AddVertex(c, Revolve(n1, t1), new Vector2(u1, v1));
                int id = AddVertex(d, Revolve(n1, t0), new Vector2(u0, v1));
                if (!bottomPole) AddTriangle(ia, ib, ic);
                if (!topPole) AddTriangle(ia, ic, id);
            }
        }
        return this;
    }

    private static Vector2 LatheNormal(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> given, int j0, int j1, int at)
    {
        if (!given.IsEmpty) return given[at];
        // Outward normal of the segment in the (radius, y) half plane: the profile direction turned clockwise.
        var dir = profile[j1] - profile[j0];
        var n = new Vector2(dir.Y, -dir.X);
        return n.LengthSquared() > 0 ? Vector2.Normalize(n) : Vector2.UnitX;
    }

    /// <summary>A (radius, y) point or normal turned by <paramref name="angle"/> radians from +Z toward +X.</summary>
    private static Vector3 Revolve(Vector2 p, float angle) =>
        new(p.X * MathF.Sin(angle), p.Y, p.X * MathF.Cos(angle));

    /// <summary>A closed cylinder along Y centred on the origin of the current transform.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments, bool smooth = false)
    {
        float h = height * 0.5f;
        if (!smooth)
        {
            Span<Vector2> p = stackalloc Vector2[] { new(0, -h), new(radius, -h), new(radius, h), new(0, h) };
            return AddLathe(p, segments);
        }
        Span<Vector2> q = stackalloc Vector2[] { new(0, -h), new(radius, -h), new(radius, -h), new(radius, h), new(radius, h), new(0, h) };
        Span<Vector2> n = stackalloc Vector2[] { new(0, -1), new(0, -1), new(1, 0), new(1, 0), new(0, 1), new(0, 1) };
        return AddLathe(q, segments, true, n);
    }

    /// <summary>A closed cone along Y centred on the origin: base at -height/2, apex at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments, float angleOffsetDegrees = 0f)
    {
        float h = height * 0.5f;
        Span<Vector2> p = stackalloc Vector2[] { new(0, -h), new(radius, -h), new(0, h) };
        return AddLathe(p, segments, angleOffsetDegrees: angleOffsetDegrees);
    }

    /// <summary>A UV sphere; <paramref name="rings"/> bands from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments, int rings, bool smooth = true)
    {
        rings = Math.Max(2, rings);
        int count = rings + 1;
        Span<Vector2> p = count <= 128 ? stackalloc Vector2[count] : new Vector2[count];
        Span<Vector2> n = count <= 128 ? stackalloc Vector2[count] : new Vector2[count];
        for (int j = 0; j <= rings; j++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * j / rings;
            n[j] = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            p[j] = n[j] * radius;
        }
        p[0].X = 0; p[^1].X = 0;
        return AddLathe(p, segments, smooth, smooth ? n : default);
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including both hemispherical caps.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments, bool smooth = true)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int capRings = Math.Max(2, segments / 4);
        int count = 2 * (capRings + 1);
        Span<Vector2> p = count <= 128 ? stackalloc Vector2[count] : new Vector2[count];
        Span<Vector2> n = count <= 128 ? stackalloc Vector2[count] : new Vector2[count];
        int k = 0;
        for (int j = 0; j <= capRings; j++, k++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * j / capRings;
            n[k] = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            p[k] = n[k] * radius + new Vector2(0, -half);
        }
        for (int j = 0; j <= capRings; j++, k++)
        {
            float phi = MathF.PI / 2 * j / capRings;
            n[k] = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            p[k] = n[k] * radius + new Vector2(0, half);
        }
        p[0].X = 0; p[^1].X = 0;
        return AddLathe(p, segments, smooth, smooth ? n : default);
    }

    /// <summary>A flat rectangle on the XZ plane facing +Y; UVs repeat <paramref name="uvTile"/> times across it.</summary>
    public MeshBuilder AddPlane(float width, float depth, float uvTile = 1f)
    {
        float w = width * 0.5f, d = depth * 0.5f;
        AddQuad(new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, 0, -d), new Vector3(-w, 0, -d),
            new Vector2(0, 0), new Vector2(uvTile, 0), new Vector2(uvTile, uvTile), new Vector2(0, uvTile));
        return this;
    }

    /// <summary>
    /// Appends <paramref name="mesh"/> placed by <paramref name="transform"/> (then by the current transform).
    /// Its vertex colours (white if it has none) are multiplied by <paramref name="tint"/>, or by
    /// <see cref="Color"/> when no tint is given.
    /// </summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        PushTransform(transform);
        var k = tint ?? Color;
        int start = _positions.Count;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
            AddVertexColored(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], colors != null ? colors[i] * k : k);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        PopTransform();
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Color? tint = null) => Add(mesh, Matrix4x4.Identity, tint);

    /// <summary>Makes the mesh. Vertex colours are kept only if something was not white.</summary>
    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(),
            _anyColor ? _colors.ToArray() : null);

    // ---- one-shot primitives ---------------------------------------------------------------------------------

    public static Mesh Box(Vector3 size, float unitsPerTile = 1f, string name = "Box") =>
        new MeshBuilder { UnitsPerTile = unitsPerTile }.AddBox(Vector3.Zero, size).Build(name);

    public static Mesh Wedge(Vector3 size, float unitsPerTile = 1f, string name = "Wedge") =>
        new MeshBuilder { UnitsPerTile = unitsPerTile }.AddWedge(Vector3.Zero, size).Build(name);

    public static Mesh Cylinder(float radius, float height, int segments = 12, bool smooth = false, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(radius, height, segments, smooth).Build(name);

    public static Mesh Cone(float radius, float height, int segments = 12, string name = "Cone") =>
        new MeshBuilder().AddCone(radius, height, segments).Build(name);

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, bool smooth = true, string name = "Sphere") =>
        new MeshBuilder().AddSphere(radius, segments, rings, smooth).Build(name);

    public static Mesh Capsule(float radius, float height, int segments = 12, bool smooth = true, string name = "Capsule") =>
        new MeshBuilder().AddCapsule(radius, height, segments, smooth).Build(name);

    public static Mesh Plane(float width, float depth, float uvTile = 1f, string name = "Plane") =>
        new MeshBuilder().AddPlane(width, depth, uvTile).Build(name);

    /// <summary>
    /// A flat-shaded copy of <paramref name="source"/> with every vertex moved by <paramref name="move"/>: each
    /// triangle gets its own vertices and face normal. Equal positions move alike, so a closed mesh stays closed
    /// (rocks, dents, wobbly low-poly shapes).
    /// </summary>
    public static Mesh Deform(Mesh source, Func<Vector3, Vector3> move, string name)
    {
        var idx = source.Indices;
        var pos = new Vector3[idx.Length];
        var nrm = new Vector3[idx.Length];
        var uv = new Vector2[idx.Length];
        var col = source.Colors != null ? new Color[idx.Length] : null;
        var tri = new int[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int s = idx[t + k];
                pos[t + k] = move(source.Positions[s]);
                uv[t + k] = source.Uvs[s];
                if (col != null) col[t + k] = source.Colors![s];
                tri[t + k] = t + k;
            }
            var n = FaceNormal(pos[t], pos[t + 1], pos[t + 2]);
            if (n == Vector3.Zero) n = source.Normals[idx[t]];
            nrm[t] = nrm[t + 1] = nrm[t + 2] = n;
        }
        return new Mesh(name, pos, nrm, uv, tri, col);
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    /// <summary>normalize(cross(b - a, c - a)), or zero for a degenerate triangle.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    /// <summary>Texture axes for a face: u across, v up the face, with cross(u, v) = n.</summary>
    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        Vector3 v;
        if (MathF.Abs(n.Y) > 0.7071f) v = new Vector3(0, 0, -MathF.Sign(n.Y));
        else v = Vector3.UnitY;
        v = Vector3.Normalize(v - n * Vector3.Dot(v, n));
        var u = Vector3.Cross(v, n);
        return (u, v);
    }

    private Vector2 PlanarUv(Vector3 p, Vector3 u, Vector3 v)
    {
        float k = UnitsPerTile > 0f ? 1f / UnitsPerTile : 1f;
        return new Vector2(Vector3.Dot(p, u) * k, -Vector3.Dot(p, v) * k);
    }
}
