/*
 * Checks how FileHelper turns XML property lists from the streaming assets folder into plain .NET
 * values. Each test makes its own host, ships a list made of Head plus a root element, and reads
 * it through the dictionary or the array method. A root of the other kind, broken XML or a missing
 * file gives null.
 */
using Engine.App;
using Foundation.IO;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class PlistTests
{
    /// <summary>
    /// Must run before the read, since it also points StreamingAssetsPath at the folder that it
    /// writes to.
    /// </summary>
    private static void Ship(TestHost host, string name, string text)
    {
        var shipped = host.Storage.PathOf("shipped");
        Application.Environment = new ApplicationEnvironment
        {
            PersistentDataPath = host.Storage.PathOf("p"),
            StreamingAssetsPath = shipped,
            TemporaryCachePath = host.Storage.PathOf("t"),
        };
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, name), text);
    }

    /// <summary>
    /// Leaves the plist element open, so each test adds its root and the closing tag. The document
    /// type line means that the reader has to accept a DTD.
    /// </summary>
    private const string Head = """<?xml version="1.0" encoding="UTF-8"?><!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd"><plist version="1.0">""";

    [Fact]
    public void A_dictionary_root_reads_as_plain_values()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        Ship(host, "info.plist", Head + """
            <dict><key>name</key><string>Quorra</string><key>count</key><integer>3</integer>
            <key>ratio</key><real>1.5</real><key>on</key><true/><key>list</key><array><string>a</string><integer>2</integer></array>
            <key>nested</key><dict><key>k</key><string>v</string></dict></dict></plist>
            """);

        var root = FileHelper.ReadStreamingAssetsPlist("info.plist")!;

        Assert.Equal("Quorra", root["name"]);
        // Integers arrive boxed as long and reals as double; a cast to int on the boxed value
        // would throw.
        Assert.Equal(3L, root["count"]);
        Assert.Equal(1.5, root["ratio"]);
        Assert.Equal(true, root["on"]);
        Assert.Equal(["a", 2L], (List<object?>)root["list"]!);
        Assert.Equal("v", ((Dictionary<string, object?>)root["nested"]!)["k"]);
        // The same valid file read through the array method gives null, because its root is a
        // dictionary.
        Assert.Null(FileHelper.ReadStreamingAssetsPlistArray("info.plist"));
    }

    [Fact]
    public void An_array_root_reads_as_a_list()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        Ship(host, "list.plist", Head + "<array><string>x</string><false/></array></plist>");
        Assert.Equal(["x", false], FileHelper.ReadStreamingAssetsPlistArray("list.plist")!);
    }

    [Fact]
    public void A_broken_or_missing_list_gives_none_with_an_error()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        // Neither the dict nor the plist element is closed, so the XML ends too early.
        Ship(host, "bad.plist", Head + "<dict><key>a</key>");
        Assert.Null(FileHelper.ReadStreamingAssetsPlist("bad.plist"));
        Assert.Null(FileHelper.ReadStreamingAssetsPlist("missing.plist"));
        Assert.Equal(2, host.Errors.Count());
    }
}
