using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Game.State;

/// <summary>
/// Writes <see cref="SaveData.Instance"/> to the progress file "SavedGame.json" in the data folder, reads it
/// back and checks its digest, and deletes it. A file that does not match its digest, is not a JSON object
/// of the expected members, or cannot be read at all counts as tampered with: the progress starts again
/// from a fresh record, which is saved at once. Nothing here throws; failures go to the log.
/// Saves replace the file atomically (a temporary file renamed over the old one), so a crash part way
/// through a save leaves the previous file whole.
/// </summary>
public static class SaveLoad
{
    public const string FileName = "SavedGame.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n", // the same text on every platform, so a copied file still passes its check
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 16 };

    /// <summary>Full path of the progress file: the persistent data folder joined with "SavedGame.json".</summary>
    public static string GetSavePath() => PathIn(GameServices.Running.Storage);

    /// <summary>A new record holding the levels and coins of <see cref="SaveData.Instance"/>, digest empty.</summary>
    public static SaveData SaveObjectCreator()
    {
        SaveData current = SaveData.Instance;
        return new SaveData(current.Level1, current.Level2, current.Level3, current.Coins);
    }

    /// <summary>The text the digest covers: the pretty-printed JSON of <see cref="SaveObjectCreator"/>'s record.</summary>
    public static string SaveObjectJSON() => ToJson(SaveObjectCreator());

    /// <summary>SHA-256 of the UTF-8 bytes of the text, as 64 lowercase hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent ?? "")));

    /// <summary>Writes <see cref="SaveData.Instance"/> to the file with a fresh digest.</summary>
    public static void SaveProgress() => Save(GameServices.Running);

    /// <summary>
    /// Reads the file into <see cref="SaveData.Instance"/> and checks it; a missing file is created from the
    /// current record. Members present in the file replace the fields, missing ones keep their values,
    /// others are ignored. A folder standing where the file belongs is moved aside first.
    /// </summary>
    public static void LoadProgress()
    {
        GameServices services = GameServices.Running;
        FileStorage storage = services.Storage;
        Log log = services.Log;
        string path = PathIn(storage);

        if (storage.IsDirectory(path))
        {
            string? aside = storage.MoveAside(path, "damaged");
            log.Info("The progress file " + path + " is damaged (a folder stands in its place); "
                + (aside != null ? "it was moved to " + aside : "it could not be moved aside"));
            Reset(services, path);
        }
        else if (storage.Exists(path))
        {
            SaveData record = SaveData.Instance;
            string? text = storage.ReadAllText(path);
            string? problem = text == null ? "it cannot be read" : Overwrite(record, text);
            if (problem != null || HashGenerator(SaveObjectJSON()) != record.hashOfSaveData)
            {
                if (problem != null)
                    log.Info("The progress file " + path + " is damaged (" + problem + ")");
                Reset(services, path);
            }
            else
            {
                HoldLevelsToOne(record, log, path);
                log.Info("Game Load Successful --> " + path);
            }
        }
        else if (Save(services))
        {
            log.Info("New Game Creation Successful --> " + path);
        }
    }

    /// <summary>Deletes the file if there is one.</summary>
    public static void DeleteProgress()
    {
        FileStorage storage = GameServices.Running.Storage;
        string path = PathIn(storage);
        if (storage.Exists(path))
            storage.Delete(path);
    }

    private static string PathIn(FileStorage storage) => Path.Combine(storage.Root, FileName);

    /// <summary>Writes the record with a fresh digest; false (and an error in the log) when the file could not be written.</summary>
    private static bool Save(GameServices services)
    {
        SaveData record = SaveData.Instance;
        record.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = PathIn(services.Storage);
        if (services.Storage.WriteAllTextAtomic(path, ToJson(record)))
            return true;
        services.Log.Error("Could not save the progress to " + path + "; it is kept in memory only");
        return false;
    }

    /// <summary>Progress starts again from a fresh record, saved at once. The load counts as done only when
    /// that save worked; a failed one has already logged its error in place of the success line.</summary>
    private static void Reset(GameServices services, string path)
    {
        SaveData.Instance = new SaveData();
        DeleteProgress();
        bool saved = Save(services);
        services.Log.Warning("Save file modification detected, Resetting your progress !");
        if (saved)
            services.Log.Info("Game Load Successful --> " + path);
    }

    /// <summary>
    /// A level of 0 or less (a hand-edited file whose digest was made to match) would leave no level to play: it is
    /// read as 1, with a warning. The file keeps its value until the next save.
    /// </summary>
    private static void HoldLevelsToOne(SaveData record, Log log, string path)
    {
        record.Level1 = AtLeastOne(record.Level1, nameof(SaveData.Level1), log, path);
        record.Level2 = AtLeastOne(record.Level2, nameof(SaveData.Level2), log, path);
        record.Level3 = AtLeastOne(record.Level3, nameof(SaveData.Level3), log, path);
    }

    private static int AtLeastOne(int level, string member, Log log, string path)
    {
        if (level >= 1) return level;
        log.Warning("The progress file " + path + " holds \"" + member + "\" " + level.ToString(CultureInfo.InvariantCulture)
            + ", below the first level; level 1 is used");
        return 1;
    }

    private static string ToJson(SaveData record)
    {
        var buffer = new ArrayBufferWriter<byte>(192);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(SaveData.Level1), record.Level1);
            writer.WriteNumber(nameof(SaveData.Level2), record.Level2);
            writer.WriteNumber(nameof(SaveData.Level3), record.Level3);
            writer.WriteNumber(nameof(SaveData.Coins), record.Coins);
            writer.WriteString(nameof(SaveData.hashOfSaveData), record.hashOfSaveData ?? "");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Replaces the record's fields by the members of the text. The record is changed only when the whole
    /// text is good; otherwise it is left as it was and the result says what is wrong.
    /// </summary>
    private static string? Overwrite(SaveData record, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (JsonException)
        {
            return "it is not JSON";
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "it is not a JSON object";

            var read = new SaveData(record.Level1, record.Level2, record.Level3, record.Coins)
            {
                hashOfSaveData = record.hashOfSaveData,
            };
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case nameof(SaveData.Level1):
                        if (!TryInt(member.Value, out read.Level1)) return WrongType(member.Name);
                        break;
                    case nameof(SaveData.Level2):
                        if (!TryInt(member.Value, out read.Level2)) return WrongType(member.Name);
                        break;
                    case nameof(SaveData.Level3):
                        if (!TryInt(member.Value, out read.Level3)) return WrongType(member.Name);
                        break;
                    case nameof(SaveData.Coins):
                        if (!TryInt(member.Value, out read.Coins)) return WrongType(member.Name);
                        break;
                    case nameof(SaveData.hashOfSaveData):
                        if (member.Value.ValueKind != JsonValueKind.String) return WrongType(member.Name);
                        read.hashOfSaveData = member.Value.GetString()!;
                        break;
                }
            }

            record.Level1 = read.Level1;
            record.Level2 = read.Level2;
            record.Level3 = read.Level3;
            record.Coins = read.Coins;
            record.hashOfSaveData = read.hashOfSaveData;
            return null;
        }
    }

    private static bool TryInt(JsonElement value, out int result)
    {
        result = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    private static string WrongType(string member) => "\"" + member + "\" does not hold a value of its kind";
}
