using System.Buffers.Binary;

namespace Assets.Bundles;

/// <summary>
/// The entry count a zip archive declares in its end record (or the zip64 end record it points to), read straight from
/// the bytes so that an archive can be refused by its count before a single entry of its directory is read.
/// </summary>
internal static class ZipEndRecord
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndLength = 22;
    private const int Zip64LocatorLength = 20;
    private const int Zip64EndLength = 56;

    /// <summary>The declared number of entries; <see cref="InvalidDataException"/> when the bytes hold no end record.</summary>
    public static long DeclaredEntries(ReadOnlySpan<byte> data)
    {
        // The record sits at the very end, followed only by a comment of at most 65535 bytes; the last one found counts.
        var lowest = Math.Max(0, data.Length - EndLength - ushort.MaxValue);
        for (var at = data.Length - EndLength; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(data[at..]) != EndSignature) continue;
            long count = Math.Max(BinaryPrimitives.ReadUInt16LittleEndian(data[(at + 8)..]), BinaryPrimitives.ReadUInt16LittleEndian(data[(at + 10)..]));
            var locator = at - Zip64LocatorLength;
            if (count == ushort.MaxValue && locator >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(data[locator..]) == Zip64LocatorSignature)
            {
                var offset = BinaryPrimitives.ReadUInt64LittleEndian(data[(locator + 8)..]);
                if (offset > (ulong)(data.Length - Zip64EndLength) || BinaryPrimitives.ReadUInt32LittleEndian(data[(int)offset..]) != Zip64EndSignature)
                    throw new InvalidDataException("the zip64 end record is not where its locator points");
                var total = BinaryPrimitives.ReadUInt64LittleEndian(data[((int)offset + 32)..]);
                count = total > long.MaxValue ? long.MaxValue : (long)total;
            }
            return count;
        }
        throw new InvalidDataException("no zip end record");
    }
}
