namespace Vantrel.Engine.Core;

/// <summary>What the game knows of its stored keys: the kind each one must have, the bounds of a number, the
/// cleaning of a text. A preference file is checked against it when it is loaded: a value of the wrong kind falls
/// back to its default (the key is left out), a number beyond its bounds is clamped, a text is cleaned, each with
/// one message naming the key. Keys it does not name are only checked against their section.</summary>
public sealed class PrefsSchema
{
    /// <summary>The section of the preference file a key lives in.</summary>
    public enum Kind
    {
        /// <summary>A whole number.</summary>
        Int,
        /// <summary>A number with a fraction.</summary>
        Float,
        /// <summary>A text.</summary>
        String,
    }

    /// <summary>One key: its kind, its bounds (numbers) and its cleaning (texts).</summary>
    public sealed record Entry(Kind Kind, double Min, double Max, Func<string, string>? Clean);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>An int key, clamped to [<paramref name="min"/>, <paramref name="max"/>] on load; returns the schema.</summary>
    public PrefsSchema Int(string key, int min = int.MinValue, int max = int.MaxValue)
    {
        _entries[key] = new Entry(Kind.Int, min, max, null);
        return this;
    }

    /// <summary>A float key, clamped to [<paramref name="min"/>, <paramref name="max"/>] on load; returns the schema.</summary>
    public PrefsSchema Float(string key, float min = float.MinValue, float max = float.MaxValue)
    {
        _entries[key] = new Entry(Kind.Float, min, max, null);
        return this;
    }

    /// <summary>A text key; <paramref name="clean"/> gives the text as it may be kept (the same text when it is fine).</summary>
    public PrefsSchema String(string key, Func<string, string>? clean = null)
    {
        _entries[key] = new Entry(Kind.String, 0, 0, clean);
        return this;
    }

    /// <summary>The entry of <paramref name="key"/>, or null when the schema does not name it.</summary>
    public Entry? Find(string key) => _entries.TryGetValue(key, out var e) ? e : null;
}
