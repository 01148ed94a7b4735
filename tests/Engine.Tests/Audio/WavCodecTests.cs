/*
 * Checks WAV writing and reading from three sides: a round trip through the codec, a second
 * reading of the same file by Python's standard wave module, and hand-built byte arrays. Wav
 * assembles a file chunk by chunk, so a test can choose header values that WritePcm16 is not asked
 * for here; Floats, Truncated and DataFirst supply payloads and damaged layouts. The Broken table
 * pairs such bytes with a fragment of the message that the resulting InvalidDataException must
 * carry.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public sealed class WavCodecTests
{
    [Fact]
    public void Pcm16_written_by_the_codec_reads_back_and_Pythons_wave_module_reads_the_same_file()
    {
        // Six interleaved values over two channels make three samples per channel, which is the
        // count the clip must report.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        using var ms = new MemoryStream();
        WavCodec.WritePcm16(ms, samples, channels: 2, frequency: 22050);
        var clip = WavCodec.Read(ms.ToArray(), "pair");
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        var back = new float[6];
        clip.GetData(back, 0);
        // Sixteen-bit storage rounds, so equality needs a tolerance: 0.5 is stored as 16384, and
        // 16384 / 32767 is about 0.500015.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 1e-4f);

        var path = Path.Combine(Path.GetTempPath(), $"wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, ms.ToArray());
        try
        {
            var peer = ExternalTool.Python("""
                import sys, wave, struct
                w = wave.open(sys.argv[1])
                frames = w.readframes(w.getnframes())
                print(w.getnchannels(), w.getframerate(), w.getsampwidth(), list(struct.unpack('<6h', frames)))
                """, path);
            // Pins the stored integers, which follow from scaling by 32767 and rounding: 0.25
            // gives 8191.75 and is stored as 8192, while -1 becomes -32767, not -32768.
            Assert.Equal("2 22050 2 [0, 16384, -16384, 32767, -32767, 8192]", peer);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Float_samples_and_the_extensible_header_read_and_odd_chunks_are_skipped_with_their_padding()
    {
        var floats = Wav(format: 3, bits: 32, channels: 1, rate: 8000, data: Floats(0.75f, -0.125f), extraChunk: true);
        var clip = WavCodec.Read(floats, "f");
        var back = new float[2];
        clip.GetData(back, 0);
        // Compared without a tolerance, because 32-bit float data needs no rescaling and both
        // values are exact in binary.
        Assert.Equal([0.75f, -0.125f], back);

        // In the extensible form the real encoding sits in the sub-format, here 1 for PCM; the two
        // data bytes form one 16-bit sample.
        var extensible = Wav(format: 0xFFFE, bits: 16, channels: 1, rate: 8000, data: [0x00, 0x40], subFormat: 1);
        Assert.Equal(1, WavCodec.Read(extensible, "x").Samples);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a RIFF WAVE file", Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI ") },
        { "runs past the end", Truncated() },
        { "before the format chunk", DataFirst() },
        { "only 16-bit PCM and 32-bit float", Wav(format: 1, bits: 8, channels: 1, rate: 8000, data: [1, 2]) },
        { "channels are not supported", Wav(format: 1, bits: 16, channels: 0, rate: 8000, data: []) },
        { "no data chunk", Encoding.ASCII.GetBytes("RIFF\x04\0\0\0WAVE") },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_sound_of_ours_is_refused_naming_the_problem(string problem, byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavCodec.Read(file, "bad"));
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    private static byte[] Truncated()
    {
        // The data chunk still declares four bytes after the cut, but only two remain.
        var ok = Wav(format: 1, bits: 16, channels: 1, rate: 8000, data: [0, 0, 0, 0]);
        return ok[..^2];
    }

    private static byte[] DataFirst()
    {
        using var ms = new MemoryStream();
        // The data chunk is complete, with a size of 2 and two bytes, so the missing format chunk
        // is the only thing to report.
        ms.Write(Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata\x02\0\0\0\0\0"));
        return ms.ToArray();
    }

    internal static byte[] Wav(ushort format, ushort bits, ushort channels, int rate, byte[] data, bool extraChunk = false, ushort subFormat = 0)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            // An odd-sized chunk is followed by one pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write([1, 2, 3, 0]);
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The extensible format chunk adds 24 bytes to the basic 16: a 2-byte extension size, then
        // the 22 bytes it announces (2 valid bits, 4 channel mask, 16 sub-format identifier).
        w.Write(format == 0xFFFE ? 40 : 16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 8000 Hz mono at 16 bits gives 16000 and 2.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (format == 0xFFFE)
        {
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0);
            w.Write(subFormat);
            w.Write(new byte[14]);
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        // No pad byte is written after the data, so pass an even number of bytes to keep the chunk
        // well formed.
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return ms.ToArray();
    }
}
