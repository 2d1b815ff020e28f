using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Prefs;

/// <summary>Stores a whole object under one preference key as Base64 text. The object is written as JSON for
/// its declared type, so stored text can only ever produce that type (nothing in the text picks a type). The
/// overloads that take a <see cref="JsonTypeInfo{T}"/> (from a source-generated <c>JsonSerializerContext</c> with
/// fields included) work in a native build; the others look the type over by reflection at run time.</summary>
public static class Serializable
{
    private static MemoryStream? s_stream;
    private static JsonSerializerOptions? s_reflected;
    private static string s_lastText = "";

    /// <summary>The Base64 text of the last <see cref="SaveData{T}"/>.</summary>
    public static string LastText => s_lastText;

    /// <summary>Stores <paramref name="_saveData"/> under <paramref name="_saveKey"/> (the store is not saved).</summary>
    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    public static bool SaveData<T>(string _saveKey, T _saveData)
        => Reflected<T>(_saveKey) is { } type && SaveData(_saveKey, _saveData, type);

    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    private static JsonTypeInfo<T>? Reflected<T>(string key)
    {
        try
        {
            s_reflected ??= new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
            return (JsonTypeInfo<T>)s_reflected.GetTypeInfo(typeof(T));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Serializable: {typeof(T).Name} cannot be stored under {key}: {e.Message}");
            return null;
        }
    }

    private const string ByReflection = "looks the type over by reflection; pass a source-generated JsonTypeInfo in a native build";

    /// <summary>Stores <paramref name="_saveData"/> under <paramref name="_saveKey"/> as <paramref name="type"/> describes it.</summary>
    public static bool SaveData<T>(string _saveKey, T _saveData, JsonTypeInfo<T> type)
    {
        try
        {
            s_stream = new MemoryStream();
            JsonSerializer.Serialize(s_stream, _saveData, type);
            s_lastText = Convert.ToBase64String(s_stream.GetBuffer(), 0, (int)s_stream.Length);
            PlayerPrefs.SetString(_saveKey, s_lastText);
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            Log.Warning($"Serializable: could not store {_saveKey}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the object stored under <paramref name="_saveKey"/> into <paramref name="_saveData"/>.
    /// A missing key or text that does not decode to a <typeparamref name="T"/> leaves it unchanged and
    /// returns false.</summary>
    [RequiresUnreferencedCode(ByReflection), RequiresDynamicCode(ByReflection)]
    public static bool Loaddata<T>(string _saveKey, ref T _saveData)
        => Reflected<T>(_saveKey) is { } type && Loaddata(_saveKey, ref _saveData, type);

    /// <summary>Reads the object stored under <paramref name="_saveKey"/> as <paramref name="type"/> describes it.</summary>
    public static bool Loaddata<T>(string _saveKey, ref T _saveData, JsonTypeInfo<T> type)
    {
        string text;
        try
        {
            text = PlayerPrefs.GetString(_saveKey, "");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"Serializable: could not read {_saveKey}: {e.Message}");
            return false;
        }
        if (text.Length == 0) return false;
        try
        {
            var bytes = Convert.FromBase64String(text);
            var value = JsonSerializer.Deserialize(bytes, type);
            if (value is not T typed) return false;
            _saveData = typed;
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Serializable: {_saveKey} does not hold a {typeof(T).Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves the preference store.</summary>
    public static void SaveComplete() => PlayerPrefs.Save();
}
