using System.Collections;
using System.Diagnostics;
using Garrow.Engine;
using Garrow.Game.Tests.State;
using Garrow.Services;
using IdleGarrow.Main;
using IdleGarrow.State;
using Keelwork;
using VARNIX;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>The desktop's local account form against the real game services (SQLite in a temporary folder).</summary>
public sealed class LocalAccountOnTheServicesTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public LocalAccountOnTheServicesTests() => Garrow.Engine.HostScope.Open();

    private const string password = "Pw-0f-Tester!";

    private readonly StateHarness h = new();
    private readonly List<string> lines = [];
    private IDisposable? sink;
    private ServicesHost services = null!;

    public async Task InitializeAsync()
    {
        sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(h.Folder.Path, "services.db"),
            Keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "k"),
            SeedArenaBots = false,
            PasswordIterations = 10_000,
        });
    }

    public async Task DisposeAsync()
    {
        sink?.Dispose();
        await services.DisposeAsync();
        h.Dispose();
    }

    private LocalAccountForm Form() => new(h.Container, LocalAccountClient.ForBase(services.BaseAddress));

    /// <summary>Fills and submits a form; the outcome when it ended, else null with its refusal text.</summary>
    private (LocalAccountOutcome? Outcome, LocalAccountForm Form) Submit(string name, string pw, bool create)
    {
        var form = Form();
        LocalAccountOutcome? outcome = null;
        form.Finished += o => outcome = o;
        form.Name = name;
        form.Password = pw;
        if (form.Submit(create))
        {
            // the field's copy is gone as soon as the request is on its way
            Assert.Equal("", form.Password);
            var watch = Stopwatch.StartNew();
            while (form.Busy && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                h.Host.Step();
                Thread.Sleep(1);
            }
            Assert.False(form.Busy, "no answer");
        }
        return (outcome, form);
    }

    [Fact]
    public void CreateSignInRefusalsAndTheLockWorkAndThePasswordIsKeptNowhere()
    {
        // create
        var (created, _) = Submit("tester", password, create: true);
        Assert.True(created!.Ok);
        Assert.StartsWith("u", created.UserId);
        Assert.Equal("tester", created.UserName);
        // a second create of the name is refused with its own text
        var (taken, takenForm) = Submit("Tester", password, create: true);
        Assert.Null(taken);
        Assert.Equal(LocalAccountForm.TakenId, TextId(takenForm.Notice));
        // sign in: the same user id
        var (signedIn, _) = Submit("tester", password, create: false);
        Assert.Equal(created.UserId, signedIn!.UserId);
        // a wrong password and an unknown name get the one text
        var (_, wrong) = Submit("tester", "not-the-password", create: false);
        var (_, unknown) = Submit("nobody-here", password, create: false);
        Assert.Equal(LocalAccountForm.WrongId, TextId(wrong.Notice));
        Assert.Equal(wrong.Notice, unknown.Notice);
        // a form that breaks the rules sends nothing
        foreach (var (n, p) in new[] { ("ab", password), (new string('x', 24), password), ("tester", "short"), ("tester", new string('p', 65)) })
        {
            var form = Form();
            form.Name = n;
            form.Password = p;
            Assert.False(form.Submit(create: false));
            Assert.Equal(LocalAccountForm.FormRuleId, TextId(form.Notice));
        }
        // five failures in all lock the name, even for the right password
        for (var i = 0; i < 4; i++)
            Submit("tester", "wrong-password-" + i, create: false);
        var (locked, lockedForm) = Submit("tester", password, create: false);
        Assert.Null(locked);
        Assert.Equal(LocalAccountForm.LockedId, TextId(lockedForm.Notice));

        // the password is in no file of the data folder (the services' database included: only its hash), and in no log line
        var bytes = System.Text.Encoding.UTF8.GetBytes(password);
        foreach (var file in Directory.EnumerateFiles(h.Folder.Path, "*", SearchOption.AllDirectories))
        {
            byte[] content;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                content = new byte[stream.Length];
                stream.ReadExactly(content);
            }
            Assert.True(content.AsSpan().IndexOf(bytes) < 0, "the password is in " + file);
        }
        lock (lines)
            Assert.DoesNotContain(lines, l => l.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void ACancelEndsTheFormAsUserCancelAndClearsThePassword()
    {
        var form = Form();
        LocalAccountOutcome? outcome = null;
        form.Finished += o => outcome = o;
        form.Password = password;
        form.Cancel();
        Assert.Equal(LoginFailedReason.UserCancel, outcome!.Reason);
        Assert.Equal("", form.Password);
        Assert.False(form.Submit(create: false));
    }

    // texts fall back to their English defaults without a language table: match them back to their ids
    private static string TextId(string notice) => notice switch
    {
        "Wrong name or password" => LocalAccountForm.WrongId,
        "This name is taken" => LocalAccountForm.TakenId,
        "Names are 3-23 bytes, passwords 8-64 characters" => LocalAccountForm.FormRuleId,
        _ when notice.StartsWith("Too many tries", StringComparison.Ordinal) => LocalAccountForm.LockedId,
        _ => notice,
    };
}
