/*
 * Packs int, float, bool and string arrays, and three-part vectors, into single PlayerPrefs
 * strings and unpacks them again. Each setter turns its elements into text and passes the joined
 * result to Store; each getter takes the text from TryRead, splits it and converts it piece by
 * piece. Exceptions from the store end in those two helpers, which log and return false, so a
 * caller sees false from a setter or the fallback array from a getter. No type or separator is
 * recorded with the text, so a key must be read back with the element type and separator it was
 * written with.
 */
using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Prefs;

/// <summary>Arrays and vectors in the preference store, each kept as one string joined with a separator.
/// Nothing escapes a separator inside an element. A stored element that does not convert reads as the
/// element's default (0, false, or the default value given) instead of failing the whole read.</summary>
public static class PrefsCustom
{
    /// <summary>
    /// Joins numbers and bools, whose invariant text does not contain this character, so those
    /// arrays split back into the same pieces.
    /// </summary>
    private const char SEPARATOR = '|';
    /// <summary>
    /// Used when the caller of a string array method names no separator. An element that holds a
    /// line break comes back as two: "a\nb" and "c" are read as three strings.
    /// </summary>
    private const char STRING_SEPARATOR = '\n';

    // A reference no caller can pass: tells "not stored as a string" apart from a stored empty string.
    private static readonly string s_missing = new('\0', 1);

    public static bool SetIntArray(string key, int[] intArray)
    {
        // A null or empty array is refused before the store is touched, so an array stored earlier
        // under the key stays and cannot be cleared this way.
        if (intArray is null || intArray.Length == 0) return false;
        var parts = new string[intArray.Length];
        for (var i = 0; i < intArray.Length; i++) parts[i] = intArray[i].ToString(CultureInfo.InvariantCulture);
        return Store(key, string.Join(SEPARATOR, parts));
    }

    public static bool SetFloatArray(string key, float[] floatArray)
    {
        if (floatArray is null || floatArray.Length == 0) return false;
        var parts = new string[floatArray.Length];
        // The invariant culture keeps the decimal point a '.', so 1.5 written under one system
        // language still parses under another.
        for (var i = 0; i < floatArray.Length; i++) parts[i] = floatArray[i].ToString(CultureInfo.InvariantCulture);
        return Store(key, string.Join(SEPARATOR, parts));
    }

    public static bool SetBoolArray(string key, bool[] boolArray)
    {
        if (boolArray is null || boolArray.Length == 0) return false;
        var parts = new string[boolArray.Length];
        for (var i = 0; i < boolArray.Length; i++) parts[i] = boolArray[i] ? "True" : "False";
        return Store(key, string.Join(SEPARATOR, parts));
    }

    /// <summary>
    /// Uses the float array format, so GetFloatArray can read the same key as three elements.
    /// </summary>
    public static bool SetVector3(string key, Vector3 vector) => SetFloatArray(key, [vector.X, vector.Y, vector.Z]);

    public static bool SetStringArray(string key, char separator, string[] stringArray)
    {
        if (stringArray is null || stringArray.Length == 0) return false;
        // string.Join writes a null element as empty text, so it reads back as "" and not as null.
        return Store(key, string.Join(separator, stringArray));
    }

    public static bool SetStringArray(string key, string[] stringArray) => SetStringArray(key, STRING_SEPARATOR, stringArray);

    public static int[] GetIntArray(string key) => GetIntArray(key, 0, 0);

    /// <summary>
    /// A missing key gives defaultSize copies of defaultValue. For a stored array the text alone
    /// sets the length, and defaultValue only replaces pieces that do not parse: "1|x|3" with
    /// default 7 gives 1, 7, 3.
    /// </summary>
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize)
    {
        if (!TryRead(key, out var text)) return Filled(defaultValue, defaultSize);
        // Splitting a stored empty string gives one empty piece, so the result is a single default
        // value and a logged warning, not an empty array.
        var parts = text.Split(SEPARATOR);
        var result = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            result[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : Damaged(key, parts[i], defaultValue);
        return result;
    }

    public static float[] GetFloatArray(string key) => GetFloatArray(key, 0f, 0);

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize)
    {
        if (!TryRead(key, out var text)) return Filled(defaultValue, defaultSize);
        var parts = text.Split(SEPARATOR);
        var result = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            result[i] = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : Damaged(key, parts[i], defaultValue);
        return result;
    }

    public static bool[] GetBoolArray(string key) => GetBoolArray(key, false, 0);

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize)
    {
        if (!TryRead(key, out var text)) return Filled(defaultValue, defaultSize);
        var parts = text.Split(SEPARATOR);
        var result = new bool[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            result[i] = bool.TryParse(parts[i], out var v) ? v : Damaged(key, parts[i], defaultValue);
        return result;
    }

    /// <summary>The first three stored floats; the zero vector when fewer than three are stored.</summary>
    public static Vector3 GetVector3(string key)
    {
        // A damaged component reads as 0 while the others keep their values: "1|x|3" gives (1, 0,
        // 3).
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    public static string[] GetStringArray(string key, char separator)
        => TryRead(key, out var text) ? text.Split(separator) : [];

    public static string[] GetStringArray(string key) => GetStringArray(key, STRING_SEPARATOR);

    /// <summary>
    /// String pieces need no conversion, so the default is used only when TryRead fails.
    /// </summary>
    public static string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize)
        => TryRead(key, out var text) ? text.Split(separator) : Filled(defaultValue, defaultSize);

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize)
        => GetStringArray(key, STRING_SEPARATOR, defaultValue, defaultSize);

    private static T[] Filled<T>(T value, int size)
    {
        // Also covers a negative size, for which new T[size] would throw.
        if (size <= 0) return [];
        var a = new T[size];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>
    /// Hands the replacement back so that the call can stand in the getters' conditional
    /// expressions; a read logs once for each bad piece.
    /// </summary>
    private static T Damaged<T>(string key, string part, T value)
    {
        Log.Warning($"PrefsCustom: {key} holds \"{part}\", which is not a {typeof(T).Name}; using {value}");
        return value;
    }

    private static bool Store(string key, string text)
    {
        try
        {
            PlayerPrefs.SetString(key, text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"PrefsCustom: could not store {key}: {e.Message}");
            return false;
        }
    }

    private static bool TryRead(string key, out string text)
    {
        text = "";
        try
        {
            var s = PlayerPrefs.GetString(key, s_missing);
            // Compares references, not contents: a stored string with the same single character is
            // a different object and still counts as found. A stored empty string also returns
            // true.
            if (ReferenceEquals(s, s_missing)) return false;
            text = s;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"PrefsCustom: could not read {key}: {e.Message}");
            return false;
        }
    }
}
