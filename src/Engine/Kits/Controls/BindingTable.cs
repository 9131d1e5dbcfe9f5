using System.Globalization;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Engine.Kits.Controls;

/// <summary>
/// The player's control scheme in the preference store: one text entry per control the player changed, under
/// "Binding." and the control's name, holding the format version and the control's bindings, for instance
/// "1|Key:Space;GamepadButton:A" or "1|KeyAxis:S/W;GamepadAxis:LeftY". A control at its defaults has no entry.
/// An entry that cannot be read, names a code that does not exist, or was written by another version of the
/// format reads as that control's defaults with one warning; every other entry is kept.
/// </summary>
public static class BindingTable
{
    public const string KeyPrefix = "Binding.";

    /// <summary>The version of the entries written now.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest scale a binding may carry (look rates are tens per second).</summary>
    public const float MaxScale = 1000f;

    public static string KeyOf(string name) => KeyPrefix + name;

    /// <summary>The scheme kept in the store: the defaults, with each saved control's bindings in place of its own.</summary>
    public static ControlBindings Load(PreferenceStore store, ControlBindings defaults, Log log)
    {
        var result = new List<ControlBinding>();
        foreach (var name in NamesOf(defaults))
        {
            var saved = Read(store, name, log);
            result.AddRange(saved ?? defaults.Of(name));
        }
        return new ControlBindings(result);
    }

    /// <summary>Writes the controls that differ from the defaults and drops the entries of those that do not.</summary>
    public static void Save(PreferenceStore store, ControlBindings bindings, ControlBindings defaults)
    {
        foreach (var name in NamesOf(defaults).Concat(NamesOf(bindings)).Distinct())
        {
            var mine = bindings.Of(name).ToList();
            if (mine.SequenceEqual(defaults.Of(name))) store.DeleteKey(KeyOf(name));
            else
            {
                string text = Format(mine);
                if (store.GetString(KeyOf(name), "") != text) store.SetString(KeyOf(name), text);
            }
        }
    }

    /// <summary>One control's bindings as the entry's text.</summary>
    public static string Format(IEnumerable<ControlBinding> bindings) =>
        FormatVersion.ToString(CultureInfo.InvariantCulture) + "|" + string.Join(";", bindings.Select(FormatOne));

    /// <summary>
    /// One control's bindings read from an entry's text; null with <paramref name="error"/> saying why when the text
    /// is not of this version or any part of it cannot be read.
    /// </summary>
    public static List<ControlBinding>? Parse(string name, string text, out string? error)
    {
        error = null;
        int bar = text.IndexOf('|');
        if (bar < 0 || !int.TryParse(text.AsSpan(0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            error = "it has no version";
            return null;
        }
        if (version != FormatVersion)
        {
            error = "it was written by " + (version < FormatVersion ? "an older" : "a newer") + " version (" + version + ")";
            return null;
        }
        var list = new List<ControlBinding>();
        foreach (var part in text[(bar + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (ParseOne(name, part) is not { } b)
            {
                error = "\"" + part + "\" is not a binding";
                return null;
            }
            list.Add(b);
        }
        return list;
    }

    private static List<ControlBinding>? Read(PreferenceStore store, string name, Log log)
    {
        string key = KeyOf(name);
        if (!store.HasKey(key)) return null;
        const string NotText = "\u0000";
        string text = store.GetString(key, NotText);
        string? error = "it is not text";
        var list = text == NotText ? null : Parse(name, text, out error);
        if (list == null) log.Warning("the saved binding \"" + key + "\" cannot be used (" + error + "); the default for " + name + " is used");
        return list;
    }

    private static IEnumerable<string> NamesOf(ControlBindings b) => b.Items.Select(x => x.Name).Distinct();

    private static string FormatOne(ControlBinding b)
    {
        string s = b.Kind switch
        {
            BindingKind.Key => "Key:" + (Key)b.Code,
            BindingKind.KeyAxis => "KeyAxis:" + (Key)b.NegativeCode + "/" + (Key)b.Code,
            BindingKind.MouseButton => "MouseButton:" + (MouseButton)b.Code,
            BindingKind.GamepadButton => "GamepadButton:" + (GamepadButton)b.Code,
            BindingKind.GamepadAxis or BindingKind.GamepadAxisRate => b.Kind + ":" + (GamepadAxis)b.Code,
            _ => b.Kind.ToString(),
        };
        return b.Scale == 1f ? s : s + "*" + b.Scale.ToString("R", CultureInfo.InvariantCulture);
    }

    private static ControlBinding? ParseOne(string name, string text)
    {
        float scale = 1f;
        int star = text.IndexOf('*');
        if (star >= 0)
        {
            if (!float.TryParse(text.AsSpan(star + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out scale)
                || !float.IsFinite(scale) || MathF.Abs(scale) > MaxScale || scale == 0f) return null;
            text = text[..star];
        }
        int colon = text.IndexOf(':');
        string kindText = colon < 0 ? text : text[..colon], code = colon < 0 ? "" : text[(colon + 1)..];
        if (!Enum.TryParse(kindText, out BindingKind kind) || !Enum.IsDefined(kind)) return null;
        switch (kind)
        {
            case BindingKind.Key:
                return Named<Key>(code) is { } k && k != Key.None ? new(name, kind, (int)k, 0, scale) : null;
            case BindingKind.KeyAxis:
            {
                var keys = code.Split('/');
                if (keys.Length != 2 || Named<Key>(keys[0]) is not { } neg || Named<Key>(keys[1]) is not { } pos) return null;
                return new(name, kind, (int)pos, (int)neg, scale);
            }
            case BindingKind.MouseButton:
                return Named<MouseButton>(code) is { } m ? new(name, kind, (int)m, 0, scale) : null;
            case BindingKind.GamepadButton:
                return Named<GamepadButton>(code) is { } p ? new(name, kind, (int)p, 0, scale) : null;
            case BindingKind.GamepadAxis or BindingKind.GamepadAxisRate:
                return Named<GamepadAxis>(code) is { } a ? new(name, kind, (int)a, 0, scale) : null;
            default:
                return colon < 0 ? new(name, kind, 0, 0, scale) : null;
        }
    }

    /// <summary>An enum value by its name only: numbers and names the enum does not have are refused.</summary>
    private static T? Named<T>(string text) where T : struct, Enum =>
        text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-' && !text.Contains(',') && Enum.TryParse(text, out T v) && Enum.IsDefined(v) ? v : null;
}
