/*
 * Checks digests, checksums, ciphers and LZMA packing against published values and against md5sum,
 * openssl, xz and Python's zlib, because a round trip alone would not notice an error made the
 * same way in both directions. The tests therefore need those tools on the machine. Files go into
 * a temporary storage that belongs to one test and is disposed after it. The asynchronous jobs
 * also need a running host, as their callbacks arrive while its frames run.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Foundation.Utilities;
using TestSupport;
using static Foundation.Utilities.CryptUtils;

namespace Foundation.Tests.Utilities;

public sealed class CryptUtilsTests : IDisposable
{
    /// <summary>
    /// The lengths matter: Triple DES takes 24 key bytes and an 8-byte vector, AES-128 takes 16 of
    /// each. The characters are ASCII, so each gives one byte.
    /// </summary>
    private const string DesKey = "0123456789abcdefGHIJKLMN";
    private const string DesIv = "iv-8byte";
    private const string AesKey = "sixteen-byte-key";
    private const string AesIv = "sixteen-byte-iv!";

    private readonly TestStorage storage = new();

    public void Dispose() => storage.Dispose();

    /// <summary>
    /// openssl expects keys and vectors as hex digits, so a key of 16 characters becomes 32 digits.
    /// </summary>
    private static string Hex(string ascii) => Convert.ToHexString(Encoding.ASCII.GetBytes(ascii));

    /// <summary>The bytes as openssl enciphers them with the cipher, key and vector.</summary>
    private byte[] OpenSsl(string cipher, string key, string iv, byte[] plain, bool decrypt = false)
    {
        // A new name for each call lets one test run openssl several times without overwriting its
        // earlier files.
        var input = storage.PathOf(Guid.NewGuid().ToString("N"));
        var output = input + ".out";
        File.WriteAllBytes(input, plain);
        // Giving the key with -K and the vector with -iv makes openssl use them as they are,
        // without a password derivation or a salt header. Its default PKCS#7 padding applies.
        var (exit, _, error) = ExternalTool.Run("openssl", "enc", decrypt ? "-d" : "-e", "-" + cipher, "-K", Hex(key), "-iv", Hex(iv), "-in", input, "-out", output);
        Assert.True(exit == 0, error);
        return File.ReadAllBytes(output);
    }

    /// <summary>
    /// Digests are upper-case hex, and the empty text has a digest like any other.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    public void Md5_of_known_texts(string text, string digest) => Assert.Equal(digest, Md5(text, Encoding.UTF8));

    [Fact]
    public void Digests_and_checksums_of_a_file_match_md5sum_and_zlib()
    {
        var path = storage.PathOf("data.bin");
        // The size is no multiple of a power of two above 1, so code that reads in blocks must
        // handle a partial last one. The fixed seed gives the same bytes on each run.
        var bytes = new byte[70_001];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        // md5sum prints 32 lower-case digits followed by the file name, hence the cut and the
        // change of case.
        Assert.Equal(ExternalTool.Run("md5sum", path).Output[..32].ToUpperInvariant(), Md5FromFile(path));
        Assert.Equal(ExternalTool.Python("import sys, zlib; print(zlib.crc32(open(sys.argv[1], 'rb').read()))", path), CRC32FromFile(path).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Latin-1 maps each byte value to the character with the same code and back, so the text
        // overload must hash the very same bytes.
        Assert.Equal(Md5(bytes), Md5(Encoding.Latin1.GetString(bytes), Encoding.Latin1));
    }

    [Fact]
    public void Crc32_of_the_check_text_and_its_base64_form()
    {
        Assert.Equal(0xCBF43926u, CRC32("123456789", Encoding.ASCII));
        // The Base64 form holds the checksum with its lowest byte first: 0xCBF43926 is encoded as
        // the bytes 26 39 F4 CB.
        Assert.Equal("Jjn0yw==", CRC32Base64("123456789"u8.ToArray()));
        Assert.Equal("Jjn0yw==", CRC32Base64("123456789", Encoding.ASCII));
        Assert.Equal(0u, CRC32(Array.Empty<byte>()));
    }

    /// <summary>
    /// The three T rows use keys of 16, 24 and 32 bytes. The N row needs no key, because that type
    /// leaves the text as it is.
    /// </summary>
    [Theory]
    [InlineData(EncryptType.C, DesKey, DesIv)]
    [InlineData(EncryptType.T, AesKey, AesIv)]
    [InlineData(EncryptType.T, "a-key-of-twenty-four-ch!", AesIv)]
    [InlineData(EncryptType.T, "a-key-of-thirty-two-characters!!", AesIv)]
    [InlineData(EncryptType.N, "", "")]
    public void Encrypting_and_decrypting_gives_the_text_back(EncryptType type, string key, string iv)
    {
        // Characters outside ASCII take more than one byte in UTF-8, so a cipher that confused
        // characters with bytes would fail here.
        const string text = """{"player_id":"Zoë","progress":"七 ||||||"}""";

        var sealedText = Encrypt(text, key, iv, type);

        Assert.Equal(type == EncryptType.N, sealedText == text);
        Assert.Equal(text, Decrypt(sealedText, key, iv, type));
        // The overload that takes the type's name must give the same result. That also shows that
        // equal text, key and vector give equal output.
        Assert.Equal(sealedText, Encrypt(text, key, iv, type.ToString()));
        Assert.Equal(text, Decrypt(sealedText, key, iv, type.ToString()));
    }

    [Fact]
    public void Unknown_types_give_the_empty_text_and_unknown_names_fail()
    {
        Assert.Equal("", Encrypt("x", AesKey, AesIv, (EncryptType)0));
        // The letter x is not valid Base64, so the empty result shows that an unknown type is
        // settled before the input is decoded.
        Assert.Equal("", Decrypt("x", AesKey, AesIv, (EncryptType)0));
        // Names must match exactly: a number in text form, which Enum.Parse would accept, and a
        // lower-case letter are both refused.
        Assert.Throws<ArgumentException>(() => Encrypt("x", AesKey, AesIv, "2"));
        Assert.Throws<ArgumentException>(() => Decrypt("x", AesKey, AesIv, "t"));
    }

    [Theory]
    [InlineData("des-ede3-cbc", DesKey, DesIv)]
    [InlineData("aes-128-cbc", AesKey, AesIv)]
    [InlineData("aes-256-cbc", "a-key-of-thirty-two-characters!!", AesIv)]
    public void The_ciphers_match_openssl_both_ways(string cipher, string key, string iv)
    {
        // These are 36 bytes, no multiple of either block size, so padding is needed: to 40 bytes
        // for Triple DES and 48 for AES.
        var plain = Encoding.UTF8.GetBytes("seventeen bytes!! and then some more");
        var ours = cipher.StartsWith("des", StringComparison.Ordinal) ? TripleDESEncrypt(plain, key, iv) : AESEncrypt(plain, key, iv);

        Assert.Equal(OpenSsl(cipher, key, iv, plain), ours);
        // Triple DES is given openssl's output to decrypt. AES is given its own, which the assert
        // above has shown to be the same bytes as openssl's.
        var back = cipher.StartsWith("des", StringComparison.Ordinal) ? TripleDESDecrypt(OpenSsl(cipher, key, iv, plain), key, iv) : AESDecrypt(ours, key, iv);
        Assert.Equal(plain, back);
    }

    [Theory]
    [InlineData(EncryptType.C, "des-ede3-cbc", DesKey, DesIv)]
    [InlineData(EncryptType.T, "aes-128-cbc", AesKey, AesIv)]
    public void The_text_ciphers_mask_even_and_odd_positions_under_the_cipher(EncryptType type, string cipher, string key, string iv)
    {
        var plain = Encoding.UTF8.GetBytes("a text of some length");

        // The encrypted text is Base64 around the cipher's bytes. Undoing only the cipher with
        // openssl uncovers the masked bytes beneath it.
        var underCipher = OpenSsl(cipher, key, iv, Convert.FromBase64String(Encrypt("a text of some length", key, iv, type)), decrypt: true);

        // XOR with the plain bytes leaves the mask of each position. Equal lengths show that
        // masking adds no bytes, and the two Single asserts show that even positions share one
        // mask value and odd positions another.
        var masks = underCipher.Select((b, i) => (byte)(b ^ plain[i])).ToArray();
        Assert.Equal(plain.Length, masks.Length);
        Assert.Single(masks.Where((_, i) => i % 2 == 0).Distinct());
        Assert.Single(masks.Where((_, i) => i % 2 == 1).Distinct());
        Assert.NotEqual(0, masks[0]);
    }

    [Fact]
    public void Keys_and_vectors_of_the_wrong_length_fail_with_the_ciphers_error()
    {
        // A vector of the wrong length raises an ArgumentException, a key of the wrong length a
        // CryptographicException.
        Assert.ThrowsAny<ArgumentException>(() => EncryptT("x", AesKey, "short"));
        Assert.ThrowsAny<ArgumentException>(() => EncryptC("x", DesKey, AesIv));
        Assert.ThrowsAny<CryptographicException>(() => EncryptT("x", "key", AesIv));
        Assert.ThrowsAny<FormatException>(() => DecryptT("not base64 at all!", AesKey, AesIv));
        // This key has a valid length, so the failure comes only when the decrypted padding is
        // checked. All inputs are fixed, so the outcome does not vary between runs.
        Assert.ThrowsAny<CryptographicException>(() => DecryptT(EncryptT("x", AesKey, AesIv), "another-key-16ch", AesIv));
    }

    [Fact]
    public void Lzma_files_round_trip_with_xz_in_both_directions()
    {
        var input = storage.PathOf("in.txt");
        // The lines repeat after every 97, so the packed file can be required to be under a tenth
        // of the text. The text is ASCII, so its length is also its size in bytes.
        var text = string.Concat(Enumerable.Range(0, 20_000).Select(i => $"line {i % 97} of the log\n"));
        File.WriteAllText(input, text);
        var packed = storage.PathOf("in.lzma");

        CompressFileLZMA(input, packed);

        // The header is one properties byte, four bytes of dictionary size and eight of unpacked
        // length, the numbers with their lowest byte first. 0x5D is (2 * 5 + 0) * 9 + 3, for pb 2,
        // lp 0 and lc 3, and 00 00 40 00 is 4 MiB.
        var header = File.ReadAllBytes(packed)[..13];
        Assert.Equal([0x5D, 0x00, 0x00, 0x40, 0x00], header[..5]);
        Assert.Equal(new FileInfo(input).Length, BitConverter.ToInt64(header, 5));
        Assert.True(IsLZMACompressFile(packed));
        Assert.True(new FileInfo(packed).Length < text.Length / 10);
        // The path is passed as $0, so the shell does not have to parse it. The exit code of a
        // pipe is that of its last command, so it is the digest below that proves xz unpacked the
        // file.
        var (exit, output, error) = ExternalTool.Run("sh", "-c", "xz --format=lzma -d -c \"$0\" | md5sum", packed);
        Assert.True(exit == 0, error);
        Assert.Equal(Md5FromFile(input), output[..32].ToUpperInvariant());

        // xz writes an unknown length (-1) and an end marker.
        var theirs = storage.PathOf("theirs.lzma");
        Assert.Equal(0, ExternalTool.Run("sh", "-c", "xz --format=lzma -k -c \"$0\" > \"$1\"", input, theirs).ExitCode);
        var unpacked = storage.PathOf("theirs.txt");
        DecompressFileLZMA(theirs, unpacked);
        Assert.Equal(text, File.ReadAllText(unpacked));
        Assert.False(IsLZMACompressFile(input));
    }

    [Fact]
    public void An_empty_file_packs_to_a_header_of_length_0_and_unpacks_to_an_empty_file()
    {
        var empty = storage.PathOf("empty");
        File.WriteAllBytes(empty, []);
        var packed = storage.PathOf("empty.lzma");
        // Packing must cut an existing target to length, or the tail of this text would stay
        // behind the shorter new content.
        File.WriteAllText(packed, "an older, longer file that must be replaced");

        CompressFileLZMA(empty, packed);

        // The last eight bytes are the length, stored as a known 0 and not as the -1 that stands
        // for unknown.
        Assert.Equal([0x5D, 0, 0, 0x40, 0, 0, 0, 0, 0, 0, 0, 0, 0], File.ReadAllBytes(packed)[..13]);
        Assert.True(IsLZMACompressFile(packed));
        var unpacked = storage.PathOf("unpacked");
        DecompressFileLZMA(packed, unpacked);
        Assert.Equal(0, new FileInfo(unpacked).Length);
        Assert.Equal(0, ExternalTool.Run("xz", "--format=lzma", "-t", packed).ExitCode);
    }

    [Fact]
    public void A_cut_short_lzma_file_fails_and_leaves_no_output()
    {
        var input = storage.PathOf("in.bin");
        // Random bytes hardly compress, so half of the packed file ends well inside the compressed
        // data.
        var bytes = new byte[50_000];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(input, bytes);
        var packed = storage.PathOf("in.lzma");
        CompressFileLZMA(input, packed);
        var whole = File.ReadAllBytes(packed);
        var cut = storage.PathOf("cut.lzma");
        var output = storage.PathOf("out.bin");

        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        Assert.Throws<InvalidDataException>(() => DecompressFileLZMA(cut, output));
        // Seven bytes end inside the 13-byte header, so this covers a different failure from the
        // cut above.
        File.WriteAllBytes(cut, whole[..7]);
        Assert.Throws<InvalidDataException>(() => DecompressFileLZMA(cut, output));

        Assert.False(File.Exists(output));
        // Comparing the whole folder also rules out leftover temporary files. Both sides are
        // sorted because the order of a directory listing is not guaranteed.
        Assert.Equal(new[] { cut, input, packed }.Order(StringComparer.Ordinal), Directory.GetFiles(storage.Root).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Asynchronous_jobs_report_on_the_main_thread_and_remove_their_entities()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var input = storage.PathOf("async.txt");
        File.WriteAllText(input, "abc");
        var heard = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;

        // The suffix appears only if the callback runs on another thread, and then the expected
        // list no longer matches.
        Md5Asyn(Encoding.UTF8.GetBytes("abc"), d => heard.Add("md5 " + d + (Environment.CurrentManagedThreadId == mainThread ? "" : " off-thread")));
        Md5FromFileAsyn(input, d => heard.Add("file " + d));
        CompressFileLZMAAsyn(input, storage.PathOf("async.lzma"), "pack", n => heard.Add("lzma " + n));
        // The source does not exist. The job must still call back with its name, besides logging
        // the error checked below, or the wait would not reach four entries.
        DecompressFileLZMAAsyn(storage.PathOf("missing.lzma"), storage.PathOf("never"), "broken", n => heard.Add("lzma " + n));
        // The work is done outside the frame loop, so the wait goes by real time. The extra frame
        // lets the finished jobs' entities go before they are looked up.
        host.RunUntilRealtime(() => heard.Count == 4);
        host.RunFrame();

        // The jobs may finish in any order, so the entries are sorted before they are compared.
        Assert.Equal(
            ["file 900150983CD24FB0D6963F7D28E17F72", "lzma broken", "lzma pack", "md5 900150983CD24FB0D6963F7D28E17F72"],
            heard.Order(StringComparer.Ordinal));
        Assert.True(IsLZMACompressFile(storage.PathOf("async.lzma")));
        Assert.Contains(host.Errors, e => e.StartsWith("__LZMAThread__: ", StringComparison.Ordinal) && e.Contains("missing.lzma", StringComparison.Ordinal));
        Assert.Null(Entity.Find("__MD5Thread__"));
        Assert.Null(Entity.Find("__LZMAThread__"));
        // Both MD5 jobs hash the same three letters, so this shared value is the same whichever
        // ends last.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", lastMd5Value);
    }
}
