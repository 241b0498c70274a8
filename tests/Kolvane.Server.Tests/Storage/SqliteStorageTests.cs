/*
 * Runs the inherited storage tests on the setup's default SQLite storage.
 */
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests.Storage;

public sealed class SqliteStorageTests : StorageTests
{
    protected override Task<ServerSetup> CreateStorageAsync(ServerSetup setup) => Task.FromResult(setup);
}
