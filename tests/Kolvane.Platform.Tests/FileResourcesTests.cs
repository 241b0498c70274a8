/*
 * Checks file resource lookup against a temporary folder tree: names are given without extension,
 * and a missing or outside name gives null.
 */
namespace Kolvane.Platform.Tests;

public class FileResourcesTests
{
    [Fact]
    public void Resources_are_found_without_extension_and_never_outside_their_folder()
    {
        var dirPath = Path.Combine(Path.GetTempPath(), "kolvane-res-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(dirPath, "resources");
        Directory.CreateDirectory(Path.Combine(root, "Localization", "Vant"));
        File.WriteAllText(Path.Combine(root, "Localization", "Vant", "en.json"), "{}");
        File.WriteAllText(Path.Combine(root, "gserver_api"), "API_BASE_URL=http://127.0.0.1:8080");
        // Lies next to the resource root, so a lookup that followed the parent path would really
        // find a file.
        File.WriteAllText(Path.Combine(dirPath, "secret.txt"), "outside");
        var res = new FileResources(root);

        Assert.Equal("{}", res.LoadText("Localization/Vant/en"));
        Assert.StartsWith("API_BASE_URL", res.LoadText("gserver_api"));
        Assert.Null(res.LoadText("Localization/Vant/xx"));
        Assert.Null(res.LoadText("../secret"));
        // An absolute name is a separate case, because Path.Combine drops the root when its second
        // part is rooted.
        Assert.Null(res.LoadText(Path.Combine(dirPath, "secret")));
        Assert.Null(res.LoadText(""));
        // A folder named with a closing separator is the same folder.
        Assert.Equal("{}", new FileResources(root + Path.DirectorySeparatorChar).LoadText("Localization/Vant/en"));
        // The closing separator must not weaken the check that keeps lookups inside the root.
        Assert.Null(new FileResources(root + Path.DirectorySeparatorChar).LoadText("../secret"));
        Directory.Delete(dirPath, recursive: true);
    }
}
