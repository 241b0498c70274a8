using Kolvane.Core.Exchange;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Instance;

/// <summary>
/// One game per data folder. The first start takes the folder's lock and listens for later starts; a later start
/// opens no window: it hands its link or file to the running game and ends, without writing the folder.
/// </summary>
public sealed class GameInstance : IDisposable
{
    /// <summary>How long a second start waits for the running game before it says that it does not answer.</summary>
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan retryPause = TimeSpan.FromMilliseconds(50);

    private readonly InstanceLock? folderLock;
    private readonly HandOverServer? server;

    private GameInstance(int? exitCode, InstanceLock? folderLock, HandOverServer? server, HandOverInbox? handOvers, IReadOnlyList<string> notes)
    {
        ExitCode = exitCode;
        this.folderLock = folderLock;
        this.server = server;
        HandOvers = handOvers;
        Notes = notes;
    }

    /// <summary>Set when this start handed over (0) or could not (1) and must end now; null for the game itself.</summary>
    public int? ExitCode { get; }

    /// <summary>What second starts hand over, for the frame thread; null when this start is not the game.</summary>
    public HandOverInbox? HandOvers { get; }

    /// <summary>Where second starts reach this game; null when there is no channel.</summary>
    public string? ChannelAddress => server?.Address;

    /// <summary>Lines for the game's log, which is not open yet when the folder is claimed.</summary>
    public IReadOnlyList<string> Notes { get; }

    /// <summary>
    /// Takes the data folder for this start, or hands <paramref name="argument"/> to the game that holds it. The
    /// outcome of a hand-over is said on <paramref name="output"/> or, when it failed, on <paramref name="error"/>.
    /// </summary>
    public static GameInstance Claim(DesktopPaths paths, string? argument, TextWriter output, TextWriter error)
    {
        string data;
        try
        {
            data = paths.DataDirectory;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The start reports a folder that cannot be made.
            return new GameInstance(null, null, null, new HandOverInbox(), []);
        }

        var deadline = DateTime.UtcNow + AnswerLimit;
        var handed = Absolute(argument);
        while (true)
        {
            InstanceLock? taken;
            try
            {
                taken = InstanceLock.TryTake(data, out var held);
                if (held)
                {
                    if (HandOverClient.TrySend(data, handed, deadline) == HandOverOutcome.Opened)
                    {
                        output.WriteLine("Kolvane: handed over to the game already running on this data folder");
                        return new GameInstance(0, null, null, null, []);
                    }

                    if (DateTime.UtcNow >= deadline)
                    {
                        error.WriteLine($"Kolvane: a game is already running on {data} and did not answer within {AnswerLimit.TotalSeconds:0} s");
                        return new GameInstance(1, null, null, null, []);
                    }

                    // Starting (not listening yet) or quitting (its lock soon free): try again.
                    Thread.Sleep(retryPause);
                    continue;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return new GameInstance(null, null, null, new HandOverInbox(), [$"Instance: cannot lock {data} ({ex.Message}); a second start on it would open a second game"]);
            }

            var notes = new List<string>(paths.NarrowWideFolders());
            var inbox = new HandOverInbox();
            var server = HandOverServer.Start(data, inbox, notes);
            return new GameInstance(null, taken, server, inbox, notes);
        }
    }

    // The running game may stand in another folder: a game file is named by its full path.
    internal static string? Absolute(string? argument)
    {
        if (string.IsNullOrWhiteSpace(argument) || !GameDeepLinkLoader.NamesFile(argument))
        {
            return argument;
        }

        try
        {
            return Path.GetFullPath(argument.Trim());
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return argument;
        }
    }

    /// <summary>The channel goes before the lock, so a game that starts next finds neither.</summary>
    public void Dispose()
    {
        server?.Dispose();
        folderLock?.Dispose();
    }
}
