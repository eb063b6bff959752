/*
 * Checks the drawn art from its SVG sources to the built sheets, and the names by which tables,
 * scenes and rigs ask for it. SheetAreas reads where a built sheet holds each sprite, ArtFiles
 * reads which source file a sheet's sprite comes from, and TableRows reads a content table; the
 * tests join these by sprite name. They read the repository's content and the built sheets from
 * disk, so the sheets must be built first. SvgRaster.CacheFolder is a static setting that several
 * tests swap, so each of those saves it and puts it back in a finally.
 */
using System.Text;
using System.Text.Json;
using Garrow.ContentBuilder;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Tables;

namespace Garrow.Game.Tests.Art;

/// <summary>
/// The drawn art: every SVG under content/art/svg rasterises, the same bytes every time, and lands in the built
/// sheets pixel for pixel; every sprite the tables, scenes and rigs name is on the sheet they say.
/// </summary>
public class DrawnArtTests
{
    private static string ArtRoot => Path.Combine(ShippedContent.RepoRoot, "content", "art");

    private static string SheetFolder => Path.Combine(ShippedContent.Root, "Assets", "UI", "Atlas");

    /// <summary>
    /// GetFiles promises no order, so the ordinal sort keeps the walk, and any First taken from it,
    /// the same on each machine.
    /// </summary>
    private static IEnumerable<string> SvgFiles() =>
        Directory.GetFiles(Path.Combine(ArtRoot, "svg"), "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    /// <summary>
    /// Maps a sprite's name to its rectangle in the sheet's JSON. Names are compared ordinally, and
    /// if a name came twice the later entry would win.
    /// </summary>
    private static Dictionary<string, (int X, int Y, int W, int H)> SheetAreas(string sheet)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SheetFolder, sheet + ".json")));
        var map = new Dictionary<string, (int, int, int, int)>(StringComparer.Ordinal);
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            map[s.GetProperty("name").GetString()!] = (s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
        return map;
    }

    [Fact]
    public void EveryDrawingRasterisesToTheSameBytesEveryTime()
    {
        var saved = SvgRaster.CacheFolder;
        // With no cache folder both calls below have to draw; a second picture read back from disk
        // would prove nothing about the rasteriser.
        SvgRaster.CacheFolder = null;
        try
        {
            var count = 0;
            foreach (var file in SvgFiles())
            {
                var first = SvgRaster.Rasterise(file, out var problem);
                Assert.True(first is not null, file + ": " + problem);
                var second = SvgRaster.Rasterise(file, out _)!;
                // Equal widths here and equal byte counts below also make the heights equal, so
                // height needs no check of its own.
                Assert.Equal(first.Width, second.Width);
                Assert.True(first.Pixels.AsSpan().SequenceEqual(second.Pixels), file + " rasterised to other bytes the second time");
                // something is drawn; a picture with a free-standing shape has antialiased edges, not cut ones
                var alphas = first.Pixels.Where((_, i) => i % 4 == 3).ToList();
                // A pixel is four bytes with alpha last, so the list holds the bytes at 3, 7, 11
                // and so on.
                Assert.Contains(alphas, a => a > 0);
                // Only a picture with some fully clear pixel must show partial alpha; one that
                // fills its whole canvas may have no soft edge to find.
                if (alphas.Contains((byte)0))
                    Assert.Contains(alphas, a => a is > 0 and < 255);
                count++;
            }
            // Keeps the loop from passing just because it met few files or none.
            Assert.True(count >= 60, "expected the shop, furniture, box, frame and character drawings, found " + count);
        }
        finally
        {
            SvgRaster.CacheFolder = saved;
        }
    }

    [Fact]
    public void TheCacheGivesBackWhatWasDrawn()
    {
        // A new folder name for each run means it starts without files, so the exact file counts
        // below hold.
        var folder = Path.Combine(Path.GetTempPath(), "garrow-art-cache-" + Guid.NewGuid().ToString("N"));
        var saved = SvgRaster.CacheFolder;
        SvgRaster.CacheFolder = folder;
        try
        {
            // The search is over the full path and takes the first match in ordinal order.
            var file = SvgFiles().First(f => f.Contains("box_3", StringComparison.Ordinal));
            var drawn = SvgRaster.Rasterise(file, out _)!;
            // GetFiles throws on a missing folder, so this also shows that rasterising created it.
            Assert.Single(Directory.GetFiles(folder));
            var cached = SvgRaster.Rasterise(file, out _)!;
            Assert.True(drawn.Pixels.AsSpan().SequenceEqual(cached.Pixels));
            // a changed drawing is a new key, not the old picture
            var changed = File.ReadAllText(file).Replace("</svg>", "<circle cx=\"60\" cy=\"60\" r=\"10\" fill=\"#FF0000\"/></svg>", StringComparison.Ordinal);
            // This overload takes the bytes themselves, so the changed text needs no file on disk.
            var other = SvgRaster.Rasterise(Encoding.UTF8.GetBytes(changed), "changed", out _)!;
            Assert.False(drawn.Pixels.AsSpan().SequenceEqual(other.Pixels));
            // One file for the drawing, to which the repeated call added nothing, and one for the
            // changed text.
            Assert.Equal(2, Directory.GetFiles(folder).Length);
        }
        finally
        {
            // Restored before the delete, so a delete that throws cannot leave the setting on this
            // folder.
            SvgRaster.CacheFolder = saved;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The cases are a cut-off file, a fractional width, a missing viewBox, a width of 4096, a
    /// picture with no shapes and a wrong root element. The last has no viewBox either, yet must be
    /// refused for its root, so the root has to be checked first.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\"><rect", "could not read it")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10.5\" height=\"10\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>", "whole pixels")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>", "viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4096\" height=\"10\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>", "outside")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\"></svg>", "")]
    [InlineData("<html width=\"10\" height=\"10\"/>", "not <svg>")]
    public void ABrokenDrawingIsRefusedWithAReason(string text, string reason)
    {
        var saved = SvgRaster.CacheFolder;
        SvgRaster.CacheFolder = null;
        try
        {
            Assert.Null(SvgRaster.Rasterise(Encoding.UTF8.GetBytes(text), "broken", out var problem));
            Assert.Contains(reason, problem, StringComparison.Ordinal);
            Assert.NotEmpty(problem);
        }
        finally
        {
            SvgRaster.CacheFolder = saved;
        }
    }

    [Fact]
    public void TheBuiltSheetsHoldEachDrawingPixelForPixel()
    {
        var saved = SvgRaster.CacheFolder;
        // Each picture is drawn afresh, so the sheets are held against the SVG as it is now and
        // not against a cached result.
        SvgRaster.CacheFolder = null;
        try
        {
            // A row gives the sheet, the sprite name and the source file relative to the art
            // folder, in that order. The header, short rows and rows whose source is not an SVG
            // are left out.
            var rows = File.ReadLines(Path.Combine(ArtRoot, "atlases.tsv")).Skip(1).Select(l => l.Split('\t'))
                .Where(p => p.Length >= 3 && p[2].EndsWith(".svg", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(rows);
            // Holds each sheet's texture and areas after the first use, so a large PNG is loaded
            // once and not for each of its sprites.
            var sheets = new Dictionary<string, (Texture2D, Dictionary<string, (int X, int Y, int W, int H)>)>(StringComparer.Ordinal);
            // A drawing listed in several rows is checked at its first row only.
            foreach (var row in rows.GroupBy(r => r[2]).Select(g => g.First()))
            {
                if (!sheets.TryGetValue(row[0], out var sheet))
                    sheets[row[0]] = sheet = (Png.Load(Path.Combine(SheetFolder, row[0] + ".png")), SheetAreas(row[0]));
                var (texture, areas) = sheet;
                var picture = SvgRaster.Rasterise(Path.Combine(ArtRoot, row[2]), out _)!;
                // A sprite missing from the built sheet throws here, which fails the test before
                // any pixel is compared.
                var area = areas[row[1]];
                Assert.Equal((picture.Width, picture.Height), (area.W, area.H));
                // The sheet's y is counted from the opposite edge to GetPixel's rows, so it is
                // turned round: in a sheet 100 high, y 10 and h 20 give 100 - 30 = 70 as the first
                // row.
                var top = texture.Height - (area.Y + area.H);
                // Samples every seventh row and fifth column to keep the test quick to run over
                // whole sheets: a picture 60 wide and 70 high is compared at 12 x 10 = 120 points
                // out of 4200.
                for (var y = 0; y < picture.Height; y += 7)
                {
                    for (var x = 0; x < picture.Width; x += 5)
                        Assert.Equal(picture.GetPixel(x, y), texture.GetPixel(area.X + x, top + y));
                }
            }
        }
        finally
        {
            SvgRaster.CacheFolder = saved;
        }
    }

    [Fact]
    public void EverySpriteTheContentNamesIsOnItsSheet()
    {
        // Maps sprite to sheet. ToDictionary throws on a repeated key, so a sprite with two
        // ImageAtlas rows also fails the test.
        var table = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "ImageAtlas.tsv")).Skip(1)
            .Select(l => l.Split('\t')).Where(p => p.Length >= 2 && p[0].Length > 0).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        var sheets = new Dictionary<string, Dictionary<string, (int, int, int, int)>>(StringComparer.Ordinal);
        // Reads a sheet on first request and keeps it, as many rows point to the same few sheets.
        Dictionary<string, (int, int, int, int)> Sheet(string name) => sheets.TryGetValue(name, out var s) ? s : sheets[name] = SheetAreas(name);

        foreach (var (sprite, sheet) in table)
            Assert.True(Sheet(sheet).ContainsKey(sprite), $"ImageAtlas row {sprite}: not on the built {sheet} sheet");

        // every "sprite:NAME" a scene draws has a row, so the scene's picture resolves
        var scenes = Directory.GetFiles(Path.Combine(ShippedContent.RepoRoot, "content", "scenes"), "*.json");
        var named = 0;
        foreach (var file in scenes)
        {
            // Group 1 is the name alone, so "sprite:box_1" is looked up as box_1.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"sprite:([^\"]+)\""))
            {
                Assert.True(table.ContainsKey(m.Groups[1].Value), $"{Path.GetFileName(file)} draws sprite:{m.Groups[1].Value}, which has no ImageAtlas row");
                named++;
            }
        }
        // The count includes repeats. It keeps the loop above from passing if the pattern stopped
        // matching the scenes' text.
        Assert.True(named > 200, "the level scenes draw their shops from the sheets");

        // the drawn pictures the code names (the map's ground and its shops)
        foreach (var sprite in new[] { IdleGarrow.Main.MainScreenTemplates.MapGroundSprite, IdleGarrow.Main.MainScreenTemplates.MapShopSprite })
            Assert.True(table.TryGetValue(sprite, out var sheet) && Sheet(sheet).ContainsKey(sprite), sprite + " is on no built sheet");

        // the rigs' pictures, with the box rig's drawn chest parts, are on the characters sheet
        var characters = Sheet("characters");
        foreach (var rig in Directory.GetFiles(Path.Combine(ShippedContent.RepoRoot, "content", "rigs"), "*.json"))
        {
            // The pattern wants exactly one space after the colon, so a rig file written with
            // other spacing would yield no names and go unchecked.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(rig), "\"(?:sprite|body|lid|head)\": \"([^\"]+)\""))
                Assert.True(characters.ContainsKey(m.Groups[1].Value), $"{Path.GetFileName(rig)} names {m.Groups[1].Value}, not on the characters sheet");
        }
        // These are the same five numbers as the box_ sprites compared in the next test.
        foreach (var key in new[] { 1, 2, 3, 6, 7 })
            Assert.Contains("chest_body_" + key, characters.Keys);
    }

    [Fact]
    public void WoodenSilverAndGoldenBoxesAreDifferentPictures()
    {
        // One sprite name may stand on several sheets, which ToDictionary alone would reject;
        // grouping first keeps the file of its first row.
        var rows = File.ReadLines(Path.Combine(ArtRoot, "atlases.tsv")).Select(l => l.Split('\t')).Where(p => p.Length >= 3)
            .GroupBy(p => p[1], StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First()[2], StringComparer.Ordinal);
        // Compares source file paths: if two boxes pointed to one SVG, the distinct count would
        // drop to 4 against 5. A name with no row throws instead.
        var files = new[] { "box_1", "box_2", "box_3", "box_6", "box_7" }.Select(b => rows[b]).ToList();
        Assert.Equal(files.Count, files.Distinct(StringComparer.Ordinal).Count());
        var frames = Enumerable.Range(1, 5).Select(i => rows["pinzhi0" + i]).ToList();
        Assert.Equal(5, frames.Distinct(StringComparer.Ordinal).Count());
        // each furniture kind stands as its own piece
        for (var level = 1; level <= 6; level++)
            Assert.Equal(4, Enumerable.Range(1, 4).Select(i => rows[$"shop_l{level}_stand_{i}"]).Distinct(StringComparer.Ordinal).Count());
    }

    // ---- the fighters, the gear and the goods: each drawn, each its own picture

    private static List<Dictionary<string, string>> TableRows(string table)
    {
        // The first line holds the column names, each cut at its first colon, so a header cell a:b
        // gives column a. Rows with a single cell or an empty first cell are dropped, and a row
        // shorter than the header is filled with empty strings, so a lookup by column name works
        // on each row kept.
        var lines = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", table + ".tsv")).ToList();
        var names = lines[0].Split('\t').Select(h => h.Split(':')[0]).ToArray();
        return lines.Skip(1).Select(l => l.Split('\t')).Where(c => c.Length > 1 && c[0].Length > 0)
            .Select(c => names.Select((n, i) => (n, v: i < c.Length ? c[i] : "")).ToDictionary(p => p.n, p => p.v, StringComparer.Ordinal)).ToList();
    }

    /// <summary>
    /// Read once, on first use, and shared by the tests. ElementAt(1) counts on a row listing its
    /// columns in the order they were added, so it takes the table's second column; moving that
    /// column changes the text read. For a repeated key the first row wins.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> english = new(() =>
        TableRows("Language").GroupBy(r => r["key"], StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Values.ElementAt(1), StringComparer.Ordinal));

    /// <summary>
    /// An id with no row comes back as itself, so callers still get a usable name.
    /// </summary>
    private static string English(string id) => english.Value.GetValueOrDefault(id, id);

    // the head a rig's skin puts on (the skin's own head, else the rig's head slot)
    private static string HeadOf(string rig, string skin)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "content", "rigs", rig + ".json")));
        // Both a skin the rig does not list and a skin without a head of its own fall through to
        // the slot. The rig must then have a slot named head, or First throws.
        if (doc.RootElement.GetProperty("skins").TryGetProperty(skin, out var s) && s.TryGetProperty("head", out var head))
            return head.GetString()!;
        return doc.RootElement.GetProperty("slots").EnumerateArray().First(e => e.GetProperty("name").GetString() == "head").GetProperty("sprite").GetString()!;
    }

    /// <summary>
    /// Maps sprite name to source file for one sheet. A name listed twice on the same sheet makes
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> ArtFiles(string sheet) =>
        File.ReadLines(Path.Combine(ArtRoot, "atlases.tsv")).Skip(1).Select(l => l.Split('\t')).Where(p => p.Length >= 3 && p[0] == sheet)
            .ToDictionary(p => p[1], p => p[2], StringComparer.Ordinal);

    [Fact]
    public void EachFighterWearsTheFaceOfItsName()
    {
        // the street fights: a name always wears one face, two names never share one, and no enemy is the shop's thief
        var rigOf = IdleGarrow.Battle.BattleStageTemplates.Enemies.ToDictionary(e => e.Name, e => e.Rig, StringComparer.Ordinal);
        var faces = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in TableRows("BattleLevel"))
        {
            // Faces are kept by the English text, so two name ids that read the same count as one
            // fighter and must share a face.
            var name = English(row["enemyName"]);
            var head = HeadOf(rigOf[row["enemyPrefab"]], row["skinName"]);
            // The first row for a name records its head, and later rows must agree. If a name was
            // stored with head A and a later stage gives head B, TryAdd returns false, the
            // comparison fails and the message shows both.
            Assert.True(faces.TryAdd(name, head) || faces[name] == head, $"{name} (stage {row["key"]}) wears {head} and {faces[name]}");
            Assert.NotEqual("head_thief", head);
        }
        Assert.True(faces.Count >= 5, "the street's five enemy kinds");
        // As many different heads as names means no two names share one.
        Assert.Equal(faces.Count, faces.Values.Distinct(StringComparer.Ordinal).Count());

        // the treasure guards and the heroes the actor table names (the arena's sparring fighters, Garrow, Rook):
        // each actor's face differs from every other fighter's, on the stage and on its icon
        var guardFaces = TableRows("BattleEnemy").Select(r => HeadOf(r["prefabName"] == "TreasureGuardBig" ? "ThiefBoss" : "Thief", r["skinName"])).ToList();
        var heroes = TableRows("Actor").Where(r => r["prefabName"] == "Hero").ToList();
        var heroFaces = heroes.Select(r => HeadOf("Hero", r["skinName"])).ToList();
        // The street adds one face per name, however many stages it fights in, but guards and
        // heroes add one per table row, so two of their rows with the same head fail the check
        // below.
        var all = faces.Values.Concat(guardFaces).Concat(heroFaces).ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(heroes.Count, heroes.Select(r => r["actorIcon"]).Distinct(StringComparer.Ordinal).Count());
        // The indexer below throws if a hero's icon is not listed on the common sheet, so this
        // also checks where the icon lives.
        var common = ArtFiles("common");
        foreach (var row in heroes)
            Assert.EndsWith(".svg", common[row["actorIcon"]], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("BattleEquipment", "icon", "gear")]
    [InlineData("BattleSupplyEquipment", "icon", "gear")]
    [InlineData("IdleEquipment", "equipmentIcon", "equipment")]
    [InlineData("IdleEquipment", "equipmentPrefab", "scene")]
    [InlineData("Pet", "petIcon", "pet")]
    [InlineData("PetChest", "chestIcon", "pet")]
    [InlineData("Vehicle", "vehicleIcon", "BattleVehicleIconAtlas")]
    [InlineData("Item", "icon", null)]
    public void EachThingOfATableIsItsOwnDrawing(string table, string column, string? sheet)
    {
        // every picture the table names is drawn (no emoji left), and two pictures are two drawings
        var atlas = File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "ImageAtlas.tsv")).Skip(1).Select(l => l.Split('\t'))
            .Where(p => p.Length >= 2).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        // Empty cells are skipped and repeats folded, so several rows may use one sprite; only
        // different sprite names are held to different drawings.
        var sprites = TableRows(table).Select(r => r[column]).Where(v => v.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(sprites);
        // A case with a null sheet finds the sheet sprite by sprite through ImageAtlas, so its
        // pictures may be spread over several sheets.
        var files = sprites.Select(s => (s, file: ArtFiles(sheet ?? atlas[s])[s])).ToList();
        foreach (var (s, file) in files)
            Assert.True(file.EndsWith(".svg", StringComparison.Ordinal), $"{table}.{column} {s} is still {file}");
        // Finds two sprite names that lead to one source file, or null when there are none.
        var shared = files.GroupBy(f => f.file, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        // The message is built even when the check passes, so it has to cope with shared being
        // null.
        Assert.True(shared is null, $"{table}.{column}: {string.Join(", ", shared?.Select(f => f.s) ?? [])} share {shared?.Key}");
    }

    [Fact]
    public void EveryWeaponAFighterHoldsIsDrawnInAFist()
    {
        var characters = SheetAreas("characters");
        // Only prefabs whose name starts with weapon_ are looked at; other equipment needs no
        // picture in a hand.
        var held = TableRows("BattleEquipment").Where(r => r["equipmentPrefab"].StartsWith("weapon_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(held);
        foreach (var row in held)
        {
            // Only the key is filled in, so the picture's name has to follow from the key alone.
            var name = IdleGarrow.Battle.WeaponPictures.DrawnName(new IdleGarrow.Tables.BattleEquipmentTemplate { key = row["key"] });
            Assert.True(characters.TryGetValue(name, out var area), $"{English(row["name"])} ({row["key"]}) has no {name} on the characters sheet");
            // the grip is the picture's centre, where the rig's hand is: a fist at least the hand's size sits there
            Assert.True(area.W >= characters["hand"].W && area.H > area.W, name + " is smaller than the hand it replaces");
        }
    }

    [Theory]
    [InlineData("equipment", true)]
    [InlineData("gear", true)]
    [InlineData("pet", true)]
    [InlineData("common", false)]
    [InlineData("shop_l1", false)]
    public void TheIconSheetsOfManyDrawingsAreCutAtLoad(string sheet, bool cut)
    {
        // the goods, gear and pets were a handful of emoji that shared the renderer's atlas pages whole; drawn, each
        // is its own picture and the sheet outgrows a page, so its pictures are cut out one by one when it loads
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SheetFolder, sheet + ".json")));
        // A sheet without a cut property counts as not cut, so the two false cases pass whether it
        // is absent or set to false.
        Assert.Equal(cut, doc.RootElement.TryGetProperty("cut", out var c) && c.GetBoolean());
    }

    [Fact]
    public void EachFightStreetHasShopFrontsOfItsOwn()
    {
        // the street's colour tints every street's pictures; its shop fronts are drawn for it (brick, market boards,
        // warehouse sheet, stone, diner tiles, clapboard), so two streets never show the same front
        var files = ArtFiles("street");
        var fronts = Enumerable.Range(1, 6).Select(i =>
        {
            var text = File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "content", "scenes", $"street_{i}.json"));
            // A scene may draw its front many times over; Distinct folds these, and Single then
            // demands exactly one front name per street.
            var named = System.Text.RegularExpressions.Regex.Matches(text, "\"sprite:(street_shop[^\"]*)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
            return Assert.Single(named);
        }).ToList();
        // Compares the source files behind the names, so two differently named fronts drawn from
        // one SVG would still fail.
        Assert.Equal(6, fronts.Select(f => files[f]).Distinct(StringComparer.Ordinal).Count());
    }
}
