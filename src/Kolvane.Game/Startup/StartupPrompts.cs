namespace Kolvane.Game.Startup;

/// <summary>The overlays the start-up may show, each only when its question is still open.</summary>
public sealed class StartupPrompts
{
    public IStartupPrompt? LanguageSelection { get; init; }

    public IStartupPrompt? DeviceAgreement { get; init; }

    public IStartupPrompt? AccountTerms { get; init; }

    public IStartupPrompt? Tutorial { get; init; }

    public IEnumerable<IStartupPrompt> All =>
        new[] { LanguageSelection, DeviceAgreement, AccountTerms, Tutorial }.OfType<IStartupPrompt>();
}
