using Kolvane.Platform;

namespace Kolvane.Ui.Input;

/// <summary>
/// The value and key rule of a drop-down, apart from its look: options, the chosen one, and while open the
/// highlighted one. Up and Down move the highlight, Return takes it, Escape closes without a change.
/// </summary>
public sealed class DropdownModel : IVantKeyCapture
{
    private readonly List<string> options = new();

    public IReadOnlyList<string> Options => options;

    public int SelectedIndex { get; private set; } = -1;

    public int HighlightedIndex { get; private set; } = -1;

    public bool IsOpen { get; private set; }

    /// <summary>Raised with the new index when the user picks another option.</summary>
    public event Action<int>? Changed;

    /// <summary>Raised when the list opens or closes.</summary>
    public event Action<bool>? OpenChanged;

    public string? SelectedText => SelectedIndex >= 0 && SelectedIndex < options.Count ? options[SelectedIndex] : null;

    public void SetOptions(IEnumerable<string> values, int selected = 0)
    {
        options.Clear();
        options.AddRange(values);
        SelectedIndex = options.Count == 0 ? -1 : Math.Clamp(selected, 0, options.Count - 1);
        HighlightedIndex = SelectedIndex;
    }

    /// <summary>Chooses an option from code, without raising <see cref="Changed"/>.</summary>
    public void SetSelectedWithoutNotify(int index)
    {
        if (index >= 0 && index < options.Count)
        {
            SelectedIndex = index;
            HighlightedIndex = index;
        }
    }

    public void Open()
    {
        if (IsOpen || options.Count == 0)
        {
            return;
        }

        IsOpen = true;
        HighlightedIndex = Math.Max(SelectedIndex, 0);
        OpenChanged?.Invoke(true);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        OpenChanged?.Invoke(false);
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= options.Count)
        {
            return;
        }

        var changed = index != SelectedIndex;
        SelectedIndex = index;
        HighlightedIndex = index;
        Close();
        if (changed)
        {
            Changed?.Invoke(index);
        }
    }

    public bool HandleKey(KeyCode key)
    {
        if (!IsOpen)
        {
            return false;
        }

        switch (key)
        {
            case KeyCode.UpArrow:
                HighlightedIndex = Math.Max(0, HighlightedIndex - 1);
                return true;
            case KeyCode.DownArrow:
                HighlightedIndex = Math.Min(options.Count - 1, HighlightedIndex + 1);
                return true;
            case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space:
                Choose(HighlightedIndex);
                return true;
            case KeyCode.Escape or KeyCode.Tab:
                Close();
                return true;
            default:
                return false;
        }
    }
}
