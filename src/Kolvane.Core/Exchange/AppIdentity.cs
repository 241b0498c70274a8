/*
 * Reads the product name and version once, when the type is initialised, from the assembly that
 * holds it.
 */
using System.Reflection;

namespace Kolvane.Core.Exchange;

/// <summary>The writing application's name and version, from the build's assembly attributes.</summary>
public static class AppIdentity
{
    public const string AppId = "MIRTEL.KOLVANE";

    /// <summary>
    /// Must stay above the properties: static initialisers run in textual order and both properties
    /// read it.
    /// </summary>
    private static readonly Assembly assembly = typeof(AppIdentity).Assembly;

    public static string ProductName { get; } =
        assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Kolvane";

    public static string ProductVersion { get; } =
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString()
        ?? "0";
}
