/*
 * Maps the server's accounts, tokens and limit counters to tables, and lets a context be reused
 * instead of closed. A pool calls LeaseTo with a callback before handing the context out; the next
 * Dispose or DisposeAsync then runs that callback in place of the real disposal. Without a lease,
 * disposal goes to the base class as usual. OnModelCreating sets the keys, indexes and cascades
 * that the queries and raw SQL elsewhere in the storage code rely on.
 */
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Storage;

public sealed class KolvaneDbContext(DbContextOptions<KolvaneDbContext> options) : DbContext(options)
{
    /// <summary>
    /// Null unless leased. Disposal clears it, so LeaseTo must be called again for each new lease.
    /// </summary>
    private Action<KolvaneDbContext>? release;

    public DbSet<UserRecord> Users => Set<UserRecord>();

    public DbSet<RefreshTokenRecord> RefreshTokens => Set<RefreshTokenRecord>();

    public DbSet<AccessTokenRecord> AccessTokens => Set<AccessTokenRecord>();

    public DbSet<VerificationTokenRecord> VerificationTokens => Set<VerificationTokenRecord>();

    public DbSet<LoginThrottleRecord> LoginThrottles => Set<LoginThrottleRecord>();

    public DbSet<RateLimitRecord> RateLimits => Set<RateLimitRecord>();

    /// <summary>While leased from a pool, disposing hands the context back instead of closing it.</summary>
    internal void LeaseTo(Action<KolvaneDbContext> onRelease) => release = onRelease;

    public override void Dispose()
    {
        // The swap reads and clears in one step, so of two simultaneous disposals only one gets
        // the callback. It is cleared before the call because the callback may lease the context
        // out again at once.
        if (Interlocked.Exchange(ref release, null) is { } onRelease)
        {
            onRelease(this);
            return;
        }

        base.Dispose();
    }

    public override ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref release, null) is { } onRelease)
        {
            onRelease(this);
            return ValueTask.CompletedTask;
        }

        return base.DisposeAsync();
    }

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        // One set of migrations serves SQLite and PostgreSQL: no column types here, each provider maps the CLR types.
        modelBuilder.Entity<UserRecord>(user =>
        {
            user.ToTable("users");
            user.HasKey(u => u.Id);
            // Uniqueness rests on the key columns, so the database itself refuses a second account
            // with the same key.
            user.HasIndex(u => u.UserNameKey).IsUnique();
            user.HasIndex(u => u.EmailKey).IsUnique();
        });
        modelBuilder.Entity<RefreshTokenRecord>(token =>
        {
            token.ToTable("refresh_tokens");
            token.HasKey(t => t.Id);
            token.HasIndex(t => t.TokenHash).IsUnique();
            token.HasIndex(t => t.FamilyId);
            token.HasIndex(t => t.UserId);
            token.HasOne<UserRecord>().WithMany().HasForeignKey(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });
        modelBuilder.Entity<AccessTokenRecord>(token =>
        {
            token.ToTable("access_tokens");
            token.HasKey(t => t.Id);
            // HotQueries.LiveAccessToken expects at most one row per hash, which this index
            // guarantees.
            token.HasIndex(t => t.TokenHash).IsUnique();
            token.HasIndex(t => t.FamilyId);
            token.HasIndex(t => t.UserId);
            token.HasOne<UserRecord>().WithMany().HasForeignKey(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });
        modelBuilder.Entity<VerificationTokenRecord>(token =>
        {
            token.ToTable("verification_tokens");
            token.HasKey(t => t.Id);
            token.HasIndex(t => t.TokenHash).IsUnique();
            token.HasIndex(t => t.UserId);
            token.HasOne<UserRecord>().WithMany().HasForeignKey(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });
        modelBuilder.Entity<LoginThrottleRecord>(throttle =>
        {
            throttle.ToTable("login_throttles");
            throttle.HasKey(t => t.UserId);
            // The key is the user's own id, so it must be set by the caller and not generated.
            throttle.Property(t => t.UserId).ValueGeneratedNever();
            throttle.HasOne<UserRecord>().WithOne().HasForeignKey<LoginThrottleRecord>(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });
        modelBuilder.Entity<RateLimitRecord>(limit =>
        {
            limit.ToTable("rate_limits");
            // The upsert in SharedRateLimitStore names this column in ON CONFLICT, which needs a
            // unique key.
            limit.HasKey(l => l.Key);
            // Serves the sweep that deletes windows more than a day old.
            limit.HasIndex(l => l.WindowStart);
        });
    }
}
