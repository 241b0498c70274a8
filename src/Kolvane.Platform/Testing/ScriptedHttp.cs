namespace Kolvane.Platform.Testing;

/// <summary>
/// An HTTP port whose answers a test scripts. Every call is recorded. A route answers at once; a call that no route
/// answers stays pending until the test answers it, so tests decide when each answer arrives.
/// </summary>
public sealed class ScriptedHttp : IHttpPort
{
    private readonly List<(string Method, string Path, Func<HttpCall, HttpAnswer?> Answer)> routes = new();

    public List<ScriptedTransfer> Sent { get; } = new();

    public IEnumerable<ScriptedTransfer> Pending => Sent.Where(t => !t.IsDone && !t.IsDisposed);

    /// <summary>Answers calls of this method whose URL ends with <paramref name="path"/>; a later route wins. A null answer leaves the call pending.</summary>
    public ScriptedHttp On(string method, string path, Func<HttpCall, HttpAnswer?> answer)
    {
        routes.Insert(0, (method, path, answer));
        return this;
    }

    public ScriptedHttp On(string method, string path, int status, string body = "") =>
        On(method, path, _ => new HttpAnswer(HttpOutcome.Answered, status, body));

    /// <summary>Removes every route.</summary>
    public void ClearRoutes() => routes.Clear();

    public IEnumerable<ScriptedTransfer> To(string method, string path) =>
        Sent.Where(t => t.Call.Method == method && PathOf(t.Call.Url).EndsWith(path, StringComparison.Ordinal));

    public IHttpTransfer Send(HttpCall call)
    {
        var transfer = new ScriptedTransfer(call);
        Sent.Add(transfer);
        foreach (var (method, path, answer) in routes)
        {
            if (method == call.Method && PathOf(call.Url).EndsWith(path, StringComparison.Ordinal))
            {
                if (answer(call) is { } a)
                {
                    transfer.Reply(a);
                }

                break;
            }
        }

        return transfer;
    }

    private static string PathOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;
}

public sealed class ScriptedTransfer(HttpCall call) : IHttpTransfer
{
    public HttpCall Call { get; } = call;

    public bool IsDone { get; private set; }

    public bool IsDisposed { get; private set; }

    public HttpAnswer Answer { get; private set; }

    public void Reply(HttpAnswer answer)
    {
        if (!IsDone && !IsDisposed)
        {
            Answer = answer;
            IsDone = true;
        }
    }

    public void Reply(int status, string body = "") => Reply(new HttpAnswer(HttpOutcome.Answered, status, body));

    public void Dispose() => IsDisposed = true;
}
