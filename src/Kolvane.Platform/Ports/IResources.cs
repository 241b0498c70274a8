namespace Kolvane.Platform;

/// <summary>The game's text resources, addressed by path without extension ("Localization/Vant/en").</summary>
public interface IResources
{
    /// <returns>The resource's text, or null when there is no such resource.</returns>
    string? LoadText(string path);
}
