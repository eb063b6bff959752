namespace Garrow.Services.Store;

/// <summary>Picks the backend by the form of the database setting.</summary>
public static class ServicesStores
{
    /// <summary>A PostgreSQL connection string ("Host=..." or "postgres://...") gives the shared store; anything else is an SQLite file path.</summary>
    public static IServicesStore Open(string database)
    {
        var text = database.Trim();
        if (IsPostgres(text))
            return new PostgresServicesStore(text.StartsWith("postgres", StringComparison.OrdinalIgnoreCase) && text.Contains("://", StringComparison.Ordinal)
                ? FromUri(text)
                : text);
        return new SqliteServicesStore(text);
    }

    public static bool IsPostgres(string database) =>
        database.Contains("Host=", StringComparison.OrdinalIgnoreCase) || database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    // postgres://user:password@host:port/database as a key-value connection string
    private static string FromUri(string text)
    {
        var uri = new Uri(text);
        var builder = new Npgsql.NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port > 0 ? uri.Port : 5432,
            Database = uri.AbsolutePath.Trim('/'),
        };
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1)
            builder.Password = Uri.UnescapeDataString(user[1]);
        return builder.ConnectionString;
    }
}
