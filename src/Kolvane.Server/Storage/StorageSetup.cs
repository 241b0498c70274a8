using Kolvane.Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Kolvane.Server.Storage;

/// <summary>Picks the database: PostgreSQL when a connection string names one, else SQLite in the data folder.</summary>
public static class StorageSetup
{
    public const string PostgresConnectionName = "Postgres";

    public static void AddKolvaneStorage(this IServiceCollection services, IConfiguration configuration, string dataDir)
    {
        services.AddSingleton<StorageFaults>();
        var postgres = configuration.GetConnectionString(PostgresConnectionName);
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            services.AddDbContextPool<KolvaneDbContext>(options => Quiet(options).UseNpgsql(postgres));
            services.AddSingleton(new WriteGate(serialize: false));
            services.AddSingleton<Security.SharedRateLimitStore>();
            return;
        }

        var database = Path.Combine(dataDir, "kolvane.db");
        // It holds e-mail addresses and password hashes.
        DataFolder.PrepareDatabase(database);
        var sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = database,
            Pooling = false,
        }.ToString();
        services.AddSingleton(provider => new SqliteConnectionPool(sqlite, provider.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton<SqlitePrefsBatcher>();
        // Disposing the scope's context hands it back to the pool.
        services.AddScoped(provider => provider.GetRequiredService<SqliteConnectionPool>().Rent());
        services.AddSingleton(new WriteGate(serialize: true));
    }

    /// <summary>Creates the database if needed and brings it to the newest schema.</summary>
    public static void MigrateKolvaneStorage(this IServiceProvider services)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<KolvaneDbContext>();
        db.Database.Migrate();
        if (db.Database.IsSqlite())
        {
            db.Database.ExecuteSqlRaw("PRAGMA journal_mode=WAL;");
        }
    }

    /// <summary>
    /// EF writes each failed command and query with its stack trace, which buries the log while the database is
    /// away; those go to debug, and the failure reaches the log once through the request that met it.
    /// </summary>
    internal static DbContextOptionsBuilder Quiet(DbContextOptionsBuilder options) => options.ConfigureWarnings(w => w.Log(
        (RelationalEventId.CommandError, LogLevel.Debug),
        (RelationalEventId.ConnectionError, LogLevel.Debug),
        (RelationalEventId.TransactionError, LogLevel.Debug),
        (CoreEventId.QueryIterationFailed, LogLevel.Debug),
        (CoreEventId.SaveChangesFailed, LogLevel.Debug)));
}
