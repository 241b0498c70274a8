using System.Numerics;
using Kolvane.Ui.Input;

namespace Kolvane.Ui.Tests.Input;

internal sealed class FakeControl(string name, DialogControlKind kind = DialogControlKind.Button) : IDialogControl
{
    public string Name { get; } = name;
    public bool IsUsable { get; set; } = true;
    public DialogControlKind Kind { get; } = kind;
    public bool IsEditing { get; set; }
    /// <summary>
    /// Changed only through SetFocusRingVisible, which leaves no entry in Calls.
    /// </summary>
    public bool RingVisible { get; private set; }
    public bool SubmitTaken { get; set; }
    public List<string> Calls { get; } = new();

    /// <summary>Position inside a <see cref="FakeArea"/>'s content, measured down from its top.</summary>
    public (float Top, float Bottom)? Span { get; set; }

    public FakeArea? Area { get; set; }

    public void StartEditing()
    {
        Calls.Add("edit");
        IsEditing = true;
    }

    public void Click() => Calls.Add("click");

    public void Toggle() => Calls.Add("toggle");

    public void OpenDropdown() => Calls.Add("open");

    public bool SendSubmit()
    {
        Calls.Add("submit");
        // The answer is what the test put in SubmitTaken, false by default; the request is logged
        // either way.
        return SubmitTaken;
    }

    public void SetFocusRingVisible(bool visible) => RingVisible = visible;

    public override string ToString() => Name;
}

internal sealed class FakeArea(string name, float content, float viewport) : IDialogScrollArea
{
    public string Name { get; } = name;
    public bool Exists { get; set; } = true;
    public bool HasContent { get; set; } = true;
    public bool IsVertical { get; set; } = true;
    public float ContentHeight { get; set; } = content;
    public float ViewportHeight { get; set; } = viewport;
    public float VerticalNormalizedPosition { get; set; } = 1f;
    public float ScrollSensitivity { get; set; }
    public int NestingDepth { get; set; }

    /// <summary>Viewport on screen, origin bottom left.</summary>
    public (float X0, float Y0, float X1, float Y1) Screen { get; set; } = (0, 0, 0, 0);

    /// <summary>
    /// Left and bottom edges count as inside, right and top as outside, so the default all-zero
    /// rectangle contains no point.
    /// </summary>
    public bool ViewportContainsScreenPoint(Vector2 p) => p.X >= Screen.X0 && p.X < Screen.X1 && p.Y >= Screen.Y0 && p.Y < Screen.Y1;

    public bool Contains(IDialogControl control) => control is FakeControl f && ReferenceEquals(f.Area, this);

    /// <summary>
    /// A control of another area gives null even when its Span is set. The cast holds because
    /// Contains accepts only a FakeControl.
    /// </summary>
    public (float Top, float Bottom)? ControlSpanInContent(IDialogControl control) => Contains(control) ? ((FakeControl)control).Span : null;

    public override string ToString() => Name;
}

internal sealed class FakePanel(string name) : IDialogPanelRoot
{
    /// <summary>
    /// A new object for each panel, so two panels with equal names still differ in identity.
    /// </summary>
    public object Identity { get; } = new();
    public bool Exists { get; set; } = true;
    public bool IsActiveAndEnabled { get; set; } = true;

    public override string ToString() => name;
}
