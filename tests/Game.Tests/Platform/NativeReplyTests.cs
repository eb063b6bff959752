/*
 * Pins the text form of native replies, a tag, a value and an action joined by #$#, and what the
 * bridge does with them. NativeReply.TryParse splits the text; QZNative.HandleReply raises a typed
 * event for the advert tags and then OnReply for each well-formed reply. Malformed text and
 * throwing handlers end in the log, not in the caller.
 */
using VARNIX;

namespace Garrow.Game.Tests.Platform;

public class NativeReplyTests
{
    /// <summary>
    /// The first separator ends the tag and the last one starts the action, so whatever lies
    /// between is the value, even with a separator in it. Value and action may be empty.
    /// </summary>
    [Theory]
    [InlineData("OnInterstitialClose#$#admob#$#0", "OnInterstitialClose", "admob", "0")]
    [InlineData("tag#$##$#105", "tag", "", "105")]
    [InlineData("tag#$#value#$#", "tag", "value", "")]
    [InlineData("tag#$#a#$#b#$#7050", "tag", "a#$#b", "7050")] // the value may hold the separator
    [InlineData("t#$#中文 | x#$#1", "t", "中文 | x", "1")]
    public void WellFormedReplies(string text, string tag, string value, string action)
    {
        Assert.True(NativeReply.TryParse(text, out var reply));
        Assert.Equal(new NativeReply(tag, value, action), reply);
        // Formatting must give back the exact input, so parsing loses nothing.
        Assert.Equal(text, reply.Value.Format());
    }

    /// <summary>
    /// A reply needs two whole separators and a tag that is not empty; null is refused without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no separators")]
    [InlineData("tag#$#only two")]
    [InlineData("#$#value#$#1")] // no tag
    [InlineData("tag#$value#$1")] // broken separators
    public void MalformedReplies(string? text) => Assert.False(NativeReply.TryParse(text, out _));

    [Fact]
    public void ActionNumberOnlyWhenNumeric()
    {
        Assert.Equal(7050, new NativeReply("t", "v", "7050").ActionNumber);
        Assert.Null(new NativeReply("t", "v", "x").ActionNumber);
    }

    [Fact]
    public void RepliesRaiseTheBridgeEvents()
    {
        var native = new QZNative(new FakePlatform());
        var seen = new List<string>();
        native.OnInterstitialStart += n => seen.Add("istart " + n);
        native.OnInterstitialClose += n => seen.Add("iclose " + n);
        // The value splits at its first two bars: chest|0|a|b gives chest, False and a|b. With no
        // third part, the last argument is empty, hence the trailing space expected below.
        native.OnRewardedVideoStart += (k, r, p) => seen.Add($"rstart {k} {r} {p}");
        native.OnRewardedVideoClose += (k, r, p) => seen.Add($"rclose {k} {r} {p}");
        native.OnReply += r => seen.Add("reply " + r.Tag);
        using var log = new Framework.LogCapture();

        native.HandleReply("OnInterstitialStart#$#admob#$#0");
        native.HandleReply("OnInterstitialClose#$#admob#$#0");
        native.HandleReply("OnRewardedVideoStart#$#chest|0|a|b#$#0");
        native.HandleReply("OnRewardedVideoClose#$#chest|1#$#0");
        native.HandleReply("garbage");
        native.HandleReply("Custom#$#x#$#1");

        // The typed event comes before OnReply for the same text. An unknown tag raises OnReply
        // alone, and the malformed text raises nothing.
        Assert.Equal(
            ["istart admob", "reply OnInterstitialStart", "iclose admob", "reply OnInterstitialClose",
             "rstart chest False a|b", "reply OnRewardedVideoStart", "rclose chest True ", "reply OnRewardedVideoClose",
             "reply Custom"],
            seen);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Warning, "malformed native reply"));
    }

    [Fact]
    public void ThrowingHandlerIsLoggedNotRaised()
    {
        var native = new QZNative(new FakePlatform());
        native.OnInterstitialStart += _ => throw new InvalidOperationException("boom");
        using var log = new Framework.LogCapture();
        native.HandleReply("OnInterstitialStart#$#x#$#0");
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "boom"));
    }
}
