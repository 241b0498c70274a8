/*
 * Drives a text box on an offscreen UI host with simulated keys and an in-memory clipboard,
 * checking text and caret when input exceeds a length limit. The constructor clears shared UI
 * state, then attaches and focuses the box; Dispose empties the desktop and restores the platform
 * services. One test imposes the limit from a TextChanged handler, the other through MaxLength.
 */
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Input;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Widgets;

namespace Kolvane.Ui.Tests.Widgets;

[Collection(UiHostCollection.Name)]
public sealed class VantTextBoxTests : IDisposable
{
    private readonly OffscreenUiHost host;
    /// <summary>
    /// xUnit builds a new instance for each case, so text, caret and handlers never carry over.
    /// </summary>
    private readonly VantTextBox box = new() { Font = UiFonts.Get(20), Width = 300 };
    private readonly MemoryClipboard clipboard = new();

    public VantTextBoxTests(OffscreenUiHost host)
    {
        this.host = host;
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        host.Ui.Desktop.Widgets.Clear();
        host.Ui.Desktop.Widgets.Add(box);
        host.Step();
        box.SetKeyboardFocus();
        PlatformServices.Clipboard = clipboard;
    }

    public void Dispose()
    {
        host.Ui.Desktop.Widgets.Clear();
        PlatformServices.ResetToDefaults();
    }

    [Theory]
    [InlineData("", "abcdefghij", "abcde")] // a paste longer than the field keeps
    [InlineData("ab", "cdefghij", "abcde")] // a paste after text
    public void A_paste_cut_short_by_the_field_leaves_the_caret_at_the_end_and_typing_goes_on(string before, string pasted, string kept)
    {
        // As the message bar does: the field holds no more than the game keeps.
        box.TextChanged += (_, _) =>
        {
            // The length check also ends any re-entry caused by the assignment below, since five
            // characters pass it.
            if ((box.Text ?? "").Length > 5)
            {
                box.Text = box.Text![..5];
            }
        };
        host.Type(before);
        clipboard.Text = pasted;
        host.Press(KeyCode.V, KeyModifiers.Control);
        Assert.Equal(kept, box.Text);
        Assert.Equal(kept.Length, box.CursorPosition);

        // Typing must resume at the caret: "abcde" loses its "e" and becomes "abcdx".
        host.Press(KeyCode.Backspace);
        host.Type("x");
        Assert.Equal(kept[..^1] + "x", box.Text);
    }

    [Fact]
    public void A_field_with_a_length_limit_takes_no_more_and_cuts_a_paste_to_what_fits()
    {
        box.MaxLength = 5;
        foreach (var c in "abcdefg")
        {
            host.Type(c.ToString());
        }

        Assert.Equal("abcde", box.Text);

        // Further keys change nothing, wherever the caret stands.
        host.Press(KeyCode.Home);
        host.Type("x");
        Assert.Equal("abcde", box.Text);

        // With the caret at the start, two deletes leave "cde", so only "12" of the paste fits
        // before it.
        host.Press(KeyCode.Delete);
        host.Press(KeyCode.Delete);
        clipboard.Text = "123456";
        host.Press(KeyCode.V, KeyModifiers.Control);
        Assert.Equal("12cde", box.Text);
        Assert.Equal(2, box.CursorPosition);

        // A selection makes room for what replaces it.
        host.Press(KeyCode.A, KeyModifiers.Control);
        host.Type("wxyz");
        Assert.Equal("wxyz", box.Text);
    }
}
