using DuskRaid.Engine;

namespace DuskRaid.Desktop;

/// <summary>No window, no GPU, no sound: the world runs at a fixed frame size with input only from scripts.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly int _width, _height;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        _width = width;
        _height = height;
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public bool ShouldClose => false;

    public void Attach(World world) => world.Screen.Resize(_width, _height);

    public void BeginFrame(World world) => world.Screen.Resize(_width, _height);

    public void Present(World world)
    {
    }

    public bool TakeScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
