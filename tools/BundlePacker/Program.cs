/*
 * Turns option pairs into one Packer.Pack call and prints name, size and CRC for the bundles; it
 * exits with 0 on success, 1 on a listed exception and 2 when a required option is missing.
 */
using BundlePacker;

// Packs bundles and "ResourcesManifest.cfg":
//   BundlePacker --content <folder> --map <bundle map json> --bundles <output folder> --manifest <ResourcesManifest.cfg>
var options = new Dictionary<string, string>(StringComparer.Ordinal);
// Reads names and values in pairs: a last name without a value is dropped, and a repeated option
// keeps its last value.
for (var i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
if (!options.TryGetValue("--content", out var content) || !options.TryGetValue("--map", out var map) || !options.TryGetValue("--bundles", out var bundles))
{
    Console.Error.WriteLine("usage: BundlePacker --content <folder> --map <map.json> --bundles <folder> [--manifest <file>]");
    return 2;
}
try
{
    var manifest = Packer.Pack(content, map, bundles, options.GetValueOrDefault("--manifest"));
    foreach (var r in manifest.assetBundleInfos) Console.WriteLine($"{r.fileName}\t{r.size}\t{r.crc:X8}");
    return 0;
}
catch (Exception ex) when (ex is PackException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
