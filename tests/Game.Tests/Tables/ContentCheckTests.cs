/*
 * Runs the rules of ContentChecker over the shipped content, which must pass, and over content
 * broken in one place, which must give a message naming the broken row. The tables are static
 * instances shared by the tests, and many tests change their rows in place. A test therefore loads
 * the shipped tables before it relies on them, and one that changes a row puts the value back or
 * loads the tables again. Rules that read source code, atlas lists, rigs or scenes get their
 * broken input as strings or temp folders, so the repository's own files stay as they are. The
 * named fixtures in the broken dictionaries are all applied by BrokenContentFailsWithItsRow, which
 * finds them by name.
 */
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

[CasesSideBySide]
public class ContentCheckTests
{
    /// <summary>
    /// Builds the bytes of a level table from the first shipped rows, with the given keys in place
    /// of their own. The row count goes first and the rows follow, as
    /// LevelTemplateByte.ReloadByBytes takes them. The tables must be loaded already, and there can
    /// be no more keys than shipped levels, because key i is written onto row i.
    /// </summary>
    private static byte[] LevelBlock(params string[] keys)
    {
        var shipped = LevelTemplateByte.Instance!.Data;
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            // This is the live row of the shared table, not a copy. Its key and level are
            // therefore kept aside, replaced just for the write and put back, so that building a
            // block leaves the loaded table unchanged.
            var row = shipped[i];
            var key = row.key;
            var level = row.level;
            row.key = keys[i];
            row.level = keys[i];
            row.WriteToStream(writer);
            row.key = key;
            row.level = level;
        }
        return stream.ToArray();
    }

    [Fact]
    public void ShippedContentPassesEveryRule()
    {
        // Loaded anew because another test may have left changed rows in the shared tables.
        ShippedContent.LoadAll();
        var problems = ContentChecker.Check(ShippedContent.Config());
        // The problems are joined into the failure message, so a failed run shows the broken rows
        // and not just a count.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryShippedKnifeAndGunIsDrawn()
    {
        ShippedContent.LoadAll();
        Assert.Empty(ContentChecker.CheckWeaponArt(ShippedDrawn()));
    }

    [Fact]
    public void TheGameMakesEveryStoredAssetThePreloadStoreLoads()
    {
        // Registration comes before the check, because FindMadeInGame is then asked for the stored
        // paths and has to answer with what the game makes.
        IdleGarrow.Battle.PreloadTemplates.RegisterAll();
        var problems = ContentChecker.CheckStoredAssets(PreloadResourceData.FindMadeInGame);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryActorsSkinIsASkinOfItsRigAndAMissingOneIsAnError()
    {
        // The actor and chest rows say which skins are needed, so the tables are loaded before the
        // rig files are compared with them.
        ShippedContent.LoadAll();
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        var rigs = Path.Combine(repo, "content", "rigs");
        var problems = ContentChecker.CheckRigSkins(rigs);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The broken cases work on a copy of the rigs, which is deleted with the folder at the end
        // of the test. The changes pile up in it: the employee rig is still broken when the hero
        // rig is checked, which does no harm since each assertion looks for its own message.
        using var folder = new Garrow.Game.Tests.TempFolder();
        foreach (var file in Directory.GetFiles(rigs, "*.json"))
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        var employee = Path.Combine(folder.Path, "Employee.json");
        // The quotes are part of the search text, so only the whole name clerk_b is replaced and
        // not a longer name that contains it. Were the skin no longer in the file, nothing would
        // change and the assertion below would fail.
        File.WriteAllText(employee, File.ReadAllText(employee).Replace("\"clerk_b\"", "\"blue\"", StringComparison.Ordinal));
        Assert.Contains("Actor 3: rig Employee has no skin clerk_b", ContentChecker.CheckRigSkins(folder.Path));
        // a staff actor shown as a leader or arena player stands on the hero figure
        var hero = Path.Combine(folder.Path, "Hero.json");
        // Actor 4 needs porter on the hero rig, so renaming it there must be reported against
        // Hero.
        File.WriteAllText(hero, File.ReadAllText(hero).Replace("\"porter\"", "\"orange\"", StringComparison.Ordinal));
        Assert.Contains("Actor 4: rig Hero has no skin porter", ContentChecker.CheckRigSkins(folder.Path));
        // the pet chests open on the box rig in their own skins
        var box = Path.Combine(folder.Path, "BoxSkeleton.json");
        File.WriteAllText(box, File.ReadAllText(box).Replace("\"chest10002\"", "\"chest2\"", StringComparison.Ordinal));
        Assert.Contains("PetChest 10002: rig BoxSkeleton has no skin chest10002", ContentChecker.CheckRigSkins(folder.Path));
        // The deletion has to come last: the message about a missing skin needs a rig file that
        // can be read, while a missing file gives a different message that names the rig itself.
        File.Delete(box);
        Assert.Contains("IdleEquipentChestSkin 1: rig BoxSkeleton is not in rigs/", ContentChecker.CheckRigSkins(folder.Path));
    }

    [Fact]
    public void EveryLevelSceneHasABornPointForEachCarrierItsSceneAndBonusesBring()
    {
        // The number of carriers comes from the level tables and the number of places from the
        // scene files, so both sides must be at hand before the check.
        ShippedContent.LoadAll();
        var repo = Garrow.Engine.Storage.AppStorage.FindRepositoryRoot()!;
        var scenes = Path.Combine(repo, "content", "scenes");
        var problems = ContentChecker.CheckCarrierPlaces(scenes);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // level 3 brings two carriers of its own and one from its carrier bonus; a scene with two of each place is short
        using var folder = new Garrow.Game.Tests.TempFolder();
        // The scene has two born points and two places at the bullet pile, but three points at the
        // product material. With three carriers the first two are one short and the third is just
        // enough.
        File.WriteAllText(Path.Combine(folder.Path, "Level3.json"), """
            { "objects": [
              { "fields": { "carryBulletNpcBornPoints": [ {}, {} ], "defaultAdditionalCarryNpcIds": [ "4", "4" ] } },
              { "type": "IdleGarrow.Shop.BulletPileController", "fields": { "interactionPoints": [ {}, {} ] } },
              { "type": "IdleGarrow.Shop.ProductMaterialController", "fields": { "points": [ {}, {}, {} ] } } ] }
            """);
        problems = ContentChecker.CheckCarrierPlaces(folder.Path);
        Assert.Contains("Level 3: scene Level3 has 2 carrier born points for 3 carriers (2 of the scene, 1 from bonuses)", problems);
        Assert.Contains("Level 3: scene Level3 has 2 places at the bullet pile for 3 carriers (2 of the scene, 1 from bonuses)", problems);
        // Three points for three carriers is no shortage, so equality must pass and this place
        // must not be reported.
        Assert.DoesNotContain(problems, p => p.Contains("ammunition stock", StringComparison.Ordinal));
        // The temp folder holds no file for level 5. A scene that can't be read has to be reported
        // as a problem, not skipped.
        Assert.Contains("Level 5: scene Level5 has no readable staff places", problems);
    }

    [Fact]
    public void LevelGapIsRejected()
    {
        ShippedContent.LoadAll();
        // LevelBlock reads the loaded table, so it runs after LoadAll. Three shipped rows get the
        // keys 1, 3 and 4, which leaves out 2, and the reload itself must still succeed: the gap
        // is for the checker to find, not for the reader.
        Assert.NotNull(LevelTemplateByte.ReloadByBytes(LevelBlock("1", "3", "4")));
        var problems = ContentChecker.Check(ShippedContent.Config());
        Assert.Contains(problems, p => p.Contains("Level keys must run from 1 without gaps", StringComparison.Ordinal));
        // ReloadByBytes replaced the whole level table, so putting single values back would not be
        // enough here.
        ShippedContent.LoadAll();
    }

    [Fact]
    public void ACraftRankWithTasksFillsEveryTaskCellOfTheCraftLevelView()
    {
        ShippedContent.LoadAll();
        // The view has a fixed number of task cells, and a rank with tasks must fill them exactly.
        // Rank 2 ships with three tasks; moving one to rank 3 leaves two there and makes one here,
        // so a single change breaks the rule for both ranks.
        var tasks = CraftTaskTemplateByte.Instance!.Data.Where(t => t.craftRank == "2").ToList();
        Assert.Equal(IdleGarrow.Equipment.IdleEquipmentCraftLevelView.TaskCellCount, tasks.Count);
        var moved = tasks[0];
        moved.craftRank = "3";
        try
        {
            var problems = ContentChecker.Check(ShippedContent.Config());
            Assert.Contains(problems, p => p.Contains("rank 2 has 2 tasks", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.Contains("rank 3 has 1 tasks", StringComparison.Ordinal));
        }
        finally
        {
            // Runs also when an assertion above throws, so the moved task does not stay in the
            // shared table for later tests.
            moved.craftRank = "2";
        }
    }

    /// <summary>
    /// Each case names a store row, the product id that row must sell and the use that the checker
    /// quotes in its message.
    /// </summary>
    [Theory]
    [InlineData("diamond1", "st20241203diamond100", "the price that gives the currency symbol")]
    [InlineData("pigbank2", "st20250324piggybank2", "the bank of level 2")]
    [InlineData("subscribe", "st20250227subscribe", "the subscription")]
    public void AProductTheGameNamesMustBeSoldByAStoreRow(string row, string sku, string use)
    {
        ShippedContent.LoadAll();
        var store = StoreTemplateByte.Instance!.Tem(row)!;
        // Checked before the change, so that a shipped row which sells another product fails here
        // and not with a puzzling message further down.
        Assert.Equal(sku, store.IapId);
        // The prefix makes the id differ from the one the game asks for, while the row itself
        // stays. The rule looks for the product id and not for the row key, so this alone must be
        // reported.
        store.IapId = "renamed." + sku;
        try
        {
            var problems = ContentChecker.Check(ShippedContent.Config());
            Assert.Contains("Store: no row sells the product \"" + sku + "\" (" + use + ")", problems);
        }
        finally
        {
            store.IapId = sku;
        }
    }

    [Fact]
    public void DanglingIdsAreRejected()
    {
        ShippedContent.LoadAll();
        var furniture = FurnitureTemplateByte.Instance!.Data[0];
        var customer = CustomerTemplateByte.Instance!.Data[0];
        // Both old values are kept before the rows are changed, because the rows belong to the
        // shared tables and the finally block writes these values back.
        var (weapon, scene) = (furniture.weaponID, customer.appearScene);
        furniture.weaponID = "no-such-equipment";
        customer.appearScene = "9";
        try
        {
            var problems = ContentChecker.Check(ShippedContent.Config());
            // The message names the column and the dangling id. The check looks for that part
            // only, since the changed rows may cause other problems too.
            Assert.Contains(problems, p => p.Contains("weaponID: \"no-such-equipment\" has no IdleEquipment row", StringComparison.Ordinal));
        }
        finally
        {
            (furniture.weaponID, customer.appearScene) = (weapon, scene);
        }
        ShippedContent.LoadAll();
    }

    [Fact]
    public void OddsThatDoNotSumToOneAreRejected()
    {
        ShippedContent.LoadAll();
        var row = ScienceLevelTemplateByte.Instance!.Data[1];
        // Adding 0.1 to one of the odds lifts the sum of the row from 1 to 1.1. The row at index 1
        // is the one the message calls row 2.
        row.rarityIndex_1 += 0.1f;
        var problems = ContentChecker.Check(ShippedContent.Config());
        // Compared by its start, because a sum of floats may print more digits after 1.1.
        Assert.Contains(problems, p => p.StartsWith("ScienceLevel row 2: odds sum to 1.1", StringComparison.Ordinal));
        ShippedContent.LoadAll();
    }

    [Fact]
    public void MissingFixedRowsAreRejected()
    {
        ShippedContent.LoadAll();
        var config = ShippedContent.Config();
        // The constants name a chest row by id, so an id that no IdleEquipmentOpenChest row has
        // must be found. Only the constants change here, not the tables, so no reload follows.
        config.victoryRvBoxId = "70";
        config.languages = null;
        var problems = ContentChecker.Check(config);
        Assert.Contains(problems, p => p.Contains("IdleEquipmentOpenChest has no row \"70\"", StringComparison.Ordinal));
        Assert.Contains("languages is not stored", problems);
    }

    [Fact]
    public void GeneratedTableClassesMatchTheTableSources()
    {
        // Runs the content builder in its check mode, where exit code 0 means that the generated
        // classes agree with the table sources. Its output becomes the failure message.
        var (code, output) = ShippedContent.RunBuilder("generate", "--check");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void ContentBuilderReportsTheFileAndLineOfABadCell()
    {
        // The content folder holds nothing but a tables folder with one file, and the build output
        // goes below it as well, so one recursive delete at the end removes it all.
        var folder = Path.Combine(Path.GetTempPath(), "garrow-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "tables"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "tables", "Bullet.tsv"), "key:string\tbulletEffect:string\tbulletType:int\tpeakHeight:float\n# a comment\n1\tfx\tone\t0\n");
            var (code, output) = ShippedContent.RunBuilder("build", "--content", folder, "--out", Path.Combine(folder, "build"));
            Assert.NotEqual(0, code);
            Assert.Contains("Bullet.tsv:3 column bulletType: 'one' is not a Int", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // each fixture breaks one row of the shipped content; the checker must name that row and say why
    private static readonly Dictionary<string, Action> brokenContent = new()
    {
        ["missing fixed text"] = () => Language("41").key = "99941",
        ["text of another use on a fixed id"] = () => Task("1").describe = "196",
        ["fixed text without its placeholders"] = () => Language("363").current = "Profit",
        ["dangling furniture id"] = () => Level("1").furnitureId[0] = "9:1.1:8:1",
        ["unreachable unlock"] = () => Level("3").furnitureMaxLevel = 30,
        ["unlock on a piece the level lacks"] = () => Level("3").furnitureId = Level("3").furnitureId.Take(2).ToArray(),
        ["coin drops out of reach"] = () => Task("9").param1 = "100000",
        ["task on another level's piece"] = () => Task("25").param0 = "9",
        ["task hiring nobody"] = () => Task("5").param0 = "5",
        ["deliveries at a self-service piece"] = () => Task("20").param0 = "3",
        ["task target of zero"] = () => Task("4").param1 = "0",
        ["upgrade past the maximum"] = () => Task("2").param1 = "21",
        ["no self-service piece"] = () => FurnitureTemplateByte.Instance!.Tem("3")!.auto = 0,
        ["a knife without a weapon picture"] = () => BattleEquipmentTemplateByte.Instance!.Tem("1004")!.equipmentPrefab = "",
        ["profit bands falling"] = () => Level("2").profitShow = [3f, 2f, 1f],
        ["map ending below a threshold"] = () => BigMapTemplateByte.Instance!.Tem("1001")!.levelId = "1,2,3,4",
        ["piece sum out of reach"] = () => Level("4").furnitureMaxLevel = 40,
        ["unlock task missing"] = () => Task("47").key = "99947",
        ["unlock task never claimed"] = () => Task("47").level = 1,
        ["level without its zombies"] = () => EnemyTemplateByte.Instance!.Data.Where(e => e.appearScene == "5").ToList().ForEach(e => e.appearScene = "9"),
        ["level without its chain"] = () => TaskTemplateByte.Instance!.Data.Where(t => t.level == 6).ToList().ForEach(t => t.level = 5),
        ["hammer upgrade without a time"] = () => BattleOpenChestTemplateByte.Instance!.Tem("2")!.upgradeTime = 0,
        ["supply text on the weaker-gear confirm"] = () => BattleSupplyEquipmentTemplateByte.Instance!.Tem("2008")!.desc = "389",
        ["a Part-named id holding another text"] = () => IdleEquipmentTemplateByte.Instance!.Tem("1011")!.equipmentName = "134",
        ["a catalogued sprite missing from the atlas"] = () => ImageAtlasTemplateByte.Instance!.Tem("zidan")!.key = "zidan-gone",
        ["video offer without its row"] = () => RewardVideoShowInfoTemplateByte.Instance!.Tem("5")!.key = "99905",
        ["video offer with a param that is no number"] = () => RewardVideoShowInfoTemplateByte.Instance!.Tem("2")!.param = "5 min",
        ["a timed pack no offer rule knows"] = () => ShopIapBundleTemplateByte.Instance!.Tem("20")!.iap_key = "1:diamond1",
        ["a starter pack without its countdown"] = () => ShopIapBundleTemplateByte.Instance!.Tem("19")!.packDuration = -1,
        // the five hammer rows the content once shipped: the hero stops at battle level 25 and the hammer at level 5
        ["five hammer levels"] = () => Garrow.Game.Tests.Battle.BattleTables.Load<BattleOpenChestTemplateByte, BattleOpenChestTemplate>(BattleOpenChestTemplateByte.Instance!.Data.Take(5).ToArray()),
        ["four levels"] = () => Garrow.Game.Tests.Battle.BattleTables.Load<LevelTemplateByte, LevelTemplate>(LevelTemplateByte.Instance!.Data.Take(4).ToArray()),
        ["a hammer pack whose levels reach the top"] = () => StoreTemplateByte.Instance!.Tem("instanthammerupgrade3")!.propId = "2003:1000:14;1002:1000:20",
        ["a store row given twice"] = () => StoreTemplateByte.Instance!.Data.First(r => r.key == "starterpack2").key = "starterpack1",
        ["a table row given twice"] = () => VehicleTemplateByte.Instance!.Data.First(r => r.key == "2").key = "1",
        ["a talent group of four normal steps"] = () => TalentTemplateByte.Instance!.Data.First(r => r.key == "10").shopLevel = 3,
        ["a talent group without its special step"] = () => TalentMainTemplateByte.Instance!.Data.First(r => r.key == "4").shopLevel = 3,
        ["a pending row left after its move"] = () =>
        {
            // Turns an existing catalogue row into a pending one, so no row has to be added. The
            // key is made of kind and id, here pending/389. As text/389 is still in the catalogue,
            // the checker sees the move to that id as done and asks for the pending row to be
            // dropped.
            var row = Reserved("sprite/zidan");
            (row.key, row.kind, row.id, row.use) = ("pending/389", "pending", "389", "supply description");
        },
        ["a view reading an id whose text is being moved"] = () => Reserved("text/389").kind = "pending",
    };

    // fixtures of the code-text rule: a small source file each
    private static readonly Dictionary<string, CodeSource[]> brokenCode = new()
    {
        ["a MainFormat.Language literal that is missing"] = [new("OfflineEarningsView.cs", "class V\n{\n    void F() => t = MainFormat.Language(\"99328\", 2);\n}\n")],
        ["a text id the code spells but the catalogue lacks"] = [new("TaskView.cs", "class V {\n    string t = GameUtils.GetText(\"100\", \"Garrow Town\");\n}\n")],
        ["a sprite the code names but no row has"] = [new("VehicleViews.cs", "class V\n{\n    void F() => GearLook.Sprite(icon, kind == 1 ? \"carfood\" : \"carfuel\");\n}\n")],
        ["a sprite family the code names but no row starts"] = [new("PetViews.cs", "class V {\n    void F() => UiUtils.SetSprite(title, \"petbox_\" + rarity);\n}\n")],
        ["a view reading an id whose text is being moved"] = [new("GearViewTexts.cs", "static class GearViewTexts\n{\n    public const string EquipWeaker = \"389\";\n}\n")],
    };

    // each fixture breaks the constants, and each the art list, as the content checker reads them
    private static readonly Dictionary<string, Action<GameConfig>> brokenConfig = new()
    {
        ["an auto-loot count above the hero's cap"] = c => c.battleLevelLootCountContent = "1,1;25,2;130,3",
        ["an auto-loot count offered twice"] = c => c.battleLevelLootCountContent = "1,1;10,2;20,2",
    };

    /// <summary>
    /// Each fixture takes the text of the atlas list and returns a changed one, so the file on disk
    /// is not touched. A line holds the sheet, the sprite name and the drawing, parted by tabs. The
    /// first drops the line of carfood with its line end; the second puts carstar on the gear sheet
    /// while its ImageAtlas row still says common.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> brokenArt = new()
    {
        ["a sprite the atlases do not pack"] = art => art.Replace("common\tcarfood\tsvg/items/part.svg\n", "", StringComparison.Ordinal),
        ["a sprite packed on another sheet"] = art => art.Replace("common\tcarstar\t", "gear\tcarstar\t", StringComparison.Ordinal),
    };

    /// <summary>
    /// Line ends are made the same on every system, because a fixture in brokenArt searches for a
    /// line that ends in a plain newline and would find nothing in a file with Windows line ends.
    /// </summary>
    private static string ShippedArt() => File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "content", "art", "atlases.tsv")).ReplaceLineEndings("\n");

    /// <summary>
    /// Pairs a code snippet with the sprite names to be read from it. A choice between two literals
    /// gives both, a variable gives none, and a literal joined to a computed part gives a family,
    /// written here with a trailing plus. In the call with "Shop" and "level_pic_1" only the second
    /// is a sprite name.
    /// </summary>
    public static TheoryData<string, string[]> CodeSpriteCases => new()
    {
        { "GearLook.Sprite(resourceIcon, priceInfo.Kind == 1 ? \"carfood\" : \"carstar\");", ["carfood", "carstar"] },
        { "UiUtils.SetSprite(imgBg, \"icon_bg0\" + ((rarity - 1) / 2 + 1));", ["icon_bg0+"] },
        { "UiUtils.SetSprite(iconSp, name);", [] },
        { "var s = Sprite(\"Shop\", \"level_pic_1\", new Vector3(0, 0.2f, 0), 1.6f);", ["level_pic_1"] },
    };

    [Theory]
    [MemberData(nameof(CodeSpriteCases))]
    public void TheCodeSpriteRuleReadsTheNamesASpriteCallPasses(string code, string[] names)
    {
        // A family and a full name can have the same text, so the plus keeps them apart in the
        // comparison. Order counts too.
        Assert.Equal(names, ContentChecker.CodeSpriteNames(code).Select(f => f.Name + (f.Family ? "+" : "")).ToArray());
    }

    [Fact]
    public void EverySpriteTheShippedCodeNamesHasARowAndEveryRowIsPackedOnItsSheet()
    {
        ShippedContent.LoadAll();
        var code = ContentChecker.ReadGameCode(Path.Combine(ShippedContent.RepoRoot, "src"));
        // Proves that the reader finds sprite names in the real code. Without it the empty problem
        // list below could also mean that nothing was read.
        Assert.Contains(code.SelectMany(c => ContentChecker.CodeSpriteNames(c.Text)), n => n.Name == "carstar");
        Assert.Empty(ContentChecker.CheckCodeSprites(code));
        Assert.Empty(ContentChecker.CheckAtlasArt(ShippedArt()));
    }

    /// <summary>
    /// Pairs a code snippet with the text ids to be read from it. Ids count when passed to a text
    /// call, also from both sides of a choice, and when held by constants such as GoTextId or
    /// TaskText. In a class such as ArenaTexts the names of the constants don't matter, but the
    /// rule ends with the class: PreviewState after it is not read. An Id ending is not enough, as
    /// victoryRvBoxId shows, and the "5" given to string.Format lies outside the text call.
    /// </summary>
    public static TheoryData<string, string[]> CodeTextCases => new()
    {
        { "x = GameUtils.GetLanguage(\"363\");", ["363"] },
        { "x = MainFormat.Language(\"328\", Tools.FormatTimeFromSeconds((long)t));", ["328"] },
        { "x = GameUtils.GetText(\"22\", \"Lv.{0}\");", ["22"] },
        { "Show(GameUtils.GetLanguage(Roll(0, 100) > 50 ? \"20002\" : \"20001\"), node, 3f);", ["20002", "20001"] },
        { "public const string GoTextId = \"36000\";", ["36000"] },
        { "public const string TitleId = \"49000\", MusicId = \"49001\";", ["49000", "49001"] },
        { "public const string TaskText = \"403\";", ["403"] },
        { "new Data { LanguageId = \"215\" };", ["215"] },
        { "public static class ArenaTexts\n{\n    public const string Rank = \"471\", ClaimsToday = \"475\";\n}\npublic const string PreviewState = \"7\";", ["471", "475"] },
        { "public const string victoryRvBoxId = \"7\";", [] },
        { "x = GameUtils.GetLanguage(row.name);", [] },
        { "x = string.Format(GameUtils.GetLanguage(id), \"5\");", [] },
    };

    [Theory]
    [MemberData(nameof(CodeTextCases))]
    public void TheCodeTextRuleReadsEveryWayTheCodePassesATextId(string code, string[] ids)
    {
        // Compared as a sequence, so ids must come in the order in which the code spells them:
        // 20002 before 20001 in the case with the choice.
        Assert.Equal(ids, ContentChecker.CodeTextIds(code).Select(f => f.Id).ToArray());
    }

    [Fact]
    public void TheCodeTextRuleFindsTheShippedCodesTextCallsAndPassesThem()
    {
        ShippedContent.LoadAll();
        var code = ContentChecker.ReadGameCode(Path.Combine(ShippedContent.RepoRoot, "src"));
        // Collects the ids of all the source files that were read into one set, as one id may be
        // used in several places and only its presence matters here.
        var ids = code.SelectMany(c => ContentChecker.CodeTextIds(c.Text).Select(f => f.Id)).ToHashSet(StringComparer.Ordinal);
        // the views' MainFormat.Language calls and the staff's two chat lines are read as well as plain GetLanguage calls
        Assert.Superset(new HashSet<string>(["328", "342", "205", "20001", "20002", "363"], StringComparer.Ordinal), ids);
        // Comes after the superset check, which shows that the ids were really read, so an empty
        // list here means that they passed.
        Assert.Empty(ContentChecker.CheckCodeTexts(code));
    }

    /// <summary>
    /// Returns the live row of the shared table, so a fixture that assigns to it changes what the
    /// checker reads. First throws when no row has the key, so a fixture for a row that is no
    /// longer shipped fails instead of changing nothing.
    /// </summary>
    private static LanguageTemplate Language(string key) => LanguageTemplateByte.Instance!.Data.First(r => r.key == key);

    /// <summary>
    /// The keys here are made of kind and id, such as text/389 or sprite/zidan, because one
    /// catalogue holds texts, sprites and pending moves.
    /// </summary>
    private static ReservedIdsTemplate Reserved(string key) => ReservedIdsTemplateByte.Instance!.Data.First(r => r.key == key);

    private static TaskTemplate Task(string key) => TaskTemplateByte.Instance!.Data.First(r => r.key == key);

    /// <summary>
    /// The furnitureId of the row is an array: fixtures overwrite one entry in it or replace it
    /// with a shorter one. Both last until the tables are loaded again.
    /// </summary>
    private static LevelTemplate Level(string key) => LevelTemplateByte.Instance!.Data.First(r => r.key == key);

    // the weapon pictures drawn for the characters sheet, as a broken art folder would hold them
    private static readonly Dictionary<string, Func<HashSet<string>, HashSet<string>>> brokenDrawn = new()
    {
        ["a line-up gun the art lacks"] = drawn => drawn.Where(n => n != "weapon_1005").ToHashSet(StringComparer.Ordinal),
    };

    /// <summary>
    /// Collects the file names, without extension, of the drawings directly in the characters
    /// folder. A weapon picture such as weapon_1005 counts as drawn when its name is in this set.
    /// The set is built on each call, so a fixture can't spoil it for another test.
    /// </summary>
    private static HashSet<string> ShippedDrawn() =>
        Directory.GetFiles(Path.Combine(ShippedContent.RepoRoot, "content", "art", "svg", "characters"), "*.svg")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);

    // the preload store's stored assets as a broken game would give them: the path and what the game really makes there
    private static readonly Dictionary<string, Func<string, object?, object?>> brokenStored = new()
    {
        ["a stored template nothing makes"] = (path, made) => path == "UI/Prefab/Widget/Common/ResourcesItemOther" ? null : made,
        ["a stored asset of another kind than its field"] = (path, made) => path == "Entities/Other/JumpBullet/JumpBullet" ? new object() : made,
        ["a shader name where the wipe material belongs"] = (path, made) => path == "UI/Material/SpriteLitWipe" ? PreloadResourceData.PerfectWeaponShaderName : made,
    };

    /// <summary>
    /// Each case pairs a fixture name with the start of the message it must cause. One fixture may
    /// stand in several cases, when a single break violates the rule for several rows. The numbers
    /// follow from the fixtures: level 4 with a maximum of 40 gives at most 160 levels where 185
    /// are needed, and a pack of 14 hammer levels opened at level 6 reaches the top level 20. A new
    /// fixture needs its entry in a dictionary and a case here with exactly the same name.
    /// </summary>
    [Theory]
    [InlineData("missing fixed text", "ReservedIds row text/41: language id 41 (OK button) has no Language row")]
    [InlineData("text of another use on a fixed id", "Task row 1 column describe: text id 196 is reserved for Cancel button")]
    [InlineData("fixed text without its placeholders", "Language row 363: current text \"Profit\" has 0 placeholders")]
    [InlineData("dangling furniture id", "Level row 1: furniture 9 has no Furniture row")]
    [InlineData("unreachable unlock", "unlock rule tarot: Level row 3 furniture 2 must reach level 60 but furnitureMaxLevel is 30")]
    [InlineData("unlock on a piece the level lacks", "unlock rule street fights: Level row 3 has no furniture \"3\"")]
    [InlineData("coin drops out of reach", "Task row 9: 100000 coin drops (one counted per drop) is above 100")]
    [InlineData("task on another level's piece", "Task row 25: furniture 9 is no piece of level 3")]
    [InlineData("task hiring nobody", "Task row 5: no level bonus of level 1 hires actor 5")]
    [InlineData("deliveries at a self-service piece", "Task row 20: DeliverItem names piece 3, which customers serve themselves (auto 1)")]
    [InlineData("task target of zero", "Task row 4: target \"0\" is not a whole number of at least 1")]
    [InlineData("upgrade past the maximum", "Task row 2: level 21 is above furnitureMaxLevel 20")]
    [InlineData("no self-service piece", "Level row 1: no piece a customer can use without the player")]
    [InlineData("profit bands falling", "Level row 2: profitShow does not ascend")]
    [InlineData("map ending below a threshold", "unlock rule arena: no map lists a level above 4, so the threshold is never passed")]
    [InlineData("piece sum out of reach", "unlock rule battle pass: Level row 4 pieces add up to at most 160 levels, the rule needs 185")]
    [InlineData("unlock task missing", "unlock rule idle abilities: main task 47 has no Task row")]
    [InlineData("unlock task never claimed", "unlock rule idle abilities: main task 47 is on level 1, where the task card is hidden")]
    [InlineData("level without its zombies", "Level row 5: Enemy has no row for this level of the map")]
    [InlineData("level without its chain", "Level row 6: Task has no row for this level of the map")]
    [InlineData("hammer upgrade without a time", "BattleOpenChest row 2: the upgrade to the next level needs upgradeTime and upgradeCost above 0")]
    [InlineData("supply text on the weaker-gear confirm", "BattleSupplyEquipment row 2008 column desc: text id 389 is reserved for equip a weaker piece confirm")]
    [InlineData("a Part-named id holding another text", "IdleEquipment row 1011 column equipmentName: text id 134 is reserved for equipment compare: the profit bonus row")]
    [InlineData("a catalogued sprite missing from the atlas", "ReservedIds row sprite/zidan: sprite zidan (employee out of ammunition) has no ImageAtlas row")]
    [InlineData("video offer without its row", "RewardVideoShowInfo has no row \"5\" (the rewarded-video offers)")]
    [InlineData("video offer with a param that is no number", "RewardVideoShowInfo row 2: param \"5 min\" is not a whole number")]
    [InlineData("a timed pack no offer rule knows", "ShopIapBundle row 20: timed pack type \"diamond1\" follows no offer rule")]
    [InlineData("a starter pack without its countdown", "ShopIapBundle row 19: the starter pack must be a timed pack (chest type 2) of starterpack1 with a countdown")]
    [InlineData("five hammer levels", "ShopIapBundle row 31 (instanthammerupgrade3): opens at hammer level 6, above the highest hammer level 5; it can never be offered")]
    [InlineData("five hammer levels", "ShopIapBundle row 30 (instanthammerupgrade2): adds a hammer level, which at hammer level 4 (where it opens) reaches the highest hammer level 5")]
    [InlineData("five hammer levels", "ShopIapBundle row 25 (weaponpack4): opens at battle level 36, above the highest battle level 25; it can never be offered")]
    [InlineData("four levels", "ShopIapBundle row 26 (petoffer1): opens at level id 5, above the highest level id 4; it can never be offered")]
    [InlineData("four levels", "ShopIapBundle row 27 (petoffer2): opens at level id 6, above the highest level id 4; it can never be offered")]
    [InlineData("a hammer pack whose levels reach the top", "ShopIapBundle row 31 (instanthammerupgrade3): adds 14 hammer levels, which at hammer level 6 (where it opens) reach the highest hammer level 20")]
    [InlineData("a store row given twice", "Store has the key starterpack1 twice")]
    [InlineData("a table row given twice", "Vehicle has the key 1 twice")]
    [InlineData("a talent group of four normal steps", "Talent: craft level 3 has 4 normal talent steps, not 3")]
    [InlineData("a talent group without its special step", "Talent: craft level 4 has no special talent step")]
    [InlineData("a pending row left after its move", "ReservedIds row pending/389: the move is done (text/389 holds equip a weaker piece confirm): drop the pending row")]
    [InlineData("a view reading an id whose text is being moved", "GearViewTexts.cs:3: text id 389 is being moved (equip a weaker piece confirm): read the id the catalogue gives for this use")]
    [InlineData("a MainFormat.Language literal that is missing", "OfflineEarningsView.cs:3: text id 99328 has no Language row")]
    [InlineData("a text id the code spells but the catalogue lacks", "TaskView.cs:2: text id 100 is not catalogued in ReservedIds")]
    [InlineData("a sprite the code names but no row has", "VehicleViews.cs:3: sprite carfuel has no ImageAtlas row")]
    [InlineData("a sprite family the code names but no row starts", "PetViews.cs:2: sprite petbox_… has no ImageAtlas row")]
    [InlineData("a sprite the atlases do not pack", "ImageAtlas row carfood: sprite carfood is not packed on sheet common")]
    [InlineData("a sprite packed on another sheet", "ImageAtlas row carstar: sprite carstar is not packed on sheet common")]
    [InlineData("an auto-loot count above the hero's cap", "GameConfig battleLevelLootCountContent entry \"130,3\": the count 3 unlocks at battle level 130, above the hero's cap 100")]
    [InlineData("a line-up gun the art lacks", "BattleEquipment row 1005: weapon picture weapon_1005 is not drawn on the characters sheet")]
    [InlineData("a knife without a weapon picture", "BattleEquipment row 1004: a knife without a weapon picture")]
    [InlineData("a stored template nothing makes", "PreloadResourceData resourcesItemOtherPrefab: stored asset UI/Prefab/Widget/Common/ResourcesItemOther is neither made by the game nor in the content")]
    [InlineData("a stored asset of another kind than its field", "PreloadResourceData jumpBulletItemPrefab: stored asset Entities/Other/JumpBullet/JumpBullet is neither")]
    [InlineData("a shader name where the wipe material belongs", "PreloadResourceData perfectWeaponMaterial: stored asset UI/Material/SpriteLitWipe is neither")]
    [InlineData("an auto-loot count offered twice", "GameConfig battleLevelLootCountContent entry \"20,2\": the count 2 is offered twice")]
    public void BrokenContentFailsWithItsRow(string fixture, string expected)
    {
        // The fixtures assume shipped rows, and First in the row helpers throws on a missing key,
        // so the tables are loaded before anything is broken.
        ShippedContent.LoadAll();
        try
        {
            // The name is looked up in each dictionary in turn and a miss leaves that input as
            // shipped. A name may be in two of them: the fixture of a view reading a moved id
            // needs both a pending catalogue row and a source snippet that reads the id.
            if (brokenContent.TryGetValue(fixture, out var breakRow))
                breakRow();
            var config = ShippedContent.Config();
            if (brokenConfig.TryGetValue(fixture, out var breakConfig))
                breakConfig(config);
            // Runs after the table and constant fixtures, because it reads both. The other rules
            // add to the same list, so a case need not say which rule is meant to find its
            // problem.
            var problems = ContentChecker.Check(config);
            // Without a code fixture the list is empty and the two code rules have nothing to
            // read. The shipped sources are covered by tests of their own, so they are not read
            // again for every case.
            var code = brokenCode.GetValueOrDefault(fixture, []);
            problems.AddRange(ContentChecker.CheckCodeTexts(code));
            problems.AddRange(ContentChecker.CheckCodeSprites(code));
            // Falls back to the shipped list and not to an empty text, because this rule reports
            // ImageAtlas rows whose sprite is not packed and an empty list would bury the expected
            // message.
            problems.AddRange(ContentChecker.CheckAtlasArt(brokenArt.TryGetValue(fixture, out var breakArt) ? breakArt(ShippedArt()) : ShippedArt()));
            // Uses the shipped drawings in the same way, so that only the picture removed by a
            // fixture is missing.
            problems.AddRange(ContentChecker.CheckWeaponArt(brokenDrawn.TryGetValue(fixture, out var breakDrawn) ? breakDrawn(ShippedDrawn()) : ShippedDrawn()));
            IdleGarrow.Battle.PreloadTemplates.RegisterAll();
            // The default hands on what the game really made, so without a fixture the stored
            // assets are checked unchanged.
            var stored = brokenStored.GetValueOrDefault(fixture, static (_, made) => made);
            // The fixture sits between the checker and the real lookup: it sees the path and the
            // object made for it, and changes the answer for one path only. Null stands for an
            // asset nobody makes, and a plain object or a shader name for one of the wrong kind;
            // the checker must refuse all three.
            problems.AddRange(ContentChecker.CheckStoredAssets(path => stored(path, PreloadResourceData.FindMadeInGame(path))));
            // Compares the start only, since a case may give just the first part of a long
            // message. Other problems are allowed, because one break can violate several rules. On
            // failure the whole list is printed below the fixture name.
            Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), fixture + ":\n" + string.Join("\n", problems));
        }
        finally
        {
            // Brings back changed rows and replaced tables alike, also after a failed assertion.
            // The fixtures don't undo their changes themselves, so without this a break would
            // reach the next test.
            ShippedContent.LoadAll();
        }
    }

    [Fact]
    public void EveryTextIdTheCodeSpellsIsCataloguedWithItsText()
    {
        ShippedContent.LoadAll();
        // Only rows of kind text count. An id that is just pending, or that belongs to a sprite,
        // does not catalogue a text.
        var catalogued = ReservedIdsTemplateByte.Instance!.Data.Where(r => r.kind == "text").Select(r => r.id).ToHashSet(StringComparer.Ordinal);
        // A plain search that works without the reader in ContentChecker. It matches digits given
        // as the first argument of GetLanguage or GetText, which land in group 1, or assigned to
        // LanguageId, which land in group 2. Ids in constants or behind a choice are not matched
        // here; CodeTextCases covers those forms.
        var literal = new System.Text.RegularExpressions.Regex(@"(?:GetLanguage|GetText)\(\s*""(\d+)""|LanguageId\s*=\s*""(\d+)""");
        var src = Path.Combine(ShippedContent.RepoRoot, "src");
        // Build folders are left out so that generated sources don't count. The separators on both
        // sides make sure that only folders named exactly bin or obj are skipped, not names that
        // merely contain these letters.
        var named = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => literal.Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Id: m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)))
            .ToList();
        // Guards against a search that matches nothing, which would leave the list of missing ids
        // empty and let the test pass.
        Assert.Contains(named, n => n.Id == "363");
        // An id needs both a text row in the catalogue and a row in the Language table. Lacking
        // either one is enough to be listed, with the file that spells it.
        var missing = named.Where(n => !catalogued.Contains(n.Id) || LanguageTemplateByte.Instance!.Tem(n.Id) is null).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing.Select(m => m.File + ": " + m.Id)));
    }
}
