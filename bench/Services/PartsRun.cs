using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Garrow.Services;
using Garrow.Services.Endpoints;
using Garrow.Services.Store;

namespace Garrow.Bench.Services;

/// <summary>
/// Not a benchmark: the services' own work for one upload and one download of the load run's body (a 200 KB save,
/// 287 KB enciphered), step by step on one thread with no HTTP around it, over a fresh SQLite file: each step's
/// median and fastest time and the bytes allocated per call. What the load run's CPU per request is made of,
/// without the machine's other load spreading it (the fastest of many calls is the step's own cost).
///   dotnet bench/bin/Release/net10.0/Garrow.Bench.dll --services-parts [calls, default 400]
/// </summary>
internal static class PartsRun
{
    private static readonly ServicesKeys keys = new("0123456789abcdef0123456789abcdef", "fedcba9876543210", 77, "bench", "bench-key") { SessionKey = new string('s', 48) };

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var calls = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 400;
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "garrow-bench-parts-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var bytes = new byte[150 * 1024];
            new Random(40).NextBytes(bytes);
            var save = Convert.ToBase64String(bytes);
            var cipher = new ServicesCipher(keys);
            // the game's writer escapes "+", as the serializer does
            byte[] Body(int i) => Encoding.UTF8.GetBytes(cipher.Encrypt(JsonSerializer.Serialize(new
            {
                player_id = "player-0", game_id = 77, update_time = i, progress = (i % 2 == 0 ? "Q" : "R") + save[1..], account_source = 0, channel = "desktop", type = "binary",
            })));
            byte[][] bodies = [Body(0), Body(1)];
            Console.WriteLine($"upload body {bodies[0].Length / 1024} KB; {calls} calls per step; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            await using var store = new SqliteServicesStore(Path.Combine(folder, "services.db"));
            await store.MigrateAsync();
            var meta = new StoredArchive("", "dev", "binary", 1, "desktop");
            var buffer = new byte[bodies[0].Length];
            var rows = new List<(string Step, double Median, double Fastest, double Bytes)>();

            async Task Step(string step, Func<int, Task> call)
            {
                // warm: the tiered compiler's optimised code comes some 100 ms after a method's 30th call
                var warm = Stopwatch.StartNew();
                for (var i = 0; i < 50 || warm.Elapsed < TimeSpan.FromSeconds(1.5); i++)
                    await call(i);
                var times = new double[calls];
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                for (var i = 0; i < calls; i++)
                {
                    var started = Stopwatch.GetTimestamp();
                    await call(i);
                    times[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
                }
                var perCall = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)calls;
                Array.Sort(times);
                rows.Add((step, times[calls / 2], times[0], perCall));
            }

            // the upload: Kestrel's copy into the services' buffer stands for the read; then each step on that buffer
            await Step("upload: copy the 287 KB body (what a bare read costs beside the socket)", i =>
            {
                bodies[i % 2].CopyTo(buffer, 0);
                return Task.CompletedTask;
            });
            await Step("upload: copy + decipher (Base64, AES-CBC, in the body's buffer)", i =>
            {
                bodies[i % 2].CopyTo(buffer, 0);
                cipher.TryDecryptInPlace(buffer);
                return Task.CompletedTask;
            });
            await Step("upload: copy + decipher + the archive text and the request record", i =>
            {
                bodies[i % 2].CopyTo(buffer, 0);
                var plain = cipher.TryDecryptInPlace(buffer);
                var (others, _) = ServicesHttp.TakeLargeTextUtf8(buffer.AsMemory(0, plain), "progress", 32 * 1024 * 1024, knownUtf8: false);
                WireRequests.Parse(others, ServicesRequestJson.Default.ArchiveRequest).Checked();
                return Task.CompletedTask;
            });
            byte[][] texts = [Encoding.UTF8.GetBytes("Q" + save[1..]), Encoding.UTF8.GetBytes("R" + save[1..])];
            await Step("upload: the store's write (sighting, archive, commit), alone in its batch", i =>
                store.UploadArchiveUtf8Async("player-0", 0, texts[i % 2], meta with { UpdateTime = i }, 1_000));
            // the saves above differ in their first byte alone, so SQLite rewrites one page of the row in place; a
            // game's save (a zip) changes through, and mostly changes its length too
            var other = new byte[bytes.Length];
            new Random(41).NextBytes(other);
            byte[][] changed = [texts[0], Encoding.UTF8.GetBytes(Convert.ToBase64String(other))];
            await Step("upload: the store's write, each save changed through (the same length)", i =>
                store.UploadArchiveUtf8Async("player-0", 0, changed[i % 2], meta with { UpdateTime = i }, 1_000));
            byte[][] lengths = [texts[0], Encoding.UTF8.GetBytes(Convert.ToBase64String(other) + "AAAA")];
            await Step("upload: the store's write, each save changed through and of another length", i =>
                store.UploadArchiveUtf8Async("player-0", 0, lengths[i % 2], meta with { UpdateTime = i }, 1_000));

            // the download: the archive the last upload left
            await Step("download: the store's read (before: the progress as a string)", _ => store.GetArchiveAsync("player-0", 0));
            await Step("download: the store's read (the progress's bytes into a pooled buffer)", async _ =>
            {
                using var a = await store.GetArchiveUtf8Async("player-0", 0);
            });
            using (var archive = await store.GetArchiveUtf8Async("player-0", 0))
            {
                var text = await store.GetArchiveAsync("player-0", 0);
                await Step("download: the reply (before: the serializer from the string, enciphered, Base64)", _ =>
                {
                    var plain = new System.Buffers.ArrayBufferWriter<byte>(text!.Progress.Length + text.Progress.Length / 8 + 512);
                    using (var w = new Utf8JsonWriter(plain))
                        JsonSerializer.Serialize(w, new ArchiveDownloadReply("0", new ArchiveData(text.Progress, text.DeviceId, text.UpdateTime.ToString(CultureInfo.InvariantCulture), text.DataType)), ServicesJson.Default.ArchiveDownloadReply);
                    var reply = ServicesHttp.RentBuffer(ServicesCipher.Base64Length(plain.WrittenCount));
                    cipher.EncryptToBase64Utf8(plain.WrittenSpan, reply);
                    ServicesHttp.ReturnBuffer(reply);
                    return Task.CompletedTask;
                });
                await Step("download: the reply's JSON from the bytes", _ =>
                {
                    ServicesHttp.ReturnBuffer(ArchiveReplyJson.Write(archive!, out _)!);
                    return Task.CompletedTask;
                });
                await Step("download: the reply's JSON from the bytes + enciphered + Base64", _ =>
                {
                    var plain = ArchiveReplyJson.Write(archive!, out var length)!;
                    var reply = ServicesHttp.RentBuffer(ServicesCipher.Base64Length(length));
                    cipher.EncryptInPlaceToBase64Utf8(plain, length, reply);
                    ServicesHttp.ReturnBuffer(reply);
                    ServicesHttp.ReturnBuffer(plain);
                    return Task.CompletedTask;
                });
            }
            Console.WriteLine("| step | median us | fastest us | bytes allocated per call |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var (step, median, fastest, allocatedBytes) in rows)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {step} | {median:0} | {fastest:0} | {allocatedBytes:0} |"));
            Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
