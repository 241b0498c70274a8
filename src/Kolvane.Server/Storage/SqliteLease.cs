using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Storage;

/// <summary>One request's SQLite connection, taken from the pool when first needed and given back at the end.</summary>
public sealed class SqliteLease(SqliteConnectionPool pool) : IDisposable
{
    private SqliteConnection? connection;

    public SqliteConnection Connection => connection ??= pool.Rent();

    public void Dispose()
    {
        if (connection is not null)
        {
            pool.Return(connection);
            connection = null;
        }
    }
}
