using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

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

    /// <summary>Nothing is drawn; what a loading scene hands over for uploading counts as ready at once.</summary>
    public void Present(World world)
    {
        world.FindSystem<RenderSystem>()?.Ahead.TakeAll();
    }

    public bool TakeScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
