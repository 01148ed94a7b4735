using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files: 16-bit integer PCM and 32-bit float samples, plain or in the extensible header.
/// A file that does not hold such a sound is refused with <see cref="InvalidDataException"/> naming what is wrong;
/// nothing in a file can make the reader allocate more than the file's own size in samples.
/// </summary>
public static class WavCodec
{
    public const int MaxChannels = 8;
    public const int MaxFrequency = 384_000;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes a WAV file into a clip named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file this reader takes.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new InvalidDataException($"{name}: not a RIFF WAVE file.");
        var pos = 12;
        (ushort Format, int Channels, int Rate, int Bits)? fmt = null;
        while (pos + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            if (size > (uint)(file.Length - body)) throw new InvalidDataException($"{name}: chunk at byte {pos} runs past the end of the file.");
            var chunk = file.Slice(body, (int)size);
            if (Tag(file, pos, "fmt ")) fmt = ReadFormat(chunk, name);
            else if (Tag(file, pos, "data"))
            {
                if (fmt is not { } f) throw new InvalidDataException($"{name}: the data chunk comes before the format chunk.");
                return Wrap(name, chunk, f);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk.");
    }

    /// <summary>Writes interleaved samples as a 16-bit PCM WAV file (values outside -1 to 1 are clipped).</summary>
    public static void WritePcm16(Stream output, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (channels is < 1 or > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency is < 1 or > MaxFrequency) throw new ArgumentOutOfRangeException(nameof(frequency));
        var dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], ToPcm16(interleaved[i]));
        output.Write(bytes);
    }

    /// <summary>A sample as 16-bit PCM: rounded, and clipped to the format's range.</summary>
    public static short ToPcm16(float sample)
    {
        var v = MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
        return (short)v;
    }

    private static (ushort, int, int, int) ReadFormat(ReadOnlySpan<byte> chunk, string name)
    {
        if (chunk.Length < 16) throw new InvalidDataException($"{name}: the format chunk is too short.");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (format == FormatExtensible)
        {
            // The sub-format GUID starts with the plain format code.
            if (chunk.Length < 40) throw new InvalidDataException($"{name}: the extensible format chunk is too short.");
            format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"{name}: {channels} channels are not supported.");
        if (rate is < 1 or > MaxFrequency) throw new InvalidDataException($"{name}: a sample rate of {rate} Hz is not supported.");
        if (!(format == FormatPcm && bits == 16) && !(format == FormatFloat && bits == 32))
            throw new InvalidDataException($"{name}: only 16-bit PCM and 32-bit float samples are supported (format {format}, {bits} bits).");
        return (format, channels, rate, bits);
    }

    private static AudioClip Wrap(string name, ReadOnlySpan<byte> data, (ushort Format, int Channels, int Rate, int Bits) f)
    {
        var bytesPerFrame = f.Channels * (f.Bits / 8);
        var frames = data.Length / bytesPerFrame;
        var samples = new float[frames * f.Channels];
        if (f.Format == FormatPcm)
        {
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var v = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                samples[i] = float.IsFinite(v) ? v : 0f;
            }
        }
        return AudioClip.Wrap(name, samples, f.Channels, f.Rate);
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file.Length >= at + 4 && file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];
}
