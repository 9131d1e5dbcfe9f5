using DuskRaid.Engine.Audio;
using static DuskRaid.Engine.Audio.Synth;
using static DuskRaid.Game.Content.GunSounds;

namespace DuskRaid.Game.Content;

/// <summary>
/// The synthesised sounds of the firearm families, each made once per process: a shot per family (the pulse and
/// blaster guns hum and zap rather than crack, the rocket whooshes), and the mechanisms: pump, bolt, the revolver's
/// cylinder and single rounds, shells pushed in one by one, the belt, the double barrel's break, the minigun's
/// servo loop and the rifle's bayonet thrust.
/// </summary>
public static class FamilySounds
{
    private static readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal)
    {
        ["ShotMachinegun"] = new(() => MakeShot("ShotMachinegun", 2400f, 90f, 0.4f, 0.95f, 9101, 2600f)),
        ["ShotRevolver"] = new(() => MakeShot("ShotRevolver", 3600f, 120f, 0.5f, 1f, 9102, 3800f)),
        ["ShotSniper"] = new(() => MakeShot("ShotSniper", 1800f, 60f, 1.0f, 1f, 9103, 2200f)),
        ["ShotShotgun"] = new(() => MakeShot("ShotShotgun", 1300f, 65f, 0.6f, 1f, 9104, 2000f)),
        ["ShotAuto"] = new(() => MakeShot("ShotAuto", 2800f, 100f, 0.4f, 0.9f, 9105, 3200f)),
        ["ShotMinigun"] = new(() => MakeShot("ShotMinigun", 3400f, 130f, 0.15f, 0.8f, 9106, 4200f)),
        ["ShotSlugger"] = new(() => MakeShot("ShotSlugger", 5000f, 55f, 0.7f, 1f, 9107, 6000f)),
        ["ShotThumper"] = new(() => MakeShot("ShotThumper", 1100f, 55f, 0.7f, 1f, 9108, 1800f)),
        ["ShotBlaster"] = new(() => Zap("ShotBlaster", 1400f, 180f, 0.35f, 9109)),
        ["ShotPulser"] = new(() => Zap("ShotPulser", 2600f, 600f, 0.18f, 9110)),
        ["Launch"] = new(MakeLaunch),
        ["Pump"] = new(() => Clicks("Pump", 9201, (0f, 900f), (0.18f, 1300f))),
        ["Bolt"] = new(() => Clicks("Bolt", 9202, (0f, 2400f), (0.12f, 1800f), (0.3f, 2000f), (0.42f, 2800f))),
        ["CylinderOpen"] = new(() => Clicks("CylinderOpen", 9203, (0f, 3000f), (0.08f, 2200f))),
        ["CylinderClose"] = new(() => Clicks("CylinderClose", 9204, (0f, 2000f), (0.05f, 3400f))),
        ["RoundIn"] = new(() => Clicks("RoundIn", 9205, (0f, 4200f))),
        ["ShellIn"] = new(() => Clicks("ShellIn", 9206, (0f, 1500f), (0.07f, 1100f))),
        ["BeltReload"] = new(() => Clicks("BeltReload", 9207, (0f, 1200f), (0.25f, 1800f), (0.55f, 900f), (0.9f, 1600f), (1.3f, 2600f))),
        ["BeltTopUp"] = new(() => Clicks("BeltTopUp", 9208, (0f, 1600f), (0.35f, 2200f), (0.7f, 2600f))),
        ["BreakOpen"] = new(() => Clicks("BreakOpen", 9209, (0f, 1400f), (0.3f, 900f), (0.7f, 1200f), (1.1f, 2000f))),
        ["BreakOne"] = new(() => Clicks("BreakOne", 9210, (0f, 1400f), (0.35f, 1200f), (0.6f, 2000f))),
        ["CellSwap"] = new(() => Clicks("CellSwap", 9211, (0f, 2600f), (0.5f, 3400f), (0.8f, 5000f))),
        ["RocketLoad"] = new(() => Clicks("RocketLoad", 9212, (0f, 700f), (0.9f, 1100f), (1.4f, 1600f))),
        ["Thrust"] = new(MakeThrust),
        ["Servo"] = new(MakeServo),
    };

    public static AudioClip Get(string name) => _clips[name].Value;

    public static IReadOnlyList<ContentEntry<AudioClip>> All { get; } = MakeAll();

    private static ContentEntry<AudioClip>[] MakeAll()
    {
        var list = new List<ContentEntry<AudioClip>>();
        foreach (var name in _clips.Keys)
        {
            string k = name;
            list.Add(new(k, () => Get(k)));
        }
        return list.ToArray();
    }

    /// <summary>An energy shot: a falling sweep over a hiss, with a ringing tail.</summary>
    private static AudioClip Zap(string name, float fromHz, float toHz, float seconds, uint seed)
    {
        var s = new float[SampleCount(seconds + 0.05f)];
        MixInto(s, ExpDecay(Sweep(Waveform.Saw, seconds, fromHz, toHz), seconds * 0.35f, 0.002f), 0f, 0.6f);
        MixInto(s, ExpDecay(Sweep(Waveform.Sine, seconds, fromHz * 2f, toHz * 0.5f), seconds * 0.5f, 0.001f), 0f, 0.5f);
        MixInto(s, Gain(ExpDecay(BandPass(WhiteNoise(seconds, seed), fromHz * 1.5f, 2f), seconds * 0.2f), 0.4f));
        return Finish(name, SoftClip(s, 1.4f), 0.8f);
    }

    /// <summary>Mechanism clicks at the given times, each at its own brightness.</summary>
    private static AudioClip Clicks(string name, uint seed, params (float At, float Hz)[] clicks)
    {
        float length = 0f;
        foreach (var c in clicks) length = MathF.Max(length, c.At + 0.2f);
        var s = new float[SampleCount(length)];
        for (int i = 0; i < clicks.Length; i++) MixInto(s, Click(0.08f, seed + (uint)i * 7u, clicks[i].Hz), clicks[i].At);
        return Finish(name, s, 0.7f);
    }

    private static AudioClip MakeLaunch()
    {
        var s = new float[SampleCount(1.2f)];
        MixInto(s, Gain(ExpDecay(LowPass(BrownNoise(0.4f, 9301), 500f), 0.1f, 0.002f), 1.4f));
        var roar = BandPass(PinkNoise(1.1f, 9302), t => 2400f - 1600f * t, 0.9f);
        Envelope(roar, t => MathF.Exp(-t * 2.2f));
        MixInto(s, roar, 0.02f, 0.9f);
        return Finish("Launch", SoftClip(s, 1.8f), 1f);
    }

    private static AudioClip MakeThrust()
    {
        var whoosh = BandPass(PinkNoise(0.3f, 9311), t => 500f + 2200f * t, 1.3f);
        Envelope(whoosh, t => MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.3f)));
        var s = new float[SampleCount(0.4f)];
        MixInto(s, whoosh);
        MixInto(s, Click(0.06f, 9312, 1800f), 0.2f);
        return Finish("Thrust", s, 0.7f);
    }

    /// <summary>The minigun's motor: a whine over a gear buzz, seamless so it can loop (its pitch follows the spin).</summary>
    private static AudioClip MakeServo()
    {
        var s = Gain(Tone(Waveform.Saw, 1f, 220f), 0.25f);
        MixInto(s, Gain(Tone(Waveform.Sine, 1f, 880f), 0.3f));
        MixInto(s, Gain(BandPass(WhiteNoise(1f, 9321), 1500f, 3f), 0.2f));
        return Finish("Servo", MakeSeamlessLoop(LowPass(s, 3000f), 0.1f), 0.45f);
    }
}
