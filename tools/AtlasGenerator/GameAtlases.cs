/*
 * Builds the sprite atlases and single company textures from JSON tables and a fixed list of
 * names, then syncs them to disk. Make draws the icons, groups them by atlas name, packs each
 * group, and has Emit turn each texture into a PNG and a JSON description held in memory. Several
 * looks depend on the position of a row in its table, so reordering rows changes pictures. Write
 * takes that finished list, saves it, and only then deletes the PNG and description files in the
 * two output folders that were not just written.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Assets.DynamicTextures;
using Engine.Rendering;
using ToolSupport;

namespace AtlasGenerator;

/// <summary>A file the generator writes, by its path below the content folder ("Resources/UI/Atlas/Common.png").</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes, PixelImage? Pixels);

/// <summary>
/// The game's atlases. The sprite names come from the shipped tables (rooms, equipment, project levels and projects)
/// and from the fixed names the interface uses (follow widgets, moods, buttons, currencies); add a name here when an
/// interface starts to use one.
/// </summary>
public static class GameAtlases
{
    /// <summary>
    /// Both folders belong to the generator: Write deletes a PNG or description placed here by
    /// hand, because OwnedFiles lists it and Make did not produce it.
    /// </summary>
    public const string AtlasFolder = "Resources/UI/Atlas";
    public const string UnpackFolder = "Resources/UI/Unpack";

    /// <summary>Every file of the game's atlases, in a fixed order, made from the tables under <paramref name="contentRoot"/>.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(string contentRoot) => Invariant.Run(() => Make(contentRoot));

    private static IReadOnlyList<GeneratedFile> Make(string contentRoot)
    {
        var config = Path.Combine(contentRoot, "Resources", "Config");
        var files = new List<GeneratedFile>();
        // Ordinal sorting keeps the order of atlases independent of table order and culture. Icons
        // inside one atlas keep the order in which they were added.
        var atlases = new SortedDictionary<string, List<Icon>>(StringComparer.Ordinal);
        void Add(string atlas, Icon icon)
        {
            // A row without a name is the content check's to report; there is nothing to draw for it.
            if (string.IsNullOrEmpty(atlas) || string.IsNullOrEmpty(icon.Name)) return;
            // The list is created with its first icon, so the packer is not handed an empty atlas.
            if (!atlases.TryGetValue(atlas, out var list)) atlases[atlas] = list = [];
            // The first icon under a name wins and a later one is dropped, although its caller has
            // already drawn it. Table rows therefore take precedence over the fixed names below.
            if (!list.Exists(i => i.Name == icon.Name)) list.Add(icon);
        }

        foreach (var room in Rows(config, "RoomTemplateData"))
        {
            var key = Text(room, "key");
            // The last digit of an all-digit key shifts the hue of room types without a fixed
            // colour: key "12" gives 2, hence hue 120 + (2 - 4) * 25 = 70. Any other key gives 0.
            var variant = int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n % 10 : 0;
            Add("RoomBuild", new Icon(Text(room, "PicName"), Icons.Room(key, Number(room, "RoomType"), variant)));
        }

        var levelsByIcon = new Dictionary<(string Atlas, string Icon), int>();
        // The index in this list picks badge shape and hue, so it holds icon names in order of
        // first appearance. The atlas is left out, which gives an icon used in two atlases the
        // same look in both.
        var kinds = new List<string>();
        foreach (var equip in Rows(config, "RoomEquipTemplateData"))
        {
            var id = (Text(equip, "AtlasName"), Text(equip, "IconName"));
            // The longer cost list sets the level count: "100,200,300" beside "5" gives 3. Rows
            // sharing an icon keep the highest count, and two empty lists still give one level.
            var levels = Math.Max(Count(Text(equip, "LevelUpMoney")), Count(Text(equip, "LevelUpDiamond")));
            levelsByIcon[id] = Math.Max(levelsByIcon.GetValueOrDefault(id), Math.Max(levels, 1));
            if (!kinds.Contains(id.Item2)) kinds.Add(id.Item2);
        }
        foreach (var ((atlas, icon), levels) in levelsByIcon)
        {
            // A kind without a pictogram shows the first two letters of its name.
            var pictogram = EquipmentPictograms.For(icon);
            var label = ShortLabel(icon);
            // Levels start at 1 and are appended without a separator, so icon_sofa with three
            // levels yields icon_sofa1 to icon_sofa3. Ring colours repeat after seven, so level 8
            // looks like level 1.
            for (var level = 1; level <= levels; level++)
                Add(atlas, new Icon(icon + level.ToString(CultureInfo.InvariantCulture), Icons.Equipment(pictogram, label, kinds.IndexOf(icon), level)));
        }

        var quality = 0;
        foreach (var level in Rows(config, "ProjectLevelTemplateData"))
        {
            // Quality is the row's position counted from 1, not its key, and a row without an icon
            // still uses up a number.
            quality++;
            var icon = Text(level, "Icon");
            Add("RoomPanel", new Icon(icon, Icons.Quality(quality)));
            Add("RoomPanel", new Icon(icon + "02", Icons.QualityFrame(quality), new Vector4(24)));
        }

        var companies = new List<string>();
        foreach (var project in Rows(config, "ProjectTemplateData"))
        {
            // Unlike a room key, this one must be all digits: an empty or signed key throws and
            // ends the run before anything is written.
            var number = int.Parse(Text(project, "key"), NumberStyles.None, CultureInfo.InvariantCulture);
            Add("ProjectIcon", new Icon(Text(project, "IconPath"), Icons.Project(number)));
            var company = Text(project, "CompanyIcon");
            // The position here fixes a company's colour, mark and letter: the first gets A, the
            // second B, and the 27th A again.
            if (company.Length > 0 && !companies.Contains(company)) companies.Add(company);
        }

        var orange = Icons.Rgb(0xFF, 0xA7, 0x26);
        var green = Icons.Rgb(0x66, 0xBB, 0x6A);
        // The state signs are drawn over the empty bubble, or beside a bar.
        Add("FollowUI", new Icon("sy_bg12", Icons.Sign("WC", Icons.Rgb(0x1E, 0x88, 0xE5))));
        Add("FollowUI", new Icon("sy_bg14", Icons.Recover()));
        Add("FollowUI", new Icon("sy_jdt02", Icons.Bar(green), Icons.BarBorder));
        Add("FollowUI", new Icon("sy_jdt03", Icons.Bar(orange), Icons.BarBorder));
        Add("FollowUI", new Icon("sy_jdt01", Icons.BarTrack(), Icons.BarBorder));
        Add("FollowUI", new Icon("sy_bg_bubble", Icons.EmptyBubble()));
        Add("FollowUI", new Icon("sy_bg_label", Icons.Pill(), new Vector4(30)));
        Add("FollowUI", new Icon("icon_clock", Icons.Hourglass()));
        Add("FollowUI", new Icon("icon_lock", Icons.Padlock()));

        // The names do not follow the mood order: 03 to 05 are normal, good and delighted, while
        // the bad mood comes last as 06.
        Add("Emoji", new Icon("emoji03", Icons.Mood(1)));
        Add("Emoji", new Icon("emoji04", Icons.Mood(2)));
        Add("Emoji", new Icon("emoji05", Icons.Mood(3)));
        Add("Emoji", new Icon("emoji06", Icons.Mood(0)));

        // The border must cover the whole corner: the button's shape starts 2 pixels in and has a
        // radius of 20, so its corner ends at 22, inside the 24.
        Add("Common", new Icon("qy_btn04", Icons.Button(Icons.Rgb(0x43, 0xA0, 0x47)), new Vector4(24)));
        Add("Common", new Icon("qy_btn05", Icons.Button(Icons.Rgb(0x9E, 0x9E, 0x9E)), new Vector4(24)));
        Add("Common", new Icon("qy_btn06", Icons.Button(Icons.Rgb(0xFB, 0x8C, 0x00)), new Vector4(24)));
        Add("Common", new Icon("icon_money", Icons.Coin()));
        Add("Common", new Icon("icon_gem", Icons.Gem()));
        Add("Common", new Icon("icon_power", Icons.Power()));
        Add("Common", new Icon("icon_exp", Icons.Experience()));
        Add("Common", new Icon("ui_card", Icons.Card(), new Vector4(28)));
        Add("Common", new Icon("ui_pill", Icons.Pill(), new Vector4(30)));
        Add("Common", new Icon("ui_field", Icons.Field(), new Vector4(20)));
        Add("Common", new Icon("icon_plus", Icons.Plus()));
        Add("Common", new Icon("icon_day", Icons.Sun()));
        Add("Common", new Icon("icon_night", Icons.Moon()));
        Add("Common", new Icon("icon_storm", Icons.Storm()));
        Add("Common", new Icon("ui_level", Icons.LevelBadge()));
        Add("Common", new Icon("ui_star", PanelIcons.Star(false)));
        Add("Common", new Icon("ui_star_fill", PanelIcons.Star(true)));
        Add("Common", new Icon("ui_select", PanelIcons.SelectFrame(), new Vector4(24)));
        Add("Common", new Icon("ui_tab", PanelIcons.Tab(false), new Vector4(28, 0, 28, 28)));
        Add("Common", new Icon("ui_tab_on", PanelIcons.Tab(true), new Vector4(28, 0, 28, 28)));
        Add("Common", new Icon("ui_gauge", PanelIcons.Gauge()));
        Add("Common", new Icon("ui_needle", PanelIcons.Needle()));
        Add("Common", new Icon("icon_warning", PanelIcons.Warning()));
        Add("Common", new Icon("ui_seal", PanelIcons.Seal()));
        Add("Common", new Icon("ui_spark", PanelIcons.Spark()));
        Add("Common", new Icon("icon_close", PanelIcons.Close()));
        Add("Common", new Icon("icon_refresh", PanelIcons.Refresh()));
        Add("Common", new Icon("icon_video", PanelIcons.Video()));
        Add("Common", new Icon("icon_seat", PanelIcons.Seat()));

        foreach (var (name, icons) in atlases)
        {
            var (texture, file) = AtlasPacker.Pack(name + ".png", icons);
            Emit(files, AtlasFolder, name, texture, file);
        }
        // Companies stay out of the atlases; each becomes a texture of its own in the unpack
        // folder.
        for (var i = 0; i < companies.Count; i++)
        {
            var (texture, file) = AtlasPacker.Single(companies[i] + ".png", new Icon(companies[i], Icons.Company(i)));
            Emit(files, UnpackFolder, companies[i], texture, file);
        }
        return files;
    }

    /// <summary>Writes every file below <paramref name="contentRoot"/> and removes atlas files the generator no longer makes.</summary>
    public static IReadOnlyList<string> Write(string contentRoot)
    {
        // Generation completes in memory first, so a bad table throws before any file is touched.
        var files = Generate(contentRoot);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var path = Path.Combine(contentRoot, f.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
            // Full paths bring both sides of the later comparison to one form, whatever separators
            // or relative parts they were built with.
            written.Add(Path.GetFullPath(path));
        }
        var removed = new List<string>();
        // The ordering in OwnedFiles reads the whole listing before yielding its first path, so
        // deleting inside the loop does not disturb the enumeration.
        foreach (var stale in OwnedFiles(contentRoot).Where(p => !written.Contains(Path.GetFullPath(p))))
        {
            File.Delete(stale);
            removed.Add(stale);
        }
        return removed;
    }

    /// <summary>The atlas files present on disk in the folders the generator owns.</summary>
    public static IEnumerable<string> OwnedFiles(string contentRoot) =>
        new[] { AtlasFolder, UnpackFolder }
            .Select(f => Path.Combine(contentRoot, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d))
            .Where(p => p.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || p.EndsWith(DynamicTextureFile.Extension, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);

    private static void Emit(List<GeneratedFile> files, string folder, string name, PixelImage texture, DynamicTextureFile file)
    {
        // Only the PNG entry carries pixels; the description entry has null there.
        files.Add(new GeneratedFile($"{folder}/{name}.png", PngCodec.Encode(texture), texture));
        files.Add(new GeneratedFile($"{folder}/{name}{DynamicTextureFile.Extension}", Encoding.UTF8.GetBytes(file.ToJson()), null));
    }

    private static string ShortLabel(string icon)
    {
        // Filtering to ASCII letters and digits matters because the canvas throws on a character
        // its block font lacks. For example, "icon_tv_set" becomes "tvset" and then "TV".
        var letters = new string([.. icon.Replace("icon_", "", StringComparison.Ordinal).Where(char.IsAsciiLetterOrDigit)]);
        return letters.Length == 0 ? "?" : letters[..Math.Min(2, letters.Length)].ToUpperInvariant();
    }

    private static List<JsonElement> Rows(string folder, string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, table + ".json")));
        // Elements are cloned because the document is disposed on return. Rows keep file order,
        // which the position-based looks rely on.
        return [.. doc.RootElement.GetProperty("data").EnumerateArray().Select(e => e.Clone())];
    }

    /// <summary>
    /// A number is returned as written in the JSON, so a key may be 12 or "12". A missing field or
    /// any other kind gives an empty string.
    /// </summary>
    private static string Text(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! :
        row.TryGetProperty(field, out v) && v.ValueKind == JsonValueKind.Number ? v.GetRawText() : string.Empty;

    /// <summary>
    /// A number inside quotes counts as absent and gives 0, while a fractional number throws.
    /// </summary>
    private static int Number(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    /// <summary>
    /// Blank entries are not counted, so "100, ,300" gives 2.
    /// </summary>
    private static int Count(string list) =>
        string.IsNullOrWhiteSpace(list) ? 0 : list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Length;
}
