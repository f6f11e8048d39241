using System.Security.Cryptography;
using System.Text;

namespace Korvessa.Game;

/// <summary>AES-128-CBC with PKCS7 padding, no header: the form of the cache and of ".bin" downloads.</summary>
public static class ConfigCipher
{
    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Strict: a text with invalid bytes (a damaged body, or one deciphered under a wrong key whose
    // padding happened to look right) is refused whole instead of read with replacement characters.
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] _byteOrderMark = [0xEF, 0xBB, 0xBF];

    public static byte[] Encrypt(string text, byte[] key, byte[] iv)
    {
        using var aes = Create(key);
        return aes.EncryptCbc(_utf8NoBom.GetBytes(text), iv, PaddingMode.PKCS7);
    }

    /// <summary>Throws a <see cref="CryptographicException"/> for a wrong length or padding.</summary>
    public static string Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Create(key);
        return DecodeText(aes.DecryptCbc(data, iv, PaddingMode.PKCS7));
    }

    /// <summary>
    /// A clear body as UTF-8 text; a leading byte-order mark is honoured, not kept. Invalid bytes
    /// throw a <see cref="DecoderFallbackException"/> naming the first one's offset.
    /// </summary>
    public static string DecodeText(byte[] data)
    {
        int start = data.AsSpan().StartsWith(_byteOrderMark) ? _byteOrderMark.Length : 0;
        try
        {
            return _strictUtf8.GetString(data, start, data.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new DecoderFallbackException("The configuration is not valid UTF-8 text (invalid bytes at offset " + (start + e.Index) + ")", e);
        }
    }

    private static Aes Create(byte[] key)
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
