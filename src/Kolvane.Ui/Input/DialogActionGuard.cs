using Kolvane.Platform;

namespace Kolvane.Ui.Input;

/// <summary>
/// Runs what a dialog's button, choice, end of edit or cancel does. A failing action is logged with the control it
/// belongs to and the game goes on: one broken screen must not end the process.
/// </summary>
public static class DialogActionGuard
{
    public static void Run(string component, Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            GameLog.Error($"{component}: action failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    public static void Run<T>(string component, Action<T>? action, T value) => Run(component, action is null ? null : () => action(value));
}
