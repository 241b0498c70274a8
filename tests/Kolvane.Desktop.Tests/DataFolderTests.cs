/*
 * Checks that a data path occupied by a file yields a message naming it, while a path that does
 * not exist yet is created with its data and config folders and yields null, meaning no problem.
 */
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class DataFolderTests
{
    [Fact]
    public void A_data_folder_that_is_a_file_is_reported_and_a_new_one_is_made()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "");

        Assert.Contains("a-file", DesktopApp.UnusableDataFolder(DesktopPaths.Resolve(file)));

        var fresh = Path.Combine(dir.Path, "new", "folder");
        Assert.Null(DesktopApp.UnusableDataFolder(DesktopPaths.Resolve(fresh)));
        Assert.True(Directory.Exists(Path.Combine(fresh, "data")));
        Assert.True(Directory.Exists(Path.Combine(fresh, "config")));
    }
}
