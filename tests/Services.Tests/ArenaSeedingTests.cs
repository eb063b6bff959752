using System.Diagnostics;

namespace Garrow.Services.Tests;

/// <summary>
/// Where the arena's bots come from: the content folder named (or found beside the executable), never the built-in
/// stand-in, and again when the content's bots change.
/// </summary>
public sealed class ArenaSeedingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("garrow-arena-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // a content folder of two BattleLevel rows (street enemies) and three actors: two hero figures named "<prefix>
    // Brute" and "<prefix> Rat", and a clerk (no Language rows, so the names are the cells themselves)
    private string Content(string name, string prefix)
    {
        var tables = Directory.CreateDirectory(Path.Combine(root, name, "tables")).FullName;
        File.WriteAllLines(Path.Combine(tables, "BattleLevel.tsv"),
        [
            "key:string\tenemyName:string\tskinName:string\tweaponRange:string\tweaponMelee:string\tHp:float\tAtk:float",
            $"1\t{prefix} Dock Brute\tenemy1\t\t1032\t60\t8",
            $"2\t{prefix} Alley Rat\tenemy2\t1022\t1032\t77\t11",
        ]);
        File.WriteAllLines(Path.Combine(tables, "Actor.tsv"),
            ["key:string\tactorName:string\tactorType:int", $"1\t{prefix} Brute\t0", $"2\t{prefix} Rat\t0", $"3\t{prefix} Clerk\t1"]);
        File.WriteAllLines(Path.Combine(tables, "ArenaScene.tsv"), ["key:string\tname:string", "1\tYard"]);
        File.WriteAllLines(Path.Combine(tables, "Language.tsv"), ["key:string\tEnglish:lang"]);
        return Path.Combine(root, name);
    }

    private static async Task<string[]> BotNames(TestServices t) =>
        (await t.Store.Arena.TopAsync(200)).Where(p => p.IsBot).Select(p => p.Name).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task BotsComeFromTheNamedContentAndAreReseededWhenItChanges(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, content: Content("alpha", "Alpha"));
        Assert.Equal(["Alpha Brute", "Alpha Rat"], await BotNames(t));
        // every bot goes by the name of the figure it is drawn as (never a street enemy's, never the clerk's)
        var looks = (await t.Store.Arena.TopAsync(200)).Where(p => p.IsBot).Select(p => (p.Name, p.Avatar)).Distinct().Order().ToArray();
        Assert.Equal([("Alpha Brute", 1), ("Alpha Rat", 2)], looks);
        var status = (await TestServices.SendAsync(HttpMethod.Get, t.Base + "/status", null)).Json.GetProperty("arenaContent");
        Assert.Equal("tables", status.GetProperty("source").GetString());
        Assert.Equal(["Alpha Brute", "Alpha Rat"], status.GetProperty("botNames").EnumerateArray().Select(n => n.GetString()!).Order(StringComparer.Ordinal));

        // the same database started on other content: the same 50 bots, renamed
        await t.StartAnotherAsync(content: Content("beta", "Beta"));
        Assert.Equal(["Beta Brute", "Beta Rat"], await BotNames(t));
        Assert.Equal(ArenaBots.Count, (await t.Store.Arena.TopAsync(200)).Count(p => p.IsBot));

        // the store writes a version once: again is nothing, another is every bot
        var bots = ArenaBots.Build(ArenaContent.Load(null, Content("gamma", "Gamma")));
        var written = new List<int>();
        foreach (var version in new[] { ArenaBots.Version(bots), ArenaBots.Version(bots), ArenaBots.Version(bots) + 1 })
            written.Add(await t.Store.Arena.SeedBotsAsync(bots, version));
        Assert.Equal([ArenaBots.Count, 0, ArenaBots.Count], written);
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task StandInBotsAreNeverWrittenAndADatabaseThatHoldsThemIsReseeded(string backend)
    {
        // no tables in the named folder: the arena answers with the stand-in, the database gets none of it
        await using var t = await TestServices.StartAsync(backend, content: Directory.CreateDirectory(Path.Combine(root, "empty")).FullName);
        Assert.Empty(await BotNames(t));
        var status = (await TestServices.SendAsync(HttpMethod.Get, t.Base + "/status", null)).Json.GetProperty("arenaContent");
        Assert.Equal("stand-in", status.GetProperty("source").GetString());
        Assert.Contains("Rival 1", status.GetProperty("botNames").EnumerateArray().Select(n => n.GetString()));

        // a database an older build seeded with the stand-in (its flag held the bot count) takes the real bots
        await t.Store.Arena.SeedBotsAsync(ArenaBots.Build(ArenaContent.Fallback), ArenaBots.Count);
        Assert.Contains("Rival 1", await BotNames(t));
        await t.StartAnotherAsync(content: Content("alpha", "Alpha"));
        Assert.Equal(["Alpha Brute", "Alpha Rat"], await BotNames(t));
    }

    [Theory]
    [InlineData("missing", "no {0}/missing/tables/BattleLevel.tsv")]
    [InlineData("broken", "the arena tables in {0}/broken/tables are unreadable")]
    public async Task TheStandaloneServicesWithoutTheirContentExitOneNamingIt(string folder, string expected)
    {
        if (folder == "broken")
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "broken", "tables")).FullName, "BattleLevel.tsv"), "key:string\tHp:float\n1\tx\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Garrow.Services.dll"), "--urls", "http://127.0.0.1:0", "--db", Path.Combine(root, "s.db"), "--content", Path.Combine(root, folder) })
            start.ArgumentList.Add(a);
        start.Environment["GARROW_ARCHIVE_PW"] = TestServices.Keys.Pw;
        start.Environment["GARROW_ARCHIVE_IV"] = TestServices.Keys.Iv;
        start.Environment["GARROW_ARCHIVE_GAMEID"] = "77";
        start.Environment["GARROW_ANALYTICS_APPID"] = "garrow-test";
        start.Environment["GARROW_ANALYTICS_APPKEY"] = "test-app-key";
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the services did not exit");
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, process.ExitCode);
        Assert.Equal("", await stdout);
        var line = Assert.Single(lines);
        Assert.StartsWith("cannot start: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, root), line, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(root, "s.db")), "a database was made");
    }
}
