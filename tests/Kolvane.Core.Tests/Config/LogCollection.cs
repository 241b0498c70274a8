namespace Kolvane.Core.Tests.Config;

/// <summary>Tests that assert what the process-wide log did or did not receive run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Process-wide log";
}
