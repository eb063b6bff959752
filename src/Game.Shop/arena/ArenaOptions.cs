using System.Globalization;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// Developer options of the arena: "--game-arena-ready" opens the arena this run (a save without tickets gets five
/// through the reward grant), "--game-arena-server URL" sends this run's arena requests to URL, "--game-arena-seed N"
/// plays every duel of the run with seed N. Off unless given; each is logged when on.
/// </summary>
public sealed class ArenaOptions
{
    public const string ReadyOption = "--game-arena-ready";
    public const string ServerOption = "--game-arena-server";
    public const string SeedOption = "--game-arena-seed";
    public const string ShotsOption = "--game-arena-shots";

    /// <summary>The tickets a ready save without any gets: "1003:1004:5".</summary>
    public const string ReadyTickets = "1003:1004:5";

    private static readonly ArenaOptions off = new();

    public bool Ready { get; init; }

    public string Server { get; init; } = "";

    public int? Seed { get; init; }

    public static ArenaOptions Of(IArchitecture? architecture) => architecture?.GetUtility<ArenaOptions>() ?? off;

    /// <summary>The options of a command line; a bad value is logged and the option left off.</summary>
    public static ArenaOptions Parse(IReadOnlyList<string> args)
    {
        var ready = false;
        var server = "";
        int? seed = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case ReadyOption:
                    ready = true;
                    break;
                case ServerOption:
                    if (value is not null && Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Query.Length == 0
                        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
                        server = value.TrimEnd('/');
                    else
                        Log.Error("[ArenaOptions] " + ServerOption + " needs an https address, or http on a loopback address; the settings' server stands");
                    break;
                case SeedOption:
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s >= 0)
                        seed = s;
                    else
                        Log.Error("[ArenaOptions] " + SeedOption + " needs a whole number from 0; duels take the clock's seed");
                    break;
            }
        }
        return new ArenaOptions { Ready = ready, Server = server, Seed = seed };
    }

    /// <summary>Reads the options into <paramref name="architecture"/> (nothing when none is given).</summary>
    public static void Install(IArchitecture architecture, IReadOnlyList<string> args)
    {
        var o = Parse(args);
        if (!o.Ready && o.Server.Length == 0 && o.Seed is null)
            return;
        if (architecture.GetUtility<ArenaOptions>() is null)
            architecture.RegisterUtility(o);
        if (o.Server.Length > 0 && architecture.GetUtility<PvpServerOption>() is null)
            architecture.RegisterUtility(new PvpServerOption(o.Server));
        if (o.Seed is { } seed && architecture.GetUtility<PvpSeedOption>() is null)
            architecture.RegisterUtility(new PvpSeedOption(seed));
        Log.Info("[ArenaOptions] " + string.Join(", ", new[]
        {
            o.Ready ? ReadyOption + ": the arena is open this run" : null,
            o.Server.Length > 0 ? ServerOption + ": arena requests go to " + o.Server : null,
            o.Seed is { } n ? SeedOption + ": every duel plays seed " + n.ToString(CultureInfo.InvariantCulture) : null,
        }.Where(t => t is not null)));
    }
}

/// <summary>This run's arena duel seed ("--game-arena-seed N"), a utility of the container.</summary>
public sealed record PvpSeedOption(int Seed);

/// <summary>This run's arena server address ("--game-arena-server URL"), a utility of the container.</summary>
public sealed record PvpServerOption(string Address);
