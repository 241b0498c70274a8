/*
 * Adds the tables for login delays and shared rate limits, and drops both again on the way down.
 * Columns name no database type, so SQLite and PostgreSQL each map the CLR types themselves.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Kolvane.Server.Storage.Migrations;

/// <inheritdoc />
public partial class SharedLimits : Migration
{
    /// <inheritdoc />
    protected override void Up(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.CreateTable(
            name: "login_throttles",
            columns: table => new
            {
                UserId = table.Column<int>(nullable: false),
                Failures = table.Column<int>(nullable: false),
                DelayedUntil = table.Column<long>(nullable: false),
                TrustedAddress = table.Column<string>(nullable: true)
            },
            constraints: table =>
            {
                // The user's id is the whole key, which allows one row per account.
                table.PrimaryKey("PK_login_throttles", x => x.UserId);
                // Deleting a user removes its throttle row too; the users table must already
                // exist.
                table.ForeignKey(
                    name: "FK_login_throttles_users_UserId",
                    column: x => x.UserId,
                    principalTable: "users",
                    principalColumn: "Id",
                    onDelete: ReferentialAction.Cascade);
            });

        migrationBuilder.CreateTable(
            name: "rate_limits",
            columns: table => new
            {
                Key = table.Column<string>(nullable: false),
                WindowStart = table.Column<long>(nullable: false),
                Count = table.Column<int>(nullable: false)
            },
            constraints: table =>
            {
                // SharedRateLimitStore's ON CONFLICT clause depends on this key to count up an
                // existing row.
                table.PrimaryKey("PK_rate_limits", x => x.Key);
            });

        migrationBuilder.CreateIndex(
            name: "IX_rate_limits_WindowStart",
            table: "rate_limits",
            column: "WindowStart");
    }

    /// <inheritdoc />
    protected override void Down(MigrationBuilder migrationBuilder)
    {
        // Neither table refers to the other, so the order is free, and the index goes with its
        // table.
        migrationBuilder.DropTable(
            name: "login_throttles");

        migrationBuilder.DropTable(
            name: "rate_limits");
    }
}
