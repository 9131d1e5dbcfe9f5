using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// A strip through a list of points, drawn as a flat ribbon that turns to face the camera (bullet tracers,
/// beams). Colour and width blend from the first point to the last. Unlit, alpha blended or additive.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points of the line, in world space or in the object's space (see <see cref="UseWorldSpace"/>).</summary>
    public List<Vector3> Positions { get; set; } = new();

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Adds light to what is behind instead of covering it (glowing tracers).</summary>
    public bool Additive { get; set; }

    /// <summary>Optional texture stretched along the line (u along it, v across); null is plain colour.</summary>
    public Texture? Texture { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < Positions.Count) Positions.RemoveRange(value, Positions.Count - value);
            while (Positions.Count < value) Positions.Add(Vector3.Zero);
        }
    }

    /// <summary>Sets a point, adding points up to that index if the line is shorter.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0)
        {
            Log.Warning($"line renderer on {Name}: point index {index} refused");
            return;
        }
        if (index >= Positions.Count) PositionCount = index + 1;
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)Positions.Count ? Positions[index] : Vector3.Zero;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Vector3.Transform(p, Transform.LocalToWorld);
    }

    public bool IsRegistered => SystemSlot >= 0;

    protected override void OnEnabled() => World.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<RenderSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<RenderSystem>()?.Remove(this);
}
