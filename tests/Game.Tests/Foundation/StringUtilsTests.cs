/*
 * Pins CustomStartsWith and CustomEndsWith as ordinal, case-sensitive comparisons that take null
 * text without throwing.
 */
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class StringUtilsTests
{
    /// <summary>
    /// Null text behaves like empty text: it starts with "" but not with "a".
    /// </summary>
    [Theory]
    [InlineData("1001", "100", true)]
    [InlineData("100:2", "100", true)] // knows nothing of ":": the prefix "100" matches 100, 1001 and 100:2
    [InlineData("100", "100", true)]
    [InlineData("100", "", true)]
    [InlineData("", "", true)]
    [InlineData("10", "100", false)]
    [InlineData("200", "100", false)]
    [InlineData("Abc", "abc", false)] // ordinal: case matters
    [InlineData("\u0069", "\u0130", false)] // no culture folding (Turkish dotted I)
    [InlineData(null, "a", false)]
    [InlineData(null, "", true)]
    public void StartsWith(string? a, string? b, bool expected) => Assert.Equal(expected, StringUtils.CustomStartsWith(a, b));

    /// <summary>
    /// "yte" is shorter than the ending, so the length has to be respected; "abcabd" contains "abc"
    /// but ends in "abd".
    /// </summary>
    [Theory]
    [InlineData("LevelTemplateByte", "Byte", true)]
    [InlineData("Byte", "Byte", true)]
    [InlineData("x", "", true)]
    [InlineData("yte", "Byte", false)]
    [InlineData("LevelTemplatebyte", "Byte", false)]
    [InlineData("abcabd", "abc", false)]
    [InlineData(null, "a", false)]
    public void EndsWith(string? a, string? b, bool expected) => Assert.Equal(expected, StringUtils.CustomEndsWith(a, b));
}
