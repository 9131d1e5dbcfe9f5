using System.Numerics;

namespace DuskRaid.Engine.Rendering;

/// <summary>A point light of a <see cref="CameraLights"/> set, placed in the camera's own frame (+X right, +Y up, +Z ahead).</summary>
public readonly record struct CameraPointLight(Vector3 LocalPosition, Color Color, float Intensity, float Range);

/// <summary>
/// Lights that belong to a camera and replace the scene's lights, ambient and sun for everything that camera draws
/// (a first-person weapon view lit the same way whatever the scene around it does). Directions and positions are in
/// the camera's frame, so the lights turn with it.
/// </summary>
public sealed class CameraLights
{
    public Color Ambient { get; set; } = new(0.25f, 0.25f, 0.27f);

    /// <summary>The direction the key light shines along, in the camera's frame (from above-right: (-1, -1, 0.5)).</summary>
    public Vector3 KeyDirection { get; set; } = new(-1f, -1.2f, 0.6f);

    /// <summary>Colour times intensity of the key light; black for none.</summary>
    public Color KeyColor { get; set; } = new(0.9f, 0.88f, 0.84f);

    /// <summary>Further lights, nearest first up to the backend's limit.</summary>
    public List<CameraPointLight> Points { get; } = new();

    /// <summary>
    /// A neutral key light from above-right and a dim, cool fill from the lower left (a point light far enough
    /// away to shine almost evenly), over a low ambient: things held close to the camera read in any scene.
    /// </summary>
    public static CameraLights KeyAndFill()
    {
        var lights = new CameraLights();
        lights.Points.Add(new CameraPointLight(new Vector3(-40f, -15f, -10f), new Color(0.55f, 0.6f, 0.7f), 0.45f, 400f));
        return lights;
    }
}
