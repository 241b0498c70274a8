/*
 * Checks that the migrations match the current model and that a database of the first schema can
 * be upgraded by starting the server on it. The upgrade tests migrate an empty database to the
 * first schema only, insert an account with raw SQL, start a server on the same storage and then
 * log in as that account. SQLite and PostgreSQL share the seeding and the checks, so what is
 * written there must work on both.
 */
using System.Net;
using Kolvane.Server.Storage;
using Kolvane.Server.Tests.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Kolvane.Server.Tests.Storage;

public sealed class MigrationTests
{
    /// <summary>
    /// Serves both as the migration target when seeding and as the name looked for in each
    /// provider's list, so it must equal the migration's id in both.
    /// </summary>
    private const string firstSchema = "20261222000000_InitialSchema";

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public void Neither_provider_finds_the_model_ahead_of_the_migrations(string provider)
    {
        // What "dotnet ef migrations has-pending-model-changes" asks; no connection is needed for it.
        using var db = new DesignTimeContextFactory().CreateDbContext(["--provider", provider]);

        // Compares the model with the snapshot kept beside the migrations, so it fails when an
        // entity was changed and no migration was added for that provider.
        Assert.False(db.Database.HasPendingModelChanges());
        Assert.Contains(firstSchema, db.Database.GetMigrations());
    }

    [Fact]
    public async Task A_sqlite_database_of_the_first_schema_upgrades_in_place_and_keeps_its_accounts()
    {
        var dataDir = Directory.CreateTempSubdirectory("kolvane-migrate-").FullName;
        // The path must be the one the server opens under its DataDir, or it would start on a new,
        // empty database. Pooling is off so that no handle stays on the file once a context is
        // disposed.
        var options = new DbContextOptionsBuilder<KolvaneDbContext>()
            .UseSqlite($"Data Source={Path.Combine(dataDir, "kolvane.db")};Pooling=False").Options;
        await using (var old = new KolvaneDbContext(options))
        {
            await SeedFirstSchemaAsync(old);
        }

        // Starting the server is what applies the remaining migrations. The block ends its life
        // before the folder is deleted.
        await using (var upgraded = await RunningServer.StartAsync(new ServerSetup { DataDir = dataDir }))
        {
            await AssertUpgradedAsync(upgraded, options);
        }

        Directory.Delete(dataDir, recursive: true);
    }

    [SkippableFact]
    public async Task A_postgres_database_of_the_first_schema_upgrades_in_place_and_keeps_its_accounts()
    {
        // Only picks a name and builds a connection string; the database itself comes into being
        // when the seeding migrates.
        var database = PostgresDatabase.Create();
        try
        {
            var options = new DbContextOptionsBuilder<KolvaneDbContext>().UseNpgsql(database.ConnectionString).Options;
            await using (var old = new KolvaneDbContext(options))
            {
                await SeedFirstSchemaAsync(old);
            }

            await using var upgraded = await RunningServer.StartAsync(new ServerSetup { Postgres = database.ConnectionString });
            await AssertUpgradedAsync(upgraded, options);
        }
        finally
        {
            await database.DropAsync();
        }
    }

    /// <summary>The tables exactly as the first release made them, with one verified account in them.</summary>
    private static async Task SeedFirstSchemaAsync(KolvaneDbContext db)
    {
        // Giving the migrator a target stops it there; migrating without one would go to the
        // newest schema and leave nothing to upgrade. The next line proves that exactly one
        // migration was applied.
        await db.GetService<IMigrator>().MigrateAsync(firstSchema);
        Assert.Equal([firstSchema], await db.Database.GetAppliedMigrationsAsync());
        // Hashes with the server's own hasher, so the later login can succeed with the known
        // password. The cost is set very low: 64 KiB and one pass.
        var hash = await new Kolvane.Server.Security.PasswordHasher(Microsoft.Extensions.Options.Options.Create(
            new Kolvane.Server.Hosting.PasswordHashingOptions { MemoryKiB = 64, Iterations = 1, Parallelism = 1 })).HashAsync(TestAccounts.Password);
        var (settings, empty) = ("{\"lang\":\"de\"}", "{}");
        // Raw SQL is used because saving an entity would write the columns of today's model, which
        // the first schema may lack. The holes become parameters, so each provider stores booleans
        // and numbers in its own form. The JSON texts come from variables because their braces
        // would be read as holes here.
        await db.Database.ExecuteSqlAsync($"""
            INSERT INTO "users" ("UserName", "UserNameKey", "Email", "EmailKey", "PasswordHash", "EmailVerified", "CreatedAt",
                "TermsVersion", "NewsletterOptIn", "LocalImportDone", "GameSettings", "UserGames")
            VALUES ('oldtimer', 'OLDTIMER', 'old@example.org', 'OLD@EXAMPLE.ORG', {hash}, {true}, {0L}, '1.0', {false}, {true}, {settings}, {empty})
            """);
    }

    private static async Task AssertUpgradedAsync(RunningServer server, DbContextOptions<KolvaneDbContext> options)
    {
        await using (var db = new KolvaneDbContext(options))
        {
            Assert.Empty(await db.Database.GetPendingMigrationsAsync());
        }

        // A wrong password lands in a table the first schema did not have.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.PostAsync("/auth/login", new { login = "oldtimer", password = "not the password" })).Status);
        // Succeeds only if the password hash and the verified flag survived the upgrade.
        var session = await server.LoginAsync("oldtimer", "old@example.org");

        var prefs = await server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        Assert.Equal("{\"lang\":\"de\"}", prefs.Text("game_settings"));
        Assert.True(prefs.Flag("local_import_done"));
        // Registers and logs in a new account, which shows that the upgraded tables take new rows
        // as well as keeping old ones.
        var fresh = await server.NewSessionAsync();
        Assert.NotEqual(session.AccessToken, fresh.AccessToken);
    }
}
