using Garrow.Services;

// the standalone services: dotnet run --project src/Services -- --urls URL --db FILE|CONNECTION [--content DIR]
// (keys from GARROW_ARCHIVE_PW, GARROW_ARCHIVE_IV, GARROW_ARCHIVE_GAMEID, GARROW_ANALYTICS_APPID, GARROW_ANALYTICS_APPKEY,
// and the session key from GARROW_SESSION_KEY: at least 32 characters, the same for every instance over one database;
// the content folder, holding tables/ and config/, defaults to "content" beside the executable, else the checkout's)
string? urls = null, db = null, contentFolder = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--urls" when i + 1 < args.Length:
            urls = args[++i];
            break;
        case "--db" when i + 1 < args.Length:
            db = args[++i];
            break;
        case "--content" when i + 1 < args.Length:
            contentFolder = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Garrow.Services --urls http://0.0.0.0:8080 --db services.db|\"Host=...;Database=...\" [--content DIR]");
            return 0;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}
if (string.IsNullOrWhiteSpace(urls) || string.IsNullOrWhiteSpace(db))
{
    Console.Error.WriteLine("both --urls and --db are needed");
    return 2;
}
var keys = ServicesKeys.FromEnvironment(Environment.GetEnvironmentVariable, out var missing);
if (keys is null)
{
    Console.Error.WriteLine("missing or malformed: " + missing);
    return 2;
}
// the arena's bots and the welcome mail come from the content: without it the services would seed nothing and mail
// built-in texts, so they refuse to start and say what is missing
var content = ArenaContent.Load(null, contentFolder);
if (content.IsStandIn)
{
    Console.Error.WriteLine("cannot start: " + content.Problem + " (name the content folder with --content DIR)");
    return 1;
}
if (keys.SessionKey.Length < 32)
    Console.Error.WriteLine("GARROW_SESSION_KEY is not set (or shorter than 32 characters): sessions are signed with a key of this process, so they end when it stops and other instances do not accept them");
var options = new ServicesOptions
{
    ContentFolder = contentFolder,
    Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    Database = db,
    Keys = keys,
    Log = Console.WriteLine,
    MaxArchiveBytes = int.TryParse(Environment.GetEnvironmentVariable("GARROW_ARCHIVE_MAXARCHIVEBYTES"), out var max) && max > 0 ? max : 32 * 1024 * 1024,
};
await using var host = await ServicesHost.StartAsync(options);
Console.WriteLine($"[Services] listening on {string.Join(", ", options.Urls)} ({host.Store.Backend}); Ctrl+C stops");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
return 0;
