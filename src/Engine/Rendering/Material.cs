using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with tiling and offset, a glow and a blend mode.
/// A plain object, so every copy of a template gets its own material and may change it freely.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>Multiplies the texture and the mesh's vertex colours; its alpha is the opacity of transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Null draws the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Repeats of the texture across the mesh's UVs.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Shift of the texture in UV units, after the scale (scroll it for moving belts and blades).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting and before fog (lamps, muzzle flashes).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Back light at the outline: added to lit surfaces where they turn across the view (full on faces seen edge-on,
    /// nothing on faces seen square), so a figure keeps a bright edge against a dark backdrop. Black adds nothing.
    /// </summary>
    public Color Rim { get; set; } = Color.Black;

    /// <summary>Ignores lights: the surface shows its colour as it is (still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha blended, drawn after the opaque world from back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: adds its colour to what is behind (flashes, glows) instead of covering it.</summary>
    public bool Additive { get; set; }

    /// <summary>Draws both faces of each triangle (thin cards such as leaves or a muzzle flash).</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
