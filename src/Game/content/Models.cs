using System.Collections.Concurrent;
using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>Roof of a generated building.</summary>
public enum RoofStyle { None, Flat, Pitched }

/// <summary>
/// A building made of separate meshes, so each can have its own material, and the boxes a scene turns into
/// colliders. All in the building's local space: origin at the centre of the floor, door in the front wall (-Z).
/// </summary>
/// <param name="Walls">Walls (and gable ends), planar UVs at 2 m a tile: brick or concrete.</param>
/// <param name="Floor">Floor slab, 2 m a tile: concrete or wood.</param>
/// <param name="Roof">Roof, or null for <see cref="RoofStyle.None"/>; 2 m a tile: roof tiles or concrete.</param>
/// <param name="Solids">Collider boxes of the walls, floor and flat roof.</param>
public sealed record BuildingShell(Mesh Walls, Mesh Floor, Mesh? Roof, IReadOnlyList<Bounds> Solids)
{
    /// <summary>The walls as drawn from afar: unchamfered pieces, each the same box.</summary>
    public Mesh? WallsFar { get; init; }
    /// <summary>The roof as drawn from afar: an unchamfered slab and parapet (a pitched roof is its own far model).</summary>
    public Mesh? RoofFar { get; init; }
}

/// <summary>
/// The six boxes of a soldier figure, each with its origin at its joint (rotate a part about its own origin to
/// swing it), and where each joint sits on the figure: feet on y = 0, facing +Z, left on -X.
/// </summary>
public sealed record SoldierParts(
    Mesh Head, Mesh Torso, Mesh ArmLeft, Mesh ArmRight, Mesh LegLeft, Mesh LegRight,
    Vector3 NeckPivot, Vector3 WaistPivot, Vector3 ShoulderLeft, Vector3 ShoulderRight, Vector3 HipLeft, Vector3 HipRight);

/// <summary>
/// The game's generated low-poly models, each made once per process on first use. Unless a note says otherwise a
/// prop stands on y = 0 with its origin at the centre of its base, faces +Z, and is sized in metres. Models coloured
/// by vertex colour are meant for <see cref="Textures.White"/> or a texture that the colours tint.
/// </summary>
public static class Models
{
    public const float CrateSize = 1f;
    public const float WallLength = 4f, WallHeight = 3f, WallThickness = 0.3f;
    /// <summary>Height of the watchtower's platform floor; its ladder side is the front (-Z) edge.</summary>
    public const float WatchtowerPlatformHeight = 4f;
    /// <summary>Distance from the watchtower's centre to the front edge of its platform.</summary>
    public const float WatchtowerHalfWidth = 1.7f;
    public const float SoldierHeight = 1.75f;

    /// <summary>Where the lamp post's light and halo go, relative to its base.</summary>
    public static readonly Vector3 LampPostLight = new(0f, 3.72f, 0.85f);
    /// <summary>Grip points of the first-person hands in view space (camera at the origin looking +Z).</summary>
    public static readonly Vector3 FirstPersonRightHand = new(0.16f, -0.2f, 0.44f);
    public static readonly Vector3 FirstPersonLeftHand = new(-0.04f, -0.19f, 0.6f);

    private static readonly Lazy<Mesh> _crate = new(() => MakeCrate(bottom: true));
    private static readonly Lazy<Mesh> _barrel = new(() => MakeBarrel(far: false));
    private static readonly Lazy<Mesh> _wall = new(() => MakeWall("WallSegment", 0f));
    private static readonly Lazy<Mesh> _wallDoor = new(() => MakeWall("WallWithDoor", 1.4f));
    private static readonly Lazy<Mesh> _watchtower = new(() => MakeWatchtower(far: false));
    private static readonly Lazy<Mesh> _lampPost = new(() => MakeLampPost(far: false));
    private static readonly Lazy<Mesh> _medkit = new(MakeMedkit);
    private static readonly Lazy<Mesh> _food = new(MakeFood);
    private static readonly Lazy<Mesh> _ammoBox = new(MakeAmmoBox);
    private static readonly Lazy<SoldierParts> _soldierParts = new(MakeSoldierParts);
    private static readonly Lazy<Mesh> _soldier = new(MakeSoldier);
    private static readonly Lazy<Mesh> _arms = new(MakeFirstPersonArms);
    private static readonly Lazy<Mesh> _sandbags = new(MakeSandbagWall);
    private static readonly Lazy<Mesh> _tree = new(MakeTree);
    private static readonly Lazy<Mesh> _cactus = new(MakeCactus);
    private static readonly Lazy<Mesh> _standingCrate = new(() => MakeCrate(bottom: false));
    private static readonly Lazy<Mesh>[] _fir = { new(() => MakeFir(far: false)), new(() => MakeFir(far: true)) };
    private static readonly Lazy<Mesh> _barrelFar = new(() => MakeBarrel(far: true));
    private static readonly Lazy<Mesh> _watchtowerFar = new(() => MakeWatchtower(far: true));
    private static readonly Lazy<Mesh> _lampPostFar = new(() => MakeLampPost(far: true));
    private static readonly Lazy<Mesh> _crateFar = new(() => new MeshBuilder { UnitsPerTile = 0f }.AddBox(Up(CrateSize / 2f), new Vector3(CrateSize)).Build("Crate far"));
    private static readonly ConcurrentDictionary<int, Lazy<Mesh>> _rocksFar = new();
    private static readonly ConcurrentDictionary<int, Lazy<Mesh>> _ladders = new();
    private static readonly ConcurrentDictionary<int, Lazy<Mesh>> _rocks = new();
    private static readonly ConcurrentDictionary<(int, int, int, int, int, RoofStyle), Lazy<BuildingShell>> _buildings = new();

    /// <summary>1 m crate, 12 triangles, one <see cref="Textures.Crate"/> per face.</summary>
    public static Mesh Crate => _crate.Value;
    /// <summary>Oil drum 0.9 m tall with two hoops; for <see cref="Textures.RustyMetal"/> or <see cref="Textures.Metal"/>.</summary>
    public static Mesh Barrel => _barrel.Value;
    /// <summary>4 m x 3 m x 0.3 m wall along X, 2 m a tile: brick or concrete.</summary>
    public static Mesh WallSegment => _wall.Value;
    /// <summary>The same wall with a 1.4 m x 2.2 m doorway in the middle.</summary>
    public static Mesh WallWithDoor => _wallDoor.Value;
    /// <summary>Wooden tower: four legs with braces, a railed platform at 4 m (open on the ladder side, -Z), a pyramid roof; for <see cref="Textures.Wood"/>.</summary>
    public static Mesh Watchtower => _watchtower.Value;
    /// <summary>Street lamp 4 m tall, vertex coloured; the lit head overhangs toward +Z (see <see cref="LampPostLight"/>).</summary>
    public static Mesh LampPost => _lampPost.Value;
    /// <summary>White case with red crosses on the lid and front, vertex coloured.</summary>
    public static Mesh Medkit => _medkit.Value;
    /// <summary>Ration pack with a tin on top, vertex coloured.</summary>
    public static Mesh Food => _food.Value;
    /// <summary>Olive ammunition box with lid, handle and a yellow band, vertex coloured.</summary>
    public static Mesh AmmoBox => _ammoBox.Value;
    /// <summary>The soldier's six boxes in one mesh (72 triangles), standing, vertex coloured (tint by team).</summary>
    public static Mesh Soldier => _soldier.Value;
    /// <summary>The soldier's six boxes as separate meshes for animation, with their joint positions.</summary>
    public static SoldierParts SoldierPartMeshes => _soldierParts.Value;
    /// <summary>Two forearms with hands in view space, for the weapon rig, vertex coloured.</summary>
    public static Mesh FirstPersonArms => _arms.Value;
    /// <summary>Low wall of eleven sandbags in running bond, about 2.5 m along X and 0.5 m high; vertex coloured (or <see cref="Textures.Sand"/>).</summary>
    public static Mesh SandbagWall => _sandbags.Value;
    /// <summary>Fir: trunk and three cone layers, about 4 m tall, vertex coloured.</summary>
    public static Mesh Tree => _tree.Value;
    /// <summary>Desert cactus with two arms, about 2.4 m tall, vertex coloured.</summary>
    public static Mesh Cactus => _cactus.Value;
    /// <summary>A boulder about 1.2 m across; for <see cref="Textures.Concrete"/> or <see cref="Textures.Ground"/>.</summary>
    public static Mesh Rock => RockVariant(0);

    /// <summary>Ladder of the given height (rounded to 5 cm, at least 0.5 m): rails 0.5 m apart, a rung every 0.3 m, in the XY plane; for <see cref="Textures.Wood"/> or <see cref="Textures.Metal"/>.</summary>
    public static Mesh Ladder(float height)
    {
        int key = Math.Max(10, (int)MathF.Round((float.IsFinite(height) ? height : 0f) * 20f));
        return _ladders.GetOrAdd(key, static k => new Lazy<Mesh>(() => MakeLadder(k / 20f))).Value;
    }

    /// <summary>One of several rock shapes (any integer picks one; the same number, the same rock).</summary>
    public static Mesh RockVariant(int variant)
    {
        int key = (int)((uint)variant % 8);
        return _rocks.GetOrAdd(key, static k => new Lazy<Mesh>(() => MakeRock(k, far: false))).Value;
    }

    /// <summary>A still crate standing on something: the <see cref="Crate"/> without its underside (30 triangles).</summary>
    public static Mesh StandingCrate => _standingCrate.Value;

    /// <summary>
    /// The woods' fir: the <see cref="Tree"/> without the faces no one sees (the trunk's ends inside the ground and
    /// the lowest cone, the underside of that cone above the trunk).
    /// </summary>
    public static Mesh Fir => _fir[0].Value;

    /// <summary>
    /// Models as they are drawn from afar, where a bevel, a rim or a rung's edge is under a pixel and lost in the fog:
    /// the same shapes and colours from plain boxes and fewer sides, over the same ground and height.
    /// </summary>
    public static class Afar
    {
        /// <summary>The crate as a plain box (12 triangles).</summary>
        public static Mesh Crate => _crateFar.Value;
        /// <summary>The barrel with six fewer rings of faces and its bung left out.</summary>
        public static Mesh Barrel => _barrelFar.Value;
        /// <summary>The watchtower of plain bars.</summary>
        public static Mesh Watchtower => _watchtowerFar.Value;
        public static Mesh LampPost => _lampPostFar.Value;
        /// <summary>The fir with five-sided cones and a four-sided trunk.</summary>
        public static Mesh Fir => _fir[1].Value;
        public static Mesh RockVariant(int variant)
        {
            int key = (int)((uint)variant % 8);
            return _rocksFar.GetOrAdd(key, static k => new Lazy<Mesh>(() => MakeRock(k, far: true))).Value;
        }
    }

    /// <summary>
    /// A building shell of the given outer size (metres, rounded to 10 cm; at least 3 x 3 x 2.6) with a doorway in
    /// the middle of the front wall (-Z). Equal arguments return the same shell.
    /// </summary>
    public static BuildingShell Building(Vector3 size, float doorWidth = 1.4f, float doorHeight = 2.2f, RoofStyle roof = RoofStyle.Flat)
    {
        static int Dm(float v, float min) => (int)MathF.Round((float.IsFinite(v) ? MathF.Max(min, v) : min) * 10f);
        var key = (Dm(size.X, 3f), Dm(size.Z, 3f), Dm(size.Y, 2.6f), Dm(doorWidth, 0.8f), Dm(doorHeight, 1.9f), roof);
        return _buildings.GetOrAdd(key, static k => new Lazy<BuildingShell>(() =>
            MakeBuilding(k.Item1 / 10f, k.Item2 / 10f, k.Item3 / 10f, k.Item4 / 10f, k.Item5 / 10f, k.Item6))).Value;
    }

    /// <summary>
    /// Every fixed model, by name, for warming and checks (the soldier brings its parts; other ladders, rocks and
    /// buildings are made on request).
    /// </summary>
    public static IReadOnlyList<ContentEntry<Mesh>> All { get; } = new ContentEntry<Mesh>[]
    {
        new("Crate", () => Crate), new("Barrel", () => Barrel), new("WallSegment", () => WallSegment),
        new("WallWithDoor", () => WallWithDoor), new("Watchtower", () => Watchtower), new("LampPost", () => LampPost),
        new("Medkit", () => Medkit), new("Food", () => Food), new("AmmoBox", () => AmmoBox), new("Soldier", () => Soldier),
        new("FirstPersonArms", () => FirstPersonArms),
        new("FirstPersonRightGripHand", () => RightGripHand),
        new("FirstPersonLeftGripHand", () => LeftGripHand),
        new("SandbagWall", () => SandbagWall), new("Tree", () => Tree), new("Cactus", () => Cactus), new("Rock", () => Rock),
        new("Ladder", () => Ladder(WatchtowerPlatformHeight + 1f)),
    };

    // ---- palette -----------------------------------------------------------------------------------------------

    private static readonly Color Olive = Color.FromHex(0x6A7046);
    private static readonly Color OliveDark = Color.FromHex(0x4A5032);
    private static readonly Color Skin = Color.FromHex(0xC89A78);
    private static readonly Color Steel = Color.FromHex(0x4A5058);

    // ---- builders ----------------------------------------------------------------------------------------------

    private static Vector3 Up(float y) => new(0f, y, 0f);

    /// <summary>A box resting on y = <paramref name="bottom"/>.</summary>
    internal static MeshBuilder Block(this MeshBuilder b, float x, float bottom, float z, float sx, float sy, float sz) =>
        b.AddBox(new Vector3(x, bottom + sy * 0.5f, z), new Vector3(sx, sy, sz));

    /// <summary>A box of square section <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static MeshBuilder Beam(this MeshBuilder b, Vector3 from, Vector3 to, float thickness, float width = -1f, float bevel = 0f)
    {
        if (!BeamFrame(from, to, out var m, out float len)) return b;
        b.PushTransform(m);
        var size = new Vector3(width > 0 ? width : thickness, thickness, len);
        if (bevel > 0f) b.Bevel(Vector3.Zero, size, bevel);
        else b.AddBox(Vector3.Zero, size);
        b.PopTransform();
        return b;
    }

    /// <summary>
    /// A beam's four long sides without its end faces (8 triangles instead of 12): a thin bar whose ends are lost in
    /// what it joins, or in the distance.
    /// </summary>
    internal static MeshBuilder Strut(this MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        if (!BeamFrame(from, to, out var m, out float len)) return b;
        b.PushTransform(m);
        float h = thickness / 2f;
        var along = new Vector3(0f, 0f, len / 2f);
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY })
        {
            var c = n * h;
            var across = new Vector3(MathF.Abs(n.Y), MathF.Abs(n.X), 0f) * h;
            Vector3 p0 = c - across - along, p1 = c + across - along, p2 = c + across + along, p3 = c - across + along;
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) >= 0f) b.AddQuad(p0, p1, p2, p3);
            else b.AddQuad(p3, p2, p1, p0);
        }
        b.PopTransform();
        return b;
    }

    /// <summary>The frame of a beam from one point to another: +Z along it, the origin at its middle; false when it has no length.</summary>
    private static bool BeamFrame(Vector3 from, Vector3 to, out Matrix4x4 frame, out float length)
    {
        var dir = to - from;
        length = dir.Length();
        frame = Matrix4x4.Identity;
        if (length < 1e-5f) return false;
        var z = dir / length;
        var upHint = MathF.Abs(z.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(upHint, z));
        var y = Vector3.Cross(z, x);
        var mid = (from + to) * 0.5f;
        frame = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, mid.X, mid.Y, mid.Z, 1);
        return true;
    }

    /// <summary>Chamfer on a crate's edges.</summary>
    public const float CrateBevel = 0.04f;

    internal static Mesh MakeCrate(bool bottom) =>
        new MeshBuilder { UnitsPerTile = 0f }.Bevel(Up(CrateSize / 2f), new Vector3(CrateSize), CrateBevel, bottom).Build(bottom ? "Crate" : "StandingCrate");

    internal static Mesh MakeBarrel(bool far)
    {
        const float r = 0.3f, h = 0.9f;
        Span<Vector2> profile = far
            ? stackalloc Vector2[] { new(r, 0f), new(r, h), new(0, h - 0.015f) }
            : stackalloc Vector2[]
            {
                new(0, 0), new(r - 0.01f, 0), new(r, 0.02f),
                new(r, 0.26f), new(r + 0.012f, 0.28f), new(r + 0.012f, 0.31f), new(r, 0.33f),
                new(r, 0.57f), new(r + 0.012f, 0.59f), new(r + 0.012f, 0.62f), new(r, 0.64f),
                new(r, h - 0.02f), new(r - 0.01f, h), new(r - 0.03f, h), new(r - 0.03f, h - 0.015f), new(0, h - 0.015f),
            };
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Color.FromHex(0xA05040) };
        b.AddLathe(profile, far ? 8 : 10);
        if (far) return b.Build("Barrel far");
        // Bung on the lid.
        b.Color = Color.FromHex(0x806058);
        b.Block(0.14f, h - 0.015f, 0.05f, 0.06f, 0.02f, 0.06f);
        return b.Build("Barrel");
    }

    internal static Mesh MakeWall(string name, float doorWidth)
    {
        var b = new MeshBuilder { UnitsPerTile = 2f };
        AddWallRun(b, new Vector3(-WallLength / 2, 0, 0), new Vector3(WallLength / 2, 0, 0), WallHeight, WallThickness, doorWidth, 2.2f, null);
        return b.Build(name);
    }

    /// <summary>A straight wall between two floor points (on the XZ plane), with an optional centred doorway.</summary>
    private static void AddWallRun(MeshBuilder b, Vector3 start, Vector3 end, float height, float thickness,
        float doorWidth, float doorHeight, List<Bounds>? solids, float bevel = 0f)
    {
        var along = end - start;
        float len = along.Length();
        var dir = along / len;
        var side = new Vector3(dir.Z, 0, -dir.X);

        // Reach: how far the mesh (not the collider) runs on into its neighbours, so a chamfer does not show where
        // two pieces meet.
        void Piece(float a0, float a1, float y0, float y1, float reach = 0f)
        {
            if (a1 - a0 < 1e-3f || y1 - y0 < 1e-3f) return;
            var p0 = start + dir * a0 - side * (thickness / 2) + Up(y0);
            var p1 = start + dir * a1 + side * (thickness / 2) + Up(y1);
            var min = Vector3.Min(p0, p1);
            var max = Vector3.Max(p0, p1);
            solids?.Add(new Bounds(min, max));
            if (bevel <= 0f)
            {
                b.AddBoxBetween(min, max);
                return;
            }
            var shown = Vector3.Abs(dir) * reach;
            b.Bevel((min + max) * 0.5f, max - min + 2f * shown, bevel, bottom: y0 > 0f);
        }

        if (doorWidth <= 0f)
        {
            Piece(0, len, 0, height);
            return;
        }
        float d0 = (len - doorWidth) / 2, d1 = d0 + doorWidth;
        Piece(0, d0, 0, height);
        Piece(d1, len, 0, height);
        Piece(d0, d1, MathF.Min(doorHeight, height), height, reach: 2f * bevel);
    }

    /// <summary>Chamfers of a building: on its wall pieces, on the flat roof's slab and on its parapet.</summary>
    public const float BuildingBevel = 0.05f, RoofBevel = 0.05f, ParapetBevel = 0.03f;

    /// <summary>The longest edge of a near building wall's faces, so its vertex mottle shows across the wall.</summary>
    public const float WallMottleStep = 1.8f;

    internal static BuildingShell MakeBuilding(float width, float depth, float height, float doorWidth, float doorHeight, RoofStyle roof)
    {
        const float t = 0.25f, floorT = 0.1f;
        doorWidth = MathF.Min(doorWidth, width - 2 * t - 0.4f);
        doorHeight = MathF.Min(doorHeight, height - 0.3f);
        var solids = new List<Bounds>();
        float hx = width / 2, hz = depth / 2;
        string tag = $"{width:0.#}x{depth:0.#}x{height:0.#}";

        // Front and back run the full width; the side walls fit between them so corners do not overlap.
        // Every piece's edges are chamfered, so the corners, the doorway and the wall heads catch the light (afar the
        // pieces are plain boxes: a chamfer of 5 cm is under a pixel there).
        Mesh Walls(bool far)
        {
            var walls = new MeshBuilder { UnitsPerTile = 2f };
            float bevel = far ? 0f : BuildingBevel;
            var into = far ? null : solids;
            AddWallRun(walls, new Vector3(-hx, 0, -hz + t / 2), new Vector3(hx, 0, -hz + t / 2), height, t, doorWidth, doorHeight, into, bevel);
            AddWallRun(walls, new Vector3(-hx, 0, hz - t / 2), new Vector3(hx, 0, hz - t / 2), height, t, 0, 0, into, bevel);
            AddWallRun(walls, new Vector3(-hx + t / 2, 0, -hz + t), new Vector3(-hx + t / 2, 0, hz - t), height, t, 0, 0, into, bevel);
            AddWallRun(walls, new Vector3(hx - t / 2, 0, -hz + t), new Vector3(hx - t / 2, 0, hz - t), height, t, 0, 0, into, bevel);
            // The walls darken over their lowest half metre, inside and out, where they meet the ground and the floor,
            // and over their heads, under the roof. Near, they darken in the rooms' corners too, and their long faces are cut into pieces of a metre or two first,
            // so the mottle of value has vertices to vary at and a wall does not read as one flat panel.
            var built = walls.Build((far ? "BuildingWalls far " : "BuildingWalls ") + tag);
            if (!far) built = MeshBake.Corners(MeshSplit.LongEdges(built, WallMottleStep));
            var baked = MeshBake.Eaves(MeshBake.Ground(built, reach: 0.6f, drop: 0.3f, mottle: 0.06f, seed: 97), height);
            return far ? MeshCull.Unseen(baked) : baked;
        }
        var wallMesh = Walls(far: false);

        var floor = new MeshBuilder { UnitsPerTile = 2f };
        var floorMin = new Vector3(-hx + t, 0f, -hz + t);
        var floorMax = new Vector3(hx - t, floorT, hz - t);
        floor.AddBoxBetween(floorMin, floorMax);
        solids.Add(new Bounds(floorMin, floorMax));

        const float over = 0.25f;
        Mesh? Roof(bool far)
        {
            if (roof == RoofStyle.Flat)
            {
                var roofB = new MeshBuilder { UnitsPerTile = 2f };
                var min = new Vector3(-hx - over, height, -hz - over);
                var max = new Vector3(hx + over, height + 0.2f, hz + over);
                void Slab(Vector3 a, Vector3 c, float bevel)
                {
                    if (far) roofB.AddBoxBetween(a, c);
                    else roofB.Bevel((a + c) * 0.5f, c - a, bevel);
                }
                Slab(min, max, RoofBevel);
                if (!far) solids.Add(new Bounds(min, max));
                // Low parapet.
                Slab(new Vector3(-hx - over, height + 0.2f, -hz - over), new Vector3(hx + over, height + 0.45f, -hz - over + 0.15f), ParapetBevel);
                Slab(new Vector3(-hx - over, height + 0.2f, hz + over - 0.15f), new Vector3(hx + over, height + 0.45f, hz + over), ParapetBevel);
                Slab(new Vector3(-hx - over, height + 0.2f, -hz - over + 0.15f), new Vector3(-hx - over + 0.15f, height + 0.45f, hz + over - 0.15f), ParapetBevel);
                Slab(new Vector3(hx + over - 0.15f, height + 0.2f, -hz - over + 0.15f), new Vector3(hx + over, height + 0.45f, hz + over - 0.15f), ParapetBevel);
                return roofB.Build((far ? "BuildingRoof far " : "BuildingRoof ") + tag);
            }
            if (roof == RoofStyle.Pitched)
            {
                if (far) return null;
                float rise = MathF.Min(1.8f, depth * 0.35f);
                var roofB = new MeshBuilder { UnitsPerTile = 2f };
                var wedge = new Vector3(width + 2 * over, rise, hz + over);
                // Front slope (ridge at z = 0), then the back slope turned round.
                roofB.AddWedge(new Vector3(0, height + rise / 2, -(hz + over) / 2), wedge);
                roofB.PushTransform(Matrix4x4.CreateRotationY(MathF.PI));
                roofB.AddWedge(new Vector3(0, height + rise / 2, -(hz + over) / 2), wedge);
                roofB.PopTransform();
                // The wedges overhang the side walls and close the gable ends themselves.
                return roofB.Build("BuildingRoof " + tag);
            }
            return null;
        }
        var roofMesh = Roof(far: false);

        return new BuildingShell(wallMesh, floor.Build("BuildingFloor " + tag), roofMesh, solids)
        {
            WallsFar = Walls(far: true),
            RoofFar = Roof(far: true),
        };
    }

    internal static Mesh MakeWatchtower(bool far)
    {
        const float leg = 0.2f, half = 1.5f, top = 6.3f, deck = WatchtowerPlatformHeight;
        var b = new MeshBuilder { UnitsPerTile = 1f };
        // Legs lean in a little (chamfered near; afar their ends are in the ground and under the roof).
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
            Vector3 foot = new(sx * (half + 0.15f), 0, sz * (half + 0.15f)), head = new(sx * (half - 0.05f), top, sz * (half - 0.05f));
            if (far) b.Strut(foot, head, leg);
            else b.Beam(foot, head, leg, bevel: 0.025f);
        }
        // Cross braces on the sides and back; the front keeps clear for the ladder.
        b.Color = Color.FromHex(0xD8D0C8);
        for (int side = 0; side < 4; side++)
        {
            var rot = Matrix4x4.CreateRotationY(side * MathF.PI / 2);
            b.PushTransform(rot);
            float z = half + 0.06f;
            if (side != 2)
            {
                b.Beam(new Vector3(-half, 0.4f, z), new Vector3(half, deck - 0.3f, z), 0.1f);
                b.Beam(new Vector3(half, 0.4f, z), new Vector3(-half, deck - 0.3f, z), 0.1f);
            }
            b.Beam(new Vector3(-half, 0.4f, z), new Vector3(half, 0.4f, z), 0.12f);
            b.PopTransform();
        }
        b.Color = Color.White;
        // Platform with joists.
        if (far)
        {
            b.AddBox(Up(deck - 0.075f), new Vector3(2 * WatchtowerHalfWidth, 0.15f, 2 * WatchtowerHalfWidth));
            b.AddBox(Up(deck - 0.25f), new Vector3(2 * WatchtowerHalfWidth - 0.2f, 0.2f, 0.2f));
        }
        else
        {
            b.Bevel(Up(deck - 0.075f), new Vector3(2 * WatchtowerHalfWidth, 0.15f, 2 * WatchtowerHalfWidth), 0.04f);
            b.Bevel(Up(deck - 0.25f), new Vector3(2 * WatchtowerHalfWidth - 0.2f, 0.2f, 0.2f), 0.02f);
        }
        // Railing: top rail and mid rail, open at the front where the ladder arrives.
        float rh = WatchtowerHalfWidth - 0.05f;
        foreach (float y in new[] { deck + 0.5f, deck + 1f })
        {
            // The hand rail on top is chamfered near; the mid rail stays a plain bar.
            float rail = y > deck + 0.75f && !far ? 0.012f : 0f;
            b.Beam(new Vector3(-rh, y, rh), new Vector3(rh, y, rh), 0.08f, bevel: rail);
            b.Beam(new Vector3(-rh, y, -rh), new Vector3(-rh, y, rh), 0.08f, bevel: rail);
            b.Beam(new Vector3(rh, y, -rh), new Vector3(rh, y, rh), 0.08f, bevel: rail);
            b.Beam(new Vector3(-rh, y, -rh), new Vector3(-0.45f, y, -rh), 0.08f, bevel: rail);
            b.Beam(new Vector3(0.45f, y, -rh), new Vector3(rh, y, -rh), 0.08f, bevel: rail);
        }
        // Pyramid roof on the leg tops.
        b.PushTransform(Matrix4x4.CreateTranslation(0, top + 0.55f, 0));
        b.AddCone(2.55f, 1.1f, 4, 45f);
        b.PopTransform();
        return b.Build(far ? "Watchtower far" : "Watchtower");
    }

    internal static Mesh MakeLadder(float height)
    {
        const float halfWidth = 0.25f, rail = 0.06f;
        var b = new MeshBuilder { UnitsPerTile = 1f };
        b.Block(-halfWidth, 0, 0, rail, height, rail);
        b.Block(halfWidth, 0, 0, rail, height, rail);
        for (float y = 0.3f; y < height - 0.1f; y += 0.3f)
            b.AddBox(new Vector3(0, y, 0), new Vector3(2 * halfWidth, 0.04f, 0.04f));
        return b.Build($"Ladder {height:0.##}");
    }

    internal static Mesh MakeLampPost(bool far)
    {
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Color.FromHex(0x3A3E46) };
        b.Block(0, 0, 0, 0.32f, 0.35f, 0.32f);
        b.PushTranslation(Up(2.1f)).AddCylinder(0.07f, 3.6f, far ? 6 : 8).PopTransform();
        // Arm and head (afar the stay's ends are in the post and the arm).
        b.Beam(new Vector3(0, 3.85f, -0.05f), new Vector3(0, 3.85f, 0.95f), 0.07f);
        if (far) b.Strut(new Vector3(0, 3.5f, 0), new Vector3(0, 3.82f, 0.45f), 0.05f);
        else b.Beam(new Vector3(0, 3.5f, 0), new Vector3(0, 3.82f, 0.45f), 0.05f);
        b.PushTranslation(new Vector3(0, 3.86f, 0.85f)).AddCone(0.28f, 0.2f, far ? 6 : 8).PopTransform();
        b.Color = Color.FromHex(0xFFE6A8);
        b.AddBox(LampPostLight, new Vector3(0.16f, 0.1f, 0.16f));
        return b.Build(far ? "LampPost far" : "LampPost");
    }

    internal static Mesh MakeMedkit()
    {
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Color.FromHex(0xE8E8E2) };
        b.Block(0, 0, 0, 0.46f, 0.16f, 0.32f);
        b.Color = Color.FromHex(0xB8B8B0);
        b.Block(0, 0.16f, 0.08f, 0.16f, 0.025f, 0.04f);      // handle
        b.Color = Color.FromHex(0xC81E1E);
        b.Block(0, 0.16f, -0.04f, 0.18f, 0.006f, 0.055f);   // cross on the lid
        b.Block(0, 0.16f, -0.04f, 0.055f, 0.006f, 0.18f);
        b.AddBox(new Vector3(0, 0.08f, -0.163f), new Vector3(0.11f, 0.035f, 0.006f)); // cross on the front
        b.AddBox(new Vector3(0, 0.08f, -0.163f), new Vector3(0.035f, 0.11f, 0.006f));
        return b.Build("Medkit");
    }

    internal static Mesh MakeFood()
    {
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Color.FromHex(0xA89470) };
        b.Block(0, 0, 0, 0.34f, 0.1f, 0.22f);
        b.Color = Color.FromHex(0x5E6A3C);
        b.Block(0, 0, 0, 0.345f, 0.1f, 0.06f);               // band round the pack
        // A tin on top.
        b.Color = Color.FromHex(0xB4B8BC);
        b.PushTranslation(new Vector3(0.07f, 0.175f, 0.02f)).AddCylinder(0.055f, 0.15f, 8).PopTransform();
        b.Color = Color.FromHex(0xC04A2A);
        b.PushTranslation(new Vector3(0.07f, 0.175f, 0.02f)).AddCylinder(0.057f, 0.08f, 8).PopTransform();
        return b.Build("Food");
    }

    internal static Mesh MakeAmmoBox()
    {
        var b = new MeshBuilder { UnitsPerTile = 1f, Color = Olive };
        b.Block(0, 0, 0, 0.5f, 0.22f, 0.24f);
        b.Color = OliveDark;
        b.Block(0, 0.22f, 0, 0.52f, 0.05f, 0.26f);           // lid
        b.Block(0, 0.27f, 0, 0.18f, 0.03f, 0.04f);           // handle
        b.Color = Color.FromHex(0xD8B030);
        b.AddBox(new Vector3(0, 0.11f, -0.121f), new Vector3(0.5f, 0.04f, 0.004f));  // band on the front
        b.Color = Steel;
        b.AddBox(new Vector3(0, 0.21f, -0.13f), new Vector3(0.06f, 0.06f, 0.02f));   // latch
        return b.Build("AmmoBox");
    }

    internal static SoldierParts MakeSoldierParts()
    {
        Mesh Part(string name, Color c, Vector3 center, Vector3 size) =>
            new MeshBuilder { UnitsPerTile = 0f, Color = c }.AddBox(center, size).Build(name);

        var head = Part("SoldierHead", Color.FromHex(0xB89C80), new Vector3(0, 0.14f, 0.01f), new Vector3(0.26f, 0.28f, 0.26f));
        var torso = Part("SoldierTorso", Olive, new Vector3(0, 0.3f, 0), new Vector3(0.46f, 0.6f, 0.26f));
        var armL = Part("SoldierArmLeft", Color.FromHex(0x767C52), new Vector3(0, -0.31f, 0), new Vector3(0.14f, 0.62f, 0.16f));
        var armR = Part("SoldierArmRight", Color.FromHex(0x767C52), new Vector3(0, -0.31f, 0), new Vector3(0.14f, 0.62f, 0.16f));
        var legL = Part("SoldierLegLeft", OliveDark, new Vector3(0, -0.43f, 0), new Vector3(0.19f, 0.86f, 0.21f));
        var legR = Part("SoldierLegRight", OliveDark, new Vector3(0, -0.43f, 0), new Vector3(0.19f, 0.86f, 0.21f));
        return new SoldierParts(head, torso, armL, armR, legL, legR,
            NeckPivot: new Vector3(0, 1.47f, 0), WaistPivot: new Vector3(0, 0.85f, 0),
            ShoulderLeft: new Vector3(-0.31f, 1.43f, 0), ShoulderRight: new Vector3(0.31f, 1.43f, 0),
            HipLeft: new Vector3(-0.11f, 0.86f, 0), HipRight: new Vector3(0.11f, 0.86f, 0));
    }

    internal static Mesh MakeSoldier()
    {
        var p = SoldierPartMeshes;
        var b = new MeshBuilder();
        b.Add(p.Head, Matrix4x4.CreateTranslation(p.NeckPivot));
        b.Add(p.Torso, Matrix4x4.CreateTranslation(p.WaistPivot));
        b.Add(p.ArmLeft, Matrix4x4.CreateTranslation(p.ShoulderLeft));
        b.Add(p.ArmRight, Matrix4x4.CreateTranslation(p.ShoulderRight));
        b.Add(p.LegLeft, Matrix4x4.CreateTranslation(p.HipLeft));
        b.Add(p.LegRight, Matrix4x4.CreateTranslation(p.HipRight));
        return b.Build("Soldier");
    }

    private static readonly Color Sleeve = Color.FromHex(0x5C6442);
    private static readonly Color SleeveDark = Color.FromHex(0x454B32);
    private static readonly Color Glove = Color.FromHex(0x35302B);
    private static readonly Color Knuckle = Color.FromHex(0x4A433B);

    /// <summary>
    /// Pushes a forearm's frame: +Y from the elbow to the wrist, +Z the palm side, +X the thumb side (mirrored by
    /// <paramref name="thumbSide"/>); returns the forearm's length.
    /// </summary>
    private static float PushForearm(MeshBuilder b, Vector3 elbow, Vector3 wrist, float thumbSide)
    {
        var y = wrist - elbow;
        float len = y.Length();
        y /= len;
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, y) * thumbSide + new Vector3(0f, 1e-4f, 0f));
        var z = Vector3.Cross(x, y);
        b.PushTransform(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, elbow.X, elbow.Y, elbow.Z, 1));
        return len;
    }

    internal static Mesh MakeFirstPersonArms()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        // A forearm in its own frame: +Y from the elbow to the wrist, +Z the palm side, +X the thumb side (mirrored left).
        void Arm(Vector3 elbow, Vector3 wrist, float thumbSide)
        {
            float len = PushForearm(b, elbow, wrist, thumbSide);
            // Sleeve tapering to the wrist, with a fold half way, then a rolled cuff.
            Span<Vector2> sleeve = stackalloc Vector2[] { new(0.058f, -0.06f), new(0.056f, len * 0.45f), new(0.06f, len * 0.5f), new(0.05f, len - 0.05f) };
            b.Color = Sleeve;
            b.AddLathe(sleeve, 8, angleOffsetDegrees: 22.5f);
            Span<Vector2> cuff = stackalloc Vector2[] { new(0.05f, len - 0.055f), new(0.057f, len - 0.045f), new(0.057f, len), new(0.044f, len + 0.01f) };
            b.Color = SleeveDark;
            b.AddLathe(cuff, 8, angleOffsetDegrees: 22.5f);
            // The gloved hand: wrist, back of the hand, four fingers curled round a grip with a knuckle pad each, thumb.
            b.Color = Glove;
            b.Bevel(new Vector3(0f, len + 0.02f, 0f), new Vector3(0.07f, 0.04f, 0.05f), 0.008f);
            b.Bevel(new Vector3(0f, len + 0.075f, 0.004f), new Vector3(0.088f, 0.075f, 0.036f), 0.008f);
            for (int f = 0; f < 4; f++)
            {
                float fx = -0.03f + f * 0.02f, reach = f is 1 or 2 ? 0f : -0.006f;
                b.Color = Knuckle;
                b.AddBox(new Vector3(fx, len + 0.115f + reach, -0.012f), new Vector3(0.019f, 0.018f, 0.016f));
                b.Color = Glove;
                b.AddBox(new Vector3(fx, len + 0.135f + reach, 0.006f), new Vector3(0.018f, 0.03f, 0.022f));
                b.AddBox(new Vector3(fx, len + 0.138f + reach, 0.03f), new Vector3(0.017f, 0.02f, 0.026f));
            }
            b.PushTransform(Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(0.05f, len + 0.07f, 0.02f));
            b.Bevel(Vector3.Zero, new Vector3(0.022f, 0.06f, 0.024f), 0.005f);
            b.PopTransform();
            b.PopTransform();
        }
        Arm(new Vector3(0.3f, -0.42f, 0.02f), FirstPersonRightHand - new Vector3(0f, 0f, 0.06f), -1f);
        Arm(new Vector3(-0.26f, -0.42f, 0.16f), FirstPersonLeftHand - new Vector3(0.04f, 0f, 0.06f), 1f);
        return MeshBake.Ground(b.Build("FirstPersonArms"), reach: 0.01f, drop: 0f, mottle: 0.06f, slice: false, seed: 12);
    }

    /// <summary>
    /// One gloved hand closed round a grip, with its sleeved forearm: the grip runs down from the origin (the top of
    /// the grip, where the web of the hand sits), the gun points +Z. <paramref name="side"/> is +1 for the right hand
    /// (its back to the right of the grip) and -1 for the left, mirrored.
    /// </summary>
    internal static Mesh MakeGripHand(float side)
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        Vector3 M(float x, float y, float z) => new(x * side, y, z);
        // the forearm: from the wrist behind the grip back and down to an elbow out of view
        var wrist = M(0.03f, -0.07f, -0.075f);
        var elbow = M(0.13f, -0.25f, -0.4f);
        float len = PushForearm(b, elbow, wrist, -side);
        Span<Vector2> sleeve = stackalloc Vector2[] { new(0.05f, -0.04f), new(0.048f, len * 0.5f), new(0.051f, len * 0.55f), new(0.042f, len - 0.045f) };
        b.Color = Sleeve;
        b.AddLathe(sleeve, 8, angleOffsetDegrees: 22.5f);
        Span<Vector2> cuff = stackalloc Vector2[] { new(0.042f, len - 0.05f), new(0.048f, len - 0.04f), new(0.048f, len), new(0.036f, len + 0.008f) };
        b.Color = SleeveDark;
        b.AddLathe(cuff, 8, angleOffsetDegrees: 22.5f);
        b.PopTransform();
        b.Color = Glove;
        // wrist and the back of the hand along the outer side of the grip
        b.Bevel(M(0.026f, -0.06f, -0.05f), new Vector3(0.045f, 0.055f, 0.05f), 0.008f);
        b.Bevel(M(0.027f, -0.045f, -0.008f), new Vector3(0.022f, 0.08f, 0.06f), 0.007f);
        // four fingers wrapped round the front of the grip, a knuckle pad on each
        for (int f = 0; f < 4; f++)
        {
            float fy = -0.014f - f * 0.019f, tuck = f == 3 ? -0.004f : 0f;
            b.Color = Glove;
            b.Bevel(M(0.004f, fy, 0.03f + tuck), new Vector3(0.05f, 0.017f, 0.02f), 0.004f);
            b.Color = Knuckle;
            b.AddBox(M(0.03f, fy, 0.026f + tuck), new Vector3(0.008f, 0.016f, 0.018f));
        }
        // the thumb along the inner side, over the top of the grip
        b.Color = Glove;
        b.Bevel(M(-0.02f, -0.006f, 0.006f), new Vector3(0.018f, 0.02f, 0.055f), 0.005f);
        return MeshBake.Ground(b.Build(side > 0f ? "FirstPersonRightHand" : "FirstPersonLeftHand"), reach: 0.01f, drop: 0f, mottle: 0.06f,
            slice: false, seed: side > 0f ? 13u : 14u);
    }

    private static readonly Lazy<Mesh> _rightGripHand = new(() => MakeGripHand(1f));
    private static readonly Lazy<Mesh> _leftGripHand = new(() => MakeGripHand(-1f));
    /// <summary>The right hand and forearm closed round a grip at the origin (see <see cref="MakeGripHand"/>).</summary>
    public static Mesh RightGripHand => _rightGripHand.Value;
    /// <summary>The left hand and forearm, mirrored.</summary>
    public static Mesh LeftGripHand => _leftGripHand.Value;

    internal static Mesh MakeSandbagWall()
    {
        // One bag: a bevelled puck (flat top and bottom, bulging sides), stretched into a pillow.
        Span<Vector2> profile = stackalloc Vector2[] { new(0, -1), new(0.8f, -1), new(1, 0), new(0.8f, 1), new(0, 1) };
        var bag = new MeshBuilder().AddLathe(profile, 6, angleOffsetDegrees: 30f).Build("Sandbag");
        var b = new MeshBuilder();
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            // Rows lie in running bond: the middle row sits over the joints of the rows below and above.
            int count = row == 1 ? 3 : 4;
            float start = row == 1 ? -0.6f : -0.9f;
            for (int i = 0; i < count; i++, n++)
            {
                float yaw = (TextureGen.Hash01(n, 0, 171) - 0.5f) * 0.12f;
                float tone = 0.88f + 0.2f * TextureGen.Hash01(n, 1, 171);
                var m = Matrix4x4.CreateScale(0.33f, 0.085f, 0.19f) * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(start + i * 0.6f, 0.085f + row * 0.16f, row == 1 ? 0.02f : 0f);
                b.Add(bag, m, Color.FromHex(0xA8956C) * tone);
            }
        }
        return b.Build("SandbagWall");
    }

    internal static Mesh MakeTree()
    {
        var b = new MeshBuilder { Color = Color.FromHex(0x5A4030) };
        b.PushTranslation(Up(0.6f)).AddCylinder(0.14f, 1.2f, 6).PopTransform();
        float[] radius = { 1.35f, 1.05f, 0.72f };
        float[] baseY = { 0.9f, 1.9f, 2.8f };
        float[] tall = { 1.6f, 1.4f, 1.25f };
        for (int i = 0; i < 3; i++)
        {
            b.Color = Color.Lerp(Color.FromHex(0x2C4426), Color.FromHex(0x3E5A32), i / 2f);
            b.PushTranslation(Up(baseY[i] + tall[i] / 2)).AddCone(radius[i], tall[i], 7, i * 17f).PopTransform();
        }
        return b.Build("Tree");
    }

    internal static Mesh MakeFir(bool far)
    {
        // The trunk without its ends (one in the ground, the other inside the lowest cone), the lowest cone without
        // its underside (above the trunk, under every eye); afar fewer sides.
        var b = new MeshBuilder { Color = Color.FromHex(0x5A4030) };
        Span<Vector2> trunk = stackalloc Vector2[] { new(0.14f, 0f), new(0.14f, 1.2f) };
        b.AddLathe(trunk, far ? 4 : 6);
        float[] radius = { 1.35f, 1.05f, 0.72f };
        float[] baseY = { 0.9f, 1.9f, 2.8f };
        float[] tall = { 1.6f, 1.4f, 1.25f };
        Span<Vector2> lowest = stackalloc Vector2[] { new(radius[0], baseY[0]), new(0f, baseY[0] + tall[0]) };
        for (int i = 0; i < 3; i++)
        {
            b.Color = Color.Lerp(Color.FromHex(0x2C4426), Color.FromHex(0x3E5A32), i / 2f);
            if (i == 0) b.AddLathe(lowest, far ? 5 : 7);
            else b.PushTranslation(Up(baseY[i] + tall[i] / 2)).AddCone(radius[i], tall[i], far ? 5 : 7, i * 17f).PopTransform();
        }
        return b.Build(far ? "Fir far" : "Fir");
    }

    internal static Mesh MakeCactus()
    {
        var b = new MeshBuilder { Color = Color.FromHex(0x5A7A44) };
        b.PushTranslation(Up(1.2f)).AddCapsule(0.2f, 2.4f, 8, smooth: false).PopTransform();
        b.Color = Color.FromHex(0x52703E);
        b.Beam(new Vector3(0.15f, 0.95f, 0), new Vector3(0.45f, 0.95f, 0), 0.22f);
        b.PushTranslation(new Vector3(0.48f, 1.3f, 0)).AddCapsule(0.13f, 0.9f, 6, smooth: false).PopTransform();
        b.Beam(new Vector3(-0.15f, 1.35f, 0), new Vector3(-0.4f, 1.35f, 0), 0.18f);
        b.PushTranslation(new Vector3(-0.42f, 1.62f, 0)).AddCapsule(0.11f, 0.7f, 6, smooth: false).PopTransform();
        return b.Build("Cactus");
    }

    internal static Mesh MakeRock(int variant, bool far)
    {
        var sphere = far ? MeshBuilder.Sphere(0.6f, 5, 4, smooth: false) : MeshBuilder.Sphere(0.6f, 7, 5, smooth: false);
        uint seed = 181u + (uint)variant * 7919u;
        var stretch = new Vector3(1f + 0.3f * TextureGen.Hash01(variant, 0, seed), 0.65f + 0.2f * TextureGen.Hash01(variant, 1, seed),
            0.9f + 0.25f * TextureGen.Hash01(variant, 2, seed));
        return MeshBuilder.Deform(sphere, p =>
        {
            int hx = (int)MathF.Round(p.X * 1000f), hy = (int)MathF.Round(p.Y * 1000f), hz = (int)MathF.Round(p.Z * 1000f);
            float k = 0.8f + 0.4f * TextureGen.Hash01(hx ^ (hz * 31), hy, seed);
            var q = p * k * stretch;
            // Sit on the ground: flatten the bottom a little below the centre.
            q.Y = MathF.Max(q.Y, -0.12f) + 0.12f;
            return q;
        }, far ? $"Rock {variant} far" : $"Rock {variant}");
    }
}
