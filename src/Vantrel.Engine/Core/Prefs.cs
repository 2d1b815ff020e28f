using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vantrel.Engine.Core;

/// <summary>The preference store: ints, floats and strings in memory, written to one JSON file only on an
/// explicit save. A save is atomic; a file that cannot be read is moved aside and the store starts empty.</summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _saveFailureReported;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PrefsStore() { }

    /// <summary>A store backed by <c>prefs.json</c> in <paramref name="directory"/>, loaded now.</summary>
    public PrefsStore(string directory)
    {
        Directory = directory;
        Load();
    }

    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Set when the last load found a broken file; the path it was moved to.</summary>
    public string? MovedAsidePath { get; private set; }
    public int SaveCount { get; private set; }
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
        if (TryParse(json, out error)) return true;
        DeleteAll();
        foreach (var kv in ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in strings) _strings[kv.Key] = kv.Value;
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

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

    /// <summary>Writes the store: a temporary file, flushed to disk, renamed over the old one, the folder flushed.
    /// A failure is reported once (until a save succeeds again) and the game goes on.</summary>
    public bool Save()
    {
        if (Directory is null || SavingSuspended) return true;
        var path = FilePath!;
        var tmp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Encoding.UTF8.GetBytes(ToJson());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            FsyncDirectory(Directory);
            SaveCount++;
            LastSaveFailed = false;
            _saveFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            LastSaveFailed = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* the folder may be read-only */ }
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
        string text;
        if (System.IO.Directory.Exists(path))
        {
            MoveAside(path, "it is a folder, not a file");
            return;
        }
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            MoveAside(path, e.Message);
            return;
        }
        if (!TryParse(text, out var error))
        {
            DeleteAll();
            MoveAside(path, error);
        }
    }

    private bool TryParse(string text, out string error)
    {
        error = "";
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            error = "not valid JSON (" + e.Message + ")";
            return false;
        }
        if (root is not JsonObject obj) { error = "not a JSON object"; return false; }
        if (obj["version"] is not JsonValue ver || !ver.TryGetValue<int>(out var version) || version != 1)
        {
            error = "missing or unknown version";
            return false;
        }
        try
        {
            foreach (var (section, node) in obj)
            {
                if (section == "version") continue;
                if (node is not JsonObject entries) { error = $"\"{section}\" is not an object"; return false; }
                foreach (var (key, value) in entries)
                {
                    if (value is not JsonValue v) { error = $"\"{section}.{key}\" is not a value"; return false; }
                    switch (section)
                    {
                        case "ints":
                            if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var i)) { error = $"\"ints.{key}\" is not an int"; return false; }
                            SetInt(key, i);
                            break;
                        case "floats":
                            if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<double>(out var d) || !double.IsFinite(d)) { error = $"\"floats.{key}\" is not a number"; return false; }
                            SetFloat(key, (float)d);
                            break;
                        case "strings":
                            if (v.GetValueKind() != JsonValueKind.String) { error = $"\"strings.{key}\" is not a string"; return false; }
                            SetString(key, v.GetValue<string>());
                            break;
                        default:
                            error = $"unknown section \"{section}\"";
                            return false;
                    }
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            error = e.Message;
            return false;
        }
        return true;
    }

    private void MoveAside(string path, string why)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            if (System.IO.Directory.Exists(path)) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside);
            MovedAsidePath = aside;
            Log.User($"preferences file {path} could not be read ({why}); moved it to {aside} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.User($"preferences file {path} could not be read ({why}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private static void FsyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = open(dir, 0x10000 /* O_DIRECTORY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the rename itself is still atomic.
        }
    }
}

/// <summary>Shortcuts to the current engine's preference store.</summary>
public static class PlayerPrefs
{
    private static PrefsStore S => GameEngine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
