using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Foundation.Utilities;

public static partial class CryptUtils
{
    /// <summary>Properties byte of the written streams: literal context bits 3, literal position bits 0, position bits 2.</summary>
    private const byte LzmaProperties = 0x5D;

    /// <summary>Dictionary size of the written streams: 4 MiB.</summary>
    private const int LzmaDictionarySize = 1 << 22;

    private const int LzmaHeaderSize = 13;

    /// <summary>
    /// Writes the input file in the LZMA-alone format: the properties byte, the dictionary size, the input's length as a
    /// signed 64-bit number (all little-endian) and the LZMA stream of the whole input. The output is created or
    /// truncated; when compression fails it is removed, so no half-written file is taken for a result.
    /// </summary>
    public static void CompressFileLZMA(string inPath, string outPath)
    {
        using var input = File.OpenRead(inPath);
        WriteAtomically(outPath, output =>
        {
            Span<byte> header = stackalloc byte[LzmaHeaderSize];
            header[0] = LzmaProperties;
            BinaryPrimitives.WriteInt32LittleEndian(header[1..], LzmaDictionarySize);
            BinaryPrimitives.WriteInt64LittleEndian(header[5..], input.Length);
            output.Write(header);
            // Even an empty input gets its (tiny) coded stream, so every LZMA reader takes the file.
            using var encoder = LzmaStream.Create(new LzmaEncoderProperties(eos: false, LzmaDictionarySize), false, output);
            input.CopyTo(encoder);
        });
    }

    /// <summary>
    /// Decodes an LZMA-alone file until the stated number of bytes has been written (a length of -1 reads to the end
    /// marker). A file that ends early or holds a damaged stream is an <see cref="InvalidDataException"/>, and no output
    /// file is left behind.
    /// </summary>
    public static void DecompressFileLZMA(string inPath, string outPath)
    {
        using var input = File.OpenRead(inPath);
        var header = new byte[LzmaHeaderSize];
        try
        {
            input.ReadExactly(header);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{inPath} is shorter than an LZMA header.");
        }
        var length = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(5));
        if (length < -1) throw new InvalidDataException($"{inPath} states a length of {length} bytes.");
        WriteAtomically(outPath, output =>
        {
            if (length == 0) return;
            var packed = input.Length - LzmaHeaderSize;
            using var decoder = LzmaStream.Create(header[..5], input, packed, length, false);
            long written;
            try
            {
                var buffer = new byte[81920];
                written = 0;
                int n;
                while ((n = decoder.Read(buffer, 0, buffer.Length)) > 0)
                {
                    output.Write(buffer, 0, n);
                    written += n;
                }
            }
            catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
            {
                throw new InvalidDataException($"{inPath} holds a damaged LZMA stream: {e.Message}", e);
            }
            if (length > 0 && written != length)
                throw new InvalidDataException($"{inPath} decodes to {written} bytes, not the {length} it states.");
        });
    }

    /// <summary>True when the file starts with the bytes 5D 00 00 40, the header <see cref="CompressFileLZMA"/> writes.</summary>
    public static bool IsLZMACompressFile(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        return file.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head is [0x5D, 0x00, 0x00, 0x40];
    }

    /// <summary>Writes the output through the callback into a file that replaces <paramref name="path"/> only when the callback succeeded.</summary>
    private static void WriteAtomically(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write)) write(output);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
