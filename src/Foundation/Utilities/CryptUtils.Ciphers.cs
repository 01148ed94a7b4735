using System.Security.Cryptography;
using System.Text;

namespace Foundation.Utilities;

public static partial class CryptUtils
{
    /// <summary>The cipher flavours of the text encryption.</summary>
    public enum EncryptType
    {
        /// <summary>TripleDES.</summary>
        C = 1,
        /// <summary>AES.</summary>
        T = 2,
        /// <summary>No encryption: the text passes unchanged.</summary>
        N = 3,
    }

    // Each flavour XORs the text's bytes with one mask at even and another at odd positions before the cipher runs, and
    // again after it has run backwards. Peers that read our texts apply the same values, so they never change.
    private const byte TripleDesEvenMask = 0x5C;
    private const byte TripleDesOddMask = 0x3A;
    private const byte AesEvenMask = 0x6B;
    private const byte AesOddMask = 0x29;

    /// <summary>Encrypts the text with the flavour; <see cref="EncryptType.N"/> leaves it unchanged, an unknown value gives the empty text.</summary>
    public static string Encrypt(string text, string pw, string iv, EncryptType encryptType) => encryptType switch
    {
        EncryptType.C => EncryptC(text, pw, iv),
        EncryptType.T => EncryptT(text, pw, iv),
        EncryptType.N => text,
        _ => string.Empty,
    };

    /// <summary>Decrypts a text of <see cref="Encrypt(string, string, string, EncryptType)"/>.</summary>
    public static string Decrypt(string text, string pw, string iv, EncryptType decryptType) => decryptType switch
    {
        EncryptType.C => DecryptC(text, pw, iv),
        EncryptType.T => DecryptT(text, pw, iv),
        EncryptType.N => text,
        _ => string.Empty,
    };

    /// <summary>As the typed form, with the flavour by its name ("C", "T" or "N"); any other name is an <see cref="ArgumentException"/>.</summary>
    public static string Encrypt(string text, string pw, string iv, string typeName) => Encrypt(text, pw, iv, ParseType(typeName));

    public static string Decrypt(string text, string pw, string iv, string typeName) => Decrypt(text, pw, iv, ParseType(typeName));

    /// <summary>The text's UTF-8 bytes, masked, encrypted with TripleDES and written as Base64.</summary>
    public static string EncryptC(string text, string pw, string iv) =>
        Convert.ToBase64String(TripleDESEncrypt(Mask(Encoding.UTF8.GetBytes(text), TripleDesEvenMask, TripleDesOddMask), pw, iv));

    public static string DecryptC(string text, string pw, string iv) =>
        Encoding.UTF8.GetString(Mask(TripleDESDecrypt(Convert.FromBase64String(text), pw, iv), TripleDesEvenMask, TripleDesOddMask));

    /// <summary>The text's UTF-8 bytes, masked, encrypted with AES and written as Base64.</summary>
    public static string EncryptT(string text, string pw, string iv) =>
        Convert.ToBase64String(AESEncrypt(Mask(Encoding.UTF8.GetBytes(text), AesEvenMask, AesOddMask), pw, iv));

    public static string DecryptT(string text, string pw, string iv) =>
        Encoding.UTF8.GetString(Mask(AESDecrypt(Convert.FromBase64String(text), pw, iv), AesEvenMask, AesOddMask));

    /// <summary>TripleDES in CBC mode with PKCS#7 padding; the key (16 or 24 characters) and the vector (8) as ASCII bytes.</summary>
    public static byte[] TripleDESEncrypt(byte[] bytes, string key, string iv)
    {
        using var des = TripleDES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return des.EncryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    public static byte[] TripleDESDecrypt(byte[] bytes, string key, string iv)
    {
        using var des = TripleDES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return des.DecryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    /// <summary>AES in CBC mode with PKCS#7 padding; the key's length (16, 24 or 32 characters) picks AES-128, -192 or -256; the vector has 16.</summary>
    public static byte[] AESEncrypt(byte[] bytes, string key, string iv)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes.EncryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    public static byte[] AESDecrypt(byte[] bytes, string key, string iv)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes.DecryptCbc(bytes, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);
    }

    private static EncryptType ParseType(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        // Only the names: Enum.Parse would also take "2" or " T", which no caller means.
        return typeName switch
        {
            nameof(EncryptType.C) => EncryptType.C,
            nameof(EncryptType.T) => EncryptType.T,
            nameof(EncryptType.N) => EncryptType.N,
            _ => throw new ArgumentException($"\"{typeName}\" names no encryption type.", nameof(typeName)),
        };
    }

    private static byte[] Mask(byte[] bytes, byte even, byte odd)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= (i & 1) == 0 ? even : odd;
        return bytes;
    }
}
