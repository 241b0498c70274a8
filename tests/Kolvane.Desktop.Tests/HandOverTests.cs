/*
 * Covers the hand-over from a second start to the game that already holds the data folder:
 * success, refusal, silence, leftovers of an ended game and malformed requests. A test claims the
 * folder with GameInstance.Claim, then SecondStart claims it again on another thread while the
 * test's thread calls HandOvers.Deliver as the game's frames would. Recording collects what was
 * delivered, so the opened list is the evidence of what the game took. An ExitCode of null means
 * that the start became the game, 0 that it handed over, and 1 that nobody answered.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Kolvane.Desktop.Instance;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

/// <summary>
/// One game per data folder, in one process: two claims on one folder behave as two starts would (the lock is an
/// OS lock on an open file, which a second open refuses even in the same process). The frame thread is the test's.
/// </summary>
public class HandOverTests
{
    private const string link = "kolvane:play?g=eyJnYW1lIjp7InQiOltbNCw2LDVdXSwicyI6W1szLDQsNl0sWzMsNiwzXSxbNSwzLDRdXX19";

    /// <summary>
    /// What a second start left behind. Took runs from just before its thread was started until the
    /// waiting loop saw it end.
    /// </summary>
    private sealed record Start(GameInstance Instance, string Output, string Error, TimeSpan Took);

    // A second start on its own thread while the test's thread steps the running game's frames.
    private static Start SecondStart(DesktopPaths paths, string? argument, Action frame)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var clock = Stopwatch.StartNew();
        // Claim blocks until it is answered or gives up. On the test's own thread it would keep
        // the frames from running, and no answer could come.
        var start = Task.Run(() => GameInstance.Claim(paths, argument, output, error));
        while (!start.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            frame();
            Thread.Sleep(1);
        }

        // Wait returns false when time runs out, which fails with this message, and rethrows what
        // Claim threw. After it, Result and the two writers can be read without racing the other
        // thread.
        Assert.True(start.Wait(TimeSpan.FromSeconds(10)), "the second start ended");
        return new Start(start.Result, output.ToString(), error.ToString(), clock.Elapsed);
    }

    /// <summary>
    /// Returning true tells the channel that the argument was taken. The declining case further
    /// down returns false instead, and its second start ends with 1.
    /// </summary>
    private static Func<string?, bool> Recording(List<string?> opened) => argument =>
    {
        opened.Add(argument);
        return true;
    };

    [Theory]
    [InlineData(link)]
    [InlineData(null)]
    public void A_second_start_hands_its_argument_to_the_running_game_and_ends_with_0(string? argument)
    {
        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        Assert.Null(game.ExitCode);
        var opened = new List<string?>();
        // Stands for the game's first frame. Before it a hand-over is answered at once without any
        // delivery, as the next test shows; from here on the answer depends on the frames taking
        // it.
        game.HandOvers!.Deliver(Recording(opened));

        var second = SecondStart(paths, argument, () => game.HandOvers.Deliver(Recording(opened)));

        using (second.Instance)
        {
            Assert.Equal(0, second.Instance.ExitCode);
            Assert.Null(second.Instance.HandOvers);
            // A start without an argument is handed over as well, so for null the list holds one
            // null and is not empty.
            Assert.Equal([argument], opened);
            Assert.Contains("handed over", second.Output, StringComparison.Ordinal);
            Assert.Equal("", second.Error);
            Assert.True(second.Took < TimeSpan.FromSeconds(1), $"the hand-over took {second.Took.TotalMilliseconds:0} ms");
        }
    }

    [Fact]
    public void A_start_while_the_game_is_still_starting_is_answered_at_once_and_opened_at_the_first_frame()
    {
        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);

        // No frame has run yet: nothing delivers.
        var second = SecondStart(paths, link, () => { });

        Assert.Equal(0, second.Instance.ExitCode);
        var opened = new List<string?>();
        game.HandOvers!.Deliver(Recording(opened));
        // The link was answered before any frame ran and had to be kept until this first Deliver,
        // which hands it out once.
        Assert.Equal([link], opened);
    }

    [Fact]
    public void A_relative_game_file_is_handed_over_by_its_full_path()
    {
        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(Path.Combine(dir.Path, "folder"));
        Directory.CreateDirectory(dir.File("games"));
        File.WriteAllText(dir.File("games/task.kolvane.json"), "{}");
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        var opened = new List<string?>();
        game.HandOvers!.Deliver(Recording(opened));
        // The current directory is shared by the whole process, so it is put back even when the
        // hand-over fails.
        var before = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = dir.File("games");
            var second = SecondStart(paths, "task.kolvane.json", () => game.HandOvers.Deliver(Recording(opened)));
            Assert.Equal(0, second.Instance.ExitCode);
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }

        // The game may run in another directory, where the bare name would mean another file. The
        // path is therefore resolved by the second start before it is sent.
        Assert.Equal([Path.GetFullPath(dir.File("games/task.kolvane.json"))], opened);
    }

    /// <summary>
    /// Frozen runs no more frames after the first, declining runs them but refuses each argument,
    /// and in the last case the socket file is deleted while the lock is still held. All three must
    /// look the same to the second start.
    /// </summary>
    [Theory]
    [InlineData("frozen")]
    [InlineData("declining")]
    [InlineData("no channel")]
    public void A_game_that_does_not_answer_in_2_s_leaves_the_second_start_to_say_so_in_one_line_and_exit_1(string how)
    {
        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        var opened = new List<string?>();
        game.HandOvers!.Deliver(Recording(opened));
        if (how == "no channel")
        {
            // The socket gone: a lock holder that does not listen.
            File.Delete(game.ChannelAddress!);
        }

        // Taken after the game has made its files and the socket has been deleted, so a difference
        // later can only come from the second start.
        var folder = Snapshot(dir.Path);
        var second = SecondStart(paths, link, how == "declining" ? () => game.HandOvers.Deliver(_ => false) : () => { });

        Assert.Equal(1, second.Instance.ExitCode);
        Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("did not answer within 2 s", second.Error, StringComparison.Ordinal);
        Assert.Contains(paths.DataDirectory, second.Error, StringComparison.Ordinal);
        // The lower bound leaves a little slack below the 2 s limit for timer precision; the upper
        // one leaves room for thread start and a busy machine.
        Assert.InRange(second.Took.TotalSeconds, 1.9, 3.5);
        Assert.Equal(folder, Snapshot(dir.Path));
        // What the game did not take in time is withdrawn: it is not opened later behind the player's back.
        game.HandOvers.Deliver(Recording(opened));
        Assert.Empty(opened);
    }

    [Fact]
    public void When_the_game_ends_the_next_start_is_the_game_and_a_socket_left_behind_is_replaced()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        var first = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        var address = first.ChannelAddress!;
        first.Dispose();
        // An orderly end removes the socket file, which also leaves the path free for the bind
        // below.
        Assert.False(File.Exists(address));

        // A game killed outright leaves its socket: bound, never unlinked, nobody listening.
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            dead.Bind(new UnixDomainSocketEndPoint(address));
        }

        using var next = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        Assert.Null(next.ExitCode);
        // The address follows from the folder, so the next game has to take over the same path. A
        // different one would leave later starts knocking at the old socket.
        Assert.Equal(address, next.ChannelAddress);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(address));
        var opened = new List<string?>();
        next.HandOvers!.Deliver(Recording(opened));
        Assert.Equal(0, SecondStart(paths, link, () => next.HandOvers.Deliver(Recording(opened))).Instance.ExitCode);
        Assert.Equal([link], opened);
    }

    [Fact]
    public void The_lock_of_a_killed_game_never_blocks_the_next_start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var holder = Writer.Start("hold-lock", paths.DataDirectory);
        // The line from the other process says that it holds the lock. Without waiting for it,
        // this start could claim the folder first.
        Assert.Equal("locked", holder.StandardOutput.ReadLine());

        // Held by another process: this start is not the game (and nobody answers).
        var blocked = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(1, blocked.ExitCode);

        holder.Kill();
        // Kill only asks for the end of the process. The system frees the lock when the process is
        // gone, so claiming before that could still be refused.
        holder.WaitForExit();
        using var next = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        Assert.Null(next.ExitCode);
    }

    [Theory]
    [InlineData("not a request at all")]
    [InlineData("too long")]
    [InlineData("cut short")]
    public void A_malformed_request_is_dropped_and_the_channel_still_serves(string what)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        var opened = new List<string?>();
        game.HandOvers!.Deliver(Recording(opened));
        using (var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            raw.Connect(new UnixDomainSocketEndPoint(game.ChannelAddress!));
            // The cut request is the first 20 bytes of a valid one, so it begins correctly and
            // then ends too early. The last arm serves the plain text case.
            byte[] bytes = what switch
            {
                "too long" => [.. "KVH1"u8, 0xE8, 0x03, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F],
                "cut short" => HandOverWire.Request(link, 1000)[..20],
                _ => "GET / HTTP/1.1\r\n\r\n"u8.ToArray(),
            };
            raw.Send(bytes);
            // Closes only the sending side: the channel sees the end of the input and need not
            // wait for more, while the answer can still be received.
            raw.Shutdown(SocketShutdown.Send);
            // A channel that neither answers nor closes raises a timeout here. The filter below
            // lets only a reset pass, so the timeout fails the test.
            raw.ReceiveTimeout = 3000;
            // Dropped without an answer (closed, or reset when bytes were left unread).
            int answered;
            try
            {
                answered = raw.Receive(new byte[2]);
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
            {
                answered = 0;
            }

            // Receive returns 0 when the other side closed without sending, and a reset is counted
            // the same way; any answer byte would make it 1 or 2.
            Assert.Equal(0, answered);
        }

        // The bad request came first, so this normal hand-over shows that the channel outlived it,
        // and the list below that nothing of it was opened.
        Assert.Equal(0, SecondStart(paths, link, () => game.HandOvers.Deliver(Recording(opened))).Instance.ExitCode);
        Assert.Equal([link], opened);
    }

    [Fact]
    public void The_channel_is_reachable_by_this_user_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var game = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        var socket = game.ChannelAddress!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
        var folder = Path.GetDirectoryName(socket)!;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // The folder counts as well as the socket: with 0700 the masked bits are 0, while 0755
        // would leave 055 and fail.
        Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(folder) & others);
    }

    // Names, sizes and write times of everything below the folder: a start that writes nothing leaves it equal.
    internal static string Snapshot(string root) => string.Join("\n", Directory
        .EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => new FileInfo(p))
        .Select(f => $"{f.FullName} {(f.Attributes.HasFlag(FileAttributes.Directory) ? -1 : f.Length)} {f.LastWriteTimeUtc.Ticks}"));
}
