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
        UPDATE "users" SET "GameSettings" = @settings, "UserGames" = @games
        WHERE "Id" = @id RETURNING "LocalImportDone"
        """;

    /// <summary>Stores both blobs; answers the import mark, or null when the user row is gone.</summary>
    public static async Task<bool?> RunAsync(KolvaneDbContext db, int id, string settings, string games)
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
            Prepare(command, id, settings, games);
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

    internal static void Prepare(System.Data.Common.DbCommand command, int id, string settings, string games)
    {
        command.CommandText = Sql;
        Add(command, "@settings", settings);
        Add(command, "@games", games);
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
