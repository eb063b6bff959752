using System.Data.Common;
using Garrow.Services.Store;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Garrow.Services.Tests;

/// <summary>
/// A database an older build made is brought to this build's schema when an instance starts over it, and keeps
/// its data; one a newer build made is refused rather than written in a shape this build does not know.
/// </summary>
public sealed class SchemaMigrationTests
{
    private const int CurrentSchema = 2;

    private static async Task<DbConnection> OpenAsync(TestServices t)
    {
        DbConnection c = t.Backend == "postgres" ? new NpgsqlConnection(t.Database) : new SqliteConnection("Data Source=" + t.Database);
        await c.OpenAsync();
        return c;
    }

    private static async Task<object?> RunAsync(TestServices t, string sql)
    {
        await using var c = await OpenAsync(t);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return await cmd.ExecuteScalarAsync();
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task AVersionOneDatabaseMigratesAndKeepsItsArchives(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        Assert.Equal(CurrentSchema, Convert.ToInt64(await RunAsync(t, "SELECT num FROM meta WHERE key = 'schema'"), System.Globalization.CultureInfo.InvariantCulture));
        // the database as version 1 left it: the archive text under the default storage, where a repetitive text
        // is kept compressed
        var old = string.Concat(Enumerable.Repeat("UEsDBAoAAAAA", 20_000));
        if (backend == "postgres")
            await RunAsync(t, "ALTER TABLE archives ALTER COLUMN progress SET STORAGE EXTENDED");
        await RunAsync(t, "UPDATE meta SET num = 1 WHERE key = 'schema'");
        await t.Store.PutArchiveAsync("p", 0, new(old, "dev", "binary", 100, "desktop"));
        if (backend == "postgres")
            Assert.True(Convert.ToInt64(await RunAsync(t, "SELECT pg_column_size(progress) FROM archives"), System.Globalization.CultureInfo.InvariantCulture) < old.Length / 10);

        var second = await t.StartAnotherAsync(bots: false);
        var store = second.Store;
        Assert.Equal(CurrentSchema, Convert.ToInt64(await RunAsync(t, "SELECT num FROM meta WHERE key = 'schema'"), System.Globalization.CultureInfo.InvariantCulture));
        if (backend == "postgres")
            Assert.Equal("e", await RunAsync(t, "SELECT attstorage::text FROM pg_attribute WHERE attrelid = 'archives'::regclass AND attname = 'progress'"));
        Assert.Equal(old, (await store.GetArchiveAsync("p", 0))!.Progress);
        // the kept text compares equal to the same text sent again, and a changed one replaces it
        Assert.Equal(100, await store.UploadArchiveAsync("p", 0, new(old, "dev", "binary", 200, "desktop"), 1_000));
        var changed = "Q" + old[1..];
        Assert.Equal(300, await store.UploadArchiveAsync("p", 0, new(changed, "dev", "binary", 300, "desktop"), 1_000));
        Assert.Equal(changed, (await store.GetArchiveAsync("p", 0))!.Progress);
    }

    [Theory]
    [MemberData(nameof(TestServices.Backends), MemberType = typeof(TestServices))]
    public async Task ADatabaseOfANewerSchemaIsRefused(string backend)
    {
        await using var t = await TestServices.StartAsync(backend, bots: false);
        await RunAsync(t, $"UPDATE meta SET num = {CurrentSchema + 1} WHERE key = 'schema'");
        var store = (SqlServicesStore)t.Store;
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.MigrateAsync());
        Assert.Equal(CurrentSchema + 1, Convert.ToInt64(await RunAsync(t, "SELECT num FROM meta WHERE key = 'schema'"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
