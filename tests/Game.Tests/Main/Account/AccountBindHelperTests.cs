/*
 * Tests AccountBindHelper without a server: how it builds and enciphers the bind request, how it
 * turns a reply into one success flag and message, and when it refuses to send. The request and
 * reply tests go through ArchiveManager's active cipher, so they compare plain JSON on one side
 * and enciphered text on the other. Answers are collected in a list through the callback, which
 * also shows how often it was called.
 */
using System.Collections;
using System.Text.Json;
using Garrow.Game.Tests.State;
using IdleGarrow.Main;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>The bind request's body, its reply table and its offline refusal.</summary>
public sealed class AccountBindHelperTests : IDisposable
{
    /// <summary>
    /// Its game id, 9, matches the one passed to BuildBodyJson below, while GetRequestData is given
    /// no game id by its caller.
    /// </summary>
    private readonly StateHarness h = new(new ArchiveDataSetting { pw = "0123456789abcdef", iv = "fedcba9876543210", gameId = 9 });

    public void Dispose() => h.Dispose();

    /// <summary>
    /// An empty archive drops progress, update_time and type together, leaving seven members
    /// instead of ten.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "player_id", "channel", "account_source", "game_id", "device_id", "bind_player_id", "bind_account_source" })]
    [InlineData("UEsDBA==", new[] { "player_id", "channel", "account_source", "game_id", "device_id", "progress", "update_time", "type", "bind_player_id", "bind_account_source" })]
    public void TheBodyCarriesItsMembersInOrderAndTheArchiveOnlyWhenThereIsOne(string archive, string[] members)
    {
        var json = AccountBindHelper.BuildBodyJson("guest-1", 0, "u-2", 4, archive, "desktop", 1_700_000_000, 9, DataType.binary);
        using var doc = JsonDocument.Parse(json);
        // EnumerateObject yields members in document order, so this comparison fails on a changed
        // order as well as on a missing or extra name.
        Assert.Equal(members, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("", doc.RootElement.GetProperty("device_id").GetString());
        Assert.Equal(4, doc.RootElement.GetProperty("bind_account_source").GetInt32());
        if (archive.Length > 0)
            Assert.Equal("binary", doc.RootElement.GetProperty("type").GetString());

        // the bytes sent are the enciphered text, which deciphers to the same JSON
        var bytes = AccountBindHelper.GetRequestData("guest-1", 0, "u-2", 4, archive, "desktop");
        var plain = ArchiveManager.ActiveCipher().Decrypt(System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(members, JsonDocument.Parse(plain).RootElement.EnumerateObject().Select(p => p.Name).ToArray());
    }

    /// <summary>
    /// Each row holds the plain reply, the expected flag and the start of the expected message. The
    /// code is accepted as the text "0" or the number 0, and an unlisted code such as 5 gets the
    /// unknown-reply text. Valid JSON that is not an object counts as unreadable.
    /// </summary>
    public static TheoryData<string?, bool, string> Replies => new()
    {
        { "{\"code\":\"0\",\"msg\":\"SUCCESS\"}", true, "SUCCESS" },
        { "{\"code\":\"1\"}", false, "参数校验失败" },
        { "{\"code\":\"2\"}", false, "game_id 不存在" },
        { "{\"code\":\"3\"}", false, "服务器内部错误" },
        { "{\"code\":\"4\"}", false, "存档不存在" },
        { "{\"code\":\"5\"}", false, "服务器未知返回" },
        { "{\"code\":0}", true, "SUCCESS" },
        { "{\"msg\":\"no code\"}", false, "reply unreadable" },
        { "[1,2]", false, "reply unreadable" },
        { "not json at all", false, "reply unreadable" },
        // a reply that is not even enciphered text
        { null, false, "reply unreadable" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EveryReplyGivesOneAnswer(string? json, bool ok, string message)
    {
        // A null row skips the cipher, so the handler meets text it cannot decipher; it must still
        // answer rather than throw.
        var reply = json is null ? "%%% not base64 %%%" : ArchiveManager.ActiveCipher().Encrypt(json);
        var answers = new List<(bool, string)>();
        AccountBindHelper.HandleResponseData(true, reply, (a, m) => answers.Add((a, m)));
        // Single also fails on a second callback, so a reply can never be answered twice.
        var (gotOk, gotMessage) = Assert.Single(answers);
        Assert.Equal(ok, gotOk);
        Assert.StartsWith(message, gotMessage);
    }

    [Fact]
    public void ATransportFailurePassesItsMessageOn()
    {
        var answers = new List<(bool, string)>();
        // With the success flag false the text is an error message, not a reply, and must come
        // through unchanged, double space included.
        AccountBindHelper.HandleResponseData(false, "http://x/bindAccount  timed out", (a, m) => answers.Add((a, m)));
        Assert.Equal((false, "http://x/bindAccount  timed out"), Assert.Single(answers));
    }

    [Theory]
    [InlineData(false, "http://127.0.0.1:9/bindAccount")]
    [InlineData(true, "")]
    public void WithoutANetworkOrAnAddressTheBindFailsAtOnceAndSendsNothing(bool network, string url)
    {
        // Either condition alone is enough to refuse: no network with a filled address, or a
        // network with an empty one. Both give the same no-network message.
        var helper = new AccountBindHelper(() => network, () => "desktop", () => "", new AccountBindConfig { url = url });
        var answers = new List<(bool, string)>();
        Drain(helper.RequestAccountBindAsync("guest", 0, "u", 4, (a, m) => answers.Add((a, m))));
        Assert.Equal((false, AccountBindHelper.NoNetworkMessage), Assert.Single(answers));
        Assert.Equal(0, helper.RequestsSent);
    }

    /// <summary>
    /// Steps the coroutine by hand, with no host loop, and ignores what it yields. The guard is
    /// tested after MoveNext, so a routine that never ends is stopped after its eleventh step
    /// instead of hanging the test.
    /// </summary>
    private static void Drain(IEnumerator routine)
    {
        var guard = 0;
        while (routine.MoveNext() && guard++ < 10)
        {
        }
    }
}
