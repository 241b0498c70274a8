using Npgsql;

namespace Kolvane.Server.Tests.Storage;

/// <summary>
/// A fresh database per test on the cluster named by KOLVANE_TEST_PG. Without the variable the tests are
/// skipped, except under CI, where a missing database must fail rather than pass unseen.
/// </summary>
public sealed class PostgresDatabase
{
    public const string Variable = "KOLVANE_TEST_PG";

    private PostgresDatabase(string connectionString, string name)
    {
        ConnectionString = connectionString;
        Name = name;
    }

    public string ConnectionString { get; }

    public string Name { get; }

    public static PostgresDatabase Create()
    {
        var configured = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(configured))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            {
                Assert.Fail($"{Variable} is not set under CI: run .ci/postgres.sh and pass its connection string");
            }

            Skip.If(true, $"{Variable} is not set: PostgreSQL storage tests skipped (bash .ci/postgres.sh prints a connection string)");
        }

        var name = $"kolvane_t_{Guid.NewGuid():N}";
        var builder = new NpgsqlConnectionStringBuilder(configured) { Database = name };
        return new PostgresDatabase(builder.ConnectionString, name);
    }

    /// <summary>The server creates the database at start; this removes it afterwards.</summary>
    public async Task DropAsync()
    {
        NpgsqlConnection.ClearAllPools();
        var admin = new NpgsqlConnectionStringBuilder(ConnectionString) { Database = "postgres", Pooling = false };
        await using var connection = new NpgsqlConnection(admin.ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = $"DROP DATABASE IF EXISTS \"{Name}\" WITH (FORCE)";
        await command.ExecuteNonQueryAsync();
    }
}
