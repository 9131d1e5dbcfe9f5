using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A blast's light: each time the blast is switched on (made, or taken again from the pool) its point light flares to
/// <see cref="peak"/> and dies away over <see cref="seconds"/> along <see cref="Strength"/>, lighting the ground and
/// the walls round the blast for a moment; then it is switched off and costs nothing.
/// </summary>
public sealed class BlastFlash : Component
{
    public float peak = 7f;
    public float seconds = 0.6f;

    [NotCopied] private Light? _light;
    [NotCopied] private double _start;

    /// <summary>The share of the peak left <paramref name="age"/> seconds after the blast: 1 at once, falling fast at
    /// first, 0 from <paramref name="seconds"/> on.</summary>
    public static float Strength(float age, float seconds)
    {
        if (seconds <= 0f) return 0f;
        float k = 1f - MathX.Clamp01(age / seconds);
        return k * k * k;
    }

    protected override void OnEnabled()
    {
        _light ??= GetComponent<Light>();
        _start = Clock.Time;
        if (_light == null) return;
        _light.Intensity = peak;
        _light.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (_light == null || !_light.Enabled) return;
        float s = Strength((float)(Clock.Time - _start), seconds);
        _light.Intensity = peak * s;
        if (s <= 0f) _light.Enabled = false;
    }
}

/// <summary>
/// The core of a blast: a glowing ball that swells from <see cref="startRadius"/> to <see cref="endRadius"/> while
/// its colour cools from white-hot through orange to nothing over <see cref="seconds"/>, restarted each time the
/// blast is switched on. The mesh is a sphere of radius 1, scaled.
/// </summary>
public sealed class Fireball : Component
{
    public float startRadius = 0.4f;
    public float endRadius = 2.6f;
    public float seconds = 0.55f;

    private static readonly Color Hot = new(1f, 0.92f, 0.7f), Warm = new(1f, 0.45f, 0.1f);

    [NotCopied] private MeshRenderer? _renderer;
    [NotCopied] private double _start;

    protected override void OnEnabled()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        _start = Clock.Time;
        Apply(0f);
    }

    protected override void OnFrame() => Apply((float)(Clock.Time - _start));

    /// <summary>The ball's radius <paramref name="age"/> seconds after the blast (it swells fast, then slows).</summary>
    public float RadiusAt(float age)
    {
        float k = MathX.Clamp01(age / seconds);
        float grow = 1f - (1f - k) * (1f - k);
        return startRadius + (endRadius - startRadius) * grow;
    }

    private void Apply(float age)
    {
        if (_renderer == null) return;
        float k = MathX.Clamp01(age / seconds);
        bool shown = k < 1f;
        if (_renderer.Visible != shown) _renderer.Visible = shown;
        if (!shown) return;
        float r = RadiusAt(age);
        Transform.LocalScale = new System.Numerics.Vector3(r, r * 0.85f, r);
        float fade = (1f - k) * (1f - k);
        var c = Color.Lerp(Hot, Warm, MathX.Clamp01(k * 2f));
        _renderer.Material.Color = new Color(c.R * fade, c.G * fade, c.B * fade, 1f);
    }
}

/// <summary>
/// Lets a blast's debris land: each time the blast is switched on it finds the floor under it (a short ray down) and
/// makes that the height its debris bounces on; with no floor within reach the debris falls freely.
/// </summary>
public sealed class DebrisFloor : Component
{
    public float reach = 3f;

    [NotCopied] private ParticleEmitter? _emitter;

    protected override void OnEnabled()
    {
        _emitter ??= GetComponent<ParticleEmitter>();
        if (_emitter == null) return;
        var from = Transform.Position + new System.Numerics.Vector3(0f, 0.3f, 0f);
        bool floor = World.Physics().Raycast(from, -System.Numerics.Vector3.UnitY, out var hit, reach, Player.WeaponRig.ShotMask, queryTriggers: false);
        _emitter.CollideWithGround = floor;
        if (floor) _emitter.GroundHeight = hit.Point.Y + 0.02f;
    }
}
