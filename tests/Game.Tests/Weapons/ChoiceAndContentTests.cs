/*
 * Checks how the player's two guns and their skins are chosen on the command line, and that the
 * guns' models, sounds and skins hold together. GunChoiceTests calls the resolver directly and
 * applies its result to a GameManager. WeaponRunTests passes the same options through CommandLine
 * and then through a scripted host run, whose report it reads. WeaponContentTests walks the
 * catalogue instead. Gun options count from 1 but the catalogue, the sounds and the skin array
 * from 0, so gun 3 is index 2.
 */
using DuskRaid.Desktop;
using DuskRaid.Engine.Audio;
using DuskRaid.Game.Content;
using DuskRaid.Game.Screens;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.EndToEnd;

namespace DuskRaid.Game.Tests.Weapons;

public class GunChoiceTests
{
    /// <summary>
    /// With no options the guns are 1 and 3. The clash works both ways: asking for gun 1 as the
    /// second pushes the first from 1 to 3. The last row holds the upper limits, gun 7 and skin 7.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 1, 3, 0, 0)]
    [InlineData("3", null, null, null, 3, 1, 0, 0)]   // the other default moves aside
    [InlineData("5", null, "7", null, 5, 3, 7, 0)]
    [InlineData(null, "1", null, "2", 3, 1, 0, 2)]
    [InlineData("7", "6", "0", "7", 7, 6, 0, 7)]
    public void Guns_and_skins_from_the_command_line(string? g1, string? g2, string? s1, string? s2, int gun1, int gun2, int skin1, int skin2)
    {
        var c = GunChoice.Resolve(g1, g2, s1, s2, out var error);
        Assert.Null(error);
        Assert.Equal(new GunChoice(gun1, gun2, skin1, skin2), c);
        var gm = new GameManager();
        c!.Apply(gm);
        Assert.Equal((gun1, gun2), (gm.Gun1, gm.Gun2));
        // Skins are kept per gun, not per hand: guns 5 and 3 with skin 7 on the first give 7 in
        // slot 4 and 0 in slot 2.
        Assert.Equal(skin1, gm.WeaponsTexture[gun1 - 1]);
        Assert.Equal(skin2, gm.WeaponsTexture[gun2 - 1]);
    }

    /// <summary>
    /// The last column is a piece of text the message must hold. It is the option's name when one
    /// value is bad, but "different" when two valid numbers clash, since neither option is wrong
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("0", null, null, null, "--gun1")]
    [InlineData("8", null, null, null, "--gun1")]
    [InlineData(null, "x", null, null, "--gun2")]
    [InlineData("4", "4", null, null, "different")]
    [InlineData(null, null, "8", null, "--skin1")]
    [InlineData(null, null, null, "-1", "--skin2")]
    [InlineData("", null, null, null, "--gun1")]
    public void Bad_guns_or_skins_are_refused_with_a_clear_message(string? g1, string? g2, string? s1, string? s2, string mention)
    {
        Assert.Null(GunChoice.Resolve(g1, g2, s1, s2, out var error));
        Assert.Contains(mention, error);
    }
}

[Collection(GameStateCollection.Name)]
public class WeaponRunTests
{
    /// <summary>
    /// In the last row another option stands where the number should be; it is taken as the value
    /// of --gun2 and refused.
    /// </summary>
    [Theory]
    [InlineData("--gun1", "9")]
    [InlineData("--skin2", "12")]
    [InlineData("--gun2", "--headless")]
    public void A_bad_gun_option_is_refused_by_the_command_line(string option, string value)
    {
        Assert.Null(CommandLine.Parse(["--scene", "NightP5", option, value], out var error));
        Assert.Contains(option, error);
        var ok = CommandLine.Parse(["--gun1", "3"], out error);
        Assert.Null(error);
        Assert.Equal(new GunChoice(3, 1, 0, 0), ok!.Guns);
    }

    [Fact]
    public void The_report_tells_the_weapon_in_the_hands()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("at 1.5 hold Fire1 for 0.5\nat 2.5 quit\n", "--scene", "NightP5", "--gun1", "3", "--gun2", "7"));
        var w = run.Report.GetProperty("weapon");
        Assert.Equal("arms@smg", w.GetProperty("name").GetString());
        int magazine = w.GetProperty("magazine").GetInt32();
        // The magazine starts at 15, so this asks for at least two shots but not an empty
        // magazine, which would start a reload and draw on the reserve of 200.
        Assert.InRange(magazine, 1, 13);
        Assert.Equal(200, w.GetProperty("reserve").GetInt32());
        Assert.Equal(1, w.GetProperty("grenades").GetInt32());
        Assert.False(w.GetProperty("reloading").GetBoolean());
        Assert.Equal(0, run.Report.GetProperty("errors").GetInt32());
    }
}

public class WeaponContentTests
{
    [Fact]
    public void Every_gun_has_thirty_to_one_fifty_parts_and_a_silhouette_of_its_own()
    {
        var sizes = new List<(float Length, float Height, float Width)>();
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var m = GunModels.Get(i);
            Assert.Equal(GunCatalog.ModelName(i), m.Name);
            Assert.InRange(m.Parts.Count, 30, 150);
            // The extremes start at the wrong ends so that the first part replaces them. Each part
            // adds its position to its mesh bounds, which gives one box round the whole gun.
            float minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
            foreach (var p in m.Parts)
            {
                minZ = MathF.Min(minZ, p.Position.Z + p.Mesh.Bounds.Min.Z);
                maxZ = MathF.Max(maxZ, p.Position.Z + p.Mesh.Bounds.Max.Z);
                minY = MathF.Min(minY, p.Position.Y + p.Mesh.Bounds.Min.Y);
                maxY = MathF.Max(maxY, p.Position.Y + p.Mesh.Bounds.Max.Y);
                minX = MathF.Min(minX, p.Position.X + p.Mesh.Bounds.Min.X);
                maxX = MathF.Max(maxX, p.Position.X + p.Mesh.Bounds.Max.X);
            }
            sizes.Add((maxZ - minZ, maxY - minY, maxX - minX));
            Assert.Contains(m.Parts, p => p.Group.EndsWith("magazine", StringComparison.Ordinal));
        }
        // outlines differ by at least 3 cm in length, height or width between any two guns
        for (int a = 0; a < sizes.Count; a++)
            for (int b = a + 1; b < sizes.Count; b++)
                Assert.True(MathF.Abs(sizes[a].Length - sizes[b].Length) > 0.03f || MathF.Abs(sizes[a].Height - sizes[b].Height) > 0.03f
                    || MathF.Abs(sizes[a].Width - sizes[b].Width) > 0.03f,
                    $"guns {a} and {b} have the same outline");
        Assert.True(sizes[6].Length > 1.2f, "the anti-materiel rifle is the long one");
        Assert.Contains(GunModels.Get(6).Parts, p => p.Scope);
        Assert.Equal(2, GunModels.Get(1).Muzzles.Length);
    }

    [Fact]
    public void Every_gun_sounds_its_own_shot()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            var clip = GunSounds.Shot(i);
            Assert.True(Synth.Rms(clip.Samples) > 0.02f, clip.Name + " is silent");
            // Add returns false for a repeated key. The key is the first 4000 samples rounded to
            // three decimals, so a difference too small to survive rounding doesn't count as
            // another sound.
            Assert.True(seen.Add(string.Join(",", clip.Samples.Take(4000).Select(v => MathF.Round(v, 3)))), clip.Name + " sounds like another");
            Assert.True(GunSounds.Reload(i).Length > 0.5f);
        }
        Assert.True(GunSounds.Shot(6).Length > GunSounds.Shot(2).Length, "the big rifle rolls on longer than the submachine gun");
    }

    [Fact]
    public void Eight_skins_that_differ()
    {
        var skins = GunSkins.For(0);
        Assert.Equal(8, skins.Count);
        // Distinct relies on the skins' own equality; the count matches the skin numbers 0 to 7
        // that the options accept.
        Assert.Equal(8, skins.Distinct().Count());
    }
}
