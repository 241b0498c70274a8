using Kolvane.Core.Exchange;

namespace Kolvane.Core.Tests.Exchange;

/// <summary>A release that names a product web site, for the length of a test; a build names none.</summary>
internal sealed class ProductSite : IDisposable
{
    public const string Base = "https://games.test";

    private ProductSite(string? shareBase, string? projectUrl)
    {
        var resources = new Kolvane.Platform.Testing.MemoryResources();
        resources.Texts[ReleaseSettings.ResourceName] = "PRODUCT_WEB_SITE_BASE=" + Base + "\nSHARE_LINK_BASE=" + shareBase + "\nPROJECT_URL=" + projectUrl + "\n";
        ReleaseSettings.Load(resources);
    }

    public static ProductSite Use(string? shareBase = null, string? projectUrl = null) => new(shareBase, projectUrl);

    public void Dispose() => ReleaseSettings.Reset();
}
