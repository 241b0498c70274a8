using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;

namespace Kolvane.Game.Overlays.LanguageSelection;

/// <summary>
/// The first-run choice of the interface language: one button per language, each named in its own language,
/// the focus on the current one. The choice is saved and applied at once; Escape does nothing.
/// </summary>
public sealed class LanguageSelectionOverlay : PromptOverlay
{
    public const string ObjectName = "LanguageSelection";

    public override string ScreenName => "LanguageSelection";

    public LanguageSelectionView? Widgets => View as LanguageSelectionView;

    public static LanguageSelectionOverlay AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<LanguageSelectionOverlay>(dispatcher, ObjectName);

    public void Choose(string code)
    {
        if (IsResolved || Disp is not { } disp)
        {
            return;
        }

        // Saved also when the choice is the language already in force: the first run asked and was answered.
        var normalized = GameSettings.NormalizeLanguageCode(code);
        disp.ApplyLanguage(normalized, persistSettings: false);
        disp.MyUserConf.SaveGameSettings();
        FirstRunLanguageService.MarkSelected();
        Resolve(true);
    }

    public override void OnCancel()
    {
    }

    protected override ScreenView CreateView() => new LanguageSelectionView(this);

    protected override void OnShowing() => Widgets?.FocusLanguage(LanguageOptions.IndexOf(HexLocalization.CurrentLanguageCode));
}
