/*
 * Steps game scenes frame by frame inside the test process and checks how the soldiers' intent
 * reaches the player. The call-out tests raise a call directly on the tactical system, run a
 * frame, and then look for a playing sound source and the subtitle text. The laser test instead
 * waits until soldiers take aim by themselves and matches the visible lines to their muzzles.
 */
using System.Numerics;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Screens;

namespace DuskRaid.Game.Tests.Enemies;

/// <summary>What the player hears and sees of the soldiers' intent: the call-outs' voices and subtitles, and the laser of a soldier taking aim.</summary>
[Collection(GameStateCollection.Name)]
public class CalloutVoiceTests
{
    [Theory]
    [InlineData(Callout.Contact, "Contact!")]
    [InlineData(Callout.Reloading, "Reloading!")]
    [InlineData(Callout.Flanking, "Flanking!")]
    [InlineData(Callout.Grenade, "Grenade!")]
    [InlineData(Callout.ManDown, "Man down!")]
    public void A_call_out_in_the_night_level_is_heard_from_the_soldier_and_written_in_the_subtitles_until_it_fades(Callout what, string line)
    {
        using var f = new ScreenFixture();
        f.Game.CurrentLevel = 5;
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var tactical = TacticalSystem.Of(f.World);
        var soldier = tactical.Soldiers[0];
        var subtitles = f.Find<HudSubtitles>();
        // Drops what the soldiers may have called during the first frame, so the call below, which
        // must be accepted, starts from a clean list.
        tactical.Callouts.Clear();

        Assert.True(tactical.Callouts.Call(soldier, what, f.World.Clock.Time));
        var head = soldier.Transform.Position + Vector3.UnitY * 1.6f; // where it stood when it called (it may walk on)
        f.Frame();

        var sources = new List<AudioSource>();
        f.World.FindComponents(sources);
        // Single also fails when two sources play the clip, so the call has to be heard exactly
        // once.
        var voice = sources.Single(s => s.IsPlaying && s.Clip == CalloutSounds.Of(what));
        Assert.True(voice.Spatial);
        Assert.True(Vector3.Distance(voice.Transform.Position, head) < 0.01f);
        Assert.Equal(line, subtitles.Shown);
        f.Run(subtitles.holdTime);
        Assert.Equal(line, subtitles.Shown);
        // The extra 0.1 s covers the rounding of the run to whole frames; the text is expected to
        // be empty only once the fade is over.
        f.Run(subtitles.fadeTime + 0.1f);
        Assert.Equal("", subtitles.Shown);
    }

    [Fact]
    public void Each_call_out_has_its_own_short_voice_made_once()
    {
        var clips = Enum.GetValues<Callout>().Select(CalloutSounds.Of).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
        foreach (var c in clips)
        {
            // The clip's name is "Callout" plus the enum name, so cutting the prefix from
            // "CalloutContact" gives Contact. Asking again must return the same object, which
            // shows that the clip is kept and not made anew.
            Assert.Same(c, CalloutSounds.Of(Enum.Parse<Callout>(c.Name["Callout".Length..])));
            Assert.InRange(c.Length, 0.4f, 1.3f);
            // The peak of the samples lies in a narrow band, so the voices are about equally loud
            // and stay below the full scale of 1.
            Assert.InRange(c.Samples.Max(MathF.Abs), 0.7f, 0.81f);
        }
    }

    [Fact]
    public void With_the_subtitles_off_a_call_out_is_heard_but_not_written()
    {
        using var f = new ScreenFixture();
        f.Load(Names.Scene.NightP5);
        f.Frame();
        var subtitles = f.Find<HudSubtitles>();
        subtitles.show = false;
        var tactical = TacticalSystem.Of(f.World);

        // The call is dated 100 s ahead of the clock, which puts any call-out from the first
        // frame, not cleared here, far behind it.
        Assert.True(tactical.Callouts.Call(tactical.Soldiers[0], Callout.Contact, f.World.Clock.Time + 100.0));
        f.Frame();

        Assert.Equal("", subtitles.Shown);
    }

    [Fact]
    public void A_soldier_taking_aim_at_the_player_shows_a_laser_from_its_muzzle_while_it_does()
    {
        using var f = new ArenaFixture();
        var lines = new List<LineRenderer>();
        f.World.FindComponents(lines);
        // The list is gathered once, before anyone aims, so the lasers must already exist and be
        // hidden at that point.
        var lasers = lines.Where(l => l.SceneObject.Name.StartsWith("AimLaser", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lasers);
        Assert.All(lasers, l => Assert.False(l.Visible));
        var soldiers = TacticalSystem.Of(f.World).Soldiers;

        Assert.True(f.Until(() => soldiers.Any(s => s.Aim!.AimingUp), 20f), "no soldier took aim");
        // Gives the lasers a frame to follow the soldiers; the aiming soldiers are listed only
        // afterwards, so both sides describe the same frame.
        f.Frame();
        var aiming = soldiers.Where(s => s.Aim!.AimingUp).ToList();
        Assert.Equal(aiming.Count, lasers.Count(l => l.Visible));
        // A laser is matched to its soldier by where it starts, within 0.15 m of the muzzle.
        Assert.All(aiming, s => Assert.Contains(lasers, l => l.Visible && Vector3.Distance(l.Positions[0], s.Muzzle) < 0.15f));

        var first = aiming[0];
        Assert.True(f.Until(() => !first.Aim!.AimingUp, 3f));
        f.Frame();
        // Looks only for a laser at this soldier's muzzle, since others may still be aiming with
        // theirs visible.
        Assert.DoesNotContain(lasers, l => l.Visible && Vector3.Distance(l.Positions[0], first.Muzzle) < 0.15f);
    }
}
