/*
 * Checks how the game's constants, language choices and compact content strings turn into values.
 * The tests share no fields: some start from a GameConfig without stored values, some take the
 * shipped one from ShippedContent, and the rest pass literal input to the parsers. Defaults and
 * shipped values are checked apart, because a field such as languages is null by default and has
 * to come from the content.
 */
using IdleGarrow.State;
using IdleGarrow.Tables;
using VARNIX;

namespace Garrow.Game.Tests.Tables;

public class ConfigAndTextTests
{
    [Fact]
    public void FreshConstantsHoldTheirDefaults()
    {
        // An empty object sets no field, so what is read below are the defaults of GameConfig
        // itself.
        var config = GameConfig.FromJson("{}");
        Assert.Equal(10, config.rarityEntryMulArray.Length);
        Assert.Equal(1.69f, config.rarityEntryMulArray[^1]);
        Assert.Equal(("6", "7", 1200), (config.victoryNormalBoxId, config.victoryRvBoxId, config.tarotCdSeconds));
        Assert.Null(config.languages);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void TheContentBuildRefusesFewerThanOneEntryMultiplierPerRarity(int count, bool refused)
    {
        // Only the array length is changed on the shipped constants, so a problem naming the field
        // comes from the count: 9 multipliers are refused, 10 pass.
        var config = ShippedContent.Config();
        config.rarityEntryMulArray = Enumerable.Repeat(1f, count).ToArray();
        Assert.Equal(refused, ContentChecker.CheckGameConfig(config).Any(p => p.Contains("rarityEntryMulArray", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShippedConstantsStoreTheValuesWithoutDefault()
    {
        var config = ShippedContent.Config();
        Assert.Empty(ContentChecker.CheckGameConfig(config));
        Assert.Equal(QZLanguage.ChineseSimplified, config.languages![1].language);
        // Outside 0 to 1 the curve holds its end values: -1 gives 0 and 2 gives 1.
        Assert.Equal(0f, config.speedCurve!.Evaluate(-1f));
        Assert.Equal(0.5f, config.speedCurve.Evaluate(0.5f), 3);
        Assert.Equal(1f, config.speedCurve.Evaluate(2f));
        Assert.True(config.flyCurve!.Evaluate(0.25f) > 0.25f, "the fly curve starts fast");
    }

    /// <summary>
    /// Ten stages make a chapter and both numbers start at 1, so 20 is stage 10 of chapter 2, not
    /// stage 0 of chapter 3.
    /// </summary>
    [Theory]
    [InlineData(25, 3, 5)]
    [InlineData(20, 2, 10)]
    [InlineData(1, 1, 1)]
    public void StageNumbersShowAsChapterAndStage(int stage, int chapter, int shown)
    {
        Assert.Equal((chapter, shown), new GameConfig().GetBattleStageName(stage));
    }

    [Fact]
    public void LanguageOptionPastTheListIsEnglish()
    {
        LanguageParam[] list = [new() { language = QZLanguage.ChineseSimplified }];
        Assert.Equal(QZLanguage.ChineseSimplified, ContentAssets.LanguageOfOption(0, list));
        Assert.Equal(QZLanguage.English, ContentAssets.LanguageOfOption(1, list));
        Assert.Equal(QZLanguage.English, ContentAssets.LanguageOfOption(0, null));
    }

    [Theory]
    [InlineData(QZLanguage.English, "Hey mate!😄 Come have some fun now!😄")]
    [InlineData(QZLanguage.ChineseSimplified, "朋友😄，来游戏中获得乐趣吧！😄")]
    [InlineData(QZLanguage.Chinese, "朋友😄，来游戏中获得乐趣吧！😄")]
    [InlineData(QZLanguage.Japanese, "Hey mate!😄 Come have some fun now!😄")]
    public void NotificationTextFollowsTheLanguageWithEnglishAsFallback(QZLanguage language, string text)
    {
        Assert.Equal(text, StringsTemplate.GetText("thirdday", language));
        Assert.Equal(3, StringsTemplate.Dic().Count);
        Assert.Equal(3, StringsTemplate.GetText("nextday", QZLanguage.English).Split("|||").Length);
        Assert.Null(StringsTemplate.Tem());
    }

    /// <summary>
    /// An entry reads type:id:count. In these cases a # suffix marks it fixed without touching the
    /// count, 2.9 is cut to 2, and a missing field or a type that is no number gives an empty item
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("1001:1000:30", 1001, "1000", 30f, false, false, 0)]
    [InlineData("1001:1001:300#5", 1001, "1001", 300f, true, false, 0)]
    [InlineData("3003:1012:4", 3003, "1012", 4f, false, true, 4)]
    [InlineData("1000:1000:2.9", 1000, "1000", 2f, false, false, 0)]
    [InlineData("1000:1000", 0, "", 0f, false, false, 0)]
    [InlineData("x:1:1", 0, "", 0f, false, false, 0)]
    public void RewardEntriesParse(string text, int type, string id, float count, bool isFixed, bool isMap, int level)
    {
        var item = GameUtils.FullCommonItemData(text);
        Assert.Equal((type, id, count, isFixed, isMap, level), (item.type, item.id, item.count, item.isFixed, item.isMap, item.level));
    }

    [Fact]
    public void RewardListsSplitOnTheirSeparator()
    {
        Assert.Equal(["1000:1000", "1002:1000"], GameUtils.FullCommonItemDatas("1000:1000:5,1002:1000:2").Select(i => i.Key));
        Assert.Equal(["1000:1000", "1002:1000"], GameUtils.FullCommonItemDatasEx("1000:1000:5;1002:1000:2").Select(i => i.Key));
        Assert.Empty(GameUtils.FullCommonItemDatas(""));
        Assert.Equal((2, "50"), GameUtils.GetShopPropPay("2:50"));
        // Index 2 is valid although the count is 2, so the result is keyed by the first number of
        // an entry and not by its position.
        var chest = GameUtils.GetChestWeight("0,3,0.5;2,1,1;;4,1,1");
        Assert.Equal(2, chest.Count);
        Assert.Equal((1, 1f), chest[2]);
        Assert.Equal((6, 15), GameUtils.GetIdleEquipmentAttributeId("8,10;6,15")[1]);
    }
}
