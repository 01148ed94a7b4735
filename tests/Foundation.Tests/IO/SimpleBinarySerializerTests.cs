/*
 * Checks that SimpleBinarySerializer writes records which the platform's own NRBF decoder can
 * read, and that it reads them back unchanged. The other tests pin down failure: absent input is
 * silent, while damaged or foreign bytes and unsupported types give null or false, with an error
 * unless logging is turned off.
 */
using System.Formats.Nrbf;
using Foundation.IO;
using Foundation.Tests.Persistence;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class SimpleBinarySerializerTests
{
    /// <summary>
    /// A serializable type unrelated to SampleEntry, used to ask for the wrong type from valid
    /// bytes.
    /// </summary>
    [Serializable]
    public sealed class Other
    {
        public int value;
    }

    [Fact]
    public void A_record_round_trips_through_a_file_a_peer_decodes()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var path = host.Storage.PathOf("deep", "entry.bytes");
        var entry = new SampleEntry { id = 7, label = "seven", kind = SampleKind.First, value = new(70) };

        Assert.True(SimpleBinarySerializer.WriteToFileByte(entry, path));

        // Decoding with a separate reader shows that the bytes follow the format, which a round
        // trip alone could not. The block closes the stream before the file is opened again.
        using (var stream = File.OpenRead(path))
        {
            var peer = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
            Assert.Equal(7, peer.GetInt32("id"));
            Assert.Equal("seven", peer.GetString("label"));
        }
        var back = SimpleBinarySerializer.ReadFromFileByte<SampleEntry>(path)!;
        Assert.Equal((7, "seven", SampleKind.First, 70), (back.id, back.label, back.kind, back.value.Value));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Empty_damaged_or_foreign_bytes_give_none()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        Assert.True(SimpleBinarySerializer.SerializeToBytes(new SampleEntry { id = 1 }, out var bytes));

        // Null, an empty array, an empty path and a missing file count as nothing saved, so they
        // give null without an error.
        Assert.Null(SimpleBinarySerializer.FromBytes<SampleEntry>(null));
        Assert.Null(SimpleBinarySerializer.FromBytes<SampleEntry>([]));
        Assert.Null(SimpleBinarySerializer.ReadFromFileByte<SampleEntry>(""));
        Assert.Null(SimpleBinarySerializer.ReadFromFileByte<SampleEntry>(host.Storage.PathOf("missing")));
        Assert.Empty(host.Errors);

        // Half of a valid record cannot be decoded; logError: false keeps that quiet, so the
        // single error below comes from the wrong type alone.
        Assert.Null(SimpleBinarySerializer.FromBytes<SampleEntry>(bytes[..(bytes.Length / 2)], logError: false));
        Assert.Empty(host.Errors);
        Assert.Null(SimpleBinarySerializer.FromBytes<Other>(bytes));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void A_type_the_format_cannot_hold_is_refused_with_a_log()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        Assert.False(SimpleBinarySerializer.SerializeToBytes(new Dictionary<string, int>(), out var bytes));
        // On refusal the out value is an empty array, not null.
        Assert.Empty(bytes);
        Assert.False(SimpleBinarySerializer.WriteToFileByte(new Dictionary<string, int>(), host.Storage.PathOf("x")));
        // Nothing is left on disk when the value cannot be serialized.
        Assert.False(File.Exists(host.Storage.PathOf("x")));
        Assert.Equal(2, host.Errors.Count());
    }
}
