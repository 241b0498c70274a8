using Kolvane.Core.Exchange;
using Kolvane.Platform.Testing;

namespace Kolvane.Game.Tests.Overlays;

/// <summary>
/// The release settings of a test, from their text; back to a build that names nothing afterwards. They belong to
/// the current game, so a test makes its fixture's game first.
/// </summary>
internal sealed class ReleaseSite : IDisposable
{
    private ReleaseSite(string settings)
    {
        var resources = new MemoryResources();
        resources.Texts[ReleaseSettings.ResourceName] = settings;
        ReleaseSettings.Load(resources);
    }

    public static ReleaseSite Use(string settings) => new(settings);

    public void Dispose() => ReleaseSettings.Reset();
}
