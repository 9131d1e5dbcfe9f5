namespace DuskRaid.Engine.Rendering;

/// <summary>
/// An off-screen image a camera can draw into (the minimap, effects); interface images can show it.
/// The backend creates the GPU side on first use and keys it by <see cref="Id"/>.
/// </summary>
public sealed class RenderTexture : ISharedAsset
{
    private static int _nextId;

    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
}
