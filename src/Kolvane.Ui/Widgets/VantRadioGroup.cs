using Kolvane.Ui.Input;

namespace Kolvane.Ui.Widgets;

/// <summary>Radio rows of which exactly one is on once any has been chosen.</summary>
public sealed class VantRadioGroup
{
    private readonly List<VantRadioRow> rows = new();

    public VantRadioRow? Selected { get; private set; }

    /// <summary>Raised with the row that was turned on by the user.</summary>
    public event Action<VantRadioRow>? Changed;

    public IReadOnlyList<VantRadioRow> Rows => rows;

    internal void Add(VantRadioRow row) => rows.Add(row);

    public void Select(VantRadioRow row, bool notify = true)
    {
        if (ReferenceEquals(Selected, row))
        {
            return;
        }

        Selected = row;
        foreach (var r in rows)
        {
            r.ShowOn(ReferenceEquals(r, row));
        }

        if (notify)
        {
            DialogActionGuard.Run(row.Id ?? "Radio", Changed, row);
        }
    }
}
