/*
 * Checks file storage against a temporary folder on the real file system: which names it accepts,
 * how it replaces, reads, deletes and sets aside files, and what it logs when it refuses. Failures
 * are expected to come back as null or false with a warning, not as exceptions. Most tests
 * therefore compare the captured log with an exact list, so an additional warning fails them as
 * well. A full disk is imitated by giving the storage a stream that breaks off part way.
 */
using System.Text;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Tests.Platform;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so the folder, the log and
/// the storage settings start fresh. A test may change MaxReadBytes or the stream factory without
/// restoring it.
/// </summary>
public sealed class FileStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    private readonly FileStorage _storage;

    public FileStorageTests()
    {
        _storage = new FileStorage(_folder.Path, new Log(_capture));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>Passes the first bytes through to the real temp file, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        /// <summary>
        /// Bytes still allowed through. The count runs across several writes, so the failure comes
        /// at the same byte however the caller splits its data.
        /// </summary>
        private int _left = bytesBeforeFailure;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With 5 bytes left and 4096 offered, 5 are written and then the write throws. With
            // none left, a write of any length above zero fails without storing a byte.
            int now = Math.Min(count, _left);
            inner.Write(buffer, offset, now);
            // Pushes the partial data out of the buffer before the throw, so a half-written temp
            // file really exists for the storage to clean up.
            inner.Flush();
            _left -= now;
            if (now < count)
                throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the file beneath as well; on Windows an open handle would keep the temp file
            // from being deleted.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Both kinds of slash, the dot names, the empty name, absolute and drive forms and a control
    /// character. They are expected to be refused on whatever system the test runs, even where a
    /// backslash is an ordinary character.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/file.json")]
    [InlineData("sub\\file.json")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("C:file.json")]
    [InlineData("line\nbreak")]
    public void PathOf_refuses_names_that_leave_the_folder_with_a_warning(string name)
    {
        Assert.Null(_storage.PathOf(name));
        string shown = name.Replace("\n", "\\u000A");
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "Refused the file name \"" + shown + "\": only a plain name inside the data folder is allowed")],
            _capture.Entries);
    }

    [Fact]
    public void PathOf_joins_a_plain_name_to_the_root()
    {
        Assert.Equal(Path.Combine(_folder.Path, "SavedGame.json"), _storage.PathOf("SavedGame.json"));
        // A second dot and a hyphen must stay allowed, because MoveAside makes names of this form.
        Assert.Equal(Path.Combine(_folder.Path, "preferences.json.damaged-1"), _storage.PathOf("preferences.json.damaged-1"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Atomic_write_stores_utf8_without_mark_replaces_the_old_file_and_leaves_no_temp_files()
    {
        string path = _storage.PathOf("SavedGame.json")!;
        Assert.True(_storage.WriteAllTextAtomic(path, "old and longer content"));
        Assert.True(_storage.WriteAllTextAtomic(path, "{\"Coins\": 5} Über ✓"));

        // GetBytes adds no byte order mark, so comparing raw bytes would expose one that
        // ReadAllText would hide.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"Coins\": 5} Über ✓"), File.ReadAllBytes(path));
        Assert.Equal("{\"Coins\": 5} Über ✓", _storage.ReadAllText(path));
        Assert.Equal(["SavedGame.json"], _folder.Names());
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Relative_paths_are_taken_inside_the_root_and_a_missing_folder_is_created()
    {
        // The path contains a separator, which PathOf would refuse; the write itself accepts it
        // and takes it from the storage root, not from the process's working directory.
        Assert.True(_storage.WriteAllTextAtomic(Path.Combine("new-folder", "a.txt"), "x"));
        Assert.Equal("x", File.ReadAllText(Path.Combine(_folder.Path, "new-folder", "a.txt")));
        Assert.True(_storage.Exists(Path.Combine("new-folder", "a.txt")));
    }

    /// <summary>
    /// Fails before the first byte, after a few, and after a larger block; the text is 10,000 bytes
    /// long, so none of the three limits lets it finish.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(4096)]
    public void A_write_that_fails_part_way_leaves_the_previous_file_intact(int bytesBeforeFailure)
    {
        string path = _storage.PathOf("SavedGame.json")!;
        File.WriteAllText(path, "previous progress");
        string? tempSeen = null;
        // Replaces the way the temp file is opened and notes its path. CreateNew throws if the
        // file exists, so the storage has to pick a name not yet in use.
        _storage.TempStreamFactory = temp =>
        {
            tempSeen = temp;
            return new FailingStream(new FileStream(temp, FileMode.CreateNew, FileAccess.Write), bytesBeforeFailure);
        };

        var failed = new List<string>();
        _storage.WriteFailed += failed.Add;

        Assert.False(_storage.WriteAllTextAtomic(path, new string('n', 10_000)));

        Assert.Equal([path], failed);                // the host hears of it, to tell the player
        Assert.Equal("previous progress", File.ReadAllText(path));
        // The temp file has to be in the target's own folder, because a rename replaces a file in
        // one step only within the same volume.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(tempSeen));
        // The temp file is gone again after the failure, and only the old save is left.
        Assert.Equal(["SavedGame.json"], _folder.Names());
        Assert.Equal([new LogEntry(LogLevel.Warning, "Cannot write " + path + ": No space left on device")], _capture.Entries);
    }

    [Fact]
    public void A_write_onto_a_folder_fails_without_touching_it()
    {
        string path = _storage.PathOf("SavedGame.json")!;
        // A folder takes the place of the target, so the final replacement cannot succeed. Its
        // content shows that it was not removed to make room.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");

        Assert.False(_storage.WriteAllTextAtomic(path, "new"));

        Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.Equal(["SavedGame.json"], _folder.Names());
        Assert.Single(_capture.Entries);
        // Checks only the start of the text and leaves the reason after the colon open.
        Assert.StartsWith("Cannot write " + path + ": ", _capture.Entries[0].Text);
        Assert.Equal(LogLevel.Warning, _capture.Entries[0].Level);
    }

    [Fact]
    public void Reading_fails_softly_with_a_clear_warning()
    {
        string missing = _storage.PathOf("missing.json")!;
        string folder = _storage.PathOf("folder.json")!;
        Directory.CreateDirectory(folder);

        Assert.Null(_storage.ReadAllText(missing));
        Assert.Null(_storage.ReadAllText(folder));
        // Exists means a regular file, so a folder gives false. These questions add no warning:
        // the two entries below come from the two reads.
        Assert.False(_storage.Exists(missing));
        Assert.False(_storage.Exists(folder));
        Assert.True(_storage.IsDirectory(folder));

        Assert.Equal(
            [
                new LogEntry(LogLevel.Warning, "Cannot read " + missing + ": the file does not exist"),
                new LogEntry(LogLevel.Warning, "Cannot read " + folder + ": it is a folder, not a file"),
            ],
            _capture.Entries);
    }

    [Fact]
    public void Reading_refuses_files_over_the_size_limit_and_accepts_one_at_the_limit()
    {
        Assert.Equal(4L * 1024 * 1024, _storage.MaxReadBytes);
        _storage.MaxReadBytes = 10;
        string atLimit = _storage.PathOf("ten.txt")!;
        string over = _storage.PathOf("eleven.txt")!;
        // The text is plain ASCII, so characters and bytes are the same number: 10 is exactly at
        // the limit and accepted, 11 is refused.
        File.WriteAllText(atLimit, "0123456789");
        File.WriteAllText(over, "0123456789A");

        Assert.Equal("0123456789", _storage.ReadAllText(atLimit));
        Assert.Null(_storage.ReadAllText(over));

        Assert.Equal([new LogEntry(LogLevel.Warning, "Cannot read " + over + ": it is 11 bytes, over the limit of 10 bytes")],
            _capture.Entries);
    }

    [Fact]
    public void An_impossible_size_limit_is_refused_and_the_old_one_kept()
    {
        // The setter does not throw on a bad value; it logs a warning and keeps the limit it had.
        _storage.MaxReadBytes = 0;
        Assert.Equal(FileStorage.DefaultMaxReadBytes, _storage.MaxReadBytes);
        Assert.Equal([new LogEntry(LogLevel.Warning, "Ignored a file size limit of 0 bytes; it stays 4194304 bytes")],
            _capture.Entries);
    }

    [Fact]
    public void Reading_skips_a_byte_order_mark_and_keeps_empty_files_empty()
    {
        string marked = _storage.PathOf("marked.txt")!;
        File.WriteAllBytes(marked, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        string empty = _storage.PathOf("empty.txt")!;
        File.WriteAllBytes(empty, []);

        Assert.Equal("hi", _storage.ReadAllText(marked));
        // An empty file gives an empty string, which callers can tell from the null of a failed
        // read.
        Assert.Equal("", _storage.ReadAllText(empty));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Delete_removes_a_file_ignores_a_missing_one_and_refuses_a_folder()
    {
        string file = _storage.PathOf("SavedGame.json")!;
        File.WriteAllText(file, "x");
        string folder = _storage.PathOf("folder.json")!;
        Directory.CreateDirectory(folder);

        Assert.True(_storage.Delete(file));
        Assert.False(File.Exists(file));
        // The file is already gone. Delete still reports success without a warning, because the
        // wanted state is reached.
        Assert.True(_storage.Delete(file));
        Assert.False(_storage.Delete(folder));
        Assert.True(Directory.Exists(folder));

        Assert.Equal([new LogEntry(LogLevel.Warning, "Cannot delete " + folder + ": it is a folder, not a file")], _capture.Entries);
    }

    [Fact]
    public void MoveAside_takes_the_first_free_number_and_never_overwrites_an_earlier_one()
    {
        string path = _storage.PathOf("preferences.json")!;
        File.WriteAllText(path + ".damaged-1", "earlier");
        File.WriteAllText(path, "second");

        // Number 1 is taken by the earlier file, so the search moves on to 2.
        Assert.Equal(path + ".damaged-2", _storage.MoveAside(path, "damaged"));
        // Puts a folder at the path to show that folders can be moved aside too, and that the
        // number just used counts as taken.
        Directory.CreateDirectory(path);
        Assert.Equal(path + ".damaged-3", _storage.MoveAside(path, "damaged"));

        Assert.Equal("earlier", File.ReadAllText(path + ".damaged-1"));
        Assert.Equal("second", File.ReadAllText(path + ".damaged-2"));
        Assert.True(Directory.Exists(path + ".damaged-3"));
        Assert.False(Directory.Exists(path) || File.Exists(path));

        Assert.Null(_storage.MoveAside(path, "damaged"));
        Assert.Equal([new LogEntry(LogLevel.Warning, "Cannot move " + path + " aside: nothing is there")], _capture.Entries);
    }

    [Fact]
    public async Task Reading_a_named_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        string pipe = _folder.File("SavedGame.json");
        TempFolder.MakePipe(pipe);

        // A hang shows as a timeout.
        string? text = await Task.Run(() => _storage.ReadAllText(pipe)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(text);
        Assert.True(_capture.Contains(LogLevel.Warning, "Cannot read " + pipe + ": it is not a regular file (a named pipe or a device)"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_and_nothing_else()
    {
        // Leftovers are recognised by the target's name, 32 hex digits and .tmp. The file
        // notes.tmp lacks the middle part, and the folder made below has the full pattern but is
        // not a file, so both must stay.
        string leftover = _folder.File("SavedGame.json." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(leftover, "half");
        File.WriteAllText(_folder.File("SavedGame.json"), "whole");
        File.WriteAllText(_folder.File("notes.tmp"), "not ours");
        Directory.CreateDirectory(_folder.File("prefs." + Guid.NewGuid().ToString("N") + ".tmp"));

        Assert.Equal(1, _storage.RemoveLeftoverTempFiles());

        Assert.False(File.Exists(leftover));
        Assert.Equal("whole", File.ReadAllText(_folder.File("SavedGame.json")));
        Assert.True(File.Exists(_folder.File("notes.tmp")));
        // The save, notes.tmp and the folder remain. The second call returns 0, as nothing is left
        // to remove.
        Assert.Equal(3, _folder.Names().Length);
        Assert.Equal(0, _storage.RemoveLeftoverTempFiles());
    }
}
