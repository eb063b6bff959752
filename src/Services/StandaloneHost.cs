using System.Net;
using System.Net.Sockets;
using Garrow.Services.Endpoints;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Garrow.Services;

/// <summary>
/// The standalone executable: the services' pipeline behind the generic host (the slim <see cref="WebApplication"/>
/// builder), with configuration from appsettings.json, the environment and the arguments, console logs with time and
/// level, health checks, TLS through Kestrel's own settings, forwarded headers behind a proxy and a drained stop.
/// Every start-up failure is one line on standard error, "cannot start: ...", and exit code 1; a clean stop exits 0.
/// The embedded instance inside the game does not use this (<see cref="ServicesHost"/>: Kestrel made by hand).
/// </summary>
public static class StandaloneHost
{
    public const int ExitStopped = 0;
    public const int ExitCannotStart = 1;

    /// <summary>
    /// The category of the lines that say what runs and when it starts and stops (the build line first): shown at
    /// Information whatever the other levels, unless the operator names this category itself, as ASP.NET Core's
    /// "Microsoft.Hosting.Lifetime" is kept at Information when the rest of the log is quiet.
    /// </summary>
    public const string LifetimeCategory = "Garrow.Hosting.Lifetime";

    /// <summary>A setting: its configuration key (appsettings.json, "Garrow__..." variables), the short variable and argument names it also has, and what it is.</summary>
    public sealed record Setting(string Key, string? Variable, string? Argument, string Meaning);

    /// <summary>Every setting of the services' own (Kestrel's and the logging's are their own sections).</summary>
    public static readonly Setting[] Settings =
    [
        new("Garrow:Urls", "GARROW_URLS", "--urls", "addresses to listen on, ';'-separated (default http://127.0.0.1:8080; https needs a certificate)"),
        new("Garrow:Database", "GARROW_DB", "--db", "an SQLite file path, or a PostgreSQL connection string (Host=... or postgres://...) (required)"),
        new("Garrow:Content", "GARROW_CONTENT", "--content", "the content folder holding tables/ and config/ (default: content beside the executable)"),
        new("Garrow:Archive:Password", "GARROW_ARCHIVE_PW", null, "the archive cipher's key, 16, 24 or 32 characters (required)"),
        new("Garrow:Archive:Iv", "GARROW_ARCHIVE_IV", null, "the archive cipher's IV, 16 characters (required)"),
        new("Garrow:Archive:GameId", "GARROW_ARCHIVE_GAMEID", null, "the game id the archive bodies carry, a positive number (required)"),
        new("Garrow:Archive:MaxArchiveBytes", "GARROW_ARCHIVE_MAXARCHIVEBYTES", null, "the largest archive text in bytes; archive and bind bodies may be twice as large (default 33554432)"),
        new("Garrow:Archive:LargeBodyBudgetBytes", "GARROW_ARCHIVE_LARGEBODYBUDGETBYTES", null, "bytes of bodies past 1 MB read at once (default 100663296)"),
        new("Garrow:Archive:ReplyCacheBytes", "GARROW_ARCHIVE_REPLYCACHEBYTES", null, "bytes the download's kept replies of unchanged archives may hold; 0 keeps none (default 67108864)"),
        new("Garrow:Analytics:AppId", "GARROW_ANALYTICS_APPID", null, "the analytics app id (reported when missing; default \"garrow\")"),
        new("Garrow:Analytics:AppKey", "GARROW_ANALYTICS_APPKEY", null, "the analytics app key the signs are checked with (reported when missing)"),
        new("Garrow:Sessions:Key", "GARROW_SESSION_KEY", null, "the session tokens' key, 32+ characters, the same for every instance over one database (reported when missing)"),
        new("Garrow:Sessions:PasswordIterations", "GARROW_PASSWORD_ITERATIONS", null, "PBKDF2 iterations of a new password hash (default 100000)"),
        new("Garrow:Shutdown:DrainSeconds", "GARROW_DRAIN_SECONDS", "--drain-seconds", "how long a stop waits for requests in flight before it cuts them (default 10)"),
        new("Garrow:Log:Format", "GARROW_LOG_FORMAT", "--log-format", "\"text\" (one line per entry: time, level, message) or \"json\" (default text)"),
        new("Garrow:Proxy:KnownProxies", "GARROW_KNOWN_PROXIES", null, "','-separated addresses of the reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed (default: loopback only)"),
    ];

    private static readonly string[] usage =
    [
        "usage: Garrow.Services [--urls URLS] [--db FILE|CONNECTION] [--content DIR] [--config FILE] [--drain-seconds N] [--log-format text|json] [--Section:Key=value ...]",
        "       Garrow.Services --version | --help",
        "Settings come from appsettings.json beside the executable, the file --config names, the environment and the arguments, later ones winning:",
    ];

    /// <summary>Runs the services until a stop signal; the process's exit code.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length == 1 && args[0] is "--version" or "-v")
        {
            Console.WriteLine(ServicesBuild.Describe());
            return ExitStopped;
        }
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            foreach (var line in usage)
                Console.WriteLine(line);
            foreach (var s in Settings)
                Console.WriteLine($"  {s.Key}{(s.Variable is null ? "" : " | " + s.Variable)}{(s.Argument is null ? "" : " | " + s.Argument)}: {s.Meaning}");
            Console.WriteLine("  Kestrel:Certificates:Default:Path and :Password: the TLS certificate (a .pfx, or a PEM with :KeyPath) for https addresses");
            Console.WriteLine("exit codes: 0 stopped cleanly (or --help, --version), 1 could not start (the one line on standard error names the cause)");
            return ExitStopped;
        }
        try
        {
            return await RunCheckedAsync(args);
        }
        catch (StartFailure e)
        {
            await Console.Error.WriteLineAsync("cannot start: " + e.Message);
            return ExitCannotStart;
        }
    }

    // a start-up failure with its one line
    private sealed class StartFailure(string message) : Exception(message);

    private static async Task<int> RunCheckedAsync(string[] args)
    {
        // a stop signal before the port opens (the store may take the connect time-out of an unreachable database):
        // the start is abandoned and the process exits 0, where the runtime's own handling would end it with 143;
        // once the host has started, its own handlers stop it and this one only passes the signal on
        using var stopRequested = new CancellationTokenSource();
        void Stop(System.Runtime.InteropServices.PosixSignalContext signal)
        {
            signal.Cancel = true;
            stopRequested.Cancel();
        }
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        var (switches, configFile) = ParseArguments(args);
        if (configFile is not null && !File.Exists(configFile))
            throw new StartFailure(Directory.Exists(configFile) ? $"the configuration file {configFile} is a folder" : $"the configuration file {configFile} does not exist");
        WebApplicationBuilder builder;
        try
        {
            // the builder reads appsettings.json beside the executable itself (the sources below replace its own), so a
            // damaged file fails here first
            builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
            var sources = builder.Configuration;
            sources.Sources.Clear();
            // the services' own default levels, below every source so that an operator's Logging:LogLevel:* wins: the
            // request line is the services' own (the framework's would name the query string, and the install
            // report's names an id); the readiness check logs a change of the store's state itself, with its cause,
            // once, where the framework's line would repeat "Unhealthy" at every probe
            sources.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
                ["Logging:LogLevel:Microsoft.Extensions.Diagnostics.HealthChecks"] = "None",
            });
            sources.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
            if (configFile is not null)
                sources.AddJsonFile(Path.GetFullPath(configFile), optional: false, reloadOnChange: false);
            sources.AddEnvironmentVariables();
            // the short variables (GARROW_ARCHIVE_PW ...) as their keys, above the long form
            sources.AddInMemoryCollection(Settings.Where(s => s.Variable is not null && Environment.GetEnvironmentVariable(s.Variable) is not null)
                .Select(s => new KeyValuePair<string, string?>(s.Key, Environment.GetEnvironmentVariable(s.Variable!))));
            sources.AddInMemoryCollection(switches);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new StartFailure("the configuration cannot be read: " + Causes(e));
        }
        var config = builder.Configuration;
        CheckLogLevels(config);

        var database = config["Garrow:Database"];
        if (string.IsNullOrWhiteSpace(database))
            throw new StartFailure("no database: set Garrow:Database (GARROW_DB or --db) to an SQLite file or a PostgreSQL connection string");
        var keys = ServicesKeys.FromEnvironment(name => Settings.First(s => s.Variable == name).Key is var key ? config[key] : null, out var missing);
        if (keys is null)
        {
            // named as a settings file names them, with the variable beside: "Garrow:Archive:Password (GARROW_ARCHIVE_PW: 16, 24 or 32 characters)"
            foreach (var s in Settings.Where(s => s.Variable is not null))
                missing = missing!.Replace(s.Variable + " (", $"{s.Key} ({s.Variable}: ", StringComparison.Ordinal);
            throw new StartFailure("missing or malformed settings: " + missing);
        }
        var maxArchive = Number(config, "Garrow:Archive:MaxArchiveBytes", 32 * 1024 * 1024, 1024, int.MaxValue / 2);
        var budget = Number(config, "Garrow:Archive:LargeBodyBudgetBytes", 96L * 1024 * 1024, 1024 * 1024, long.MaxValue);
        var replyCache = Number(config, "Garrow:Archive:ReplyCacheBytes", 64L * 1024 * 1024, 0, long.MaxValue);
        var iterations = Number(config, "Garrow:Sessions:PasswordIterations", 100_000, 10_000, 10_000_000);
        var drain = Number(config, "Garrow:Shutdown:DrainSeconds", 10, 0, 3600);
        var format = config["Garrow:Log:Format"] ?? "text";
        if (format is not ("text" or "json"))
            throw new StartFailure($"Garrow:Log:Format is \"{format}\": \"text\" or \"json\"");
        var urls = (config["Garrow:Urls"] ?? "http://127.0.0.1:8080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var proxies = new List<IPAddress>();
        foreach (var text in (config["Garrow:Proxy:KnownProxies"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            proxies.Add(IPAddress.TryParse(text, out var ip) ? ip : throw new StartFailure($"Garrow:Proxy:KnownProxies: \"{text}\" is not an address"));

        // the arena's bots and the welcome mail come from the content: without it the services would seed nothing and
        // mail built-in texts, so they refuse to start and say what is missing
        var contentFolder = config["Garrow:Content"];
        var content = ArenaContent.Load(null, contentFolder);
        if (content.IsStandIn)
            throw new StartFailure(content.Problem + " (name the content folder with --content DIR)");

        builder.Logging.ClearProviders();
        if (format == "json")
            builder.Logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        else
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            });
        // the start-up failures are the one line below, not the host's own report with its stack
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // the lifetime lines at Information through every Default, provider or prefix level, unless the category is named
        if (!config.GetSection("Logging").AsEnumerable().Any(e => e.Key.EndsWith(":LogLevel:" + LifetimeCategory, StringComparison.OrdinalIgnoreCase)))
            builder.Logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(LifetimeCategory, LogLevel.Information);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(drain));
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // the endpoints cap their own bodies; Kestrel's limit is only the outer bound
            k.Limits.MaxRequestBodySize = 2L * maxArchive + 1024 * 1024;
        });
        var endpoints = config.GetSection("Kestrel:Endpoints").GetChildren().Any();
        if (!endpoints)
            builder.WebHost.UseUrls(urls);
        var store = new StoreReadiness();
        builder.Services.AddHealthChecks().AddCheck("store", store, tags: ["ready"]);
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (var ip in proxies)
                o.KnownProxies.Add(ip);
        });

        WebApplication built;
        try
        {
            built = builder.Build();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // a setting the framework's own sections (Kestrel, Logging) cannot use
            throw new StartFailure("the settings cannot be used: " + Causes(e));
        }
        await using var app = built;
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        var logger = loggers.CreateLogger("Garrow.Services");
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        var where = Where(database);
        var log = new ServicesLog(logger, null);
        var lifetimeLog = new ServicesLog(loggers.CreateLogger(LifetimeCategory), null);
        // the build line first, so that two builds' logs are told apart however quiet the rest is
        lifetimeLog.Info($"{ServicesBuild.Describe()} starting: {where}, content {contentFolder ?? "beside the executable"}, drain {drain} s");
        var absent = Settings.Where(s => s.Key is "Garrow:Analytics:AppId" or "Garrow:Analytics:AppKey" && string.IsNullOrEmpty(config[s.Key])).Select(s => $"{s.Key} ({s.Variable})").ToList();
        if (absent.Count > 0)
            log.Warning($"not set: {string.Join(", ", absent)}; analytics requests signed with another key are refused");
        if (keys.SessionKey.Length < 32)
            log.Warning("Garrow:Sessions:Key (GARROW_SESSION_KEY) is not set or shorter than 32 characters: sessions are signed with a key of this process, so they end when it stops and other instances do not accept them");

        var options = new ServicesOptions
        {
            ContentFolder = contentFolder,
            Content = content,
            Urls = urls,
            Database = database,
            Keys = keys,
            Logger = logger,
            Stopping = lifetime.ApplicationStopping,
            MaxArchiveBytes = maxArchive,
            LargeBodyBudgetBytes = budget,
            ArchiveReplyCacheBytes = replyCache,
            PasswordIterations = iterations,
        };
        var pipeline = new ServicesPipeline(options, ct: stopRequested.Token);
        store.Pipeline = pipeline;
        // the store opened, migrated and seeded before the port opens: a database that cannot be used is a start-up failure
        pipeline.Begin();
        try
        {
            await pipeline.Ready.WaitAsync(stopRequested.Token);
        }
        catch (OperationCanceledException) when (stopRequested.IsCancellationRequested)
        {
            return await StoppedBeforeReady(pipeline, lifetimeLog, $"the store ({where}) was being made ready", drain);
        }
        catch (Exception e)
        {
            throw new StartFailure($"the store ({where}) {StoreCause(e)}");
        }
        log.Info($"store ready ({pipeline.Timings})");

        app.UseForwardedHeaders();
        app.UseHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false });
        app.UseHealthChecks("/readyz", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });
        app.UseHealthChecks("/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready") });
        app.Run(pipeline.Handle);

        try
        {
            await app.StartAsync();
        }
        catch (Exception e)
        {
            await pipeline.DisposeAsync();
            throw new StartFailure(ListenCause(e, endpoints ? "the addresses of Kestrel:Endpoints" : string.Join(";", urls), endpoints ? "Kestrel:Endpoints" : "Garrow:Urls is " + string.Join(";", urls)));
        }
        lifetimeLog.Info($"listening on {string.Join(", ", app.Urls)} ({where}); SIGTERM or Ctrl+C stops, draining up to {drain} s");
        using var stopping = lifetime.ApplicationStopping.Register(() =>
            lifetimeLog.Info($"stopping: {pipeline.Context.Metrics.InFlight} requests in flight, draining up to {drain} s"));
        // a signal that came while the host started (or any later one) stops it as the host's own handlers do
        using var passOn = stopRequested.Token.Register(lifetime.StopApplication);
        await app.WaitForShutdownAsync();
        // the handlers of cut requests end as soon as they see the cut; the store closes after them
        for (var i = 0; i < 100 && pipeline.Context.Metrics.InFlight > 0; i++)
            await Task.Delay(20);
        await pipeline.DisposeAsync();
        lifetimeLog.Info($"stopped: {pipeline.Context.Metrics.Cut} requests cut by the stop");
        return ExitStopped;
    }

    // a stop before the port opened: what was begun is closed (its own work sees the stop and ends; a driver that
    // does not is left after the drain time) and one line says so
    private static async Task<int> StoppedBeforeReady(ServicesPipeline pipeline, ServicesLog lifetimeLog, string during, int drain)
    {
        try
        {
            await pipeline.AbandonAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(Math.Max(1, drain)));
        }
        catch (TimeoutException)
        {
            // the store's connect goes on in the background; the process ends anyway
        }
        lifetimeLog.Info($"stopped before it was ready: the stop came while {during}");
        return ExitStopped;
    }

    // the known switches to their keys; "--Section:Key=value" or "--Section:Key value" set any key; "--config FILE"
    private static (Dictionary<string, string?> Switches, string? ConfigFile) ParseArguments(string[] args)
    {
        var switches = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        string? configFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length < 3)
                throw new StartFailure($"unknown argument \"{arg}\" (see --help)");
            var name = arg[2..];
            string? value = null;
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            else if (i + 1 < args.Length)
                value = args[++i];
            if (value is null)
                throw new StartFailure($"--{name} needs a value (see --help)");
            if (name == "config")
            {
                configFile = value;
                continue;
            }
            var key = Settings.FirstOrDefault(s => s.Argument == "--" + name)?.Key ?? (name.Contains(':', StringComparison.Ordinal) ? name : null);
            switches[key ?? throw new StartFailure($"unknown option --{name} (see --help)")] = value;
        }
        return (switches, configFile);
    }

    private static T Number<T>(ConfigurationManager config, string key, T fallback, T min, T max)
        where T : struct, System.Numerics.INumber<T>
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        return T.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new StartFailure($"{key} is \"{text}\": a number from {min} to {max}");
    }

    // the database for the log and the failure line: the SQLite path, or PostgreSQL's host and database (never the password)
    private static string Where(string database)
    {
        var d = database.Trim();
        if (!Store.ServicesStores.IsPostgres(d))
            return "sqlite " + Path.GetFullPath(d);
        try
        {
            var b = d.StartsWith("postgres", StringComparison.OrdinalIgnoreCase) && d.Contains("://", StringComparison.Ordinal)
                ? new Npgsql.NpgsqlConnectionStringBuilder { Host = new Uri(d).Host, Port = new Uri(d).Port > 0 ? new Uri(d).Port : 5432, Database = new Uri(d).AbsolutePath.Trim('/') }
                : new Npgsql.NpgsqlConnectionStringBuilder(d);
            return $"postgres {b.Host}:{b.Port}/{b.Database}";
        }
        catch (Exception e) when (e is ArgumentException or FormatException or UriFormatException)
        {
            throw new StartFailure("Garrow:Database is not a usable PostgreSQL connection string: " + e.Message);
        }
    }

    // the messages down the chain that say why: "the database's schema 3 is newer than this build's 2", "unable to open database file", ...
    private static string Causes(Exception e)
    {
        var causes = new List<string>();
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is AggregateException { InnerException: { } only })
            {
                inner = only;
            }
            var message = inner switch
            {
                Microsoft.Data.Sqlite.SqliteException s => "SQLite: " + s.Message,
                Npgsql.PostgresException p => "PostgreSQL: " + p.MessageText,
                SocketException s => "cannot be reached: " + s.Message,
                _ => inner.Message,
            };
            if (inner is Store.StoreUnavailableException && inner.InnerException is not null && message.StartsWith("the services database failed", StringComparison.Ordinal))
                continue;
            causes.Add(message.Split('\n')[0].Trim().TrimEnd('.'));
        }
        return string.Join("; ", causes.Distinct());
    }

    private static string StoreCause(Exception e) => "cannot be used: " + Causes(e);

    // the levels of the Logging section ("Logging:LogLevel:Default", "Logging:Console:LogLevel:...") as the framework
    // reads them, checked here so that a mistyped one is named (the framework's own refusal names only the value)
    private static void CheckLogLevels(ConfigurationManager config)
    {
        foreach (var (key, value) in config.GetSection("Logging").AsEnumerable())
        {
            var parts = key.Split(':');
            if (parts.Length >= 3 && string.Equals(parts[^2], "LogLevel", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(value)
                && !Enum.TryParse<LogLevel>(value, ignoreCase: true, out _))
                throw new StartFailure($"{key} is \"{value}\": Trace, Debug, Information, Warning, Error, Critical or None");
        }
    }

    private static string ListenCause(Exception e, string where, string setting)
    {
        var root = e;
        while (root.InnerException is { } next)
            root = next;
        if (e is IOException io && (io.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || io.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase)))
            return $"{io.Message.Split('\n')[0]} (another process listens there; {setting})";
        if (e is System.Security.Cryptography.CryptographicException or FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException || e.Message.Contains("certificate", StringComparison.OrdinalIgnoreCase))
            return $"the TLS certificate (Kestrel:Certificates:Default:Path and :Password) is unusable: {e.GetType().Name}: {e.Message.Split('\n')[0]}";
        return $"cannot listen on {where}: {e.GetType().Name}: {e.Message.Split('\n')[0]}{(root != e ? " (" + root.Message.Split('\n')[0] + ")" : "")}";
    }

    // readiness: the store is open, migrated and answers one read now. A change is logged once with its cause (a probe
    // every few seconds would otherwise repeat it), and the return once.
    private sealed class StoreReadiness : IHealthCheck
    {
        private string? problem;

        public ServicesPipeline? Pipeline { get; set; }

        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            if (Pipeline is not { Context.StoreIsReady: true } p)
                return HealthCheckResult.Unhealthy("the store is not ready");
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                await p.Context.Store.PingAsync(timeout.Token);
                if (Interlocked.Exchange(ref problem, null) is not null)
                    p.Log.Info("readiness: the store answers again");
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (!cancellationToken.IsCancellationRequested)
            {
                var cause = e is OperationCanceledException ? "no answer within 5 s" : Causes(e);
                if (Interlocked.Exchange(ref problem, cause) != cause)
                    p.Log.Warning("readiness: the store does not answer: " + cause);
                return HealthCheckResult.Unhealthy("the store does not answer");
            }
        }
    }
}
