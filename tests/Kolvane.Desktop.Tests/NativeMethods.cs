/*
 * Makes the C library's setenv callable; a zero overwrite keeps a value already set.
 */
using System.Runtime.InteropServices;

namespace Kolvane.Desktop.Tests;

internal static partial class NativeMethods
{
    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int setenv(string name, string value, int overwrite);
}
