/*
 * Creates the users table and the three token tables with their keys, indexes and cascading
 * foreign keys, and drops them in Down. Users is created first and dropped last because the token
 * tables refer to it. CreateTokenIndexes adds the indexes common to the token tables; those on
 * FamilyId are added separately. Table and column names must agree with the model in
 * KolvaneDbContext, since EF builds its SQL from that model.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

namespace Kolvane.Server.Storage.Migrations;

/// <summary>
/// Written by hand so that one migration serves both providers: column types come from each provider's
/// mapping of the CLR type, and each provider reads only its own identity annotation.
/// </summary>
[DbContext(typeof(KolvaneDbContext))]
[Migration("20261222000000_InitialSchema")]
public sealed class InitialSchema : Migration
{
    /// <summary>
    /// Makes SQLite declare the key AUTOINCREMENT, which keeps it from handing out the id of a
    /// deleted row again.
    /// </summary>
    private const string sqliteAutoincrement = "Sqlite:Autoincrement";
    /// <summary>
    /// Without this annotation PostgreSQL would get a plain integer column, and inserts that leave
    /// Id to the database would fail.
    /// </summary>
    private const string npgsqlStrategy = "Npgsql:ValueGenerationStrategy";

    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // No column is given a name explicitly, so each takes the name of its member in the
        // anonymous type; renaming a member renames the column.
        migrationBuilder.CreateTable(
            name: "users",
            columns: table => new
            {
                Id = table.Column<int>(nullable: false)
                    .Annotation(sqliteAutoincrement, true)
                    .Annotation(npgsqlStrategy, NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                UserName = table.Column<string>(nullable: false),
                UserNameKey = table.Column<string>(nullable: false),
                Email = table.Column<string>(nullable: false),
                EmailKey = table.Column<string>(nullable: false),
                PasswordHash = table.Column<string>(nullable: false),
                EmailVerified = table.Column<bool>(nullable: false),
                CreatedAt = table.Column<long>(nullable: false),
                TermsVersion = table.Column<string>(nullable: false),
                TermsAcceptedAt = table.Column<long>(nullable: true),
                NewsletterOptIn = table.Column<bool>(nullable: false),
                LocalImportDone = table.Column<bool>(nullable: false),
                GameSettings = table.Column<string>(nullable: false),
                UserGames = table.Column<string>(nullable: false),
            },
            constraints: table => table.PrimaryKey("PK_users", x => x.Id));
        // The key columns carry the unique indexes, so UserName and Email themselves may repeat as
        // far as the database is concerned.
        migrationBuilder.CreateIndex("IX_users_UserNameKey", "users", "UserNameKey", unique: true);
        migrationBuilder.CreateIndex("IX_users_EmailKey", "users", "EmailKey", unique: true);

        // Times are plain long values, which both providers store and compare as numbers.
        // RotatedAt and RevokedAt are nullable because null means it has not happened, and
        // rotation tests for exactly that.
        migrationBuilder.CreateTable(
            name: "refresh_tokens",
            columns: table => new
            {
                Id = table.Column<long>(nullable: false)
                    .Annotation(sqliteAutoincrement, true)
                    .Annotation(npgsqlStrategy, NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                UserId = table.Column<int>(nullable: false),
                FamilyId = table.Column<string>(nullable: false),
                TokenHash = table.Column<string>(nullable: false),
                CreatedAt = table.Column<long>(nullable: false),
                ExpiresAt = table.Column<long>(nullable: false),
                RotatedAt = table.Column<long>(nullable: true),
                RevokedAt = table.Column<long>(nullable: true),
            },
            constraints: table =>
            {
                table.PrimaryKey("PK_refresh_tokens", x => x.Id);
                // Declared as part of the table because SQLite cannot add a foreign key to a table
                // that already exists.
                table.ForeignKey("FK_refresh_tokens_users_UserId", x => x.UserId, "users", "Id", onDelete: ReferentialAction.Cascade);
            });
        // Has to follow CreateTable, as operations run in the order they are added.
        CreateTokenIndexes(migrationBuilder, "refresh_tokens");

        // Unlike refresh_tokens this table has no RotatedAt: an access token is not exchanged, it
        // only expires or is revoked.
        migrationBuilder.CreateTable(
            name: "access_tokens",
            columns: table => new
            {
                Id = table.Column<long>(nullable: false)
                    .Annotation(sqliteAutoincrement, true)
                    .Annotation(npgsqlStrategy, NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                UserId = table.Column<int>(nullable: false),
                FamilyId = table.Column<string>(nullable: false),
                TokenHash = table.Column<string>(nullable: false),
                ExpiresAt = table.Column<long>(nullable: false),
                RevokedAt = table.Column<long>(nullable: true),
            },
            constraints: table =>
            {
                table.PrimaryKey("PK_access_tokens", x => x.Id);
                table.ForeignKey("FK_access_tokens_users_UserId", x => x.UserId, "users", "Id", onDelete: ReferentialAction.Cascade);
            });
        CreateTokenIndexes(migrationBuilder, "access_tokens");
        // Ending a session updates both tables by FamilyId; without these indexes each revocation
        // would have to scan them.
        migrationBuilder.CreateIndex("IX_access_tokens_FamilyId", "access_tokens", "FamilyId");
        migrationBuilder.CreateIndex("IX_refresh_tokens_FamilyId", "refresh_tokens", "FamilyId");

        // There is no FamilyId here, so revoking a session family leaves these rows alone, and
        // only the shared indexes are needed.
        migrationBuilder.CreateTable(
            name: "verification_tokens",
            columns: table => new
            {
                Id = table.Column<long>(nullable: false)
                    .Annotation(sqliteAutoincrement, true)
                    .Annotation(npgsqlStrategy, NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                UserId = table.Column<int>(nullable: false),
                TokenHash = table.Column<string>(nullable: false),
                CreatedAt = table.Column<long>(nullable: false),
                ExpiresAt = table.Column<long>(nullable: false),
                UsedAt = table.Column<long>(nullable: true),
            },
            constraints: table =>
            {
                table.PrimaryKey("PK_verification_tokens", x => x.Id);
                // As with the other token tables, the database itself removes these rows when
                // their user is deleted.
                table.ForeignKey("FK_verification_tokens_users_UserId", x => x.UserId, "users", "Id", onDelete: ReferentialAction.Cascade);
            });
        CreateTokenIndexes(migrationBuilder, "verification_tokens");
    }

    /// <summary>
    /// Deletes all stored data along with the tables. Indexes vanish with their table and need no
    /// step of their own.
    /// </summary>
    protected override void Down(MigrationBuilder migrationBuilder)
    {
        // Referring tables go before users; PostgreSQL refuses to drop a table that foreign keys
        // still point to.
        migrationBuilder.DropTable("verification_tokens");
        migrationBuilder.DropTable("access_tokens");
        migrationBuilder.DropTable("refresh_tokens");
        migrationBuilder.DropTable("users");
    }

    /// <summary>
    /// The table must have both TokenHash and UserId columns. For "access_tokens" the names become
    /// IX_access_tokens_TokenHash and IX_access_tokens_UserId, the form EF gives the model's
    /// indexes by default.
    /// </summary>
    private static void CreateTokenIndexes(MigrationBuilder migrationBuilder, string table)
    {
        // Unique, so storing the same token hash twice fails instead of leaving a lookup with two
        // rows.
        migrationBuilder.CreateIndex($"IX_{table}_TokenHash", table, "TokenHash", unique: true);
        migrationBuilder.CreateIndex($"IX_{table}_UserId", table, "UserId");
    }
}
