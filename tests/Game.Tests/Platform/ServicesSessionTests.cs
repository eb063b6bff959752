/*
 * Runs the game's mail transport against a services host started for the test on a temporary
 * database, and follows one session from sign-in through refusal to renewal. xUnit awaits
 * InitializeAsync before the test and DisposeAsync after it, so the host is up for the whole body.
 * The test and the host share one clock object, which lets the test age a token without waiting.
 */
using System.Text;
using Garrow.Services;
using QZLibraryGameMail;
using VARNIX;

namespace Garrow.Game.Tests.Platform;

/// <summary>The game's sessions against the real services: signed in on first use, renewed once refused.</summary>
public sealed class ServicesSessionTests : IAsyncLifetime
{
    public ServicesSessionTests() => Garrow.Engine.HostScope.Open();

    /// <summary>
    /// Stands still until Now is assigned, so a token grows older for the services only when the
    /// test says so.
    /// </summary>
    private sealed class MovableClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly TempFolder folder = new();
    private readonly MovableClock clock = new();
    private ServicesHost services = null!;

    public async Task InitializeAsync() =>
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(folder.Path, "services.db"),
            Keys = new ServicesKeys("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "garrow-test", "k"),
            SeedArenaBots = false,
            Clock = clock,
        });

    public async Task DisposeAsync()
    {
        // The host goes first because its database file lies in the folder that is deleted next.
        await services.DisposeAsync();
        folder.Dispose();
    }

    [Fact]
    public async Task ARequestSignsInAndARefusedTokenIsRenewedByTheNextRequest()
    {
        var transport = new HttpMailTransport(reachable: () => true);
        var address = services.BaseAddress + "/mail/messages";
        var body = Encoding.UTF8.GetBytes("{\"playerId\":\"renewing-player\",\"lastMailId\":0,\"language\":10}");
        Assert.Equal(200, (await transport.SendAsync(address, "POST", body, CancellationToken.None)).Status);

        // the services' clock runs past the token the game holds: that request is refused, the next signs in again
        clock.Now += SessionTokens.Lifetime + TimeSpan.FromMinutes(1);
        // The refusal reaches the caller: the transport does not repeat the request itself, so
        // whoever gets a 401 has to send again.
        Assert.Equal(401, (await transport.SendAsync(address, "POST", body, CancellationToken.None)).Status);
        Assert.Equal(200, (await transport.SendAsync(address, "POST", body, CancellationToken.None)).Status);

        // the device's key is kept in the persistent folder, owner-only, and names this device's player only
        var keyFile = Path.Combine(Garrow.Engine.Storage.AppStorage.PersistentDataPath, ServicesSession.DeviceKeyFileName);
        Assert.Equal(ServicesSession.DeviceKey(), File.ReadAllText(keyFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // Names the player that the requests above signed in, but with another key, and is posted
        // without the transport so that the game's own key plays no part.
        var stranger = Encoding.UTF8.GetBytes("{\"playerId\":\"renewing-player\",\"deviceKey\":\"another-device-key-0123456789abcdef01234\"}");
        using var http = new HttpClient();
        using var refused = await http.PostAsync(services.BaseAddress + ServicesSession.SessionPath, new ByteArrayContent(stranger));
        // The refusal is read from the code in the reply's body; the HTTP status is not checked.
        Assert.Contains("\"code\":\"1\"", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
