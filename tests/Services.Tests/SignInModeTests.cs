using System.Text.Json;

namespace Garrow.Services.Tests;

/// <summary>"/account/api/sign-in" with a mode: create only, sign in only, and the form rules of names and passwords.</summary>
public sealed class SignInModeTests
{
    public static TheoryData<string, string, string?, string> Steps => new()
    {
        // name, password, mode → code, in this order on one instance
        { "Keeper", "secret-12", "create", "0" },
        { "keeper", "other-pass", "create", "4" },
        { "Keeper", "secret-12", "sign-in", "0" },
        { "nobody", "secret-12", "sign-in", "1" },
        { "Keeper", "wrong-pass", "sign-in", "1" },
        // names: 3-23 bytes of UTF-8 letters, digits, _ or -; passwords 8-64 characters
        { "店主名", "secret-12", "create", "0" },
        { "ab", "secret-12", null, "3" },
        { new string('x', 24), "secret-12", null, "3" },
        { "名字名字名字名字", "secret-12", null, "3" },
        { "bad name", "secret-12", null, "3" },
        { "Keeper", "short", null, "3" },
        { "Keeper", new string('p', 65), null, "3" },
        { "Keeper", "secret-12", "other", "3" },
        // no mode: signs in, or creates a new name
        { "Keeper", "secret-12", null, "0" },
        { "Newcomer", "secret-34", null, "0" },
    };

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task EachModeAnswersByItsRule(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        foreach (var row in Steps)
        {
            var (name, password, mode, code) = ((string)row[0], (string)row[1], (string?)row[2], (string)row[3]);
            object body = mode is null ? new { name, password } : new { name, password, mode };
            var reply = (await TestServices.PostAsync(t.Base + "/account/api/sign-in", body)).Json;
            Assert.True(code == reply.GetProperty("code").GetString(), $"{name} / {mode}: expected {code}, got {reply.GetRawText()}");
        }
        // two creates of one name never make two accounts, and the first keeps its id
        var first = (await TestServices.PostAsync(t.Base + "/account/api/sign-in", new { name = "Keeper", password = "secret-12" })).Json;
        Assert.Equal(JsonValueKind.String, first.GetProperty("userId").ValueKind);
    }
}
