using Kolvane.Server.Hosting;
using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Operations;

/// <summary>
/// A consistent copy of a live SQLite database. A plain file copy misses what still sits in the write-ahead log
/// and may tear a page being written; VACUUM INTO reads one snapshot through SQLite, so the copy holds every
/// transaction committed before it began and none half, while the server keeps writing.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Writes the copy beside <paramref name="target"/> and renames it into place, so a reader of the target never sees half a copy.</summary>
    public static void Write(string databasePath, string target)
    {
        if (!File.Exists(databasePath))
        {
            throw new FileNotFoundException("no database at " + databasePath, databasePath);
        }

        target = Path.GetFullPath(target);
        // Renamed over the live database, the copy would take its place while the server writes on to the old file.
        var database = Path.GetFullPath(databasePath);
        if (new[] { "", "-wal", "-shm", "-journal" }.Any(suffix => SameFile(target, database + suffix)))
        {
            throw new IOException("the target is the database itself; choose a file outside the data folder");
        }

        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var partial = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".partial");
        try
        {
            // The copy holds password hashes and e-mail addresses: owner-only from its first byte. An empty file
            // is what VACUUM INTO accepts as its target.
            using (DataFolder.CreatePrivate(partial))
            {
            }

            var source = new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 30,
            }.ToString();
            using (var connection = new SqliteConnection(source))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // The file name goes in as a parameter: no path can change what the statement does.
                command.CommandText = "VACUUM INTO $target";
                command.Parameters.AddWithValue("$target", partial);
                command.ExecuteNonQuery();
            }

            File.Move(partial, target, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    private static bool SameFile(string a, string b)
    {
        if (string.Equals(a, b, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            return true;
        }

        // A link to the database names it too.
        var resolved = File.Exists(a) ? new FileInfo(a).ResolveLinkTarget(returnFinalTarget: true)?.FullName : null;
        return resolved is not null && string.Equals(resolved, b, StringComparison.Ordinal);
    }

    /// <summary>"ok" for a sound database file, else SQLite's first complaint.</summary>
    public static string Check(string databasePath)
    {
        var source = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(source);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string ?? "no answer";
    }
}
