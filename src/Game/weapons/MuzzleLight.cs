using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Weapons;

/// <summary>
/// The light of a muzzle flash: warm, short-lived and short-reaching, so a shot lights the ground, the walls and the
/// bodies within a few metres of the gun and nothing further. Mild enough that even a wall an arm's length from the
/// muzzle only warms up, never turns white.
/// </summary>
public static class MuzzleLight
{
    public static readonly Color Tint = new(1f, 0.72f, 0.4f);

    /// <summary>How bright and how far: a flash lights what is within <see cref="Range"/> metres of the muzzle.</summary>
    public const float Intensity = 1.2f, Range = 3.5f;

    /// <summary>Adds the light to a flash object, so it shines while the flash is switched on.</summary>
    public static Light AddTo(World world, SceneObject flash)
    {
        var o = world.CreateObject("muzzlelight", flash.Transform);
        o.Layer = flash.Layer;
        var light = o.AddComponent<Light>();
        Set(light);
        return light;
    }

    /// <summary>Gives a light the muzzle flash's colour and reach (its strength is set while it shines).</summary>
    public static void Set(Light light)
    {
        light.Kind = LightKind.Point;
        light.Color = Tint;
        light.Range = Range;
        light.Intensity = Intensity;
    }
}
