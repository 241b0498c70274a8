using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;

namespace Kolvane.Game.Overlays.KeyHelp;

/// <summary>The keyboard help (F1): every key of the board and of the screens and every look of a cell, in the current language.</summary>
public sealed class KeyHelpOverlayController : ScreenController
{
    /// <summary>The rows of each section; each text reads "keys: what they do".</summary>
    public static readonly string[] BoardRows =
    [
        "overlay.keys_digits", "overlay.keys_return", "overlay.keys_escape", "overlay.keys_delete", "overlay.keys_arrows",
        "overlay.keys_undo", "overlay.keys_creator", "overlay.keys_menu", "overlay.keys_settings", "overlay.keys_account",
        "overlay.keys_help", "overlay.keys_fullscreen", "overlay.keys_quit",
    ];

    /// <summary>Every look a cell of the board can have, each text reading "look: what it means".</summary>
    public static readonly string[] CellRows =
    [
        "overlay.cells_empty", "overlay.cells_source", "overlay.cells_target", "overlay.cells_grounded", "overlay.cells_ungrounded",
        "overlay.cells_error", "overlay.cells_conflict", "overlay.cells_changing",
    ];

    /// <summary>
    /// The Escape key's text stands in both lists on purpose of the layout: each section shows its
    /// own row for it.
    /// </summary>
    public static readonly string[] DialogRows = ["overlay.keys_tab", "overlay.keys_submit", "overlay.keys_scroll", "overlay.keys_escape"];

    public override string ScreenName => "KeyHelp";

    protected override int DefaultSortingOrder => VantCanvasOrder.MenuOverlays;

    public KeyHelpView? Panel => View as KeyHelpView;

    public static (string Keys, string Action) Row(string key)
    {
        var text = HexLocalization.Get(key);
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        // Splits at the first colon only: "Ctrl+Z: undo" has it at index 6 and gives "Ctrl+Z" and
        // "undo", and further colons stay in the action. With no colon (-1) or a colon at the very
        // start (0) there are no keys to show, so the whole text becomes the action.
        return colon <= 0 ? ("", text) : (text[..colon].Trim(), text[(colon + 1)..].Trim());
    }

    public void Toggle()
    {
        if (IsShown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public override void OnCancel() => Hide();

    protected override ScreenView CreateView() => new KeyHelpView(this);
}
