/*
 * Runs a helper program in a process of its own, with piped input and output; the caller gets the
 * running Process and has to end and dispose it.
 */
using System.Diagnostics;

namespace Kolvane.Desktop.Tests;

/// <summary>The writer process built beside the tests (tests/Kolvane.PrefsWriter), started in one of its modes.</summary>
internal static class Writer
{
    public static string Dll => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory.Replace("Kolvane.Desktop.Tests", "Kolvane.PrefsWriter"), "Kolvane.PrefsWriter.dll"));

    public static Process Start(params string[] args)
    {
        Assert.True(File.Exists(Dll), "the writer process is built next to the tests");
        // Redirected streams need UseShellExecute to be off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return Process.Start(psi)!;
    }
}
