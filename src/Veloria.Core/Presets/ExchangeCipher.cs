using System.Security.Cryptography;
using System.Text;

namespace Veloria.Presets;

/// <summary>A text that is no exchange file: not Base64, not decryptable with this key, or not UTF-8.</summary>
public sealed class ExchangeFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The cipher of ".veloria" exchange files: AES-128-CBC with PKCS#7 padding, key and initialisation vector both
/// the first 16 bytes of the export key text's UTF-8 form (zero-filled), the cipher text in standard Base64.
/// Every installation with the same key text reads the others' files; the fixed vector is part of that
/// format, so two exports of the same preset are the same text.
/// </summary>
public sealed class ExchangeCipher(string keyText)
{
    /// <summary>The key text every installation starts with, so that all of them exchange files.</summary>
    public const string DefaultKeyText = "58204716395820471639582047163958";

    const int KeyBytes = 16;
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The key (and vector) bytes of a key text.</summary>
    public static byte[] KeyOf(string keyText)
    {
        var key = new byte[KeyBytes];
        var utf8 = Encoding.UTF8.GetBytes(keyText);
        utf8.AsSpan(0, Math.Min(KeyBytes, utf8.Length)).CopyTo(key);
        return key;
    }

    public Aes getAes()
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        var key = KeyOf(keyText);
        aes.Key = key;
        aes.IV = key;
        return aes;
    }

    public string Encrypt(string payload)
    {
        using var aes = getAes();
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(payload), aes.IV, PaddingMode.PKCS7));
    }

    /// <exception cref="ExchangeFileException">The text is not Base64, doesn't decrypt with this key, or is not UTF-8.</exception>
    public string Decrypt(string text)
    {
        byte[] cipher;
        try
        {
            // Base64 decoding skips white space, so a file that an editor wrapped or ended with a line break still reads.
            cipher = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new ExchangeFileException("the text is not Base64", e);
        }
        byte[] plain;
        try
        {
            using var aes = getAes();
            plain = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            throw new ExchangeFileException("the text does not decrypt with this export key (wrong key or damaged file)", e);
        }
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException e)
        {
            throw new ExchangeFileException("the decrypted text is not UTF-8", e);
        }
    }
}
