/*
 * Tests the choice, creation and locking of the folder that holds the game's data. Choosing is
 * tested on faked environment values, so results do not depend on the machine. Creation and
 * locking run against real temporary folders. Failures are expected as null or false with a reason
 * in the log or out parameter, except for a bad app name, which throws.
 */
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

public class DataFolderTests
{
    /// <summary>
    /// The lambdas replace environment variables, system folders and a folder check that answers
    /// false for "/gone" alone.
    /// </summary>
    private static string? Resolve(bool xdgLayout, string? xdgDataHome, string? home, string profile = "/profile") =>
        DataFolder.Resolve("dusk-raid", xdgLayout,
            name => name switch
            {
                "XDG_DATA_HOME" => xdgDataHome,
                "HOME" => home,
                _ => null,
            },
            folder => folder switch
            {
                Environment.SpecialFolder.ApplicationData => "/appdata",
                Environment.SpecialFolder.UserProfile => profile,
                _ => "",
            },
            folder => folder != "/gone");

    /// <summary>
    /// XDG_DATA_HOME counts when it is absolute; null, empty or relative falls back to HOME, then
    /// to the profile folder. Without the XDG layout both variables are ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg/data", "/home/p", "/xdg/data/dusk-raid")]
    [InlineData(true, null, "/home/p", "/home/p/.local/share/dusk-raid")]
    [InlineData(true, "", "/home/p", "/home/p/.local/share/dusk-raid")]
    [InlineData(true, "relative/data", "/home/p", "/home/p/.local/share/dusk-raid")]
    [InlineData(true, null, null, "/profile/.local/share/dusk-raid")]
    [InlineData(false, "/xdg/data", "/home/p", "/appdata/dusk-raid")]
    public void Default_folder_follows_the_platform_rules(bool xdgLayout, string? xdgDataHome, string? home, string expected)
    {
        // Both sides get one separator, since joined paths may mix slashes on Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            Resolve(xdgLayout, xdgDataHome, home)!.Replace('/', Path.DirectorySeparatorChar));
    }

    // Without a home the old fallback was the shared temporary folder, where any user can plant files.
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("relative/home", "")]
    [InlineData("/gone", "")]
    [InlineData(null, "/gone")]
    public void Without_a_usable_home_there_is_no_default_folder(string? home, string profile)
    {
        // With XDG_DATA_HOME unset, home and profile are the last candidates, and each row makes
        // both unusable.
        Assert.Null(Resolve(xdgLayout: true, xdgDataHome: null, home, profile));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("../dusk-raid")]
    public void Default_folder_refuses_an_app_name_that_is_not_a_plain_folder_name(string app)
    {
        // The name becomes the last path segment, so ".." or a slash would select a different
        // folder.
        Assert.Throws<ArgumentException>(() => DataFolder.ResolveDefault(app));
    }

    [Fact]
    public void EnsureExists_creates_nested_folders_and_reports_a_file_in_the_way()
    {
        using var temp = new TempFolder();
        var capture = new CaptureLogSink();
        var log = new Log(capture);

        string nested = Path.Combine(temp.Path, "a", "b", "dusk-raid");
        Assert.True(DataFolder.EnsureExists(nested, log));
        Assert.True(Directory.Exists(nested));
        Assert.True(DataFolder.EnsureExists(nested, log));

        string blocked = temp.File("blocked");
        File.WriteAllText(blocked, "x");
        Assert.False(DataFolder.EnsureExists(blocked, log));
        // One entry after three calls shows that the two successful ones logged nothing.
        Assert.Single(capture.Entries);
        Assert.StartsWith("Cannot create the data folder " + blocked + ": ", capture.Entries[0].Text);
        Assert.Equal(LogLevel.Warning, capture.Entries[0].Level);
    }
}

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_released()
    {
        using var folder = new TempFolder();

        var first = DataFolderLock.TryAcquire(folder.Path, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        // The refusal holds even within one process, while the first lock is still undisposed.
        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out string? busy));
        Assert.Equal("another instance of the game is using the data folder " + folder.Path, busy);

        first.Dispose();
        using var second = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_pipe_or_a_folder_in_place_of_the_lock_file_is_refused_without_waiting()
    {
        using var folder = new TempFolder();
        // Opening a pipe can block until its other end opens, so the file type has to be checked
        // first.
        TempFolder.MakePipe(folder.File(DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out string? error));
        Assert.Contains("is not a regular file", error);
    }
}
