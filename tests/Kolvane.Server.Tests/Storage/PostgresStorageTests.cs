/*
 * Runs the inherited storage tests on PostgreSQL.
 */
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests.Storage;

public sealed class PostgresStorageTests : StorageTests
{
    private PostgresDatabase? database;

    protected override Task<ServerSetup> CreateStorageAsync(ServerSetup setup)
    {
        // Created once per test instance, so later setups reuse it; stays null when creation skips
        // the test, leaving nothing to drop.
        database ??= PostgresDatabase.Create();
        return Task.FromResult(setup with { Postgres = database.ConnectionString });
    }

    protected override Task DropStorageAsync() => database?.DropAsync() ?? Task.CompletedTask;
}
