using System.Net;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class HashingGateTests
{
    [Fact]
    public async Task Logins_past_the_hashing_slots_and_their_queue_time_are_answered_503_with_retry_after()
    {
        // One slot, each hash far longer than the queue time-out: of three logins at once, one is hashed and
        // the others are told to come back rather than left waiting.
        await using var slow = await RunningServer.StartAsync(new ServerSetup { ProductionHashing = true }
            .With("PasswordHashing:MemoryKiB", "65536")
            .With("PasswordHashing:Iterations", "24")
            .With("PasswordHashing:Concurrency", "1")
            .With("PasswordHashing:QueueTimeout", "00:00:00.050"));
        var session = await slow.NewSessionAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ =>
            slow.Api.PostAsync("/auth/login", new { login = session.UserName, password = "wrong guess" })));

        var busy = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.InRange(busy.Count, 1, 2);
        Assert.All(busy, a => Assert.NotNull(a.Headers.RetryAfter));
        Assert.All(answers.Except(busy), a => Assert.Equal(HttpStatusCode.Unauthorized, a.Status));
    }
}
