using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// The quality preset: how many lamps light each object (Low 2, Medium 4, High all the renderer takes) and the share
/// of the particles the emitters make (half, three quarters, all).
/// </summary>
public static class QualityPreset
{
    public static readonly int[] LightsPerObject = [2, 4, RenderQueue.MaxLightsPerObject];
    public static readonly float[] ParticleShare = [0.5f, 0.75f, 1f];

    public static void Apply(World world, int quality)
    {
        int q = Math.Clamp(quality, 0, LightsPerObject.Length - 1);
        var display = DisplaySettings.Of(world);
        display.LightsPerObject = LightsPerObject[q];
        display.ParticleShare = ParticleShare[q];
    }
}

/// <summary>
/// The frame rate in the top right corner, over everything, while the setting is on: frames a second of real time,
/// counted over half a second. Made in each scene that shows it, on a canvas of its own.
/// </summary>
public sealed class FrameRateLabel : Component
{
    public const string ObjectName = "FrameRate";
    public const int SortOrder = 900;

    public Label? text;

    [NotCopied] private int _frames;
    [NotCopied] private double _since = double.NaN;

    /// <summary>Shows or hides the scene's frame rate, making it the first time it is shown.</summary>
    public static void Show(World world, bool on)
    {
        var existing = world.FindByName(ObjectName);
        if (existing == null)
        {
            if (!on) return;
            var canvas = UiFactory.Canvas(world, ObjectName, SortOrder);
            var label = UiFactory.Label(canvas.Transform, "Text", "", UiTheme.SmallSize, TextAlign.Right, UiTheme.Text);
            label.Bold = true;
            label.Shadow = true;
            label.Layout.Place(new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-16f, -8f), new System.Numerics.Vector2(160f, 30f));
            canvas.SceneObject.AddComponent<FrameRateLabel>().text = label;
            return;
        }
        if (existing.ActiveSelf != on) existing.SetActive(on);
    }

    protected override void OnFrame()
    {
        double now = Clock.UnscaledTime;
        if (double.IsNaN(_since))
        {
            _since = now; // the count starts at the end of this frame
            return;
        }
        _frames++;
        double span = now - _since;
        if (span < 0.5 || text == null) return;
        text.Text = ((int)Math.Round(_frames / span)).ToString(CultureInfo.InvariantCulture) + " fps";
        _frames = 0;
        _since = now;
    }
}
