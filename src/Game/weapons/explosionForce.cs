using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// A blast, acting once each time its object is switched on (when it is created, or taken from the scene's pool): it
/// turns to <see cref="myrotation"/>, plays one of its sounds (never the one played last), pushes every rigid body
/// within <see cref="radius"/> (the push falls off with distance), tells every collider within it the full
/// <see cref="damage"/> as the player's own damage ("Damage1"): no fall-off, and a target of several colliders hears
/// it once per collider; and it shakes the player's view by <see cref="shake"/>, less with distance. It removes
/// itself after <see cref="waitTime"/> (a pooled copy goes back to its pool after its lifetime instead).
/// </summary>
public sealed class explosionForce : Component
{
    public const float UpwardModifier = 3f;

    public float radius = 10f;
    public float power = 200f;
    public float waitTime = 2f;
    public float damage = 200f;
    public AudioSource? myaudio;
    public List<AudioClip> explodeSounds = new();
    public Vector3 myrotation;

    /// <summary>How hard the blast shakes a view standing at its centre (0 to 1); it fades to nothing at <see cref="ViewShake.Reach"/>.</summary>
    public float shake = 1f;

    protected override void OnEnabled()
    {
        Transform.Rotation = MathX.FromEuler(myrotation);
        EffectPool.RemoveLater(this, waitTime);
        myaudio ??= GetComponent<AudioSource>();
        PlayNoRepeat(this, myaudio, explodeSounds);
        Blast.Push(this, Transform.Position, radius, power);
        if (!_harmless) Blast.DamageAll(this, Transform.Position, radius, damage);
        ViewShake.Blast(World, Transform.Position, shake);
        if (!_harmless) World.FindSystem<TacticalSystem>()?.Noise(Transform.Position, NoiseRadius);
    }

    [ThreadStatic] private static bool _harmless;

    /// <summary>
    /// Shows a blast of <paramref name="template"/> at <paramref name="at"/> (from the scene's pool when it is made for
    /// one) that looks, sounds, pushes and shakes as any other but hurts nothing and tells the soldiers nothing of the
    /// player: for a blast whose cause deals its harm itself (a soldier's grenade, whose blast is no kill of the
    /// player's and no news of where he is).
    /// </summary>
    public static SceneObject? ShowHarmless(World world, SceneObject? template, Vector3 at)
    {
        _harmless = true;
        try
        {
            return EffectPool.Show(world, template, at, Quaternion.Identity);
        }
        finally
        {
            _harmless = false;
        }
    }

    /// <summary>How far soldiers hear a blast, in metres.</summary>
    public const float NoiseRadius = 60f;

    /// <summary>
    /// Plays a clip drawn from slots 1 to n − 1 at pitch 0.9 to 1.0 and swaps it into slot 0, so the same clip never
    /// plays twice running. A list of one clip plays that clip; an empty list plays nothing.
    /// </summary>
    public static void PlayNoRepeat(Component owner, AudioSource? source, List<AudioClip> clips)
    {
        if (source == null || clips.Count == 0) return;
        int i = clips.Count > 1 ? owner.Random.Range(1, clips.Count) : 0;
        var clip = clips[i];
        source.Pitch = 0.9f + 0.1f * owner.Random.Value;
        source.PlayOneShot(clip);
        clips[i] = clips[0];
        clips[0] = clip;
    }
}

/// <summary>What a blast does to what stands around it; shared by explosions, barrels and crates.</summary>
public static class Blast
{
    private const int MaxColliders = 256;

    /// <summary>Blasts set off by the receivers of a blast, each with its own copy of what it found.</summary>
    private const int ReservedDepth = 4;

    [ThreadStatic] private static Collider[]? _found;
    [ThreadStatic] private static HashSet<RigidBody>? _pushed;
    [ThreadStatic] private static List<Collider[]>? _copies;
    [ThreadStatic] private static int _depth;

    /// <summary>Makes the buffers of blasts now (a level calls it as it starts), so the first blast makes nothing.</summary>
    public static void Reserve()
    {
        _found ??= new Collider[MaxColliders];
        _pushed ??= new HashSet<RigidBody>(MaxColliders, ReferenceEqualityComparer.Instance);
        _copies ??= new List<Collider[]>(ReservedDepth);
        while (_copies.Count < ReservedDepth) _copies.Add(new Collider[MaxColliders]);
    }

    private static Span<Collider> Overlap(Component c, Vector3 centre, float radius, out int count)
    {
        var found = _found ??= new Collider[MaxColliders];
        count = c.Physics().OverlapSphere(centre, radius, found);
        return found.AsSpan(0, Math.Min(count, MaxColliders));
    }

    /// <summary>An explosion force of <paramref name="power"/> on every rigid body within <paramref name="radius"/>, once per body.</summary>
    public static void Push(Component c, Vector3 centre, float radius, float power)
    {
        var pushed = _pushed ??= new HashSet<RigidBody>(MaxColliders, ReferenceEqualityComparer.Instance);
        pushed.Clear();
        foreach (var col in Overlap(c, centre, radius, out _))
            if (col.AttachedBody is { } body && pushed.Add(body))
                body.AddExplosionForce(power, centre, radius, explosionForce.UpwardModifier);
    }

    /// <summary>"Damage1" with the full <paramref name="damage"/> to every collider within <paramref name="radius"/>.</summary>
    public static void DamageAll(Component c, Vector3 centre, float radius, float damage) =>
        DamageAll(c, centre, radius, damage, Names.Message.Damage1, null);

    /// <summary>
    /// <paramref name="message"/> with the full <paramref name="damage"/> to every collider within
    /// <paramref name="radius"/>, but those of <paramref name="once"/> and what is under it: that object is told once,
    /// when any of its colliders is within the radius (a body of several colliders hurt as one). True when it was.
    /// </summary>
    public static bool DamageAll(Component c, Vector3 centre, float radius, float damage, string message, Transform? once)
    {
        // Copied first: a receiver may break and start another blast, which reuses the buffer.
        var found = Overlap(c, centre, radius, out _);
        var copies = _copies ??= new List<Collider[]>(ReservedDepth);
        if (_depth == copies.Count) copies.Add(new Collider[MaxColliders]);
        var own = copies[_depth];
        found.CopyTo(own);
        int n = found.Length;
        _depth++;
        bool hitOnce = false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!own[i].IsAlive) continue;
                if (once != null && own[i].Transform.IsChildOf(once)) hitOnce = true;
                else own[i].SceneObject.SendUpwards(message, damage);
            }
            if (hitOnce && once!.SceneObject.IsAlive()) once.SceneObject.Send(message, damage);
            return hitOnce;
        }
        finally
        {
            _depth--;
            Array.Clear(own, 0, n);
        }
    }
}
