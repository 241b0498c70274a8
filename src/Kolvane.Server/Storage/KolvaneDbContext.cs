/*
 * Maps users and their tokens for Entity Framework and lets a pool reuse contexts. A pool calls
 * LeaseTo before handing a context out, and the next dispose runs the callback instead of closing.
 * A lease covers one dispose, so it must be renewed for every hand-out; without one, disposing
 * closes the context as usual.
 */
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Storage;

public sealed class KolvaneDbContext(DbContextOptions<KolvaneDbContext> options) : DbContext(options)
{
    /// <summary>
    /// Non-null only while leased.
    /// </summary>
    private Action<KolvaneDbContext>? release;

    public DbSet<UserRecord> Users => Set<UserRecord>();

    public DbSet<RefreshTokenRecord> RefreshTokens => Set<RefreshTokenRecord>();

    public DbSet<AccessTokenRecord> AccessTokens => Set<AccessTokenRecord>();

    public DbSet<VerificationTokenRecord> VerificationTokens => Set<VerificationTokenRecord>();

    /// <summary>While leased from a pool, disposing hands the context back instead of closing it.</summary>
    internal void LeaseTo(Action<KolvaneDbContext> onRelease) => release = onRelease;

    public override void Dispose()
    {
        // The exchange clears the lease before the callback runs, because the callback may lease
        // this context out again at once and clearing afterwards would erase the new lease. It
        // also lets only one of two overlapping disposes return the context.
        if (Interlocked.Exchange(ref release, null) is { } onRelease)
        {
            onRelease(this);
            return;
        }

        base.Dispose();
    }

    public override ValueTask DisposeAsync()
    {
        // Keep in step with Dispose: "await using" ends here, plain "using" there.
        if (Interlocked.Exchange(ref release, null) is { } onRelease)
        {
            onRelease(this);
            return ValueTask.CompletedTask;
        }

        return base.DisposeAsync();
    }

    protected override void OnModelCreating(ModelBuilder modelBuilder)
    {
        // Names and types here must match the hand-written migration, which serves SQLite and PostgreSQL alike.
        modelBuilder.Entity<UserRecord>(user =>
        {
            user.ToTable("users");
            user.HasKey(u => u.Id);
            // Uniqueness is enforced on the key column, not on the name itself, so two racing
            // inserts of one key cannot both succeed.
            user.HasIndex(u => u.UserNameKey).IsUnique();
            user.HasIndex(u => u.EmailKey).IsUnique();
        });
        modelBuilder.Entity<RefreshTokenRecord>(token =>
        {
            token.ToTable("refresh_tokens");
            token.HasKey(t => t.Id);
            // Token lookups go by hash and expect at most one row; the unique index serves both.
            token.HasIndex(t => t.TokenHash).IsUnique();
            // Revocation filters by family, and the clean-up at login by user.
            token.HasIndex(t => t.FamilyId);
            token.HasIndex(t => t.UserId);
            // The records have no navigation properties, so the relation is declared by type and
            // key alone. Deleting a user deletes the tokens too.
            token.HasOne<UserRecord>().WithMany().HasForeignKey(t => t.UserId).OnDelete(DeleteBehavior.Cascade);
        });
        modelBuilder.Entity<AccessTokenRecord>(token =>
        {
            token.ToTable("access_tokens");
            token.HasKey(t => t.Id);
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
    }
}
