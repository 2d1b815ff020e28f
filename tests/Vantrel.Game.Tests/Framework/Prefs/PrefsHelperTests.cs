/*
 * Checks three ways of keeping data in PlayerPrefs. PrefsCustom joins arrays into one text with a
 * separator, Serializable stores an object as Base64 of UTF-8 JSON, and EncDec encrypts strings
 * with a key and IV derived from a password. The tests write through a helper and read the raw
 * stored text back, or plant raw text and read it through the helper, which pins the stored format
 * as well as the round trip. PlayerPrefs needs a live engine, so each test gets its own.
 */
using System.Numerics;
using System.Security.Cryptography;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Prefs;

namespace Vantrel.Game.Tests.Framework.Prefs;

[Collection("Engine")]
public sealed class PrefsHelperTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Arrays_are_stored_as_joined_text_and_read_back()
    {
        Assert.True(PrefsCustom.SetIntArray("I", [1, -2, 30]));
        Assert.Equal("1|-2|30", PlayerPrefs.GetString("I"));
        Assert.Equal([1, -2, 30], PrefsCustom.GetIntArray("I"));

        Assert.True(PrefsCustom.SetBoolArray("B", [true, false]));
        Assert.Equal("True|False", PlayerPrefs.GetString("B"));
        // Reading ignores letter case, although writing uses "True" and "False".
        PlayerPrefs.SetString("B2", "true|FALSE|True");
        Assert.Equal([true, false, true], PrefsCustom.GetBoolArray("B2"));

        // The values are compared exactly, so the text must hold enough digits to restore the same
        // float; rounding to a few decimals would turn 1e-7 into 0.
        float[] floats = [0.1f, -3.25f, 1e-7f, float.MaxValue];
        Assert.True(PrefsCustom.SetFloatArray("F", floats));
        Assert.Equal(floats, PrefsCustom.GetFloatArray("F"));

        Assert.True(PrefsCustom.SetVector3("V", new Vector3(1.5f, -2f, 0.3f)));
        Assert.Equal(new Vector3(1.5f, -2f, 0.3f), PrefsCustom.GetVector3("V"));

        // The empty last element leaves a trailing separator, and reading must not drop it: "a,b
        // c," splits into three parts.
        Assert.True(PrefsCustom.SetStringArray("S", ',', ["a", "b c", ""]));
        Assert.Equal("a,b c,", PlayerPrefs.GetString("S"));
        Assert.Equal(["a", "b c", ""], PrefsCustom.GetStringArray("S", ','));
    }

    [Fact]
    public void Missing_keys_give_empty_arrays_or_the_defaults_and_the_stored_length_wins()
    {
        Assert.Empty(PrefsCustom.GetIntArray("none"));
        Assert.Empty(PrefsCustom.GetStringArray("none"));
        Assert.Equal(Vector3.Zero, PrefsCustom.GetVector3("none"));
        // The arguments are key, default and length; a missing key gives an array of that length
        // filled with the default.
        Assert.Equal([7, 7, 7], PrefsCustom.GetIntArray("K", 7, 3));
        Assert.Equal([0.5f, 0.5f], PrefsCustom.GetFloatArray("K", 0.5f, 2));
        Assert.Equal([true], PrefsCustom.GetBoolArray("K", true, 1));
        Assert.Equal(["x", "x"], PrefsCustom.GetStringArray("K", "x", 2));
        Assert.Equal(["x"], PrefsCustom.GetStringArray("K", ';', "x", 1));

        PrefsCustom.SetIntArray("K", [4]);
        // One element is stored, so one comes back. The requested length of 3 applies only when
        // the key is missing and never pads a stored array.
        Assert.Equal([4], PrefsCustom.GetIntArray("K", 7, 3));
    }

    [Fact]
    public void Empty_arrays_are_refused_and_keep_the_stored_value()
    {
        PrefsCustom.SetIntArray("E", [9, 8]);
        // Empty and null arrays return false before anything is written, so the earlier "9|8"
        // survives all five calls. To clear a value, callers cannot store an empty array.
        Assert.False(PrefsCustom.SetIntArray("E", []));
        Assert.False(PrefsCustom.SetFloatArray("E", []));
        Assert.False(PrefsCustom.SetBoolArray("E", []));
        Assert.False(PrefsCustom.SetStringArray("E", []));
        Assert.False(PrefsCustom.SetIntArray("E", null!));
        Assert.Equal("9|8", PlayerPrefs.GetString("E"));
    }

    [Fact]
    public void A_separator_inside_an_element_splits_it_and_few_floats_give_the_zero_vector()
    {
        // The default separator for strings is a line break and elements are not escaped, so two
        // elements come back as three. Callers must choose a separator that their data cannot
        // contain.
        PrefsCustom.SetStringArray("N", ["one", "two\nlines"]);
        Assert.Equal(["one", "two", "lines"], PrefsCustom.GetStringArray("N"));

        PrefsCustom.SetFloatArray("V2", [1f, 2f]);
        // A vector needs three stored floats; two are not completed with a zero but give the zero
        // vector.
        Assert.Equal(Vector3.Zero, PrefsCustom.GetVector3("V2"));
    }

    [Fact]
    public void Damaged_elements_read_as_the_element_default()
    {
        PlayerPrefs.SetString("D", "1|x|3");
        Assert.Equal([1, 0, 3], PrefsCustom.GetIntArray("D"));
        // Only the unreadable "x" takes the default of 5; its neighbours keep their values, and
        // the length stays 3 despite the 1 passed in.
        Assert.Equal([1, 5, 3], PrefsCustom.GetIntArray("D", 5, 1));
        Assert.Equal([1f, -1f, 3f], PrefsCustom.GetFloatArray("D", -1f, 0));
        // None of the parts is a boolean word, so even "1" reads as false.
        Assert.Equal([false, false, false], PrefsCustom.GetBoolArray("D"));
        // A key stored as an int is not a stored array.
        PlayerPrefs.SetInt("D", 3);
        Assert.Equal([2, 2], PrefsCustom.GetIntArray("D", 2, 2));
    }

    [Fact]
    public void Storing_without_an_engine_fails_with_false()
    {
        // xUnit disposes the test class afterwards, so the engine's Dispose is called twice here
        // and has to tolerate it.
        _engine.Dispose();
        Assert.False(PrefsCustom.SetIntArray("X", [1]));
        Assert.Empty(PrefsCustom.GetIntArray("X"));
    }

    /// <summary>
    /// Holds its data in public fields, which System.Text.Json skips unless IncludeFields is set.
    /// The type is public and nested, and SaveJson names it to generate its description.
    /// </summary>
    public sealed class Save
    {
        public int coins;
        public string name = "";
        public List<float> heights = new();
    }

    [Fact]
    public void Serialised_objects_round_trip_and_bad_text_leaves_the_target_alone()
    {
        Serializable.SaveData("OBJ", new Save { coins = 12, name = "Ann", heights = [1.5f, 2f] });
        var stored = PlayerPrefs.GetString("OBJ");
        Assert.Equal(Serializable.LastText, stored);
        // Has no assertion because it throws FormatException if the stored text is not Base64.
        Convert.FromBase64String(stored);

        var back = new Save();
        Assert.True(Serializable.Loaddata("OBJ", ref back));
        Assert.Equal((12, "Ann"), (back.coins, back.name));
        Assert.Equal([1.5f, 2f], back.heights);

        var keep = new Save { coins = 3 };
        // Loading reports failure through its result and leaves the ref argument as it was. The
        // same object goes through all three failures, and its 3 coins are checked once at the
        // end.
        Assert.False(Serializable.Loaddata("missing", ref keep));
        PlayerPrefs.SetString("BAD", "not base64!");
        Assert.False(Serializable.Loaddata("BAD", ref keep));
        // Valid Base64 and valid JSON, but an array where an object is expected, so this fails one
        // stage later than the text before it.
        PlayerPrefs.SetString("BAD", Convert.ToBase64String("[1,2]"u8.ToArray()));
        Assert.False(Serializable.Loaddata("BAD", ref keep));
        Assert.Equal(3, keep.coins);
    }

    /// <summary>
    /// Both descriptions must share one stored format, so data is written by reflection and read by
    /// the generated one, then the other way round.
    /// </summary>
    [Fact]
    public void A_source_generated_description_reads_what_the_reflected_one_wrote()
    {
        Serializable.SaveData("OBJ", new Save { coins = 7, name = "Bo", heights = [3f] });
        var back = new Save();
        Assert.True(Serializable.Loaddata("OBJ", ref back, SaveJson.Default.Save));
        Assert.Equal((7, "Bo", 3f), (back.coins, back.name, back.heights[0]));
        Assert.True(Serializable.SaveData("OBJ2", back, SaveJson.Default.Save));
        Assert.Equal(Serializable.LastText, PlayerPrefs.GetString("OBJ2"));
        var again = new Save();
        Assert.True(Serializable.Loaddata("OBJ2", ref again));
        Assert.Equal(7, again.coins);
    }

    [Fact]
    public void Stored_text_cannot_name_another_type()
    {
        // Text that would ask a type-naming serialiser for some other class only fills the declared type.
        var json = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"coins\":5}";
        PlayerPrefs.SetString("T", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)));
        var back = new Save();
        Assert.True(Serializable.Loaddata("T", ref back));
        Assert.Equal(5, back.coins);
    }

    [Fact]
    public void Cipher_matches_a_known_vector_and_round_trips()
    {
        // Independent vector: PBKDF2-HMAC-SHA1 (5 iterations, the default salt) and AES-256-CBC from OpenSSL.
        Assert.Equal(EncDecSettings.DEFAULT_SALT, EncDecSettings.Salt);
        // The sizes are in bits: 256 give 32 key bytes, or 64 hex digits, and 128 give 16 IV
        // bytes, or 32 digits. A change to salt, iteration count or derivation order fails here,
        // and would also make text encrypted earlier unreadable.
        EncDec.GenerateKeyFromPassword("Vantrel-2024", 256, out var key, 128, out var iv);
        Assert.Equal("44055CBBAB2CD092C4825C38913C12ED25CDE1F335D08F81356861B6000DEDFD", Convert.ToHexString(key));
        Assert.Equal("FD53D1A0B2DC780766808E26CC1EDF6F", Convert.ToHexString(iv));
        Assert.Equal("MjxxjDXUDWTn0FyiWkZgBg==", EncDec.EncryptString("hello, 世界", "Vantrel-2024"));
        Assert.Equal("+y4to7DJHe8GdVwxkX4lFg==", EncDec.EncryptString("", "Vantrel-2024"));

        // The samples cover text shorter than a block, text over several blocks, multi-byte
        // characters and a surrogate pair.
        foreach (var s in new[] { "", "a", "hello, 世界", new string('x', 100), "🙂\n\t" })
        {
            var c = EncDec.EncryptString(s, "pw");
            // Key and IV both come from the password, so equal input gives equal output; the
            // developer-aid test depends on this to rebuild the logged text.
            Assert.Equal(c, EncDec.EncryptString(s, "pw"));
            Assert.Equal(s, EncDec.DecryptString(c, "pw"));
        }
    }

    [Fact]
    public void Cipher_failures_are_exceptions_the_caller_can_catch()
    {
        var c = EncDec.EncryptString("secret text", "right");
        // ThrowsAny also accepts derived exception types, whereas Throws below demands exactly
        // FormatException.
        Assert.ThrowsAny<CryptographicException>(() => EncDec.DecryptString(c, "wrong"));
        Assert.Throws<FormatException>(() => EncDec.DecryptString("@@@", "right"));
        // Five bytes decode fine as Base64 but are not a multiple of the 16-byte AES block.
        Assert.ThrowsAny<CryptographicException>(() => EncDec.DecryptString(Convert.ToBase64String(new byte[5]), "right"));
    }

    [Fact]
    public void The_developer_aid_logs_the_encrypted_number_under_the_configured_password()
    {
        var lines = new List<string>();
        void Listen(LogLevel l, string m) => lines.Add(m);
        // The listener is static, so it is removed in a finally block; otherwise it would keep
        // collecting lines from later tests if the call threw.
        Log.Listener += Listen;
        try { EncDec.ShowGenerateKey(); }
        finally { Log.Listener -= Listen; }
        var expected = "Generate Key = " + EncDec.EncryptString(EncDecSettings.DeveloperNumber.ToString(), EncDecSettings.DeveloperPassword);
        Assert.Contains(expected, lines);
        Assert.Equal(16, EncDecSettings.DEFAULT_DEV_PASSWORD.Length);
        Assert.Equal(31, EncDecSettings.DEFAULT_SALT.Length);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PrefsHelperTests.Save))]
internal sealed partial class SaveJson : System.Text.Json.Serialization.JsonSerializerContext;
