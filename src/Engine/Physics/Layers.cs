namespace DuskRaid.Engine.Physics;

/// <summary>
/// Layer numbers (0..31, the scene object's <see cref="SceneObject.Layer"/>) and the bit masks built from them.
/// Layer 2 ("IgnoreRaycast") is left out of the default query mask.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int AllLayers = ~0;
    /// <summary>The mask queries use when none is given: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The mask holding exactly the given layers; numbers outside 0..31 are ignored.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers)
            if ((uint)l <= 31) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}

/// <summary>A set of layers, for scene fields of the "layer mask" kind; converts to and from an int mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(Layers.AllLayers);
    public static LayerMask Nothing => new(0);
    public static LayerMask Default => new(Layers.DefaultRaycastLayers);

    public static LayerMask Of(params ReadOnlySpan<int> layers) => new(Layers.Mask(layers));

    public bool Contains(int layer) => Layers.Contains(Value, layer);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int mask) => new(mask);
}
