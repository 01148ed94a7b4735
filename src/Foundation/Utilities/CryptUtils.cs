using System.Security.Cryptography;
using System.Text;

namespace Foundation.Utilities;

/// <summary>
/// The base library's digests and ciphers: MD5 as upper-case hexadecimal text, CRC-32 as a number or as Base64 text,
/// a reversible text encryption with a caller-supplied key and vector, and file compression in the LZMA-alone format.
/// Cipher and file errors reach the caller.
/// </summary>
public static partial class CryptUtils
{
    /// <summary>The CRC-32 lookup table of the reflected polynomial 0xEDB88320 (the checksum of zip and Ethernet).</summary>
    private static readonly uint[] crcTable = CreateCrcTable();

    /// <summary>The CRC-32 of the bytes (the value zip stores); 0 for no bytes.</summary>
    public static uint CRC32(byte[]? bytes) => bytes is null ? 0 : CRC32(bytes.AsSpan());

    /// <summary>The CRC-32 of the bytes; 0 for none.</summary>
    public static uint CRC32(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return 0;
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    /// <summary>The CRC-32 of the text's bytes in the platform's default encoding (UTF-8).</summary>
    public static uint CRC32(string text) => CRC32(text, Encoding.Default);

    public static uint CRC32(string text, Encoding encoding) => CRC32(encoding.GetBytes(text));

    /// <summary>The CRC-32 of the whole file; a missing file is an error for the caller.</summary>
    public static uint CRC32FromFile(string path) => CRC32(File.ReadAllBytes(path));

    /// <summary>The checksum's four bytes, least significant first, in Base64: 8 characters ending in "==".</summary>
    public static string CRC32Base64(byte[] bytes) => ToBase64(CRC32(bytes));

    public static string CRC32Base64(string text) => ToBase64(CRC32(text));

    public static string CRC32Base64(string text, Encoding encoding) => ToBase64(CRC32(text, encoding));

    public static string CRC32Base64FromFile(string path) => ToBase64(CRC32FromFile(path));

    /// <summary>The MD5 of the bytes, each digest byte as two upper-case hexadecimal digits: 32 characters.</summary>
    public static string Md5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexString(MD5.HashData(bytes));
    }

    /// <summary>The MD5 of the text's bytes in the platform's default encoding (UTF-8).</summary>
    public static string Md5(string text) => Md5(text, Encoding.Default);

    public static string Md5(string text, Encoding encoding) => Md5(encoding.GetBytes(text));

    /// <summary>The MD5 of the whole file; a missing file is an error for the caller.</summary>
    public static string Md5FromFile(string path) => Md5(File.ReadAllBytes(path));

    private static string ToBase64(uint crc)
    {
        Span<byte> le = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(le, crc);
        return Convert.ToBase64String(le);
    }

    private static uint[] CreateCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
