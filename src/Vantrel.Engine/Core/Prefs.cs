using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantrel.Engine.Core;

/// <summary>The preference store: ints, floats and strings in memory, written to one JSON file only on an
/// explicit save. A save is atomic and never writes through a link. On load, a file that cannot be read at all
/// (not JSON, not a regular file, too large) is moved aside and the store starts empty; a file with some bad values
/// (wrong kind, out of bounds, repeated keys) keeps the others: each bad value gets its default (or is clamped or
/// cleaned) with one message naming it, the original file is copied aside once and the repaired one saved.</summary>
public sealed class PrefsStore
{
    /// <summary>The name of the preference file in its folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>A preference file larger than this is not read (it cannot be one the game wrote).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly PrefsSchema? _schema;
    private bool _saveFailureReported;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PrefsStore() { }

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="directory"/>, loaded now and checked
    /// against <paramref name="schema"/> when one is given.</summary>
    public PrefsStore(string directory, PrefsSchema? schema = null)
    {
        Directory = directory;
        _schema = schema;
        Load();
    }

    /// <summary>The folder of the preference file; null for a store kept in memory only.</summary>
    public string? Directory { get; }
    /// <summary>The preference file's path; null for a store kept in memory only.</summary>
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Set when the last load found a file it could not read, or a file with bad values: where the
    /// original was moved or copied.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The values the last load had to recover, one message each (empty when the file was sound).</summary>
    public IReadOnlyList<string> Recovered => _recovered;
    private readonly List<string> _recovered = new();

    /// <summary>Saves done so far (each <see cref="Save"/> that wrote or tried to).</summary>
    public int SaveCount { get; private set; }
    /// <summary>The last save could not write the file (the values stay in memory; the failure was reported once).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>While set, <see cref="Save"/> writes nothing: a replay of a run plays with the progress it was
    /// recorded with, and what it changes is thrown away afterwards.</summary>
    public bool SavingSuspended { get; set; }

    /// <summary>Replaces every value with those of <paramref name="json"/> (the shape <see cref="ToJson"/> writes);
    /// on an error the store is left as it was.</summary>
    public bool TryLoadJson(string json, out string error)
    {
        var ints = new Dictionary<string, int>(_ints, StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(_strings, StringComparer.Ordinal);
        DeleteAll();
        if (TryParse(json, new List<string>(), out error)) return true;
        DeleteAll();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in strings) _strings[kv.Key] = kv.Value;
        return false;
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none (or it is
    /// stored as another kind).</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores an int (in memory until <see cref="Save"/>); the key leaves the other kinds.</summary>
    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
    }

    /// <summary>Stores a float (in memory until <see cref="Save"/>); the key leaves the other kinds.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
    }

    /// <summary>Stores a text (in memory until <see cref="Save"/>); the key leaves the other kinds.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
    }

    /// <summary>A value of any kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes the key (of whatever kind); nothing when there is none.</summary>
    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>The whole store as the file holds it.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _floats.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes the store (<see cref="SafeFile.WriteAtomic"/>: a temporary file of its own, flushed, renamed
    /// over the old one). A failure is reported once (until a save succeeds again) and the game goes on.</summary>
    public bool Save()
    {
        if (Directory is null || SavingSuspended) return true;
        var path = FilePath!;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            SafeFile.WriteAtomic(path, Encoding.UTF8.GetBytes(ToJson()));
            SaveCount++;
            LastSaveFailed = false;
            _saveFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            LastSaveFailed = true;
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Log.User($"could not save preferences to {path}: {e.Message} (the game goes on; progress is kept in memory)");
            }
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (System.IO.Directory.Exists(path))
        {
            MoveAside(path, "it is a folder, not a file");
            return;
        }
        SafeFile.RemoveStaleTemporaries(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !IsLink(path)) return;
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
            return;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            MoveAside(path, "it is not UTF-8 text");
            return;
        }
        var issues = new List<string>();
        if (!TryParse(text, issues, out var error))
        {
            DeleteAll();
            MoveAside(path, error);
            return;
        }
        if (issues.Count == 0) return;
        _recovered.AddRange(issues);
        var aside = KeepCopy(path, bytes, out var copyProblem);
        foreach (var issue in issues)
            Log.User(aside is not null
                ? $"preferences file {path}: {issue}; the original file is kept as {aside}"
                : $"preferences file {path}: {issue}; the original could not be kept aside ({copyProblem}), so it is left as it is");
        // The repaired file replaces the original (kept aside above), so the copy is made once, not at every start.
        if (aside is not null) Save();
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private bool TryParse(string text, List<string> issues, out string error)
    {
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            error = "not valid JSON (" + e.Message + ")";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            var versions = 0;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "version") continue;
                versions++;
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v) || v != 1)
                {
                    error = "missing or unknown version";
                    return false;
                }
            }
            if (versions == 0) { error = "missing or unknown version"; return false; }
            if (versions > 1) issues.Add($"\"version\" appears {versions} times");

            var sectionsSeen = new Dictionary<string, int>(StringComparer.Ordinal);
            var keysSeen = new HashSet<string>(StringComparer.Ordinal);
            var repeated = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name == "version") continue;
                var kind = section.Name switch
                {
                    "ints" => PrefsSchema.Kind.Int,
                    "floats" => PrefsSchema.Kind.Float,
                    "strings" => PrefsSchema.Kind.String,
                    _ => (PrefsSchema.Kind?)null,
                };
                if (kind is null)
                {
                    issues.Add($"unknown section \"{Shown(section.Name)}\" left out");
                    continue;
                }
                sectionsSeen[section.Name] = sectionsSeen.GetValueOrDefault(section.Name) + 1;
                if (sectionsSeen[section.Name] == 2) issues.Add($"section \"{section.Name}\" appears more than once; its entries are merged, the last of a repeated key kept");
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    issues.Add($"section \"{section.Name}\" is not an object; left out");
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!keysSeen.Add(entry.Name) && repeated.Add(entry.Name))
                        issues.Add($"\"{section.Name}.{Shown(entry.Name)}\" appears more than once; the last value is kept");
                    ReadValue(section.Name, kind.Value, entry.Name, entry.Value, issues);
                }
            }
        }
        return true;
    }

    /// <summary>Stores one value of the file, recovering it (default, clamp, clean) with a message where it is bad.</summary>
    private void ReadValue(string section, PrefsSchema.Kind sectionKind, string key, JsonElement value, List<string> issues)
    {
        var entry = _schema?.Find(key);
        var kind = entry?.Kind ?? sectionKind;
        var where = $"\"{section}.{Shown(key)}\"";
        var moved = kind != sectionKind ? $" (it belongs under \"{SectionOf(kind)}\")" : "";
        switch (kind)
        {
            case PrefsSchema.Kind.Int:
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
                {
                    DeleteKey(key);
                    issues.Add($"{where} is {Raw(value)}, not a whole number{moved}; using its default");
                    return;
                }
                if (Math.Floor(d) != d)
                {
                    DeleteKey(key);
                    issues.Add($"{where} is {Raw(value)}, not a whole number{moved}; using its default");
                    return;
                }
                var min = entry?.Min ?? int.MinValue;
                var max = entry?.Max ?? int.MaxValue;
                var kept = (int)Math.Clamp(d, min, max);
                SetInt(key, kept);
                if (kept != d) issues.Add($"{where} is {Raw(value)}, outside {Num(min)} to {Num(max)}{moved}; using {Num(kept)}");
                else if (!value.TryGetInt32(out _) || moved.Length > 0) issues.Add($"{where} is written as {Raw(value)}{moved}; read as the whole number {Num(kept)}");
                return;
            }
            case PrefsSchema.Kind.Float:
            {
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                {
                    DeleteKey(key);
                    issues.Add($"{where} is {Raw(value)}, not a number a float can hold{moved}; using its default");
                    return;
                }
                var min = entry?.Min ?? float.MinValue;
                var max = entry?.Max ?? float.MaxValue;
                var kept = (float)Math.Clamp(d, min, max);
                SetFloat(key, kept);
                if (d < min || d > max) issues.Add($"{where} is {Raw(value)}, outside {Num(min)} to {Num(max)}{moved}; using {Num(kept)}");
                else if (moved.Length > 0) issues.Add($"{where} is {Raw(value)}{moved}; read as that number");
                return;
            }
            default:
            {
                if (value.ValueKind != JsonValueKind.String)
                {
                    DeleteKey(key);
                    issues.Add($"{where} is {Raw(value)}, not a text{moved}; using its default");
                    return;
                }
                var s = value.GetString() ?? "";
                var kept = entry?.Clean is { } clean ? clean(s) : s;
                SetString(key, kept);
                if (kept != s) issues.Add($"{where} held {Describe(s)}; kept \"{Shown(kept)}\"{moved}");
                else if (moved.Length > 0) issues.Add($"{where} is a text{moved}; read as it is");
                return;
            }
        }
    }

    private static string SectionOf(PrefsSchema.Kind k) => k switch
    {
        PrefsSchema.Kind.Int => "ints",
        PrefsSchema.Kind.Float => "floats",
        _ => "strings",
    };

    private static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A value as the file has it, cut to a readable length.</summary>
    private static string Raw(JsonElement e) => Shown(e.GetRawText());

    private static string Describe(string s)
    {
        var notes = new List<string>();
        var len = new StringInfo(s).LengthInTextElements;
        notes.Add($"{len:N0} character{(len == 1 ? "" : "s")}");
        foreach (var c in s)
            if (char.IsControl(c)) { notes.Add("control characters"); break; }
        foreach (var c in s)
            if (TextSafety.IsBidiControl(c)) { notes.Add("text direction controls"); break; }
        return "a text of " + string.Join(", ", notes) + $" (\"{Shown(s)}\")";
    }

    /// <summary>A text for a message: at most 40 characters, controls and direction marks written as \uXXXX.</summary>
    internal static string Shown(string s)
    {
        var sb = new StringBuilder();
        var i = 0;
        for (; i < s.Length && sb.Length < 40; i++)
        {
            var c = s[i];
            if (char.IsControl(c) || TextSafety.IsBidiControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (i < s.Length) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>Copies the original file beside itself under a new name; the name, or null with the reason.</summary>
    private static string? KeepCopy(string path, byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            var aside = AsideName(path);
            SafeFile.WriteAtomic(aside, bytes);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; File.Exists(aside) || System.IO.Directory.Exists(aside) || IsLink(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }

    private void MoveAside(string path, string why)
    {
        var aside = AsideName(path);
        try
        {
            // A rename moves the entry itself: a FIFO, a device node or a link is never opened by it.
            if (System.IO.Directory.Exists(path) && !IsLink(path)) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside);
            MovedAsidePath = aside;
            Log.User($"preferences file {path} could not be read ({why}); moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"preferences file {path} could not be read ({why}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }
}

/// <summary>Shortcuts to the current engine's preference store.</summary>
public static class PlayerPrefs
{
    private static PrefsStore S => GameEngine.Current.Prefs;
    /// <summary>The current engine's int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <summary>The current engine's float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The current engine's text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>Stores an int in the current engine's store (in memory until <see cref="Save"/>).</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>Stores a float in the current engine's store (in memory until <see cref="Save"/>).</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>Stores a text in the current engine's store (in memory until <see cref="Save"/>).</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <summary>The current engine's store has <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>Removes the key from the current engine's store.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Removes every key from the current engine's store.</summary>
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the current engine's store to its file (safely: a temporary file renamed over the old one).</summary>
    public static void Save() => S.Save();
}
