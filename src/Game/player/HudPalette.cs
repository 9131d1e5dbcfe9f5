using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Player;

/// <summary>
/// The colours of the HUD's signals, in one place: the game's own warm set, and a colour-blind-safe one of sky blue,
/// orange and white for the settings' "Colour-blind-safe HUD", whose colours also stand apart in brightness, so each
/// signal reads against its neighbour and its backdrop with any colour vision and in grey.
/// </summary>
public sealed class HudPalette
{
    /// <summary>The hit marker: a head shot and a kill (a plain hit is white in both sets).</summary>
    public Color HitHead { get; private init; }
    public Color HitKill { get; private init; }

    /// <summary>The damage arcs: the band, its pale core and its dark rim.</summary>
    public Color Hurt { get; private init; }
    public Color HurtCore { get; private init; }
    public Color HurtRim { get; private init; }

    /// <summary>The grenade badge's rim and tip.</summary>
    public Color Grenade { get; private init; }

    /// <summary>The player's health and hunger bars.</summary>
    public Color Health { get; private init; }
    public Color Hunger { get; private init; }

    /// <summary>A soldier's floating health bar.</summary>
    public Color SoldierHealth { get; private init; }

    /// <summary>A soldier's aim laser, at the muzzle and at the far end (cool in the safe set: it crosses the dusk's orange sky).</summary>
    public Color Laser { get; private init; }
    public Color LaserEnd { get; private init; }

    /// <summary>The kill tally's glow and its rising "+1".</summary>
    public Color KillGlow { get; private init; }

    /// <summary>Which set this is: 0 the game's own, 1 the colour-blind-safe one (pictures are made once per set).</summary>
    public int Index { get; private init; }

    public static readonly HudPalette Normal = new()
    {
        Index = 0,
        HitHead = Color.FromHex(0xFFB627),
        HitKill = Color.FromHex(0xFF3A30),
        Hurt = new Color(1f, 0.22f, 0.14f),
        HurtCore = new Color(1f, 0.78f, 0.7f),
        HurtRim = new Color(0.12f, 0.02f, 0.02f),
        Grenade = new Color(1f, 0.7f, 0.15f),
        Health = Color.FromHex(0xE5484D),
        Hunger = Color.FromHex(0xF2A93B),
        SoldierHealth = Color.FromHex(0xF25459),
        Laser = new Color(1f, 0.1f, 0.06f, 0.9f),
        LaserEnd = new Color(1f, 0.12f, 0.08f, 0.35f),
        KillGlow = new Color(1f, 0.6f, 0.2f, 0.55f),
    };

    public static readonly HudPalette Safe = new()
    {
        Index = 1,
        HitHead = Color.FromHex(0x56B4E9),
        HitKill = Color.FromHex(0xD55E00),
        Hurt = Color.FromHex(0xE06A10),
        HurtCore = new Color(1f, 0.86f, 0.7f),
        HurtRim = new Color(0.1f, 0.04f, 0f),
        Grenade = Color.FromHex(0x9AD8FF),
        Health = Color.FromHex(0xCFEBFF),
        Hunger = Color.FromHex(0xE69F00),
        SoldierHealth = Color.FromHex(0xFFA21F),
        Laser = new Color(0.8f, 0.93f, 1f, 0.9f),
        LaserEnd = new Color(0.8f, 0.93f, 1f, 0.35f),
        KillGlow = new Color(0.34f, 0.7f, 0.91f, 0.55f),
    };

    /// <summary>Both sets, by <see cref="Index"/>.</summary>
    public static readonly HudPalette[] All = [Normal, Safe];

    public static HudPalette For(bool colourBlindSafe) => colourBlindSafe ? Safe : Normal;

    /// <summary>The set the HUD of <paramref name="world"/> draws in now.</summary>
    public static HudPalette Of(World world) => world.GetSystem<HudPaletteChoice>().Palette;

    /// <summary>Switches the HUD of <paramref name="world"/> to <paramref name="palette"/>: every signal draws in it from this frame on.</summary>
    public static void Use(World world, HudPalette palette) => world.GetSystem<HudPaletteChoice>().Palette = palette;
}

/// <summary>The palette the running game's HUD draws in, chosen by the settings; it lasts across scenes.</summary>
public sealed class HudPaletteChoice : WorldSystem
{
    public HudPalette Palette { get; set; } = HudPalette.Normal;
}
