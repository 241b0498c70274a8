/*
 * Checks sharing a file through the desktop and reading or writing the clipboard, with fakes in
 * place of the real services. NativeFileShare.TryShareFile reads the file, puts its text on the
 * clipboard and then asks the shell to reveal it, leaving the reason for a failure in LastError.
 * PlatformServices and LastError are static, so the constructor installs fresh fakes and Dispose
 * restores the defaults after each test. The last test checks that the reasons are translated.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Tests.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Exchange;

public class NativeFileShareTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly MemoryClipboard clipboard = new();
    private readonly RecordingShell shell = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each of them. The reset
    /// comes first, or it would throw away the fakes assigned below.
    /// </summary>
    public NativeFileShareTests()
    {
        PlatformServices.ResetToDefaults();
        PlatformServices.Clipboard = clipboard;
        PlatformServices.Shell = shell;
    }

    /// <summary>
    /// Without the reset, later tests in the same process would still see these fakes.
    /// </summary>
    public void Dispose()
    {
        data.Dispose();
        PlatformServices.ResetToDefaults();
    }

    /// <summary>
    /// Answers each reveal with a fixed result and records the paths, so a test can tell a refused
    /// request from one that was never made.
    /// </summary>
    private sealed class StubShell(bool reveals) : IShell
    {
        public List<string> Asked { get; } = new();
        public bool OpenUrl(string url) => false;
        public bool RevealFile(string path)
        {
            Asked.Add(path);
            return reveals;
        }
        public void Quit()
        {
        }
    }

    /// <summary>
    /// Fails in both ways a clipboard can: reading throws, while writing reports false.
    /// </summary>
    private sealed class RefusingClipboard : IClipboard
    {
        public string GetText() => throw new InvalidOperationException("no display");
        public bool SetText(string text) => false;
    }

    [Fact]
    public void Sharing_puts_the_text_on_the_clipboard_and_reveals_the_file_writing_nothing_new()
    {
        var file = data.WriteShared("g.kolvane.json", "{\"t\":[[1,1,1]],\"s\":[]}");
        // The file list is taken before and after, since sharing must hand over the existing file
        // and create no copy.
        var before = Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories);

        Assert.True(NativeFileShare.TryShareFile(file));

        Assert.Null(NativeFileShare.LastError);
        Assert.Equal("{\"t\":[[1,1,1]],\"s\":[]}", clipboard.Text);
        Assert.Equal(new[] { file }, shell.RevealedFiles);
        Assert.Equal(before, Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Name, content and expected reason key. Null content means that the file is never created;
    /// empty content means that it exists with nothing in it.
    /// </summary>
    public static TheoryData<string?, string?, string> Failures => new()
    {
        { null, null, "msg.share_reason_no_path" },
        { "  ", null, "msg.share_reason_no_path" },
        { "missing.kolvane.json", null, "msg.share_reason_not_found" },
        { "empty.kolvane.json", "", "msg.share_reason_empty" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_file_that_cannot_be_shared_gives_its_reason_without_touching_the_desktop(string? name, string? content, string error)
    {
        var path = name;
        // Only a real name is turned into a path in the share folder. Null and blank go to
        // TryShareFile unchanged, because they are the cases under test.
        if (name is not null && name.Trim().Length > 0)
        {
            path = content is null ? Path.Combine(data.ShareFolder, name) : data.WriteShared(name, content);
        }

        Assert.False(NativeFileShare.TryShareFile(path));

        Assert.Equal(HexLocalization.Get(error), NativeFileShare.LastError);
        // Both fakes must be untouched: a failed share may not overwrite what the player had on
        // the clipboard.
        Assert.Empty(shell.RevealedFiles);
        Assert.Equal("", clipboard.Text);
    }

    [Fact]
    public void Without_a_file_manager_the_share_fails_with_a_reason_and_a_later_success_clears_it()
    {
        var file = data.WriteShared("g.txt", "https://example.org/kolvane/play?g=x");
        var stub = new StubShell(reveals: false);
        PlatformServices.Shell = stub;

        Assert.False(NativeFileShare.TryShareFile(file, "application/octet-stream", "title"));
        Assert.Equal(HexLocalization.Get("msg.share_reason_file_manager"), NativeFileShare.LastError);
        // The shell was asked exactly once with the file's path, so the failure comes from its
        // answer and not from an earlier check.
        Assert.Equal(new[] { file }, stub.Asked);

        PlatformServices.Shell = new StubShell(reveals: true);
        Assert.True(NativeFileShare.TryShareFile(file));
        // LastError belongs to the latest call, so a success must clear the reason left by the
        // failure above.
        Assert.Null(NativeFileShare.LastError);
    }

    [Fact]
    public void A_clipboard_that_refuses_the_text_fails_the_share_and_the_paste_reads_as_denied()
    {
        var file = data.WriteShared("g.txt", "text");
        PlatformServices.Clipboard = new RefusingClipboard();

        Assert.False(NativeFileShare.TryShareFile(file));
        Assert.Equal(HexLocalization.Get("msg.share_reason_clipboard"), NativeFileShare.LastError);
        // The clipboard comes first: when it refuses the text, the file is not revealed either.
        Assert.Empty(shell.RevealedFiles);

        // The exception thrown by GetText does not reach the caller but becomes the localised
        // "denied" reason.
        Assert.False(PlatformGameIO.TryReadClipboard(out var text, out var error));
        Assert.Null(text);
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("io.clipboard_denied"), error);
        Assert.False(PlatformGameIO.CopyPayloadToClipboard("x"));
    }

    /// <summary>
    /// White space around the text is removed, and a clipboard holding nothing else counts as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("  a game \n", true, "a game")]
    [InlineData("\t\n", false, null)]
    public void The_clipboard_is_read_trimmed(string content, bool ok, string? expected)
    {
        clipboard.Text = content;
        Assert.Equal(ok, PlatformGameIO.TryReadClipboard(out var text, out var error));
        Assert.Equal(expected, text);
        Assert.Equal(ok ? null : Kolvane.Core.Localization.HexLocalization.Get("clipboard.empty"), error);
    }

    [Fact]
    public void A_paste_longer_than_a_link_may_unpack_to_is_refused_and_the_limit_itself_is_read()
    {
        clipboard.Text = new string('x', PlatformGameIO.MaxPasteLength + 1);
        Assert.False(PlatformGameIO.TryReadClipboard(out _, out var error));
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("clipboard.no_kolvane"), error);

        // The limit itself is allowed. The text is no game, yet reading succeeds, because this
        // step checks the length and leaves the content to the parser.
        clipboard.Text = new string('x', PlatformGameIO.MaxPasteLength);
        Assert.True(PlatformGameIO.TryReadClipboard(out var text, out _));
        Assert.Equal(PlatformGameIO.MaxPasteLength, text!.Length);
    }

    /// <summary>
    /// Empty and null texts are refused before they reach the clipboard.
    /// </summary>
    [Fact]
    public void Copying_needs_a_text()
    {
        Assert.False(PlatformGameIO.CopyPayloadToClipboard(""));
        Assert.False(PlatformGameIO.CopyPayloadToClipboard(null));
        Assert.True(PlatformGameIO.CopyPayloadToClipboard("json"));
        Assert.Equal("json", clipboard.Text);
    }

    /// <summary>
    /// A new share reason belongs in this list, or its translations go unchecked.
    /// </summary>
    public static TheoryData<string> ReasonKeys => new()
    {
        "msg.share_reason_clipboard", "msg.share_reason_empty", "msg.share_reason_file_manager", "msg.share_reason_no_path", "msg.share_reason_not_found", "msg.share_reason_read",
    };

    /// <summary>The reason is shown inside a localised message, so it is the player's language too (an English one was).</summary>
    [Theory]
    [MemberData(nameof(ReasonKeys))]
    public void Each_reason_is_a_text_of_every_language(string key)
    {
        var resources = new FileResources(Path.Combine(RepoFiles.Root, "resources"));
        var english = new LocalizationCatalog();
        english.Initialize("en", resources);
        Assert.DoesNotContain("[", english.Get(key));
        foreach (var code in new[] { "de", "it", "ru", "fr", "es" })
        {
            var catalog = new LocalizationCatalog();
            catalog.Initialize(code, resources);
            // LoadedKeys and the comparison with English together show that the language has a
            // text of its own and does not merely repeat the English one.
            Assert.Contains(key, catalog.LoadedKeys);
            Assert.NotEqual(english.Get(key), catalog.Get(key));
            // Only the read failure has a {detail} placeholder. A translation that drops it would
            // lose the detail, and one that adds it to another reason would fail here.
            Assert.Equal(key == "msg.share_reason_read", catalog.Get(key).Contains("{detail}", StringComparison.Ordinal));
        }
    }
}
