/*
 * Builds the small meshes and sprite textures that weapon effects draw, in code and on first
 * request. A property reads its Lazy field, which runs the matching Make method once; from then on
 * the same shared instance comes back. Meshes are put together in a MeshBuilder that is dropped
 * after Build, while textures go through Radial, which calls a paint function for each pixel. The
 * two entry lists let ContentCache make everything during loading, so an asset missing from them
 * would be made at its first use in play. Noise seeds are fixed, so the sprites come out alike on
 * each run.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using static DuskRaid.Engine.Rendering.TextureGen;

namespace DuskRaid.Game.Content;

/// <summary>
/// Meshes and textures of the weapons' effects, each made once per process: the muzzle flash star, the ejected
/// case, the bullet-hole decal, the grenade, the knife and the thrower's hand, debris pieces, and the spark,
/// smoke and flash sprites.
/// </summary>
public static class EffectModels
{
    /// <summary>
    /// Lazy in its default mode lets one thread run the factory while others wait for the result,
    /// so loading workers and the game may ask for the same asset at once. An exception from a
    /// factory is cached too and thrown again at later reads.
    /// </summary>
    private static readonly Lazy<Mesh> _flash = new(MakeFlash);
    private static readonly Lazy<Mesh> _case = new(MakeCase);
    private static readonly Lazy<Mesh> _decal = new(() => MeshBuilder.Plane(0.16f, 0.16f, 1f, "Decal"));
    private static readonly Lazy<Mesh> _grenade = new(MakeGrenade);
    private static readonly Lazy<Mesh> _knife = new(MakeKnife);
    private static readonly Lazy<Mesh> _plank = new(() => Chamfered("Plank", new Vector3(0.9f, 0.05f, 0.16f)));
    private static readonly Lazy<Mesh> _shard = new(() => Chamfered("Shard", new Vector3(0.2f, 0.03f, 0.25f)));
    private static readonly Lazy<Mesh> _barrelPiece = new(MakeBarrelPiece);
    private static readonly Lazy<Mesh> _band = new(MakeBand);
    private static readonly Lazy<Mesh> _fireball = new(() => MeshBuilder.Sphere(1f, 14, 9, name: "Fireball"));
    private static readonly Lazy<Texture> _hole = new(MakeHole);
    private static readonly Lazy<Texture> _splat = new(MakeSplat);
    private static readonly Lazy<Texture> _flashStar = new(MakeFlashStar);
    private static readonly Lazy<Texture> _smoke = new(MakeSmoke);

    public static Mesh MuzzleFlash => _flash.Value;
    public static Mesh Case => _case.Value;
    public static Mesh Decal => _decal.Value;
    public static Mesh Grenade => _grenade.Value;
    public static Mesh Knife => _knife.Value;
    public static Mesh Plank => _plank.Value;
    public static Mesh Shard => _shard.Value;
    public static Mesh BarrelPiece => _barrelPiece.Value;
    /// <summary>A hazard band round a drum (0.3 m radius), 8 cm tall.</summary>
    public static Mesh Band => _band.Value;
    /// <summary>The ball at the heart of a blast: a sphere of radius 1, scaled as it swells.</summary>
    public static Mesh Fireball => _fireball.Value;
    /// <summary>A dark bullet hole with a scorched rim; alpha outside.</summary>
    public static Texture Hole => _hole.Value;
    /// <summary>A soft irregular splash (blood, water), white so a tint colours it.</summary>
    public static Texture Splat => _splat.Value;
    /// <summary>A four-pointed star for the muzzle flash.</summary>
    public static Texture FlashStar => _flashStar.Value;
    /// <summary>A cloudy puff for smoke and dust.</summary>
    public static Texture Smoke => _smoke.Value;

    /// <summary>
    /// The lambdas read the properties only when called, so creating this list makes no mesh.
    /// Adding a mesh to the class means adding it here as well, or ContentCache will not warm it or
    /// hand it to the backend ahead of play.
    /// </summary>
    public static IReadOnlyList<ContentEntry<Mesh>> Meshes { get; } =
    [
        new("MuzzleFlash", () => MuzzleFlash), new("Case", () => Case), new("Decal", () => Decal), new("Grenade", () => Grenade),
        new("Knife", () => Knife), new("Plank", () => Plank), new("Shard", () => Shard), new("BarrelPiece", () => BarrelPiece),
        new("Band", () => Band), new("Fireball", () => Fireball),
    ];

    public static IReadOnlyList<ContentEntry<Texture>> TexturesAll { get; } =
    [
        new("Hole", () => Hole), new("Splat", () => Splat), new("FlashStar", () => FlashStar), new("Smoke", () => Smoke),
    ];

    /// <summary>
    /// Makes a box whose edge cut follows its thinnest side plus a fixed 3 mm, so thin debris still
    /// shows a bevel. The plank's 0.05 gives 0.002 + 0.003 = 0.005, the shard's 0.03 gives 0.0042.
    /// </summary>
    private static Mesh Chamfered(string name, Vector3 size)
    {
        var b = new MeshBuilder { UnitsPerTile = 0.5f };
        GunModels.ChamferBox(b, size, 0.04f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)) + 0.003f);
        return b.Build(name);
    }

    /// <summary>Three crossed quads along +Z: reads as a star from the side and as a burst from behind.</summary>
    private static Mesh MakeFlash()
    {
        var b = new MeshBuilder { UnitsPerTile = 0f };
        for (int i = 0; i < 3; i++)
        {
            // A quad through the axis shows on both sides of it, so steps of 60 degrees (0, 60,
            // 120) spread six rays evenly round the full turn. Each quad is 0.12 wide and runs
            // from z = 0 to 0.16.
            float a = i * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.06f;
            b.AddQuad(-side, side, side + new Vector3(0, 0, 0.16f), -side + new Vector3(0, 0, 0.16f));
        }
        // The crossed quads contain the Z axis and are edge-on to an eye looking along the barrel.
        // This square across the axis, 1 cm ahead of the origin, gives that view something to
        // show.
        b.AddQuad(new Vector3(-0.07f, -0.07f, 0.01f), new Vector3(0.07f, -0.07f, 0.01f), new Vector3(0.07f, 0.07f, 0.01f), new Vector3(-0.07f, 0.07f, 0.01f));
        return b.Build("MuzzleFlash");
    }

    private static Mesh MakeCase()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.1f };
        // The profile below is radius against height about Y; the quarter turn about X lays the
        // case along Z with its narrow mouth toward +Z. It must be pushed before the lathe is
        // added. The builder makes nothing else, so the transform is left in place.
        b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
        Span<Vector2> p = [new(0f, -0.011f), new(0.0055f, -0.011f), new(0.0055f, -0.009f), new(0.0048f, -0.008f), new(0.0048f, 0.008f), new(0.0036f, 0.011f), new(0f, 0.011f)];
        b.AddLathe(p, 10);
        return b.Build("Case");
    }

    private static Mesh MakeGrenade()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.1f };
        // The builder's colour applies to what is added after it is set, so the order of these
        // lines decides which piece gets which tint. Each pushed translation is popped at once, or
        // the next piece would be shifted too.
        b.Color = new Color(0.42f, 0.46f, 0.3f);
        Span<Vector2> body = [new(0f, -0.05f), new(0.028f, -0.046f), new(0.04f, -0.025f), new(0.042f, 0.0f), new(0.038f, 0.026f), new(0.022f, 0.045f), new(0f, 0.05f)];
        b.AddLathe(body, 12);
        b.Color = new Color(0.3f, 0.3f, 0.3f);
        b.PushTranslation(new Vector3(0f, 0.058f, 0f)).AddCylinder(0.014f, 0.02f, 10).PopTransform();
        b.AddBox(new Vector3(0.018f, 0.04f, 0f), new Vector3(0.012f, 0.05f, 0.014f)); // lever
        b.Color = new Color(0.75f, 0.72f, 0.6f);
        b.PushTranslation(new Vector3(-0.022f, 0.062f, 0f)).AddCylinder(0.012f, 0.003f, 10).PopTransform(); // pin ring
        return b.Build("Grenade");
    }

    private static Mesh MakeKnife()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.1f };
        b.Color = new Color(0.2f, 0.2f, 0.2f);
        // ChamferBox takes no position, so the handle is placed by a translation pushed while the
        // arguments are evaluated. It has to be popped before the guard and blade, whose positions
        // are given from the origin.
        GunModels.ChamferBox(b.PushTranslation(new Vector3(0f, 0f, -0.05f)), new Vector3(0.025f, 0.03f, 0.11f), 0.004f);
        b.PopTransform();
        b.Color = new Color(0.35f, 0.35f, 0.38f);
        b.AddBox(new Vector3(0f, 0f, 0.008f), new Vector3(0.06f, 0.012f, 0.01f)); // guard
        b.Color = new Color(0.85f, 0.87f, 0.9f);
        b.AddWedge(new Vector3(0f, 0.002f, 0.09f), new Vector3(0.004f, 0.028f, 0.15f));
        return b.Build("Knife");
    }

    private static Mesh MakeBarrelPiece()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.5f };
        // Neither profile point has radius 0, so the ends stay open, and five sides make the piece
        // look coarse and bent rather than round.
        Span<Vector2> p = [new(0.28f, -0.2f), new(0.3f, 0.2f)];
        b.AddLathe(p, 5);
        return b.Build("BarrelPiece");
    }

    private static Mesh MakeBand()
    {
        var b = new MeshBuilder { UnitsPerTile = 0.5f };
        // A radius of 0.305 holds the band 5 mm outside the 0.3 drum, so the two surfaces do not
        // share one radius and flicker.
        Span<Vector2> p = [new(0.305f, -0.04f), new(0.305f, 0.04f)];
        b.AddLathe(p, 14);
        return b.Build("Band");
    }

    /// <summary>
    /// Calls paint at each pixel's centre with u and v from -1 to 1 and r as the distance from the
    /// middle. At size 64 the first pixel has u = 0.5 / 64 * 2 - 1 = -0.984, and a corner reaches r
    /// = 1.39. Repeat is off so that filtering at one edge does not pick up the opposite one.
    /// </summary>
    private static Texture Radial(string name, int size, Func<float, float, float, Color> paint)
    {
        var t = new Texture(name, size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                t.SetPixel(x, y, paint(u, v, MathF.Sqrt(u * u + v * v)));
            }
        return t;
    }

    private static Texture MakeHole() => Radial("Hole", 64, (u, v, r) =>
    {
        float n = Fbm(u * 3f + 5f, v * 3f + 5f, 7101, 3);
        float core = r < 0.22f ? 1f : 0f;
        // The rim fades from r = 0.2 outward over a distance the noise varies: with n = 0 it is
        // gone at r = 0.7, with n = 1 at 0.95, which makes the scorch ragged. Its alpha is capped
        // at 0.75, so the opaque core stands out from it.
        float rim = MathX.Clamp01(1f - (r - 0.2f) / (0.5f + 0.25f * n));
        float a = MathF.Max(core, rim * 0.75f);
        float shade = core > 0f ? 0.02f : 0.12f + 0.1f * n;
        return new Color(shade, shade * 0.95f, shade * 0.9f, a);
    });

    private static Texture MakeSplat() => Radial("Splat", 64, (u, v, r) =>
    {
        float n = Fbm(u * 2.5f + 9f, v * 2.5f + 9f, 7201, 4);
        // Noise moves the edge: alpha reaches 0 at r = 0.75 + 0.35n. The factor 4 squeezes the
        // fade into a quarter of the radius, so with n = 0.5 the splash is solid up to 0.675 and
        // gone at 0.925.
        float a = MathX.Clamp01((0.75f + 0.35f * n - r) * 4f);
        return new Color(1f, 1f, 1f, a);
    });

    private static Texture MakeFlashStar() => Radial("FlashStar", 64, (u, v, r) =>
    {
        // Each term is a band an eighth wide on either side of one axis; their maximum forms the
        // cross, and 1 - r tapers the arms to nothing at the rim. The core ends at r = 1 / 2.2 =
        // 0.45, and it also pushes the colour from orange to white.
        float arms = MathF.Max(MathX.Clamp01(1f - MathF.Abs(u) * 8f), MathX.Clamp01(1f - MathF.Abs(v) * 8f)) * MathX.Clamp01(1f - r);
        float core = MathX.Clamp01(1f - r * 2.2f);
        float a = MathX.Clamp01(arms + core);
        return new Color(1f, 0.85f + 0.15f * core, 0.55f + 0.45f * core, a);
    });

    private static Texture MakeSmoke() => Radial("Smoke", 64, (u, v, r) =>
    {
        float n = Fbm(u * 2f + 3f, v * 2f + 3f, 7301, 4);
        // Full strength holds up to r = 0.275 and falls to 0 at 0.9, short of the texture's edge,
        // so no square outline shows. Noise then thins the puff to between 0.55 and 1 of that.
        float a = MathX.Clamp01((0.9f - r) * 1.6f) * (0.55f + 0.45f * n);
        return new Color(1f, 1f, 1f, a);
    });
}
