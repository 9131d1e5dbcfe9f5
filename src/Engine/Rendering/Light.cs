namespace DuskRaid.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun or the moon.</summary>
    Directional,

    /// <summary>Light from the object's position that fades out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>
/// A light source. The first enabled directional light is the sun of the scene (it replaces the sun of the
/// render settings); of the point lights, the ones nearest the camera are used, up to a limit of the backend.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    public bool IsRegistered => SystemSlot >= 0;

    protected override void OnEnabled() => World.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisabled() => World.FindSystem<RenderSystem>()?.Remove(this);

    protected override void OnDestroyed() => World.FindSystem<RenderSystem>()?.Remove(this);
}
