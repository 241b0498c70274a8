#!/usr/bin/env bash
# Adds an EF Core migration to the server: bash scripts/ef-migration-add.sh NAME
# One set of migrations serves SQLite and PostgreSQL. It is generated against PostgreSQL, whose conventions
# (identity columns) the snapshot keeps, and then the store types are taken out, so that each provider maps
# the CLR types itself; the server's tests check that neither provider sees a pending model change.
set -euo pipefail
name="${1:?usage: ef-migration-add.sh NAME}"
cd "$(dirname "$0")/.."
dotnet tool restore >/dev/null
project=src/Kolvane.Server
dotnet build "$project" -nologo -v quiet -clp:ErrorsOnly
(cd "$project" && dotnet dotnet-ef migrations add "$name" --no-build --output-dir Storage/Migrations -- --provider postgres)
shopt -s nullglob
for file in "$project"/Storage/Migrations/*_"$name".cs "$project"/Storage/Migrations/*_"$name".Designer.cs \
            "$project"/Storage/Migrations/KolvaneDbContextModelSnapshot.cs; do
  perl -0pi -e 's/^\x{FEFF}//; s/^\xEF\xBB\xBF//; s/\n\s+\.HasColumnType\("[^"]*"\)//g; s/\(type: "[^"]*", /(/g; s/\n\s+type: "[^"]*",//g' "$file"
done
# EF writes block namespaces; the house style wants file-scoped ones.
dotnet format "$project/Kolvane.Server.csproj" --include "$project"/Storage/Migrations/*_"$name".cs
echo "added $name; run: dotnet test tests/Kolvane.Server.Tests --filter FullyQualifiedName~Migration"
