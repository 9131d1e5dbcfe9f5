using System.Numerics;

namespace DuskRaid.Engine.Rendering;

public enum ParticleBlend
{
    /// <summary>Covers what is behind by the particle's alpha (smoke, dust).</summary>
    Alpha,

    /// <summary>Adds its light to what is behind (sparks, fire, flashes).</summary>
    Additive,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter (a flame on a torch in a hand).</summary>
    Local,
}

/// <summary>One live particle. Positions and velocities are in the emitter's <see cref="ParticleEmitter.Space"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Turn of the billboard in its plane, degrees.</summary>
    public float Rotation;
    public float AngularVelocity;
    /// <summary>Random size factor of this particle (1 = the emitter's size).</summary>
    public float SizeScale;

    public readonly float NormalizedAge => Lifetime > 0f ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>What a particle hit when the emitter collides with the world.</summary>
public readonly record struct ParticleContact(Vector3 Point, Vector3 Normal, SceneObject Other);

/// <summary>
/// The physics answer to "does this particle's step cross something"; the physics module installs one on
/// <see cref="RenderSystem.ParticleCollisions"/>.
/// </summary>
public interface IParticleCollisionQuery
{
    bool Linecast(Vector3 from, Vector3 to, int layerMask, out ParticleContact contact);
}

/// <summary>
/// Emits billboard particles from its object: a steady rate, bursts, a cone of directions around the object's
/// forward (+Z), gravity, drag, size and colour over life, optional bounces on a ground plane and collisions with
/// the world. The simulation runs in game time on a pool sized once at creation (no allocation afterwards);
/// the backend draws the particles as quads facing the camera.
/// </summary>
/// <remarks>
/// A collision with the world (see <see cref="CollideWithWorld"/>) sends the message "OnParticleCollision" with the
/// hit object (a <see cref="SceneObject"/>) to the components of the emitter's own object.
/// </remarks>
public sealed class ParticleEmitter : Component
{
    public const string CollisionMessage = "OnParticleCollision";

    [NotCopied] private Particle[]? _pool;
    [NotCopied] private int _count;
    [NotCopied] private float _emitCarry;
    [NotCopied] private float _emitTime;
    [NotCopied] private bool _emitting;
    [NotCopied] private uint _rng;
    [NotCopied] private bool _seeded;
    [NotCopied] private Vector3 _boundsCenter;
    [NotCopied] private float _boundsRadius;

    /// <summary>Size of the pool, fixed when the emitter is created; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles per second while emitting (0 for bursts only).</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int StartBurst { get; set; }

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of a non-looping emitter.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts playing whenever the emitter becomes enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public float Lifetime { get; set; } = 1f;

    /// <summary>Random spread of the lifetime, as a fraction (0.2 = plus or minus 20 %).</summary>
    public float LifetimeVariance { get; set; }

    /// <summary>Metres per second along the emission direction.</summary>
    public float StartSpeed { get; set; } = 2f;

    public float SpeedVariance { get; set; }

    /// <summary>Half angle in degrees of the cone of directions around the object's forward (+Z); 180 emits all round.</summary>
    public float SpreadAngle { get; set; } = 20f;

    /// <summary>Particles start at random points of a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in world space, m/s² (for example (0, -9.81, 0), or upward for rising smoke).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.3f;
    public float SizeVariance { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Fraction of the life over which a particle fades in from transparent.</summary>
    public float FadeIn { get; set; }

    /// <summary>Gives each particle a random turn in the plane of the screen.</summary>
    public bool RandomRotation { get; set; }

    /// <summary>Greatest spin in degrees per second (each particle draws its own, either way).</summary>
    public float RotationSpeed { get; set; }

    /// <summary>Soft round puff when null.</summary>
    public Texture? Texture { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>Bounces particles off the horizontal plane at <see cref="GroundHeight"/> (world space only).</summary>
    public bool CollideWithGround { get; set; }

    public float GroundHeight { get; set; }

    /// <summary>Fraction of the speed kept across a surface in a bounce.</summary>
    public float Bounce { get; set; } = 0.3f;

    /// <summary>Tests each particle's step against the world through <see cref="RenderSystem.ParticleCollisions"/>.</summary>
    public bool CollideWithWorld { get; set; }

    public int CollisionMask { get; set; } = ~0;

    /// <summary>A particle that hits the world dies (otherwise it bounces).</summary>
    public bool KillOnCollision { get; set; } = true;

    public bool Visible { get; set; } = true;

    // ---- state ----------------------------------------------------------------------------------

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Size of the pool (0 before the emitter is created or reserved).</summary>
    public int Capacity => _pool?.Length ?? 0;

    /// <summary>The live particles (positions in <see cref="Space"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _pool == null ? ReadOnlySpan<Particle>.Empty : _pool.AsSpan(0, _count);

    /// <summary>A sphere in world space around the live particles, for culling.</summary>
    public (Vector3 Center, float Radius) WorldBounds => (_boundsCenter, _boundsRadius);

    public bool IsRegistered => SystemSlot >= 0;

    // ---- control --------------------------------------------------------------------------------

    public void Play()
    {
        EnsurePool();
        _emitting = true;
        _emitTime = 0f;
        _emitCarry = 0f;
        if (StartBurst > 0) Burst(StartBurst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (also while not playing).</summary>
    public void Burst(int count)
    {
        if (count <= 0) return;
        if (Share < 1f) count = Math.Max(1, (int)MathF.Round(count * Share));
        EnsurePool();
        if (_count == 0) ResetBounds();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Same as <see cref="Burst"/>.</summary>
    public void Emit(int count) => Burst(count);

    /// <summary>Size and colour of a particle at its age.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = p.NormalizedAge;
        size = (StartSize + (EndSize - StartSize) * t) * p.SizeScale;
        color = Color.Lerp(StartColor, EndColor, t);
        if (FadeIn > 0f && t < FadeIn) color = color.WithAlpha(color.A * (t / FadeIn));
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        EnsurePool();
    }

    /// <summary>The pool is made ahead; the emitter still draws its seed when it is created, so the play is the same.</summary>
    protected override void OnReserve() => _pool ??= NewPool();

    /// <summary>The display's particle share (1 in a world without display settings).</summary>
    private float Share => (_display ??= World.FindSystem<DisplaySettings>())?.ParticleShare ?? 1f;

    [NotCopied] private DisplaySettings? _display;

    protected override void OnEnabled()
    {
        World.GetSystem<RenderSystem>().Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        World.FindSystem<RenderSystem>()?.Remove(this);
        _emitting = false;
        _count = 0;
    }

    protected override void OnDestroyed() => World.FindSystem<RenderSystem>()?.Remove(this);

    protected override void OnFrame() => Simulate(Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame step calls it with game time).</summary>
    public void Simulate(float dt)
    {
        if (_pool == null || dt <= 0f) return;
        if (_emitting)
        {
            float emitDt = dt;
            if (!Looping)
            {
                float left = Duration - _emitTime;
                if (left <= 0f) emitDt = 0f;
                else if (left < dt) emitDt = left;
                _emitTime += dt;
                if (_emitTime >= Duration) _emitting = false;
            }
            _emitCarry += Math.Max(0f, EmissionRate) * Share * emitDt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0 && _count == 0) ResetBounds();
            for (int i = 0; i < n; i++) Spawn();
        }
        if (_count == 0) return;

        bool local = Space == ParticleSpace.Local;
        Vector3 g = local ? Transform.InverseTransformDirection(Gravity) : Gravity;
        float keep = Drag > 0f ? Math.Max(0f, 1f - Drag * dt) : 1f;
        bool ground = CollideWithGround && !local;
        var query = CollideWithWorld && !local ? World.FindSystem<RenderSystem>()?.ParticleCollisions : null;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float maxSize = Math.Max(Math.Abs(StartSize), Math.Abs(EndSize)) * (1f + Math.Abs(SizeVariance));
        var pool = _pool;

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            Vector3 next = p.Position + p.Velocity * dt;
            if (ground && next.Y < GroundHeight)
            {
                next.Y = GroundHeight + (GroundHeight - next.Y) * Bounce;
                p.Velocity = new Vector3(p.Velocity.X * Bounce, -p.Velocity.Y * Bounce, p.Velocity.Z * Bounce);
            }
            if (query != null && query.Linecast(p.Position, next, CollisionMask, out var hit))
            {
                int before = _count;
                SceneObject.Send(CollisionMessage, hit.Other);
                if (_pool == null || _count != before || (uint)i >= (uint)_count) break; // cleared by the receiver
                if (KillOnCollision)
                {
                    pool[i] = pool[--_count];
                    i--;
                    continue;
                }
                Vector3 n = hit.Normal;
                p.Velocity = (p.Velocity - 2f * Vector3.Dot(p.Velocity, n) * n) * Bounce;
                next = hit.Point + n * 0.01f;
            }
            p.Position = next;
            p.Rotation += p.AngularVelocity * dt;
            min = Vector3.Min(min, next);
            max = Vector3.Max(max, next);
        }

        if (_count == 0) return;
        Vector3 c = (min + max) * 0.5f;
        float r = (max - min).Length() * 0.5f + maxSize;
        if (local)
        {
            var m = Transform.LocalToWorld;
            c = Vector3.Transform(c, m);
            r *= MaxScale(m);
        }
        _boundsCenter = c;
        _boundsRadius = r;
    }

    // ---- internals ------------------------------------------------------------------------------

    private void EnsurePool()
    {
        if (_seeded) return;
        _pool ??= NewPool();
        _rng = (uint)(World.Random.Value * uint.MaxValue) | 1u;
        _seeded = true;
    }

    private Particle[] NewPool() => new Particle[Math.Clamp(MaxParticles, 1, 100_000)];

    private void ResetBounds()
    {
        _boundsCenter = Transform.Position;
        _boundsRadius = Math.Max(StartSize, EndSize) + ShapeRadius;
    }

    private void Spawn()
    {
        var pool = _pool!;
        if (_count >= pool.Length) return;
        ref var p = ref pool[_count++];
        Vector3 dir = ConeDirection(SpreadAngle);
        Vector3 offset = ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero;
        float speed = StartSpeed * (1f + SpeedVariance * Signed());
        if (Space == ParticleSpace.World)
        {
            var rot = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(offset, rot);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0f;
        p.Lifetime = Math.Max(0.001f, Lifetime * (1f + LifetimeVariance * Signed()));
        p.Rotation = RandomRotation ? Next01() * 360f : 0f;
        p.AngularVelocity = RotationSpeed * Signed();
        p.SizeScale = Math.Max(0f, 1f + SizeVariance * Signed());
        Vector3 worldPos = Space == ParticleSpace.World ? p.Position : Transform.TransformPoint(offset);
        _boundsRadius = Math.Max(_boundsRadius, Vector3.Distance(_boundsCenter, worldPos) + Math.Max(StartSize, EndSize) * p.SizeScale);
    }

    private Vector3 ConeDirection(float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * MathX.Deg2Rad);
        float cos = 1f - Next01() * (1f - cosMax);
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float phi = Next01() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private Vector3 InsideSphere()
    {
        Vector3 v;
        do v = new Vector3(Signed(), Signed(), Signed());
        while (v.LengthSquared() > 1f);
        return v;
    }

    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Signed() => Next01() * 2f - 1f;

    internal static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
    }
}
