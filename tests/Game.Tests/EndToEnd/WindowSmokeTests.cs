namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The real window opens, draws and saves what a player would see.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dr-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void Splash_screen_draws_a_picture_with_the_notice()
    {
        string shot = Path.Combine(_dir, "splash.png");
        var (code, output) = GameProcess.RunInWindow(["--data-dir", Path.Combine(_dir, "data"), "--frames", "40", "--screenshot", shot, "--at", "30"]);
        Assert.True(code == 0, output);
        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(Png.DistinctColours(rgba) > 50, "the splash frame looks blank");
    }
}
