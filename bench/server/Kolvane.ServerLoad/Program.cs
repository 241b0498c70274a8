/*
 * Drives a timed load in three phases that must run in this order: Setup registers the accounts
 * and logs them in, all players loop until a shared deadline, and the stored settings are read
 * back once no player is writing. Each Player keeps its own token and its own record of writes, so
 * its requests must run one at a time. Stats is the object all players share during the load, and
 * it locks. Setup and read-back pass null for it, which keeps their requests out of the figures.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

// A load client for the game server: one account and one connection per worker, each worker a player that
// logs in now and then and otherwise reads and writes its preferences and probes /health, as the game does.
// Workers go round the given instances as a proxy would. At the end every account's stored settings are read
// back and compared with the last write the server acknowledged to that account.
//
//   Kolvane.ServerLoad --targets URL[,URL] --outbox DIR[,DIR] [--connections N] [--seconds S] [--mix play|login]
//
// "play" (the default): 1 % logins (a game logs in once a session), 40 % preference reads, 39 % writes and
// 20 % health probes. "login": nothing but logins, for the latency of the password hashing.
var options = Options.Parse(args);
var targets = options.Targets;
Console.WriteLine($"load: {options.Connections} connections, {options.Seconds} s, {targets.Length} instance(s), mix {options.Mix}; a busy shared machine");

var setupClock = Stopwatch.StartNew();
var players = await Setup.AccountsAsync(options);
Console.WriteLine($"setup: {players.Length} accounts registered, verified and logged in in {setupClock.Elapsed.TotalSeconds:F1} s");

var stats = new Stats();
// The deadline is set after setup, so registering many accounts takes nothing from the load time.
var end = DateTime.UtcNow.AddSeconds(options.Seconds);
var clock = Stopwatch.StartNew();
await Task.WhenAll(players.Select(p => Task.Run(() => p.RunAsync(stats, end, options.Mix == "login"))));
// A player checks the deadline only between requests, so the last answers arrive after it.
// Dividing by the measured time rather than by the requested seconds keeps the rate honest.
var elapsed = clock.Elapsed.TotalSeconds;

var total = stats.Total;
Console.WriteLine($"throughput: {total / elapsed:F0} requests/s ({total} in {elapsed:F1} s), errors {stats.Errors}");
foreach (var (route, p50, p99, count) in stats.Routes())
{
    Console.WriteLine($"  {route,-10} n={count,8}  p50 {p50,8:F1} ms  p99 {p99,8:F1} ms");
}

foreach (var (what, count) in stats.ErrorKinds())
{
    Console.WriteLine($"  error {what}: {count}");
}

var (checkedCount, lost, mixed) = await Setup.VerifyAsync(players, targets[0]);
Console.WriteLine($"verify: {checkedCount} accounts read back, {lost} lost, {mixed} mixed");
// One line for scripts to parse. A route the mix never called prints NaN, as "put prefs" does
// under the login mix.
Console.WriteLine($"RESULT rps={total / elapsed:F0} errors={stats.Errors} lost={lost} mixed={mixed} " +
    $"p99_put={stats.P99("put prefs"):F1} p99_health={stats.P99("health"):F1} p99_login={stats.P99("login"):F1}");
return stats.Errors == 0 && lost == 0 && mixed == 0 ? 0 : 1;

internal sealed record Options(string[] Targets, string[] Outboxes, int Connections, int Seconds, string Mix)
{
    public static Options Parse(string[] args)
    {
        // Takes the argument after the first occurrence of the name, so "--seconds 5 --seconds 9"
        // gives 5. A name that is missing or stands last gives the fallback.
        string Value(string name, string fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        var targets = Value("--targets", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var outboxes = Value("--outbox", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Both are required: without the outbox folders, setup could not find the verification
        // codes.
        if (targets.Length == 0 || outboxes.Length == 0)
        {
            throw new ArgumentException("usage: --targets URL[,URL] --outbox DIR[,DIR] [--connections N] [--seconds S]");
        }

        var connections = int.Parse(Value("--connections", "1000"), System.Globalization.CultureInfo.InvariantCulture);
        var seconds = int.Parse(Value("--seconds", "60"), System.Globalization.CultureInfo.InvariantCulture);
        // Loopback only: this traffic is a load test.
        foreach (var target in targets)
        {
            var host = new Uri(target).Host;
            if (!IPAddress.TryParse(host, out var ip) || !IPAddress.IsLoopback(ip))
            {
                throw new ArgumentException($"load goes to loopback addresses only, not {host}");
            }
        }

        var mix = Value("--mix", "play");
        if (mix is not ("play" or "login"))
        {
            throw new ArgumentException($"--mix is play or login, not {mix}");
        }

        // Paths start with a slash, so a trailing one is cut from each target. Seconds are held to
        // 1 to 600: 0 becomes 1 and 900 becomes 600.
        return new Options(targets.Select(t => t.TrimEnd('/')).ToArray(), outboxes, connections, Math.Clamp(seconds, 1, 600), mix);
    }
}

internal sealed class Player(int id, HttpClient http, string target, string name, string password)
{
    /// <summary>
    /// The same for every player, so it could not show whose write was stored; the read-back
    /// compares game_settings alone.
    /// </summary>
    private const string gamesTree = """{"folders":[{"name":"Level 3","games":["{\"schema\":\"kolvane.payload\",\"v\":1}"]}]}""";
    private string access = "";
    private long sequence;

    public int Id => id;

    public string Name => name;

    public string Password => password;

    public HttpClient Http => http;

    /// <summary>The settings of the last write the server acknowledged, and of a write whose answer never came.</summary>
    public string? Acknowledged { get; private set; }

    /// <summary>
    /// Set before a write is sent and cleared by any answer. While it is set, the server may or may
    /// not have stored that write, and the read-back accepts either outcome.
    /// </summary>
    public string? Unanswered { get; private set; }

    /// <summary>
    /// Stores the new token for later requests with auth set. Any status but 200 returns false and
    /// leaves the old token in place.
    /// </summary>
    public async Task<bool> LoginAsync(Stats? stats)
    {
        var (status, body) = await SendAsync(stats, "login", HttpMethod.Post, "/api/v1/auth/login", JsonSerializer.Serialize(new { login = name, password }), auth: false);
        if (status != HttpStatusCode.OK)
        {
            return false;
        }

        access = JsonDocument.Parse(body).RootElement.GetProperty("access_token").GetString()!;
        return true;
    }

    public async Task RunAsync(Stats stats, DateTime end, bool loginsOnly)
    {
        // Seeded with the id, so a player draws the same sequence of rolls in every run, and only
        // timing decides how far it gets.
        var random = new Random(id);
        while (DateTime.UtcNow < end)
        {
            // The bounds below are cumulative: 0 logs in, 1 to 40 reads, 41 to 79 writes and 80 to
            // 99 probes. A fixed 0 therefore means logins only.
            var roll = loginsOnly ? 0 : random.Next(100);
            if (roll < 1)
            {
                await LoginAsync(stats);
            }
            else if (roll < 41)
            {
                await SendAsync(stats, "get prefs", HttpMethod.Get, "/api/v1/users/me/prefs", null, auth: true);
            }
            else if (roll < 80)
            {
                // The id shows whose write this is and the counter which one: the third write of
                // player 7 is {"player":7,"n":3}. The counter rises even when a write fails, so no
                // two writes of a player are equal.
                var settings = $"{{\"player\":{id},\"n\":{++sequence}}}";
                Unanswered = settings;
                var (status, _) = await SendAsync(stats, "put prefs", HttpMethod.Put, "/api/v1/users/me/prefs",
                    JsonSerializer.Serialize(new { game_settings = settings, user_games = gamesTree }), auth: true);
                if (status == HttpStatusCode.OK)
                {
                    Acknowledged = settings;
                    Unanswered = null;
                }
                else if (status != 0)
                {
                    // Refused: the server says it stored nothing.
                    Unanswered = null;
                }
            }
            else
            {
                await SendAsync(stats, "health", HttpMethod.Get, "/health", null, auth: false);
            }
        }
    }

    /// <summary>
    /// Sends one request and turns a failed connection or a timeout into status 0 with an empty
    /// body, so a player carries on after it. The route is only the label in the statistics; the
    /// path decides what is called.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> SendAsync(Stats? stats, string route, HttpMethod method, string path, string? json, bool auth)
    {
        using var request = new HttpRequestMessage(method, target + path);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        if (auth)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access);
        }

        // The time runs until the body has been read, not just until the headers arrive.
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            stats?.Record(route, Stopwatch.GetElapsedTime(started).TotalMilliseconds, response.IsSuccessStatusCode ? null : $"{route} {(int)response.StatusCode}");
            return (response.StatusCode, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A request without an answer is recorded with the time it took to fail, so it counts
            // in the total and the percentiles as well as in the errors.
            stats?.Record(route, Stopwatch.GetElapsedTime(started).TotalMilliseconds, $"{route} {e.GetType().Name}");
            return (0, "");
        }
    }
}

internal static partial class Setup
{
    public static async Task<Player[]> AccountsAsync(Options options)
    {
        // A random part in the names keeps accounts of one run from clashing with those an earlier
        // run left on the server.
        var run = Guid.NewGuid().ToString("N")[..6];
        var players = new Player[options.Connections];
        // At most 64 accounts are set up at a time, however many connections are asked for.
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(Enumerable.Range(0, options.Connections).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                // With two targets, players 0, 2 and 4 go to the first and 1 and 3 to the second,
                // for the whole run.
                var target = options.Targets[i % options.Targets.Length];
                // A client of its own with a single connection makes each player one connection to
                // the server. The long idle time lets early accounts keep theirs while the rest
                // are still being set up.
                var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10) })
                {
                    Timeout = TimeSpan.FromSeconds(30),
                };
                var name = $"load{run}x{i}";
                var player = new Player(i, http, target, name, $"load password {run} {i}");
                var email = $"{name}@example.org";
                var (status, body) = await player.SendAsync(null, "register", HttpMethod.Post, "/api/v1/auth/register",
                    JsonSerializer.Serialize(new { username = name, email, password = player.Password }), auth: false);
                if (status != HttpStatusCode.Created)
                {
                    // One failed account ends the run: the exception comes out of WhenAll after
                    // the other setups have finished, and no load starts.
                    throw new InvalidOperationException($"register {name}: {(int)status} {body}");
                }

                var code = await CodeAsync(options.Outboxes, email);
                (status, body) = await player.SendAsync(null, "verify", HttpMethod.Post, "/api/v1/auth/verify-email", JsonSerializer.Serialize(new { token = code }), auth: false);
                if (status != HttpStatusCode.OK || !await player.LoginAsync(null))
                {
                    throw new InvalidOperationException($"verify or login {name}: {(int)status} {body}");
                }

                // Each task writes only its own slot, so the array needs no lock.
                players[i] = player;
            }
            finally
            {
                gate.Release();
            }
        }));
        return players;
    }

    /// <summary>Reads every account's stored settings back through a fresh login.</summary>
    public static async Task<(int Checked, int Lost, int Mixed)> VerifyAsync(Player[] players, string target)
    {
        int lost = 0, mixed = 0, count = 0;
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(players.Select(async p =>
        {
            await gate.WaitAsync();
            try
            {
                if (!await p.LoginAsync(null))
                {
                    // An account that cannot log in is lost but not counted as checked. The
                    // counters are interlocked because up to 32 of these bodies run at once.
                    Interlocked.Increment(ref lost);
                    return;
                }

                var (status, body) = await p.SendAsync(null, "verify", HttpMethod.Get, "/api/v1/users/me/prefs", null, auth: true);
                var stored = status == HttpStatusCode.OK ? JsonDocument.Parse(body).RootElement.GetProperty("game_settings").GetString() : null;
                Interlocked.Increment(ref count);
                // An account with no acknowledged write is expected to hold the empty object.
                var expected = p.Acknowledged ?? "{}";
                if (stored == expected || (p.Unanswered is not null && stored == p.Unanswered))
                {
                    return;
                }

                // Mixed means the account holds settings without its own id. The comma matters:
                // "player":1, is not found in {"player":12,"n":3}. A failed read, an empty object
                // or an older write of its own counts as lost.
                if (stored is not null && !stored.Contains($"\"player\":{p.Id},", StringComparison.Ordinal) && stored != "{}")
                {
                    Interlocked.Increment(ref mixed);
                }
                else
                {
                    Interlocked.Increment(ref lost);
                }
            }
            finally
            {
                gate.Release();
            }
        }));
        return (count, lost, mixed);
    }

    /// <summary>
    /// Polls the folders up to 400 times, 50 ms apart, so it waits at least 20 s before giving up.
    /// </summary>
    private static async Task<string> CodeAsync(string[] outboxes, string email)
    {
        for (var i = 0; i < 400; i++)
        {
            foreach (var folder in outboxes)
            {
                if (!Directory.Exists(folder))
                {
                    continue;
                }

                foreach (var file in Directory.EnumerateFiles(folder, "*.eml"))
                {
                    var text = await File.ReadAllTextAsync(file);
                    // Both the address and a code line must be there; otherwise the file is looked
                    // at again next round. The address includes the @, so account x1 does not
                    // match the mail of x11.
                    if (text.Contains(email, StringComparison.OrdinalIgnoreCase) && CodeLine().Match(text) is { Success: true } match)
                    {
                        return match.Groups[1].Value;
                    }
                }
            }

            await Task.Delay(50);
        }

        throw new TimeoutException($"no verification mail for {email}");
    }

    /// <summary>
    /// The code stands alone on a line after four spaces. In multiline mode $ matches only before
    /// \n, so the optional \r is needed for mails with CRLF line ends.
    /// </summary>
    [GeneratedRegex(@"^ {4}([A-Za-z0-9_-]{43})\r?$", RegexOptions.Multiline)]
    private static partial Regex CodeLine();
}

internal sealed class Stats
{
    private readonly Lock gate = new();
    /// <summary>
    /// Every single time is kept, since the percentiles are taken from the sorted values.
    /// </summary>
    private readonly Dictionary<string, List<double>> times = [];
    private readonly Dictionary<string, int> errors = [];

    public long Total
    {
        get
        {
            lock (gate)
            {
                return times.Values.Sum(t => (long)t.Count);
            }
        }
    }

    public int Errors
    {
        get
        {
            lock (gate)
            {
                return errors.Values.Sum();
            }
        }
    }

    /// <summary>
    /// Each request adds one time, and a failed one also raises the count of its kind, so errors
    /// are a part of the total.
    /// </summary>
    public void Record(string route, double ms, string? error)
    {
        lock (gate)
        {
            if (!times.TryGetValue(route, out var list))
            {
                times[route] = list = [];
            }

            list.Add(ms);
            if (error is not null)
            {
                errors[error] = errors.GetValueOrDefault(error) + 1;
            }
        }
    }

    public IEnumerable<(string Route, double P50, double P99, int Count)> Routes()
    {
        lock (gate)
        {
            // ToList runs the query while the lock is held; a lazy result would read the lists
            // after its release.
            return times.OrderBy(t => t.Key).Select(t => (t.Key, Percentile(t.Value, 0.5), Percentile(t.Value, 0.99), t.Value.Count)).ToList();
        }
    }

    public IEnumerable<(string What, int Count)> ErrorKinds()
    {
        lock (gate)
        {
            return errors.Select(e => (e.Key, e.Value)).ToList();
        }
    }

    public double P99(string route)
    {
        lock (gate)
        {
            return times.TryGetValue(route, out var list) ? Percentile(list, 0.99) : double.NaN;
        }
    }

    /// <summary>
    /// Sorts a copy and takes the value at q times the count, rounded down: of 10 values, 0.5 gives
    /// index 5 and 0.99 index 9, the largest. No values give NaN.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
