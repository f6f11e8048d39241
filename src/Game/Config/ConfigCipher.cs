using System.Security.Cryptography;
using System.Text;

namespace Korvessa.Game;

/// <summary>AES-128-CBC with PKCS7 padding, no header: the form of the cache and of ".bin" downloads.</summary>
public static class ConfigCipher
{
    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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

    /// <summary>A clear body as text; a leading byte-order mark is honoured, not kept.</summary>
    public static string DecodeText(byte[] data)
    {
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Aes Create(byte[] key)
    {
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
