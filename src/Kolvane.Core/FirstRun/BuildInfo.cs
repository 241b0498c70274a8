using System.Reflection;

namespace Kolvane.Core.FirstRun;

/// <summary>The version and build labels the about box shows, read from the assembly.</summary>
public static class BuildInfo
{
    private static readonly Assembly assembly = typeof(BuildInfo).Assembly;

    public static string VersionLabel { get; } =
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The assembly's file version and its build configuration, for instance "0.1.0.0 Release".</summary>
    public static string BuildLabel { get; } = string.Join(
        ' ',
        new[]
        {
            assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version,
            assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration,
        }.Where(s => !string.IsNullOrEmpty(s)));
}
