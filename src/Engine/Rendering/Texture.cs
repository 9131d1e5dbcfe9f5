namespace DuskRaid.Engine.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA8 image as plain data (row-major, top row first, 4 bytes a pixel).
/// The backend uploads it once per <see cref="Id"/> and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : ISharedAsset
{
    private static int _nextId;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer must hold width*height*4 bytes");
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public bool Repeat { get; set; } = true;
    /// <summary>Raised by whoever edits <see cref="Pixels"/> after creation, so the backend re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
