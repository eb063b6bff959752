/*
 * Checks how a welcome mail's title and body are picked per language from table rows, and what
 * stands in when text is missing.
 */
namespace Garrow.Services.Tests;

public sealed class WelcomeMailTextsTests
{
    private static Dictionary<string, string> Row(string key, string english, string chinese) =>
        new() { ["key"] = key, ["English"] = english, ["ChineseSimplified"] = chinese };

    [Theory]
    [InlineData(0, "Hi", "Body")]
    [InlineData(1, "你好", "Body")]
    [InlineData(2, "Hi", "Body")]
    [InlineData(-1, "Hi", "Body")]
    public void EachLanguageTakesItsColumnAndAnEmptyOrUnknownOneTheEnglishText(int language, string title, string body)
    {
        // Language 1 gets the Chinese title but the English body, because that cell is empty;
        // German is a listed column that no row fills.
        var texts = WelcomeMailTexts.From(
            [Row("1", "x", "y"), Row(WelcomeMailTexts.TitleId, "Hi", "你好"), Row(WelcomeMailTexts.BodyId, "Body", "")],
            ["English", "ChineseSimplified", "German"]);
        Assert.Equal((title, body), texts.For(language));
    }

    /// <summary>
    /// Assert.Same compares references, so an equal copy of Fallback would fail.
    /// </summary>
    [Fact]
    public void ATableWithoutTheRowsGivesTheBuiltInText() =>
        Assert.Same(WelcomeMailTexts.Fallback, WelcomeMailTexts.From([Row("1", "x", "y")], ["English"]));
}
