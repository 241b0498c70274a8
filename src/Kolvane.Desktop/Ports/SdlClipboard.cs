using System.Runtime.InteropServices;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>The system clipboard through SDL (not the X primary selection).</summary>
public sealed class SdlClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            var ptr = Sdl.GetClipboardText();
            if (ptr == IntPtr.Zero)
            {
                return "";
            }

            try
            {
                return Marshal.PtrToStringUTF8(ptr) ?? "";
            }
            finally
            {
                Sdl.Free(ptr);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GameLog.Error($"Clipboard: SDL is not available: {ex.Message}");
            return "";
        }
    }

    public bool SetText(string text)
    {
        try
        {
            return Sdl.SetClipboardText(text ?? "") == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            GameLog.Error($"Clipboard: SDL is not available: {ex.Message}");
            return false;
        }
    }
}
