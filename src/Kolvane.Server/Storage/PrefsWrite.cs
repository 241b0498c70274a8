using System.Data;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Storage;

/// <summary>
/// The preference write, the one frequent write: a single parameterised statement on the context's own
/// connection, past EF's query pipeline. Both SQLite and PostgreSQL take this SQL as it stands.
/// </summary>
public static class PrefsWrite
{
    internal const string Sql = """
        UPDATE "users" SET "GameSettings" = @settings, "UserGames" = @games, "PrefsVersion" = @version
        WHERE "Id" = @id
        """;

    private const string returning = """ RETURNING "LocalImportDone" """;

    /// <summary>
    /// Stores both blobs under a new version; answers the import mark, or null when the user row is gone or,
    /// with <paramref name="expected"/>, holds another version. The version test sits in the UPDATE's own
    /// WHERE, so of two writers based on one version exactly one wins: PostgreSQL re-reads a row it waited
    /// for, and SQLite writes one statement at a time.
    /// </summary>
    public static async Task<bool?> RunAsync(KolvaneDbContext db, int id, string settings, string games, long version, long[]? expected)
    {
        var connection = db.Database.GetDbConnection();
        var opened = connection.State != ConnectionState.Open;
        if (opened)
        {
            await connection.OpenAsync();
        }

        try
        {
            await using var command = connection.CreateCommand();
            Prepare(command, id, settings, games, version, expected);
            return Read(await command.ExecuteScalarAsync());
        }
        finally
        {
            if (opened)
            {
                await connection.CloseAsync();
            }
        }
    }

    internal static void Prepare(System.Data.Common.DbCommand command, int id, string settings, string games, long version, long[]? expected)
    {
        var sql = new System.Text.StringBuilder(Sql);
        if (expected is not null)
        {
            sql.Append(""" AND "PrefsVersion" IN (""");
            for (var i = 0; i < expected.Length; i++)
            {
                sql.Append(i == 0 ? "@expected0" : $", @expected{i}");
                Add(command, $"@expected{i}", expected[i]);
            }

            sql.Append(')');
        }

        command.CommandText = sql.Append(returning).ToString();
        Add(command, "@settings", settings);
        Add(command, "@games", games);
        Add(command, "@version", version);
        Add(command, "@id", id);
    }

    internal static bool? Read(object? result) =>
        result is null or DBNull ? null : Convert.ToBoolean(result, System.Globalization.CultureInfo.InvariantCulture);

    private static void Add(System.Data.Common.DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
