using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Kolvane.Server.Storage;

/// <summary>
/// The context for "dotnet ef": SQLite by default, PostgreSQL with "-- --provider postgres". Migrations are
/// written to serve both, so either provider must find the model and the snapshot in step.
/// </summary>
public sealed class DesignTimeContextFactory : IDesignTimeDbContextFactory<KolvaneDbContext>
{
    public KolvaneDbContext CreateDbContext(string[] args)
    {
        var options = new DbContextOptionsBuilder<KolvaneDbContext>();
        var at = Array.IndexOf(args, "--provider");
        var provider = at >= 0 && at + 1 < args.Length ? args[at + 1] : "sqlite";
        // Design-time commands never connect; the connection strings only pick the provider.
        if (provider.Equals("postgres", StringComparison.OrdinalIgnoreCase))
        {
            options.UseNpgsql("Host=127.0.0.1;Database=kolvane_design");
        }
        else
        {
            options.UseSqlite("Data Source=kolvane-design.db");
        }

        return new KolvaneDbContext(options.Options);
    }
}
