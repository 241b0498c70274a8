/*
 * Adds to users the version number that PrefsWrite compares and replaces with each preference
 * write, and removes it on the way down.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Kolvane.Server.Storage.Migrations;

/// <inheritdoc />
public partial class PrefsVersion : Migration
{
    /// <inheritdoc />
    protected override void Up(MigrationBuilder migrationBuilder)
    {
        // The column is not nullable, so existing rows need the default and start at version 0.
        migrationBuilder.AddColumn<long>(
            name: "PrefsVersion",
            table: "users",
            nullable: false,
            defaultValue: 0L);
    }

    /// <inheritdoc />
    protected override void Down(MigrationBuilder migrationBuilder)
    {
        migrationBuilder.DropColumn(
            name: "PrefsVersion",
            table: "users");
    }
}
