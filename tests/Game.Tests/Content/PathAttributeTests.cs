/*
 * Checks the helpers that take apart, join and classify reference texts of the form "&id&path",
 * and the byte scrambler used on binary files. The helpers are static and each result depends on
 * the arguments, so the tests share no state.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class PathAttributeTests
{
    /// <summary>
    /// An id of 32 hex digits may stand alone, as may a path under "Assets/"; the missing half
    /// comes back empty. Text that is neither gives false and is returned whole as the id.
    /// </summary>
    [Theory]
    [InlineData("&0123456789abcdef0123456789ABCDEF&Assets/Ui/A.png", true, "0123456789abcdef0123456789ABCDEF", "Assets/Ui/A.png")]
    [InlineData("0123456789abcdef0123456789ABCDEF", true, "0123456789abcdef0123456789ABCDEF", "")]
    [InlineData("Assets/Ui/A.png", true, "", "Assets/Ui/A.png")]
    [InlineData("nothing", false, "nothing", "")]
    [InlineData("", false, "", "")]
    public void ReferenceTextsSplitIntoIdAndPath(string content, bool ok, string id, string path)
    {
        Assert.Equal(ok, PathAttributeTools.SplitContent(content, out var i, out var p));
        Assert.Equal((id, path), (i, p));
    }

    /// <summary>
    /// The slash is added once, and only to a prefix under "Assets/"; "Res" comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Assets/Res", "Assets/Res/")]
    [InlineData("Assets/Res/", "Assets/Res/")]
    [InlineData("Res", "Res")]
    public void PrefixesGetTheirSlash(string prefix, string expected) => Assert.Equal(expected, PathAttributeTools.VerifyPrefixStr(prefix));

    [Fact]
    public void StatesOfReferenceTexts()
    {
        // A bad prefix is reported before the content is judged.
        PathAttributeTools.RefreshContent("x", out var state, "Res");
        Assert.Equal(PathState.PrefixError, state);
        PathAttributeTools.RefreshContent("", out state, "Assets/");
        Assert.Equal(PathState.ContentEmpty, state);
        PathAttributeTools.RefreshContent("nothing", out state, "Assets/");
        Assert.Equal(PathState.ContentError, state);
        Assert.Equal("&id&p", PathAttributeTools.CombineGUIDPath("id", "p"));
        Assert.Equal("Game", PathAttributeTools.GetShortTypeName("IdleGarrow.Game"));
    }

    [Fact]
    public void TheScramblerRoundTripsAndLeavesUnmarkedDataAlone()
    {
        var key = new string('k', 32);
        var data = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var scrambled = BinaryFileEncryptHelper.EncryptData(data, key);
        Assert.Equal(data.Length + 3, scrambled.Length);
        Assert.NotEqual(data, scrambled[..data.Length]);
        Assert.Equal(data, BinaryFileEncryptHelper.DecryptData(scrambled, key));
        // Same, not Equal: data without the mark must come back as the very same array, not a
        // copy.
        Assert.Same(data, BinaryFileEncryptHelper.DecryptData(data, key));
        Assert.Equal("Decrypt key length must be 32 (Parameter 'key')", Assert.Throws<ArgumentException>(() => BinaryFileEncryptHelper.EncryptData(data, "short")).Message);
    }
}
