/*
 * Validates a JSON save file and reads single integers from it, turning file and parse errors into
 * return values. Check walks the document once and returns a message for the first problem it
 * meets. ReadInt does not go through Check: it opens and parses the file afresh on each call, so
 * it can still find a value in a file that Check rejects.
 */
using System.Text.Json;

namespace Vantrel.Automation;

/// <summary>Checks a save file against its stable shape: {"version": 1, "ints": {K: int}, "floats": {K: number},
/// "strings": {K: string}}, each key in one section only.</summary>
public static class PrefsShape
{
    /// <summary>Null when the file is valid; otherwise what is wrong.</summary>
    public static string? Check(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot read: " + e.Message;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            // The kind test must come before TryGetInt32, which throws InvalidOperationException
            // on a non-number, and the catch below takes only JsonException.
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n != 1)
                return "no version 1";
            // One set spans the sections, so "a" in both ints and strings is refused; ordinal
            // comparison keeps "a" and "A" apart.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            var sections = 0;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "version") continue;
                if (p.Name is not ("ints" or "floats" or "strings")) return $"unknown section \"{p.Name}\"";
                if (p.Value.ValueKind != JsonValueKind.Object) return $"\"{p.Name}\" is not an object";
                sections++;
                foreach (var e in p.Value.EnumerateObject())
                {
                    // 3000000000 fails under ints because it overflows 32 bits; 1e999 under floats
                    // reads as infinity and fails IsFinite.
                    var ok = p.Name switch
                    {
                        "ints" => e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out _),
                        "floats" => e.Value.ValueKind == JsonValueKind.Number && double.IsFinite(e.Value.GetDouble()),
                        _ => e.Value.ValueKind == JsonValueKind.String,
                    };
                    if (!ok) return $"\"{p.Name}.{e.Name}\" has the wrong type";
                    if (!keys.Add(e.Name)) return $"\"{e.Name}\" is in more than one section";
                }
            }
            return sections == 3 ? null : "a section is missing";
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>An int of the file, 0 when missing or unreadable.</summary>
    public static int ReadInt(string path, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // A missing or out-of-range value gives 0, the same as a stored 0. A non-object root
            // or a non-numeric value throws InvalidOperationException, caught below.
            return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty(key, out var v) && v.TryGetInt32(out var n) ? n : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return 0;
        }
    }
}
