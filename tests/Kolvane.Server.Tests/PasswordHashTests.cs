/*
 * Checks password storage from both ends: through a server whose database is read directly, and
 * through PasswordHasher alone. The server tests create accounts over the API and then use
 * ReadHashes to see what was stored, including after a restart with a higher cost. The direct
 * tests feed TryParse good and malformed strings and verify hashes computed by another Argon2
 * library. Servers here use a cheap cost of 64 KiB and one pass unless ProductionHashing is set.
 */
using System.Net;
using Kolvane.Server.Security;
using Kolvane.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Tests;

public sealed class PasswordHashTests
{
    [Fact]
    public async Task Production_hashes_are_argon2id_with_19_MiB_2_passes_and_a_salt_per_user()
    {
        await using var server = await RunningServer.StartAsync(new ServerSetup { ProductionHashing = true });
        var first = await server.NewSessionAsync();
        var second = await server.NewSessionAsync();

        var hashes = ReadHashes(server);
        Assert.Equal(2, hashes.Count);
        foreach (var hash in hashes)
        {
            // 19456 KiB is 19 × 1024, the 19 MiB of the test's name.
            Assert.StartsWith("$argon2id$v=19$m=19456,t=2,p=1$", hash);
            Assert.True(PasswordHasher.TryParse(hash, out var m, out var t, out _, out var salt, out var digest));
            Assert.True(m >= 19 * 1024 && t >= 2);
            Assert.Equal(16, salt.Length);
            Assert.Equal(32, digest.Length);
            // Catches a password stored in clear beside or inside the hash.
            Assert.DoesNotContain(first.Password, hash);
        }

        // Same password, different salts.
        Assert.Equal(first.Password, second.Password);
        // The string starts with $, so Split gives an empty first element, then algorithm,
        // version, costs, salt at index 4 and digest at 5.
        Assert.NotEqual(hashes[0].Split('$')[4], hashes[1].Split('$')[4]);
    }

    /// <summary>
    /// A hash can only be recomputed while the password is at hand, which is at login. The first
    /// login after the restart must therefore verify against the old cost and replace the stored
    /// string.
    /// </summary>
    [Fact]
    public async Task A_raised_cost_takes_effect_at_the_next_login_and_old_hashes_keep_working()
    {
        await using var cheap = await RunningServer.StartAsync();
        var session = await cheap.NewSessionAsync();
        Assert.Contains("$m=64,t=1,", ReadHashes(cheap).Single());

        await using var raised = await cheap.RestartAsync(s => s
            .With("PasswordHashing:MemoryKiB", "128").With("PasswordHashing:Iterations", "2"));
        await raised.LoginAsync(session.UserName, session.Email);
        Assert.Contains("$m=128,t=2,", ReadHashes(raised).Single());
        // The first login checked the old hash. This one checks the replacement, so a rehash that
        // stored something unusable would show here.
        await raised.LoginAsync(session.UserName, session.Email);
        var wrong = await raised.Api.PostAsync("/auth/login", new { login = session.UserName, password = "wrong password" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
    }

    /// <summary>
    /// After the empty and the plain string, each case breaks one thing: the variant, the version,
    /// zero memory, a missing p, an extra parameter, a salt that is not Base64, and a digest field
    /// that is too short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("$argon2i$v=19$m=64,t=1,p=1$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=16$m=64,t=1,p=1$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=19$m=0,t=1,p=1$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=19$m=64,t=1$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=19$m=64,t=1,p=1,x=2$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=19$m=64,t=1,p=1$!!!$aGFzaGhhc2hoYXNoaGFzaA")]
    [InlineData("$argon2id$v=19$m=64,t=1,p=1$c2FsdHNhbHQ$c2hvcnQ")]
    public void Malformed_hash_strings_are_not_accepted(string text) =>
        Assert.False(PasswordHasher.TryParse(text, out _, out _, out _, out _, out _));

    /// <summary>
    /// The three costs differ from each other, so a parser that swapped two of them would fail. The
    /// comparison runs only once TryParse has succeeded and filled them.
    /// </summary>
    [Fact]
    public void A_well_formed_hash_string_parses_to_its_parts() =>
        Assert.True(PasswordHasher.TryParse("$argon2id$v=19$m=64,t=3,p=2$c2FsdHNhbHQ$aGFzaGhhc2hoYXNoaGFzaA", out var m, out var t, out var p, out _, out _)
            && (m, t, p) == (64, 3, 2));

    /// <summary>
    /// libsodium's Argon2id takes one lane and a 16-byte salt. Only the first case fits; two lanes
    /// or a 12-byte salt need the managed code.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    [InlineData(1, 12)]
    public async Task Hashes_of_the_managed_argon2_verify_whichever_code_computes_them(int lanes, int saltLength)
    {
        // Stored hashes were made by the managed implementation; libsodium now computes those it can take.
        var salt = System.Security.Cryptography.RandomNumberGenerator.GetBytes(saltLength);
        using var managed = new Konscious.Security.Cryptography.Argon2id(System.Text.Encoding.UTF8.GetBytes("pässwörd 42"))
        {
            Salt = salt,
            MemorySize = 256,
            Iterations = 2,
            DegreeOfParallelism = lanes,
        };
        // The stored format leaves out Base64 padding: a 16-byte salt encodes to 24 characters, of
        // which 22 remain after trimming.
        var stored = $"$argon2id$v=19$m=256,t=2,p={lanes}${Convert.ToBase64String(salt).TrimEnd('=')}${Convert.ToBase64String(managed.GetBytes(32)).TrimEnd('=')}";
        // The options given here set memory and passes but no lanes, so for the two-lane case the
        // hasher has to take p from the stored string.
        var hasher = new PasswordHasher(Microsoft.Extensions.Options.Options.Create(new Kolvane.Server.Hosting.PasswordHashingOptions { MemoryKiB = 256, Iterations = 2 }));

        Assert.True(await hasher.VerifyAsync("pässwörd 42", stored));
        Assert.False(await hasher.VerifyAsync("pässwörd 43", stored));
        // A round trip through the hasher's own output, which the cases above do not touch.
        Assert.True(await hasher.VerifyAsync("pässwörd 42", await hasher.HashAsync("pässwörd 42")));
    }

    /// <summary>
    /// Returns the stored hashes in order of user id, read from the database file while the server
    /// runs. The connection is read-only, and without pooling the file handle is released when the
    /// method returns.
    /// </summary>
    internal static List<string> ReadHashes(RunningServer server)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataDir, "kolvane.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT PasswordHash FROM users ORDER BY Id";
        using var reader = command.ExecuteReader();
        var hashes = new List<string>();
        while (reader.Read())
        {
            hashes.Add(reader.GetString(0));
        }

        return hashes;
    }
}
