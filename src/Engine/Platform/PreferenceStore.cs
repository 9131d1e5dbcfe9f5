using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DuskRaid.Engine.Platform;

/// <summary>
/// The device's key-value preference store: integers, texts and floats under string keys, kept in one
/// JSON file in the data folder. Every change is written to the file at once (atomically), so nothing is
/// lost if the game is killed; it is meant for button handlers, not per-frame code.
/// A key holds one kind of value; reading it as another kind, or reading a missing key, gives the default.
/// A damaged file (not JSON, wrong shape, unreadable, too big, a folder in its place) is renamed aside to
/// "&lt;file&gt;.damaged-N" for inspection, a warning is logged, every key reads as its default and the next
/// change writes a good file. A file that reads well apart from some entries (a value of the wrong kind,
/// an unknown section) keeps every good entry: only the bad ones are dropped and logged, the file is
/// moved aside the same way and the good entries are written back at once.
/// <para>File shape: {"ints": {"key": 1}, "floats": {"key": 0.5}, "strings": {"key": "text"}}; every section is optional.</para>
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // the file is never embedded in a page
    };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly FileStorage? _storage;
    private readonly Log? _log;

    // True when memory holds changes the file does not have (a write failed).
    private bool _unsaved;

    /// <summary>A store kept in memory only (tests, or a host without a data folder); warnings go to the log if one is given.</summary>
    public PreferenceStore(Log? log = null)
    {
        _log = log;
    }

    /// <summary>A store kept in <paramref name="fileName"/> inside the storage's folder; loads it now.</summary>
    public PreferenceStore(FileStorage storage, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(storage);
        _storage = storage;
        _log = storage.Log;
        FilePath = storage.PathOf(fileName);
        if (FilePath != null)
            Load(FilePath);
    }

    /// <summary>Full path of the file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key != null && _entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public bool HasKey(string key) => key != null && _entries.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores a float. NaN and infinities cannot be kept in the file: they are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log?.Warning("Refused to store " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " under the preference key \"" + FileStorage.Printable(key) + "\": only finite numbers are kept");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (key == null || !_entries.Remove(key))
            return;
        Save();
    }

    public void DeleteAll()
    {
        _entries.Clear();
        Save();
    }

    /// <summary>
    /// Writes every key to the file now. Changes already save themselves; this is for a host that wants
    /// to be sure at exit. True on success and always for a store in memory.
    /// </summary>
    public bool Save()
    {
        if (_storage == null || FilePath == null)
            return true;
        bool ok = _storage.WriteAllTextAtomic(FilePath, ToJson());
        _unsaved = !ok;
        return ok;
    }

    private void Set(string key, Entry entry)
    {
        if (key == null)
        {
            _log?.Warning("Refused to store a preference without a key");
            return;
        }
        if (!_unsaved && _entries.TryGetValue(key, out Entry old) && old.Equals(entry))
            return;
        _entries[key] = entry;
        Save();
    }

    private void Load(string path)
    {
        FileStorage storage = _storage!;
        string? problem = null;
        var dropped = new List<string>();
        if (storage.IsDirectory(path))
        {
            problem = "a folder stands in its place";
        }
        else if (storage.Exists(path))
        {
            string? text = storage.ReadAllText(path);
            problem = text == null ? "it cannot be read" : Parse(text, dropped);
        }
        if (problem == null && dropped.Count == 0)
            return;

        if (problem != null)
            _entries.Clear();
        string? aside = storage.MoveAside(path, "damaged");
        if (problem != null)
        {
            _log!.Warning(aside != null
                ? "The preferences file " + path + " is damaged (" + problem + "); it was moved to " + aside + " and all preferences start empty"
                : "The preferences file " + path + " is damaged (" + problem + ") and could not be moved aside; all preferences start empty");
            return;
        }

        foreach (string why in dropped)
            _log!.Warning("Dropped an unreadable preference: " + why);
        _log!.Warning("The preferences file " + path + " had " + dropped.Count + " unreadable entr" + (dropped.Count == 1 ? "y" : "ies")
            + "; the other " + _entries.Count + " were kept"
            + (aside != null ? " and the damaged file was moved to " + aside : " (the damaged file could not be moved aside)"));
        // The good entries are written back at once, so they do not hang on the next change.
        if (aside != null)
            Save();
    }

    /// <summary>
    /// Fills the entries from the file's text. Returns what is wrong with the file as a whole (nothing is
    /// kept then), or null; each entry or section that cannot be read is left out and described in <paramref name="dropped"/>.
    /// </summary>
    private string? Parse(string text, List<string> dropped)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return "it is not JSON";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "it holds a JSON " + KindName(root.ValueKind) + ", not an object";

            foreach (JsonProperty section in root.EnumerateObject())
            {
                Kind kind;
                switch (section.Name)
                {
                    case IntsSection: kind = Kind.Int; break;
                    case FloatsSection: kind = Kind.Float; break;
                    case StringsSection: kind = Kind.String; break;
                    default:
                        dropped.Add("unknown member \"" + FileStorage.Printable(section.Name) + "\"");
                        continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add("\"" + section.Name + "\" is not an object");
                    continue;
                }

                foreach (JsonProperty item in section.Value.EnumerateObject())
                {
                    Entry entry;
                    JsonElement v = item.Value;
                    if (kind == Kind.Int && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
                        entry = new Entry(Kind.Int, i, 0f, null);
                    else if (kind == Kind.Float && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                        entry = new Entry(Kind.Float, 0, f, null);
                    else if (kind == Kind.String && v.ValueKind == JsonValueKind.String)
                        entry = new Entry(Kind.String, 0, 0f, v.GetString());
                    else
                    {
                        dropped.Add("the value of \"" + FileStorage.Printable(item.Name) + "\" in \"" + section.Name + "\" is not a valid " + KindName(kind));
                        continue;
                    }

                    if (_entries.TryGetValue(item.Name, out Entry earlier) && earlier.Kind != kind)
                    {
                        // Which of the two was meant cannot be told: neither is kept.
                        _entries.Remove(item.Name);
                        dropped.Add("the key \"" + FileStorage.Printable(item.Name) + "\" appears in two sections");
                        continue;
                    }
                    _entries[item.Name] = entry;
                }
            }
        }
        return null;
    }

    private string ToJson()
    {
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + 32 * keys.Count);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, keys, Kind.Int, IntsSection);
            WriteSection(writer, keys, Kind.Float, FloatsSection);
            WriteSection(writer, keys, Kind.String, StringsSection);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    private void WriteSection(Utf8JsonWriter writer, List<string> keys, Kind kind, string name)
    {
        writer.WriteStartObject(name);
        foreach (string key in keys)
        {
            Entry e = _entries[key];
            if (e.Kind != kind)
                continue;
            switch (kind)
            {
                case Kind.Int: writer.WriteNumber(key, e.Int); break;
                case Kind.Float: writer.WriteNumber(key, e.Float); break;
                default: writer.WriteString(key, e.Text); break;
            }
        }
        writer.WriteEndObject();
    }

    private static string KindName(Kind kind) => kind switch
    {
        Kind.Int => "integer",
        Kind.Float => "number",
        _ => "text",
    };

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
