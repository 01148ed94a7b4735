namespace Foundation.Utilities;

/// <summary>Digests and checksums of the base library.</summary>
public static partial class CryptUtils
{
    /// <summary>The CRC-32 lookup table of the reflected polynomial 0xEDB88320 (the checksum of zip and Ethernet).</summary>
    private static readonly uint[] crcTable = CreateCrcTable();

    /// <summary>The CRC-32 of the bytes (the value zip stores); 0 for no bytes.</summary>
    public static uint CRC32(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return 0;
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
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
