/*
 * Tests the HUD's normal and colour-blind palettes, first as plain colours and then in a running
 * level. The colour tests lay translucent colours over their backdrops, reduce them to a
 * brightness or a warmth, and demand a minimum distance between signals that must not be confused.
 * The level tests load the night scene through ScreenFixture, flip the ColourBlindHud setting,
 * provoke the signals and read the colours that the components show. Throughout, the expected
 * values come from HudPalette itself, so a palette can be retuned without editing the level tests.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Player;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Player;

/// <summary>The HUD's two palettes: every signal stands apart in brightness from what it sits by, and the switch reaches each at once.</summary>
[Collection(GameStateCollection.Name)]
public class HudPaletteTests
{
    /// <summary>Brightness as a grey picture shows it.</summary>
    private static float Grey(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> at its own opacity.</summary>
    private static Color Over(Color top, Color under) => Color.Lerp(under, top.WithAlpha(1f), top.A).WithAlpha(1f);

    /// <summary>
    /// Static fields are initialised in the order they are written, and the tracks below are mixed
    /// from these skies, so the skies must stay above them.
    /// </summary>
    private static readonly Color NightSky = new(0.06f, 0.08f, 0.13f), DuskSky = new(0.93f, 0.58f, 0.36f);

    // The status bars' track on the status panel, over a bright scene; a soldier's bar's track over each map's sky.
    private static readonly Color StatusTrack = Over(UiTheme.BarTrack, Over(UiTheme.PanelStrong, DuskSky));
    /// <summary>
    /// The track is translucent, so the same bar sits on a darker ground at night than at dusk and
    /// has to be checked on both.
    /// </summary>
    private static readonly Color TrackOnNight = Over(UiTheme.BarTrack, NightSky), TrackOnDusk = Over(UiTheme.BarTrack, DuskSky);

    /// <summary>
    /// Crosses each named pair with each palette. Only the name and the index are handed to the
    /// test, which keeps the cases simple values that xUnit can list one by one; the colours are
    /// looked up inside the test.
    /// </summary>
    public static TheoryData<string, int> Pairs()
    {
        var data = new TheoryData<string, int>();
        foreach (string pair in PairColours.Keys)
            foreach (var p in HudPalette.All) data.Add(pair, p.Index);
        return data;
    }

    /// <summary>
    /// The values are functions of the palette, so one entry serves both palettes. A new signal
    /// needs only a line here to be tested in each of them.
    /// </summary>
    private static readonly Dictionary<string, Func<HudPalette, (Color A, Color B)>> PairColours = new()
    {
        ["hit marker: plain hit / head shot"] = p => (HitMarker.BodyColor, p.HitHead),
        ["hit marker: head shot / kill"] = p => (p.HitHead, p.HitKill),
        ["hit marker: plain hit / kill"] = p => (HitMarker.BodyColor, p.HitKill),
        ["damage arc / grenade badge"] = p => (p.Hurt, p.Grenade),
        ["damage arc / its rim"] = p => (p.Hurt, p.HurtRim),
        ["health bar / hunger bar"] = p => (p.Health, p.Hunger),
        ["health bar / track"] = p => (p.Health, StatusTrack),
        ["hunger bar / track"] = p => (p.Hunger, StatusTrack),
        ["soldier's bar / track at night"] = p => (p.SoldierHealth, TrackOnNight),
        ["soldier's bar / track at dusk"] = p => (p.SoldierHealth, TrackOnDusk),
        ["aim laser / night sky"] = p => (p.Laser, NightSky),
        ["aim laser / dusk sky"] = p => (p.Laser, DuskSky),
        ["kill tally: flash / count"] = p => (Color.White, UiTheme.Accent),
        ["kill tally: +1 / panel"] = p => (p.KillGlow.WithAlpha(1f), Over(UiTheme.Panel, DuskSky)),
    };

    /// <summary>
    /// A backdrop can exclude a whole band of brightness. The dusk sky is about 0.66 grey and the
    /// night sky about 0.08, so a laser seen against both must be at least 0.23 and must also stay
    /// out of the range from 0.51 to 0.81.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_signal_differs_in_brightness_from_its_neighbour_and_backdrop_in_both_palettes(string pair, int palette)
    {
        var (a, b) = PairColours[pair](HudPalette.All[palette]);
        float gap = MathF.Abs(Grey(a) - Grey(b));
        Assert.True(gap >= 0.15f, $"{pair}: grey {Grey(a):0.00} against {Grey(b):0.00}");
    }

    /// <summary>Warm (above 0) or cool (below): red-green colour blindness keeps this axis.</summary>
    private static float Warmth(Color c) => (c.R + c.G) * 0.5f - c.B;

    /// <summary>
    /// On this axis pure yellow scores 1, pure blue -1, and any grey 0. The limits of -0.1 and 0.3
    /// keep the two colours of a pair more than 0.4 apart, with zero between them.
    /// </summary>
    [Fact]
    public void In_the_safe_palette_the_signals_told_apart_by_hue_lie_on_either_side_of_the_blue_yellow_axis()
    {
        var safe = HudPalette.Safe;
        var pairs = new (string Name, Color Cool, Color Warm)[]
        {
            ("head shot / kill", safe.HitHead, safe.HitKill), ("grenade / hurt", safe.Grenade, safe.Hurt),
            ("health / hunger", safe.Health, safe.Hunger), ("player's health / soldier's health", safe.Health, safe.SoldierHealth),
        };
        foreach (var (name, cool, warm) in pairs)
            Assert.True(Warmth(cool) < -0.1f && Warmth(warm) > 0.3f, $"{name}: {Warmth(cool):0.00} / {Warmth(warm):0.00}");
        // the game's own set is warm throughout: that is what the switch is for
        Assert.True(Warmth(HudPalette.Normal.HitHead) > 0f && Warmth(HudPalette.Normal.Grenade) > 0f && Warmth(HudPalette.Normal.Health) > 0f);
    }

    /// <summary>
    /// Signals that are always on the HUD must change colour in place, while the brief ones are set
    /// off anew in each round.
    /// </summary>
    [Fact]
    public void The_switch_recolours_every_signal_of_the_level_at_once_and_back()
    {
        using var f = new ScreenFixture();
        f.World.GetSystem<AudioSystem>().Output = new RecordingAudio();
        // Set before the scene is loaded, so the level starts with it.
        f.Game.CurrentLevel = 1;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var system = SettingsSystem.Of(f.World);
        var player = f.Find<playercontroller>();
        var body = player.Transform;
        var readout = f.Find<HudReadout>();
        var marker = f.Find<HitMarker>();
        var arcs = f.Find<DamageDirection>();
        var warning = f.Find<GrenadeWarning>();
        var tally = f.Find<KillTick>();
        var grenades = f.Find<EnemyGrenades>();
        // a soldier in plain sight ahead, still, for his head bar; another far off to throw the grenades
        var camera = f.World.GetSystem<RenderSystem>().MainCamera!;
        var soldiers = new List<EnemyHealth>();
        f.Find<EnemySpawning>().SceneObject.GetComponentsInChildren(soldiers);
        // The camera may look up or down; dropping the vertical part puts the soldier 8 m away at
        // the height of the player's own position.
        var ahead = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
        soldiers[0].Transform.Position = body.Position + ahead * 8f;
        soldiers[0].GetComponent<SoldierBrain>()!.Enabled = false;
        // A throw has to name the soldier who made it. This one stands far off so that he is not
        // mistaken for the one whose bar is read.
        var thrower = Soldiers.Build(f.World, NightCompoundLayout.PlayerSpawn + new Vector3(0f, 0f, 30f), 0f).GetComponent<SoldierBrain>()!;
        f.Frame();
        thrower.Enabled = false;
        var headBar = soldiers[0].GetComponent<HeadBar>()!;

        // Raised with each throw, so no two throws carry the same number.
        int round = 0;
        // On, off and on again shows that the switch works both ways and that the safe colours
        // come back after the normal ones.
        foreach (var (on, palette) in new[] { (1f, HudPalette.Safe), (0f, HudPalette.Normal), (1f, HudPalette.Safe) })
        {
            system.Set(SettingId.ColourBlindHud, on);
            marker.Show(HitKind.Kill);
            // Ten metres behind the player, which is why the arc is expected in the step for 180
            // degrees.
            arcs.Mark(body.Position - body.Forward * 10f);
            // Seven metres to the right, so the grenade's badge belongs to the step for 90
            // degrees.
            var at = body.Position + body.Right * 7f + Vector3.UnitY * 0.3f;
            grenades.Throw(new GrenadeThrow(thrower, at, Vector3.Zero, at, 1f, ++round));
            // The tally is driven by the controller's count: raising it is enough to start the
            // tick.
            tally.controller!.Mykills++;
            f.Frame();
            f.Frame();

            Assert.Equal(palette.Health, readout.healthBar!.Color);
            Assert.Equal(palette.Hunger, readout.hungerBar!.Color);
            Assert.True(headBar.bar!.SceneObject.ActiveSelf, "the soldier ahead shows his bar");
            Assert.Equal(palette.SoldierHealth, headBar.fill!.Color);
            // Opacity is levelled on both sides, because the marks are already fading when they
            // are read.
            Assert.All(marker.ticks, t => Assert.Equal(palette.HitKill.WithAlpha(1f), t!.Color.WithAlpha(1f)));
            Assert.Same(FeedbackIcons.Arc(FeedbackIcons.StepOf(180f), palette), arcs.arcs[0]!.Sprite);
            Assert.Equal(1, warning.ShownCount);
            Assert.Same(GrenadeIcons.Of(FeedbackIcons.StepOf(90f), palette), warning.badges[0]!.Sprite);
            Assert.True(tally.Ticking, "the kill ticks");
            Assert.Equal(palette.KillGlow.WithAlpha(1f), tally.glow!.Color.WithAlpha(1f));
            Assert.Equal(palette.KillGlow.WithAlpha(1f), tally.plus!.Color.WithAlpha(1f));
            f.Run(1.5f); // the grenade goes off, the marks fade
        }
    }

    /// <summary>
    /// The laser is not set off by hand: the test waits for a soldier of the level to take aim by
    /// himself.
    /// </summary>
    [Fact]
    public void A_soldiers_aim_laser_takes_the_palette_it_is_drawn_in()
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 1;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        SettingsSystem.Of(f.World).Set(SettingId.ColourBlindHud, 1f);
        var lasers = f.Find<AimLasers>();
        var lines = new List<LineRenderer>();
        // Lines not in use may sit on inactive objects, which the search would otherwise pass
        // over.
        lasers.SceneObject.GetComponentsInChildren(lines, includeInactive: true);
        Assert.NotEmpty(lines);
        // the soldiers of the level take aim at the player standing in the open
        LineRenderer? shown = null;
        // Stops at the first visible line and gives up after 1200 frames; the null check that
        // follows then fails the test.
        for (int i = 0; i < 1200 && shown == null; i++)
        {
            f.Frame();
            shown = lines.FirstOrDefault(l => l.Visible);
        }
        Assert.NotNull(shown);
        Assert.Equal(HudPalette.Safe.LaserEnd, shown!.EndColor);
        // Comparing green to red cancels any common factor, so the start colour may be dimmed or
        // brightened as long as its hue is the palette's.
        Assert.Equal(HudPalette.Safe.Laser.G / HudPalette.Safe.Laser.R, shown.StartColor.G / shown.StartColor.R, 3);
    }
}
