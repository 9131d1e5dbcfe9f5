namespace DuskRaid.Engine;

/// <summary>The size of the window (or of the headless frame) in pixels, kept up to date by the backend.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public float Aspect => Height > 0 ? (float)Width / Height : 16f / 9f;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
