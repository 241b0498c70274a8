/*
 * Checks how a configuration text and an optional override become the static base URL, time-out
 * and usable flag of GServerAPIConfig. One table drives a theory that loads each case and reads
 * the three values back, together with the warnings logged on the way. A separate fact loads twice
 * to show that a bad load does not stick. Because the configuration is static, it is reset after
 * each test.
 */
using Kolvane.Core.Auth;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Auth;

public class GServerAPIConfigTests : IDisposable
{
    public void Dispose() => GServerAPIConfig.Reset();

    /// <summary>
    /// Null leaves the resource out altogether, which is a different case from a resource with
    /// empty or useless text.
    /// </summary>
    private static MemoryResources With(string? text)
    {
        var r = new MemoryResources();
        if (text is not null)
        {
            r.Texts[GServerAPIConfig.ResourceName] = text;
        }

        return r;
    }

    /// <summary>
    /// A rejected time-out (0, -5, abc) falls back to 30, and a repeated key takes its last value.
    /// A blank override is ignored, while an unusable one still replaces the base URL and only
    /// turns the flag off.
    /// </summary>
    public static TheoryData<string?, string?, string, int, bool> Cases => new()
    {
        // resource text, override, base URL, time-out, usable
        { null, null, GServerAPIConfig.DefaultBaseUrl, 30, true },
        { "API_BASE_URL =  http://h:1/api/v1//  \nREQUEST_TIMEOUT_SECONDS=12", null, "http://h:1/api/v1", 12, true },
        { "# comment\n=x\nnoequals\nAPI_BASE_URL=\nREQUEST_TIMEOUT_SECONDS=0", null, GServerAPIConfig.DefaultBaseUrl, 30, true },
        { "REQUEST_TIMEOUT_SECONDS=abc", null, GServerAPIConfig.DefaultBaseUrl, 30, true },
        { "REQUEST_TIMEOUT_SECONDS=-5", null, GServerAPIConfig.DefaultBaseUrl, 30, true },
        { "API_BASE_URL=http://a/api/v1\r\nAPI_BASE_URL=https://b/API/V1\r\n", null, "https://b/API/V1", 30, true },
        { "API_BASE_URL=http://a/api/v1", "https://over.example/x/api/v1/", "https://over.example/x/api/v1", 30, true },
        { "API_BASE_URL=http://a/api/v1", "   ", "http://a/api/v1", 30, true },
        { "API_BASE_URL=http://a/api/v1", "http://b/api/v2", "http://b/api/v2", 30, false },
        { "API_BASE_URL=http://a/api/v1", "ftp://b/api/v1", "ftp://b/api/v1", 30, false },
        { "API_BASE_URL=http://a/api/v1", "b/api/v1", "b/api/v1", 30, false },
        { "API_BASE_URL=http://a/api/v1", "http://user:secret@b/api/v1", "http://user:secret@b/api/v1", 30, false },
        { "API_BASE_URL=http://a/api/v1", "http://b/api/v1?x=1", "http://b/api/v1?x=1", 30, false },
        { "API_BASE_URL=http://a/", null, "http://a", 30, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_resource_and_the_override_give_the_base_url_and_time_out(string? text, string? over, string baseUrl, int timeout, bool usable)
    {
        using var sink = new RecordingLogSink();
        GServerAPIConfig.LoadFromResources(With(text), over);
        Assert.Equal(baseUrl, GServerAPIConfig.BaseUrl);
        Assert.Equal(timeout, GServerAPIConfig.TimeoutSeconds);
        Assert.Equal(usable, GServerAPIConfig.IsUsable);
        // The prefix filter keeps other log lines out of the count: an unusable address must warn
        // exactly once, and without repeating the password in it.
        var warnings = sink.Lines.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("GServerAPIConfig:")).ToList();
        Assert.Equal(usable ? 0 : 1, warnings.Count);
        Assert.DoesNotContain(warnings, w => w.Message.Contains("secret"));
    }

    [Fact]
    public void A_later_good_load_makes_the_account_usable_again()
    {
        GServerAPIConfig.LoadFromResources(With(null), "nonsense");
        Assert.False(GServerAPIConfig.IsUsable);
        GServerAPIConfig.LoadFromResources(With(null), null);
        Assert.True(GServerAPIConfig.IsUsable);
    }
}
