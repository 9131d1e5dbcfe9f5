namespace DuskRaid.Engine.Physics;

/// <summary>
/// One shape known to a <see cref="PhysicsSpace"/>. A collider on a body keeps its shape in the body's frame
/// and follows the body; a collider without a body is static until it is moved, and from then on lives in
/// the space's set of moving colliders.
/// </summary>
public sealed class PhysicsCollider
{
    internal int Slot = -1;
    internal int Proxy = -1;
    internal int SleepProxy = -1; // in the sleepers' tree while its body sleeps
    internal bool InMovingSet;
    internal int Serial;
    internal Shape Local;
    internal Shape World;
    internal Aabb Tight;

    /// <summary>Whatever the owner attaches (the engine's collider component).</summary>
    public object? Owner { get; set; }

    public PhysicsSpace? Space { get; internal set; }

    public PhysicsBody? Body { get; internal set; }

    public int Layer { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Space?.TriggerChanged(this);
        }
    }

    private bool _isTrigger;

    /// <summary>Friction coefficient (combined with the other collider's by their mean).</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Restitution from 0 (no bounce) to 1 (the larger of two colliders' values applies).</summary>
    public float Bounciness { get; set; }

    /// <summary>The shape in world space as of the last update.</summary>
    public ref readonly Shape WorldShape => ref World;

    public Aabb Bounds => Tight;

    /// <summary>Static: never moved and not on a body. Static colliders only meet moving ones.</summary>
    public bool IsStatic => !InMovingSet;

    /// <summary>Makes a collider taken out of its space the same as a new one, for reuse.</summary>
    internal void Reset()
    {
        Slot = Proxy = SleepProxy = -1;
        InMovingSet = false;
        Serial = 0;
        Local = World = default;
        Tight = default;
        Owner = null;
        Space = null;
        Body = null;
        Layer = 0;
        _isTrigger = false;
        Friction = 0.5f;
        Bounciness = 0f;
    }

    public override string ToString() => $"collider #{Serial} {World}";
}
