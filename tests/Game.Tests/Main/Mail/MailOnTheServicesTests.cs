using Garrow.Services;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;

namespace Garrow.Game.Tests.Main.Mail;

/// <summary>The game's mail client against the real game services over HTTP (SQLite in a temporary folder).</summary>
public sealed class MailOnTheServicesTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public MailOnTheServicesTests() => Garrow.Engine.HostScope.Open();

    private readonly TempFolder folder = new();
    private ServicesHost services = null!;

    public async Task InitializeAsync()
    {
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(folder.Path, "services.db"),
            Keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "k"),
            SeedArenaBots = false,
        });
        // a first answer from a cold server on a loaded machine has taken longer than the mail client's 6 s
        // time-out: one request here, with all the time it needs, so the test measures the mail and not the start
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var warm = await http.GetAsync(services.BaseAddress + "/status");
    }

    public async Task DisposeAsync()
    {
        await services.DisposeAsync();
        folder.Dispose();
    }

    private MailHarness Client(string player, MailHarness? sameFolder = null)
    {
        var h = new MailHarness(sameFolder: sameFolder, transport: new HttpMailTransport(reachable: () => true), baseAddress: services.BaseAddress + "/mail/");
        h.Host.UserId = player;
        return h;
    }

    private static void List(MailHarness h)
    {
        h.Mail.RequestMailsFromServer();
        h.FramesUntil(() => !h.Mail.IsRequestingMails);
    }

    private static bool Run(MailHarness h, Action<Action<bool>> action)
    {
        bool? result = null;
        action(ok => result = ok);
        h.FramesUntil(() => result is not null);
        return result!.Value;
    }

    [Fact]
    public void APlayersWelcomeMailIsListedOnceReadClaimedAndDeletedAndNobodyElseCanTouchIt()
    {
        using var a = Client("player-A");
        var grants = a.Record<ClaimMailAttachmentItemsEvent>();
        List(a);
        var welcome = Assert.Single(a.Stored).Value;
        Assert.Equal((1, false, false, 100L), (welcome.type, welcome.isRead, welcome.isClaimedAttachments, welcome.mailRewardItemList.Single().count));
        Assert.Equal(welcome.id, a.Mail.LastMailId);
        // the next poll brings nothing new, and no second welcome
        a.Mail.LastMailId = 0;
        List(a);
        Assert.Single(a.Stored);

        // another player has their own welcome and cannot read, claim or delete A's
        using var b = Client("player-B", sameFolder: a);
        // the second client shares the folder: it starts from A's file, which it forgets
        b.Stored.Clear();
        b.Mail.LastMailId = 0;
        List(b);
        Assert.NotEqual(welcome.id, Assert.Single(b.Stored).Key);
        var foreign = b.Add(welcome.id, items: [(1000, "1000", 100)]);
        Assert.False(Run(b, done => b.Mail.ReadMail(foreign, done)));
        Assert.False(Run(b, done => b.Mail.ClaimMailAttachmentById(foreign, done)));
        // the server holds no such mail for B (404): it leaves B's list only, and A's flow below still finds it
        Assert.True(Run(b, done => b.Mail.DeleteMail(foreign, done)));
        Assert.False(b.Stored.ContainsKey(welcome.id));

        Assert.True(Run(a, done => a.Mail.ReadMail(welcome, done)));
        Assert.True(Run(a, done => a.Mail.ClaimMailAttachmentById(welcome, done)));
        Assert.Equal(100L, Assert.Single(Assert.Single(grants).MailAttachmentItemsList).count);
        Assert.True(Run(a, done => a.Mail.DeleteMail(welcome, done)));
        Assert.Empty(a.Stored);
        a.Mail.LastMailId = 0;
        List(a);
        Assert.Empty(a.Stored);
    }
}
