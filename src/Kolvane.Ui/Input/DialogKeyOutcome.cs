namespace Kolvane.Ui.Input;

/// <summary>What the hub did with a frame's input, so the host knows what not to pass on to the widgets.</summary>
public readonly record struct DialogKeyOutcome(bool KeyConsumed, bool WheelConsumed)
{
    public static readonly DialogKeyOutcome None = new(false, false);
}
