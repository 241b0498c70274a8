using System.Runtime.InteropServices;
using Kolvane.Core.Exchange;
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
                return Bounded(ptr);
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

    /// <summary>
    /// The text, but no more of it than shows it is longer than any game text (one unit past the bound): the
    /// clipboard may hold a hundred megabytes, and a reader sees from that unit that it is no game.
    /// </summary>
    internal static unsafe string Bounded(IntPtr utf8)
    {
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)utf8);
        // Never more units than bytes, so a short text gets a buffer of its own size.
        var chars = new char[Math.Min(bytes.Length, GameTextBound.MaxChars + 1)];
        System.Text.Encoding.UTF8.GetDecoder().Convert(bytes, chars, flush: true, out _, out var used, out _);
        return new string(chars, 0, used);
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
