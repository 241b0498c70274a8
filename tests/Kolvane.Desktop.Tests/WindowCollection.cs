namespace Kolvane.Desktop.Tests;

/// <summary>
/// Tests that open the one SDL window of the process (the real host, the clipboard, the dialog skin) take turns:
/// SDL and GL are single-threaded and the window is made once. Everything else in this project runs side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "the one SDL window";
}
