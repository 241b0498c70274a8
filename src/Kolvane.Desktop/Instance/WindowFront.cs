using Kolvane.Desktop.Ports;
using Kolvane.Platform;

namespace Kolvane.Desktop.Instance;

/// <summary>Brings the game's window in front of the others and gives it the keyboard, on the frame thread.</summary>
public static class WindowFront
{
    public static void Bring(IntPtr window)
    {
        try
        {
            if ((Sdl.GetWindowFlags(window) & Sdl.WindowMinimized) != 0)
            {
                Sdl.RestoreWindow(window);
            }

            Sdl.RaiseWindow(window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GameLog.Warning($"HandOver: the window cannot be brought forward ({ex.Message})");
        }
    }
}
