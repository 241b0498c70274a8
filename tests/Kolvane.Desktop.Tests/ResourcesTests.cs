/*
 * Loads three text resources through the file reader that looks beside the test binaries and
 * expects each non-empty.
 */
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests;

public class ResourcesTests
{
    [Theory]
    [InlineData("gserver_api")]
    [InlineData("Localization/Vant/en")]
    [InlineData("Localization/Vant/ru")]
    public void The_built_game_carries_its_resources(string path) =>
        Assert.False(string.IsNullOrEmpty(FileResources.NextToBinaries().LoadText(path)));
}
