using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using QZLibraryGameMail;
using QZLibraryGameMail.Events;
using QZLibraryGameMail.Models;
using QZLibraryGameMail.Utilities;

namespace Garrow.Bench.Mail;

/// <summary>
/// The mail with 200 stored mails, none expired: the library's frame event (the expiry check and the poll timer),
/// making the bytes of "mail.dat" (the write itself is the writer thread's), and opening the mail box.
/// </summary>
[MemoryDiagnoser]
public class MailBenchmarks
{
    private sealed class Offline : IMailTransport
    {
        public bool IsReachable() => false;

        public Task<MailReply> SendAsync(string address, string method, byte[] body, CancellationToken cancel) => Task.FromResult(MailReply.Failed("offline"));
    }

    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private MailModel model = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterSystem(new ShopSystem());
        container.RegisterUtility<IMailTransport>(new Offline());
        container.RegisterUtility<IMailSystemUtility>(new MailSystemUtility(container));
        var mail = container.GetSystem<MailHandleSystem>().Mail;
        model = mail.Model!;
        var now = (long)VARNIX.Time.DateTime.NowTotalSeconds;
        for (var id = 1; id <= 200; id++)
        {
            var m = new MailContentInfoItem
            {
                id = id, type = id % 5 == 0 ? 2 : 1, isRead = id % 3 == 0, sendTime = now - id * 60, expiryTime = now + 30L * 86400,
                title = "Mail number " + id, body = "A body of some length, as a mail would carry it, for mail number " + id + ".",
                tip = "tip", limitVersion = id % 7 == 0 ? "1.2.0" : "", isClaimedAttachments = id % 2 == 0,
            };
            m.mailRewardItemList.Add(new MailAttachmentItem { type = 1000, id = "1000", count = id });
            model.AddMailContentInfoItem(m);
        }
        MailTemplates.EnsureRegistered();
        // warm: the templates are built once and the view is cached after its first opening
        ui.OpenPanel<MailView>();
        ui.ClosePanel<MailView>(null, false);
        host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        model.Flush();
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>The library's per-frame work (target under 5 µs, nothing allocated).</summary>
    [Benchmark]
    public void UpdateMailEvent() => container.SendEvent(new UpdateMailEvent());

    /// <summary>The bytes of "mail.dat" for 200 mails, made on the main thread (target under 2 ms).</summary>
    [Benchmark]
    public int EncodeMailFile() => model.ToBytes().Length;

    /// <summary>Opening the mail box on its mail tab with its list (target under 10 ms).</summary>
    [Benchmark]
    public void OpenMailView()
    {
        ui.OpenPanel<MailView>();
        host.Step();
        ui.ClosePanel<MailView>(null, false);
        host.Step();
    }
}
