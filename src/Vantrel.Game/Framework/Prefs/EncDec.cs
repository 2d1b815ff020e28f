using System.Security.Cryptography;
using System.Text;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Prefs;

/// <summary>Values of the string cipher that are settings rather than code: the salt of the key derivation and
/// the developer aid's password and number. Each can be replaced from the environment
/// (VANTREL_ENCDEC_SALT, VANTREL_ENCDEC_DEV_PASSWORD, VANTREL_ENCDEC_DEV_NUMBER) or set in code.</summary>
public static class EncDecSettings
{
    public const string DEFAULT_SALT = "vantrel.framework.prefs.encdec1";
    public const string DEFAULT_DEV_PASSWORD = "VANTRELPREFSAESK";
    public const int DEFAULT_DEV_NUMBER = 20190401;

    public static string Salt { get; set; } = FromEnv("VANTREL_ENCDEC_SALT", DEFAULT_SALT);
    public static string DeveloperPassword { get; set; } = FromEnv("VANTREL_ENCDEC_DEV_PASSWORD", DEFAULT_DEV_PASSWORD);
    public static int DeveloperNumber { get; set; } =
        int.TryParse(Environment.GetEnvironmentVariable("VANTREL_ENCDEC_DEV_NUMBER"), out var n) ? n : DEFAULT_DEV_NUMBER;

    private static string FromEnv(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? fallback : v;
    }
}

/// <summary>AES-256-CBC string cipher with key and vector derived from a password by PBKDF2-HMAC-SHA1 (5
/// iterations) over a fixed salt. The vector is derived, so one text and password always give one ciphertext.</summary>
public static class EncDec
{
    private const int KEY_SIZE = 256;
    private const int BLOCK_SIZE = 128;
    private const int ITERATIONS = 5;

    public static string EncryptString(string _sourceString, string _password)
    {
        GenerateKeyFromPassword(_password, KEY_SIZE, out var key, BLOCK_SIZE, out var iv);
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(_sourceString), iv, PaddingMode.PKCS7));
    }

    /// <summary>Decrypts Base64 ciphertext. A wrong password, text that is not Base64 or not whole cipher
    /// blocks fails with a <see cref="CryptographicException"/> or <see cref="FormatException"/>.</summary>
    public static string DecryptString(string _sourceString, string _password)
    {
        GenerateKeyFromPassword(_password, KEY_SIZE, out var key, BLOCK_SIZE, out var iv);
        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = Convert.FromBase64String(_sourceString);
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
    }

    /// <summary>Derives <paramref name="_keySize"/>/8 key bytes and the following <paramref name="_blockSize"/>/8
    /// vector bytes from one PBKDF2 stream.</summary>
    public static void GenerateKeyFromPassword(string _password, int _keySize, out byte[] _key, int _blockSize, out byte[] _iv)
    {
        var keyLen = _keySize / 8;
        var ivLen = _blockSize / 8;
        var salt = Encoding.UTF8.GetBytes(EncDecSettings.Salt);
        var stream = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_password ?? ""), salt, ITERATIONS, HashAlgorithmName.SHA1, keyLen + ivLen);
        _key = stream[..keyLen];
        _iv = stream[keyLen..];
    }

    /// <summary>Developer aid: logs the encryption of the developer number under the developer password.</summary>
    public static void ShowGenerateKey()
    {
        Log.Info("Generate Key = " + EncryptString(EncDecSettings.DeveloperNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), EncDecSettings.DeveloperPassword));
    }
}
