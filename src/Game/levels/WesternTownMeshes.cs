using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using static DuskRaid.Game.Levels.WesternTownLayout;

namespace DuskRaid.Game.Levels;

/// <summary>
/// The western town's still geometry, made once per process from <see cref="WesternTownLayout"/> and merged per
/// material: each building's timber (walls, false front, porch, balcony, trim) and its tin roof, the town's window
/// panes, the props of each cell of the town, the water tower, the hills round the town and the long shadows of the
/// low sun. Colours are in the vertices, darkened where things meet the ground.
/// </summary>
public static class WesternTownMeshes
{
    /// <summary>The town is cut into <see cref="CellsAcross"/> × <see cref="CellsAcross"/> cells; the props are merged per cell.</summary>
    public const int CellsAcross = 3, CellCount = CellsAcross * CellsAcross;

    /// <summary>The water tower's deck height and half-width: those of the night compound's watchtowers, so its ladder is theirs.</summary>
    public const float DeckHeight = Models.WatchtowerPlatformHeight, DeckHalf = Models.WatchtowerHalfWidth;

    /// <summary>Bottom and top of the water tower's tank over the ground.</summary>
    public const float TankBottom = 6.4f, TankTop = 9.4f, TankRadius = 1.95f;

    /// <summary>Height of the porch awnings (the saloon's balcony stands higher).</summary>
    public const float AwningHeight = 3.05f;

    private static readonly Color Trim = Color.FromHex(0x4A3828);
    private static readonly Color DarkWood = Color.FromHex(0x5E4A36);
    private static readonly Color Deck = Color.FromHex(0x8A7258);
    private static readonly Color Straw = Color.FromHex(0xD2B266);
    private static readonly Color Iron = Color.FromHex(0x3A3634);
    private static readonly Color Canvas = Color.FromHex(0xD8CDB0);
    private static readonly Color LitPane = Color.FromHex(0xFFC070);
    private static readonly Color DarkPane = Color.FromHex(0x1A1A22);

    private static readonly Lazy<Mesh>[] _buildings = Buildings.Select(p => new Lazy<Mesh>(() => MakeBuilding(p))).ToArray();
    private static readonly Lazy<Mesh>[] _roofs = Buildings.Select(p => new Lazy<Mesh>(() => MakeRoof(p))).ToArray();
    private static readonly Lazy<Mesh> _panes = new(MakePanes);
    private static readonly Lazy<Mesh?>[] _props = Enumerable.Range(0, CellCount).Select(c => new Lazy<Mesh?>(() => MakeProps(c))).ToArray();
    private static readonly Lazy<Mesh> _tower = new(MakeTower);
    private static readonly Lazy<Mesh> _hills = new(MakeHills);
    private static readonly Lazy<Mesh> _shadows = new(MakeShadows);
    private static readonly Lazy<Mesh[]> _street = new(MakeStreet);
    private static readonly Lazy<Mesh[]> _ground = new(MakeGround);
    private static readonly Lazy<Mesh> _lanterns = new(MakeLanterns);

    /// <summary>Building <paramref name="i"/>'s timber, in world space, for <see cref="Textures.Wood"/>.</summary>
    public static Mesh Building(int i) => _buildings[Math.Clamp(i, 0, Buildings.Length - 1)].Value;
    /// <summary>Building <paramref name="i"/>'s roof (and the porch awnings), in world space, for <see cref="Textures.RustyMetal"/>.</summary>
    public static Mesh Roof(int i) => _roofs[Math.Clamp(i, 0, Buildings.Length - 1)].Value;
    /// <summary>Every window pane of the town (lit warm or dark), for an unlit material.</summary>
    public static Mesh Panes => _panes.Value;
    /// <summary>The props standing in one cell of the town (see <see cref="CellOf"/>), or null for none; for <see cref="Textures.Wood"/>.</summary>
    public static Mesh? Props(int cell) => _props[Math.Clamp(cell, 0, CellCount - 1)].Value;
    /// <summary>The water tower with its ladder, in the tower's own frame (the ladder on −Z); for <see cref="Textures.Wood"/>.</summary>
    public static Mesh Tower => _tower.Value;
    /// <summary>The dry hills and mesas round the town, vertex coloured, for a white texture.</summary>
    public static Mesh Hills => _hills.Value;
    /// <summary>The long shadows the low sun throws from the buildings, the tower and the big props, laid on the ground.</summary>
    public static Mesh Shadows => _shadows.Value;
    /// <summary>
    /// The dirt of the main street and the alleys, lying just over the ground, for <see cref="Textures.Sand"/>: in
    /// pieces along the street, so each is lit only by the lanterns near it.
    /// </summary>
    public static IReadOnlyList<Mesh> Street => _street.Value;
    /// <summary>The earth of the town and round it, for <see cref="Textures.Ground"/>, in pieces for the same reason.</summary>
    public static IReadOnlyList<Mesh> Ground => _ground.Value;
    /// <summary>The glowing glass of the porch lanterns, for an emissive material.</summary>
    public static Mesh Lanterns => _lanterns.Value;

    /// <summary>Every mesh of the town, to make ahead of the build one per step.</summary>
    public static IReadOnlyList<Func<Mesh?>> All { get; } = new Func<Mesh?>[] { () => Panes, () => Tower, () => Hills, () => Shadows, () => Street[0], () => Ground[0], () => Lanterns }
        .Concat(Enumerable.Range(0, Buildings.Length).SelectMany(i => new Func<Mesh?>[] { () => Building(i), () => Roof(i) }))
        .Concat(Enumerable.Range(0, CellCount).Select(c => (Func<Mesh?>)(() => Props(c))))
        .ToArray();

    /// <summary>The cell of the town a ground point lies in (points outside go to the nearest cell).</summary>
    public static int CellOf(float x, float z)
    {
        static int Index(float v) => Math.Clamp((int)((v + HalfSize) / (2f * HalfSize) * CellsAcross), 0, CellsAcross - 1);
        return Index(x) + CellsAcross * Index(z);
    }

    /// <summary>A prop's frame: turned by its yaw about its base and set on the ground.</summary>
    public static Matrix4x4 Place(float x, float z, float yawDegrees) =>
        Matrix4x4.CreateRotationY(yawDegrees * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(x, 0f, z);

    /// <summary>The solid boxes (in the prop's own frame) of a prop of that kind: what stops bodies, sight and shots.</summary>
    public static (Vector3 Min, Vector3 Max)[] SolidsOf(TownPropKind kind) => kind switch
    {
        TownPropKind.Wagon => [(new(-0.95f, 0.45f, -1.9f), new(0.95f, 1.45f, 1.9f)), (new(-0.9f, 0f, -1.5f), new(0.9f, 0.45f, 1.5f))],
        TownPropKind.Barrels => [(new(-0.75f, 0f, -0.75f), new(0.75f, 0.95f, 0.75f))],
        TownPropKind.HayBales => [(new(-1.3f, 0f, -0.6f), new(1.3f, 1.15f, 0.6f))],
        TownPropKind.Trough => [(new(-1.2f, 0f, -0.35f), new(1.2f, 0.7f, 0.35f))],
        TownPropKind.Crates => [(new(-1.05f, 0f, -0.55f), new(1.05f, 1f, 0.55f))],
        TownPropKind.HitchingRail => [],
        _ => [(new(-1.5f, 0f, -2.2f), new(1.5f, 2.6f, 2.2f))],
    };

    // ---- buildings ---------------------------------------------------------------------------------------------

    private static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color c)
    {
        b.Color = c;
        b.AddBoxBetween(min, max);
    }

    /// <summary>A box given along the street (z) and back from the face (d, toward the building's back), from y0 to y1.</summary>
    private static void Along(MeshBuilder b, in TownBuilding p, float d0, float d1, float z0, float z1, float y0, float y1, Color c)
    {
        float x0 = p.FaceX + p.Back * d0, x1 = p.FaceX + p.Back * d1;
        Box(b, new Vector3(MathF.Min(x0, x1), y0, p.Z + z0), new Vector3(MathF.Max(x0, x1), y1, p.Z + z1), c);
    }

    /// <summary>
    /// The windows of a building: the middle of each pane on its wall, the wall's outward normal, and the pane's bottom
    /// and top. The street face has them either side of the door (and a row upstairs on a tall building); the side
    /// walls along the alleys have two each, downstairs, and the tall ones two more upstairs.
    /// </summary>
    public static List<(Vector3 Center, Vector3 Normal, float Y0, float Y1)> WindowSlots(in TownBuilding p)
    {
        var slots = new List<(Vector3, Vector3, float, float)>();
        var front = new Vector3(-p.Back, 0f, 0f);
        float side = p.Width / 2f - 1.6f;
        foreach (float z in new[] { -side, -side * 0.5f, side * 0.5f, side })
            if (MathF.Abs(z) > 1.4f) slots.Add((new Vector3(p.FaceX, 0f, p.Z + z), front, 1.05f, 2.35f));
        bool tall = p.Height > 5.8f;
        if (tall)
            for (int k = 0; k < 4; k++) slots.Add((new Vector3(p.FaceX, 0f, p.Z - side + k * (2f * side / 3f)), front, 4.1f, 5.3f));
        if (p.Pitched) return slots;
        foreach (float sz in new[] { -1f, 1f })
            foreach (float d in new[] { p.Depth * 0.3f, p.Depth * 0.72f })
            {
                var at = new Vector3(p.FaceX + p.Back * d, 0f, p.Z + sz * p.Width / 2f);
                slots.Add((at, new Vector3(0f, 0f, sz), 1.05f, 2.35f));
                if (tall) slots.Add((at, new Vector3(0f, 0f, sz), 4.1f, 5.3f));
            }
        return slots;
    }

    /// <summary>A box on a wall: <paramref name="across"/> along the wall each way of <paramref name="at"/>, from <paramref name="out0"/> to <paramref name="out1"/> out of it.</summary>
    private static void OnWall(MeshBuilder b, Vector3 at, Vector3 normal, float across, float out0, float out1, float y0, float y1, Color c)
    {
        var along = new Vector3(MathF.Abs(normal.Z), 0f, MathF.Abs(normal.X));
        var p0 = at + normal * out0 - along * across;
        var p1 = at + normal * out1 + along * across;
        Box(b, new Vector3(MathF.Min(p0.X, p1.X), y0, MathF.Min(p0.Z, p1.Z)), new Vector3(MathF.Max(p0.X, p1.X), y1, MathF.Max(p0.Z, p1.Z)), c);
    }

    private static Mesh MakeBuilding(TownBuilding p)
    {
        var b = new MeshBuilder();
        float hw = p.Width / 2f;
        // The walls: the body, then corner boards and a skirt board at the foot.
        Along(b, p, 0f, p.Depth, -hw, hw, 0f, p.Height, p.Paint);
        foreach (float z in new[] { -hw, hw })
        {
            Along(b, p, -0.06f, 0.16f, z - 0.1f, z + 0.1f, 0f, p.Height, Trim);
            Along(b, p, p.Depth - 0.16f, p.Depth + 0.06f, z - 0.1f, z + 0.1f, 0f, p.Height, Trim);
        }
        Along(b, p, -0.05f, 0f, -hw, hw, 0f, 0.45f, Shade(p.Paint, 0.7f));
        // The false front over the roofline, capped, with a sign board across it.
        if (p.Front > p.Height)
        {
            Along(b, p, -0.12f, 0.12f, -hw, hw, p.Height - 0.2f, p.Front, Shade(p.Paint, 1.04f));
            Along(b, p, -0.22f, 0.18f, -hw - 0.1f, hw + 0.1f, p.Front, p.Front + 0.16f, Trim);
            Along(b, p, -0.22f, 0.18f, -hw * 0.35f, hw * 0.35f, p.Front + 0.16f, p.Front + 0.55f, Shade(p.Paint, 1.04f));
            Sign(b, p, p.Height + 0.2f, p.Front - 0.2f, hw * 0.8f);
        }
        // The door and the window frames of the street face.
        Along(b, p, -0.06f, 0f, -0.95f, 0.95f, 0f, 2.55f, Trim);
        Along(b, p, -0.08f, -0.02f, -0.8f, 0.8f, 0f, 2.4f, p.Pitched ? Shade(p.Paint, 0.75f) : DarkWood);
        if (p.LitWindows && p.Balcony > 0f)
        {
            // Swinging half doors under the saloon's lintel.
            Along(b, p, -0.2f, -0.14f, -0.78f, -0.05f, 0.75f, 1.85f, Shade(Deck, 1.1f));
            Along(b, p, -0.2f, -0.14f, 0.05f, 0.78f, 0.75f, 1.85f, Shade(Deck, 1.1f));
        }
        foreach (var (at, n, y0, y1) in WindowSlots(p))
        {
            OnWall(b, at, n, 0.7f, 0f, 0.07f, y0 - 0.12f, y1 + 0.12f, Trim);
            OnWall(b, at, n, 0.8f, 0.02f, 0.16f, y0 - 0.2f, y0 - 0.1f, Trim); // sill
        }
        if (p.Pitched)
        {
            // The barn's gable over its face and its back, and the hay door up in the gable.
            for (int end = 0; end < 2; end++)
            {
                float d = end == 0 ? 0f : p.Depth;
                float x = p.FaceX + p.Back * d;
                float rise = GableRise(p);
                var a = new Vector3(x, p.Height, p.Z - hw);
                var c = new Vector3(x, p.Height, p.Z + hw);
                var top = new Vector3(x, p.Height + rise, p.Z);
                b.Color = p.Paint;
                if ((end == 0) == p.East) b.AddTriangle(a, c, top); else b.AddTriangle(c, a, top);
                if ((end == 0) == p.East) b.AddTriangle(c, a, top); else b.AddTriangle(a, c, top);
            }
            Along(b, p, -0.08f, 0f, -0.7f, 0.7f, p.Height + 0.2f, p.Height + 1.4f, DarkWood);
            Sign(b, p, 3.55f, 4.55f, 2.6f);
            Along(b, p, -0.1f, -0.02f, -2f, 2f, 0f, 3.4f, Trim);   // the big door's frame
            Along(b, p, -0.14f, -0.08f, -1.85f, 1.85f, 0f, 3.25f, Shade(p.Paint, 0.8f));
            Along(b, p, -0.18f, -0.12f, -1.85f, 1.85f, 1.55f, 1.75f, Canvas); // its cross bar
        }
        // The porch: its deck, its posts and, on the saloon, the balcony over it with its railing.
        if (!p.Pitched)
        {
            Along(b, p, -PorchDepth, 0f, -hw, hw, 0f, PorchDeck, Deck);
            float top = p.Balcony > 0f ? p.Balcony : AwningHeight;
            int posts = Math.Max(2, (int)(p.Width / 3.4f) + 1);
            for (int k = 0; k < posts; k++)
            {
                float z = -hw + 0.15f + k * (p.Width - 0.3f) / (posts - 1);
                Along(b, p, -PorchDepth + 0.02f, -PorchDepth + 0.2f, z - 0.09f, z + 0.09f, PorchDeck, top, Trim);
            }
            if (p.Balcony > 0f)
            {
                Along(b, p, -PorchDepth - 0.1f, 0f, -hw, hw, p.Balcony, p.Balcony + 0.16f, Deck);
                Along(b, p, -PorchDepth - 0.1f, -PorchDepth + 0.02f, -hw, hw, p.Balcony + 0.95f, p.Balcony + 1.05f, Trim);
                for (float z = -hw + 0.2f; z <= hw - 0.1f; z += 0.45f)
                    Along(b, p, -PorchDepth - 0.06f, -PorchDepth, z - 0.03f, z + 0.03f, p.Balcony + 0.16f, p.Balcony + 0.95f, Trim);
                Along(b, p, -0.06f, 0f, -0.8f, 0.8f, p.Balcony + 0.16f, p.Balcony + 2.3f, DarkWood); // the upper door
            }
        }
        return MeshBake.Ground(b.Build(p.Name), reach: 0.55f, drop: 0.3f, mottle: 0.06f, seed: (uint)p.Name.Length * 31u);
    }

    /// <summary>
    /// A painted sign board on the street face from <paramref name="y0"/> to <paramref name="y1"/>, framed, with the
    /// building's word in dark block letters across it.
    /// </summary>
    private static void Sign(MeshBuilder b, in TownBuilding p, float y0, float y1, float halfWidth)
    {
        Along(b, p, -0.2f, -0.12f, -halfWidth - 0.08f, halfWidth + 0.08f, y0 - 0.08f, y1 + 0.08f, Shade(Trim, 1.25f));
        Along(b, p, -0.24f, -0.2f, -halfWidth, halfWidth, y0, y1, Canvas);
        string word = p.Sign;
        int columns = 4 * word.Length - 1;
        float cell = MathF.Min((y1 - y0) * 0.7f / 5f, 2f * halfWidth * 0.85f / columns);
        float left = -columns * cell / 2f, bottom = (y0 + y1) / 2f - 2.5f * cell;
        var ink = Color.FromHex(0x2E2018);
        for (int k = 0; k < word.Length; k++)
        {
            var rows = Glyph(word[k]);
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (rows[row][col] != '1') continue;
                    // Seen from the street the letters run left to right: along +z on the west side, −z on the east.
                    float along = left + (4 * k + col) * cell;
                    float z0 = p.East ? -along - cell : along;
                    float y = bottom + (4 - row) * cell;
                    Along(b, p, -0.27f, -0.24f, z0, z0 + cell, y, y + cell, ink);
                }
        }
    }

    /// <summary>The block letters of the signs, five rows of three cells.</summary>
    private static string[] Glyph(char c) => c switch
    {
        'A' => ["010", "101", "111", "101", "101"],
        'B' => ["110", "101", "110", "101", "110"],
        'E' => ["111", "100", "110", "100", "111"],
        'F' => ["111", "100", "110", "100", "100"],
        'H' => ["101", "101", "111", "101", "101"],
        'I' => ["111", "010", "010", "010", "111"],
        'L' => ["100", "100", "100", "100", "111"],
        'N' => ["101", "111", "111", "111", "101"],
        'O' => ["111", "101", "101", "101", "111"],
        'R' => ["110", "101", "110", "101", "101"],
        'S' => ["111", "100", "111", "001", "111"],
        'T' => ["111", "010", "010", "010", "010"],
        'V' => ["101", "101", "101", "101", "010"],
        'Y' => ["101", "101", "010", "010", "010"],
        _ => ["000", "000", "000", "000", "000"],
    };

    private static float GableRise(in TownBuilding p) => p.Width * 0.32f;

    private static Mesh MakeRoof(TownBuilding p)
    {
        var b = new MeshBuilder();
        float hw = p.Width / 2f + 0.3f;
        var tin = Color.FromHex(0x9A8C80);
        if (p.Pitched)
        {
            float rise = GableRise(p);
            float x0 = p.FaceX - p.Back * 0.3f, x1 = p.FaceX + p.Back * (p.Depth + 0.3f);
            float y = p.Height - 0.1f;
            b.Color = tin;
            var ridge0 = new Vector3(x0, y + rise + 0.1f, p.Z);
            var ridge1 = new Vector3(x1, y + rise + 0.1f, p.Z);
            var l0 = new Vector3(x0, y - 0.1f, p.Z - hw);
            var l1 = new Vector3(x1, y - 0.1f, p.Z - hw);
            var r0 = new Vector3(x0, y - 0.1f, p.Z + hw);
            var r1 = new Vector3(x1, y - 0.1f, p.Z + hw);
            // Both faces of each slope, so the roof reads from the lots and from the tower alike.
            b.AddQuad(l0, ridge0, ridge1, l1);
            b.AddQuad(l1, ridge1, ridge0, l0);
            b.AddQuad(r1, ridge1, ridge0, r0);
            b.AddQuad(r0, ridge0, ridge1, r1);
        }
        else
        {
            // A tin roof falling toward the back, under the false front.
            float x0 = p.FaceX + p.Back * 0.05f, x1 = p.FaceX + p.Back * (p.Depth + 0.4f);
            float y0 = p.Height + 0.05f, y1 = p.Height - 0.45f;
            b.Color = tin;
            var a = new Vector3(x0, y0, p.Z - hw);
            var c = new Vector3(x0, y0, p.Z + hw);
            var d = new Vector3(x1, y1, p.Z + hw);
            var e = new Vector3(x1, y1, p.Z - hw);
            b.AddQuad(a, c, d, e);
            b.AddQuad(e, d, c, a);
            if (p.Balcony <= 0f)
            {
                // The porch awning, leaning out over the street.
                float ax0 = p.FaceX, ax1 = p.FaceX - p.Back * (PorchDepth + 0.25f);
                var f = new Vector3(ax0, AwningHeight + 0.45f, p.Z - hw);
                var g = new Vector3(ax0, AwningHeight + 0.45f, p.Z + hw);
                var h = new Vector3(ax1, AwningHeight + 0.02f, p.Z + hw);
                var k = new Vector3(ax1, AwningHeight + 0.02f, p.Z - hw);
                b.AddQuad(f, g, h, k);
                b.AddQuad(k, h, g, f);
            }
        }
        return b.Build(p.Name + "Roof");
    }

    private static Mesh MakePanes()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Buildings)
        {
            int n = 0;
            foreach (var (at, normal, y0, y1) in WindowSlots(p))
            {
                bool lit = p.LitWindows && (n++ % 3 != 2);
                OnWall(b, at, normal, 0.58f, 0.065f, 0.085f, y0, y1, lit ? (y0 > 3f ? Shade(LitPane, 0.85f) : LitPane) : DarkPane);
            }
        }
        return b.Build("TownPanes");
    }

    // ---- props -------------------------------------------------------------------------------------------------

    private static Mesh? MakeProps(int cell)
    {
        var b = new MeshBuilder();
        bool any = false;
        foreach (var prop in WesternTownLayout.Props.Concat(Sheds))
        {
            if (CellOf(prop.X, prop.Z) != cell) continue;
            any = true;
            b.PushTransform(Place(prop.X, prop.Z, prop.Yaw));
            AddProp(b, prop.Kind);
            b.PopTransform();
        }
        foreach (var (from, to) in Fences)
        {
            var mid = (from + to) / 2f;
            if (CellOf(mid.X, mid.Y) != cell) continue;
            any = true;
            AddFence(b, from, to);
        }
        if (cell == CellOf(0f, -HalfSize)) { any = true; AddPerimeter(b); }
        return any ? MeshBake.Ground(b.Build("TownProps" + cell), reach: 0.45f, drop: 0.32f, mottle: 0.06f, seed: (uint)cell + 5u) : null;
    }

    private static void AddProp(MeshBuilder b, TownPropKind kind)
    {
        switch (kind)
        {
            case TownPropKind.Wagon:
                Box(b, new Vector3(-0.9f, 0.75f, -1.8f), new Vector3(0.9f, 0.85f, 1.8f), Deck);        // the bed
                Box(b, new Vector3(-0.95f, 0.85f, -1.8f), new Vector3(-0.85f, 1.4f, 1.8f), Shade(Deck, 0.85f));
                Box(b, new Vector3(0.85f, 0.85f, -1.8f), new Vector3(0.95f, 1.4f, 1.8f), Shade(Deck, 0.85f));
                Box(b, new Vector3(-0.95f, 0.85f, 1.7f), new Vector3(0.95f, 1.4f, 1.8f), Shade(Deck, 0.85f));
                Box(b, new Vector3(-0.95f, 0.85f, -1.8f), new Vector3(0.95f, 1.15f, -1.7f), Shade(Deck, 0.85f));
                Box(b, new Vector3(-0.1f, 0.45f, 1.8f), new Vector3(0.1f, 0.55f, 3.6f), Trim);          // the tongue
                Box(b, new Vector3(-0.9f, 0.5f, 0.4f), new Vector3(0.9f, 0.62f, 0.5f), Iron);           // axles
                foreach (float z in new[] { -1.3f, 1.3f })
                    foreach (float x in new[] { -1.02f, 1.02f })
                    {
                        b.PushTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x - 0.05f, 0.55f, z));
                        b.Color = Trim;
                        b.AddCylinder(0.55f, 0.1f, 12);
                        b.PopTransform();
                    }
                // A canvas hood on hoops.
                b.Color = Canvas;
                b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.4f, -1.4f));
                b.AddLathe([new(0f, 0f), new(0.92f, 0f), new(0.92f, 2.6f), new(0f, 2.6f)], 6);
                b.PopTransform();
                break;
            case TownPropKind.Barrels:
                foreach (var (x, z) in new[] { (-0.35f, -0.3f), (0.36f, -0.25f), (0f, 0.38f) })
                {
                    b.PushTransform(Matrix4x4.CreateTranslation(x, 0f, z));
                    b.Color = Shade(Deck, 0.95f);
                    b.AddLathe([new(0f, 0f), new(0.3f, 0f), new(0.35f, 0.45f), new(0.3f, 0.9f), new(0f, 0.9f)], 10);
                    b.Color = Iron;
                    b.AddLathe([new(0.325f, 0.18f), new(0.34f, 0.18f), new(0.34f, 0.24f), new(0.325f, 0.24f)], 10);
                    b.AddLathe([new(0.325f, 0.7f), new(0.34f, 0.7f), new(0.34f, 0.76f), new(0.325f, 0.76f)], 10);
                    b.PopTransform();
                }
                break;
            case TownPropKind.HayBales:
                Box(b, new Vector3(-1.3f, 0f, -0.6f), new Vector3(-0.02f, 0.55f, 0.6f), Straw);
                Box(b, new Vector3(0.02f, 0f, -0.6f), new Vector3(1.3f, 0.55f, 0.6f), Shade(Straw, 0.94f));
                Box(b, new Vector3(-0.65f, 0.55f, -0.55f), new Vector3(0.65f, 1.12f, 0.55f), Shade(Straw, 1.06f));
                break;
            case TownPropKind.Trough:
                Box(b, new Vector3(-1.2f, 0f, -0.35f), new Vector3(1.2f, 0.7f, 0.35f), DarkWood);
                Box(b, new Vector3(-1.1f, 0.55f, -0.26f), new Vector3(1.1f, 0.62f, 0.26f), Color.FromHex(0x3C4A52));
                break;
            case TownPropKind.Crates:
                Box(b, new Vector3(-1.05f, 0f, -0.5f), new Vector3(-0.05f, 1f, 0.5f), Deck);
                Box(b, new Vector3(0.05f, 0f, -0.55f), new Vector3(1.05f, 0.8f, 0.45f), Shade(Deck, 0.88f));
                Box(b, new Vector3(-0.8f, 1f, -0.35f), new Vector3(-0.2f, 1.45f, 0.3f), Shade(Deck, 1.08f));
                break;
            case TownPropKind.HitchingRail:
                Box(b, new Vector3(-1.5f, 0f, -0.07f), new Vector3(-1.36f, 1.05f, 0.07f), Trim);
                Box(b, new Vector3(1.36f, 0f, -0.07f), new Vector3(1.5f, 1.05f, 0.07f), Trim);
                Box(b, new Vector3(-1.6f, 0.95f, -0.06f), new Vector3(1.6f, 1.07f, 0.06f), DarkWood);
                break;
            default:
                // A plank shed with a lean-to roof.
                Box(b, new Vector3(-1.5f, 0f, -2.2f), new Vector3(1.5f, 2.6f, 2.2f), Weathered);
                Box(b, new Vector3(-1.7f, 2.5f, -2.4f), new Vector3(1.7f, 2.75f, 2.4f), Shade(Weathered, 0.7f));
                Box(b, new Vector3(1.5f, 0f, -0.6f), new Vector3(1.56f, 2f, 0.6f), Trim);
                break;
        }
    }

    private static void AddFence(MeshBuilder b, Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
        b.PushTransform(Place(from.X, from.Y, yaw));
        int posts = Math.Max(1, (int)(length / 2.5f));
        for (int i = 0; i <= posts; i++)
        {
            float z = i * length / posts;
            Box(b, new Vector3(-0.08f, 0f, z - 0.08f), new Vector3(0.08f, 1.3f, z + 0.08f), Trim);
        }
        Box(b, new Vector3(-0.04f, 0.55f, 0f), new Vector3(0.04f, 0.67f, length), DarkWood);
        Box(b, new Vector3(-0.04f, 1.05f, 0f), new Vector3(0.04f, 1.17f, length), DarkWood);
        b.PopTransform();
    }

    /// <summary>The ring of rails round the town (its collider stands taller, see the scene).</summary>
    private static void AddPerimeter(MeshBuilder b)
    {
        const float h = HalfSize;
        AddFence(b, new Vector2(-h, -h), new Vector2(h, -h));
        AddFence(b, new Vector2(h, -h), new Vector2(h, h));
        AddFence(b, new Vector2(h, h), new Vector2(-h, h));
        AddFence(b, new Vector2(-h, h), new Vector2(-h, -h));
    }

    // ---- the water tower -----------------------------------------------------------------------------------------

    private static Mesh MakeTower()
    {
        var b = new MeshBuilder();
        var legs = Shade(Weathered, 0.85f);
        foreach (float sx in new[] { -1.55f, 1.55f })
            foreach (float sz in new[] { -1.55f, 1.55f })
                Box(b, new Vector3(sx - 0.12f, 0f, sz - 0.12f), new Vector3(sx + 0.12f, TankBottom, sz + 0.12f), legs);
        // Cross braces on the four sides, under the deck.
        for (int side = 0; side < 4; side++)
        {
            b.PushTransform(Matrix4x4.CreateRotationY(side * MathF.PI / 2f));
            foreach (float tilt in new[] { 0.9f, -0.9f })
            {
                b.PushTransform(Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(0f, DeckHeight / 2f, 1.55f));
                Box(b, new Vector3(-0.06f, -2.3f, -0.05f), new Vector3(0.06f, 2.3f, 0.05f), Trim);
                b.PopTransform();
            }
            b.PopTransform();
        }
        Box(b, new Vector3(-DeckHalf, DeckHeight - 0.15f, -DeckHalf), new Vector3(DeckHalf, DeckHeight, DeckHalf), Deck);
        // The railing round the deck, open where the ladder arrives.
        const float railTop = DeckHeight + 1.05f;
        Box(b, new Vector3(-DeckHalf, railTop - 0.08f, DeckHalf - 0.08f), new Vector3(DeckHalf, railTop, DeckHalf), Trim);
        Box(b, new Vector3(-DeckHalf, railTop - 0.08f, -DeckHalf), new Vector3(-DeckHalf + 0.08f, railTop, DeckHalf), Trim);
        Box(b, new Vector3(DeckHalf - 0.08f, railTop - 0.08f, -DeckHalf), new Vector3(DeckHalf, railTop, DeckHalf), Trim);
        Box(b, new Vector3(-DeckHalf, railTop - 0.08f, -DeckHalf), new Vector3(-0.45f, railTop, -DeckHalf + 0.08f), Trim);
        Box(b, new Vector3(0.45f, railTop - 0.08f, -DeckHalf), new Vector3(DeckHalf, railTop, -DeckHalf + 0.08f), Trim);
        // The tank: staves, three iron hoops and a cone of a roof.
        b.PushTransform(Matrix4x4.CreateTranslation(0f, TankBottom, 0f));
        Box(b, new Vector3(-2f, -0.2f, -2f), new Vector3(2f, 0f, 2f), Trim);
        b.Color = Color.FromHex(0x7A5E42);
        b.AddLathe([new(0f, 0f), new(TankRadius, 0f), new(TankRadius, TankTop - TankBottom), new(0f, TankTop - TankBottom)], 16);
        b.Color = Iron;
        foreach (float y in new[] { 0.4f, 1.5f, 2.6f })
            b.AddLathe([new(TankRadius - 0.02f, y), new(TankRadius + 0.04f, y), new(TankRadius + 0.04f, y + 0.09f), new(TankRadius - 0.02f, y + 0.09f)], 16);
        b.Color = Color.FromHex(0x6E5A48);
        b.AddLathe([new(0f, TankTop - TankBottom), new(TankRadius + 0.15f, TankTop - TankBottom), new(0f, TankTop - TankBottom + 1f)], 16);
        b.PopTransform();
        b.Add(Models.Ladder(NightCompoundMeshes.LadderLength),
            Matrix4x4.CreateRotationX(NightCompoundMeshes.LadderLean * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(NightCompoundMeshes.LadderFoot));
        return MeshCull.Unseen(MeshBake.Ground(b.Build("WaterTower"), reach: 0.6f, drop: 0.3f, mottle: 0.05f, slice: false));
    }

    // ---- round the town ------------------------------------------------------------------------------------------

    private static Mesh MakeHills()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        // A ring of low ridges and a few flat-topped mesas, terracotta and ochre, far enough for the haze to soften them.
        for (int i = 0; i < 28; i++)
        {
            float angle = i / 28f * MathF.PI * 2f + TextureGen.Hash01(i, 3, 91) * 0.15f;
            float distance = 95f + TextureGen.Hash01(i, 5, 91) * 45f;
            float height = 5f + TextureGen.Hash01(i, 7, 91) * (i % 5 == 0 ? 26f : 10f);
            float radius = 14f + TextureGen.Hash01(i, 9, 91) * 16f;
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            b.Color = Color.Lerp(Color.FromHex(0xA0583A), Color.FromHex(0xC08A52), TextureGen.Hash01(i, 11, 91));
            b.PushTransform(Matrix4x4.CreateTranslation(at));
            if (i % 5 == 0) b.AddLathe([new(0f, 0f), new(radius, 0f), new(radius * 0.72f, height * 0.35f), new(radius * 0.62f, height), new(0f, height)], 9);
            else b.AddLathe([new(0f, 0f), new(radius * 1.3f, 0f), new(radius * 0.7f, height * 0.6f), new(0f, height)], 8);
            b.PopTransform();
        }
        return b.Build("TownHills");
    }

    private static Mesh[] MakeStreet()
    {
        var pieces = new List<Mesh>();
        const float y = 0.012f;
        float[] cuts = { -GroundHalfSize * 0.4f, -21f, 0f, 21f, HalfSize + 20f };
        for (int i = 0; i + 1 < cuts.Length; i++)
        {
            var b = new MeshBuilder { UnitsPerTile = 3f };
            Flat(b, -FrontLine, cuts[i], FrontLine, cuts[i + 1], y, Color.FromHex(0xD0A878));
            pieces.Add(b.Build("TownStreet" + i));
        }
        // The alleys between the buildings, run out to the back lots.
        foreach (var (z0, z1, east) in new[] { (-18f, -10f, false), (4f, 13f, false), (-15f, -10f, true), (-2f, 9f, true) })
        {
            var b = new MeshBuilder { UnitsPerTile = 3f };
            float x0 = east ? FrontLine : -FrontLine - 16f, x1 = east ? FrontLine + 16f : -FrontLine;
            Flat(b, x0, z0, x1, z1, y * 0.8f, Color.FromHex(0xC49E70));
            pieces.Add(b.Build("TownAlley" + pieces.Count));
        }
        return pieces.ToArray();
    }

    /// <summary>The town's square of earth in 4 × 4 tiles, and the land round it in four bands.</summary>
    private static Mesh[] MakeGround()
    {
        var pieces = new List<Mesh>();
        const float h = HalfSize, far = GroundHalfSize, step = 2f * h / 4f;
        void Piece(float x0, float z0, float x1, float z1)
        {
            var b = new MeshBuilder { UnitsPerTile = 4f };
            Flat(b, x0, z0, x1, z1, 0f, Color.White);
            pieces.Add(b.Build("TownGround" + pieces.Count));
        }
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 4; k++)
                Piece(-h + i * step, -h + k * step, -h + (i + 1) * step, -h + (k + 1) * step);
        Piece(-far, -far, far, -h);
        Piece(-far, h, far, far);
        Piece(-far, -h, -h, h);
        Piece(h, -h, far, h);
        return pieces.ToArray();
    }

    private static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color c)
    {
        b.Color = c;
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0));
    }

    private static Mesh MakeLanterns()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in WesternTownLayout.Lanterns)
        {
            Box(b, p + new Vector3(-0.11f, -0.18f, -0.11f), p + new Vector3(0.11f, 0.14f, 0.11f), Color.White);
        }
        return b.Build("TownLanterns");
    }

    // ---- long shadows ------------------------------------------------------------------------------------------

    private static Mesh MakeShadows()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        foreach (var p in Buildings)
        {
            var (min, max) = p.Box;
            Throw(b, min, new Vector3(max.X, p.Pitched ? p.Height + GableRise(p) * 0.5f : MathF.Max(p.Height, p.Front * 0.8f), max.Z), 0.03f);
        }
        var t = WaterTower;
        Throw(b, t + new Vector3(-2f, TankBottom, -2f), t + new Vector3(2f, TankTop + 0.6f, 2f), 0.034f, fromY: TankBottom);
        foreach (var prop in WesternTownLayout.Props.Concat(Sheds))
        {
            var solids = SolidsOf(prop.Kind);
            if (solids.Length == 0) continue;
            var (a, c) = solids[0];
            var m = Place(prop.X, prop.Z, prop.Yaw);
            var p0 = Vector3.Transform(a, m);
            var p1 = Vector3.Transform(c, m);
            Throw(b, Vector3.Min(p0, p1) with { Y = 0f }, Vector3.Max(p0, p1), 0.038f);
        }
        return b.Build("TownShadows");
    }

    /// <summary>The shadow of the box <paramref name="min"/>–<paramref name="max"/> on the ground, thrown along the sun's travel.</summary>
    private static void Throw(MeshBuilder b, Vector3 min, Vector3 max, float lift, float fromY = 0f)
    {
        var travel = SunTravel;
        var points = new List<Vector2>(8);
        foreach (float y in new[] { fromY, max.Y })
            foreach (float x in new[] { min.X, max.X })
                foreach (float z in new[] { min.Z, max.Z })
                {
                    float s = y / -travel.Y;
                    points.Add(new Vector2(x + travel.X * s, z + travel.Z * s));
                }
        var hull = Hull(points);
        b.Color = Color.White;
        var center = hull.Aggregate(Vector2.Zero, (acc, p) => acc + p) / hull.Count;
        for (int i = 0; i < hull.Count; i++)
        {
            var p = hull[i];
            var q = hull[(i + 1) % hull.Count];
            b.AddTriangle(new Vector3(center.X, lift, center.Y), new Vector3(q.X, lift, q.Y), new Vector3(p.X, lift, p.Y));
        }
    }

    /// <summary>The convex hull of points on the ground, counter-clockwise seen from above.</summary>
    public static List<Vector2> Hull(List<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in pass == 0 ? pts : Enumerable.Reverse(pts))
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    private static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
