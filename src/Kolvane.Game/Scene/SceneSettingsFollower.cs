using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Platform;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene's one listener to the user's settings. The interface style and the language follow each change at
/// once (this is the only writer of the palette in force), then every screen hears the changed key. At the start
/// the stored style is put into force before any screen is built.
/// </summary>
public sealed class SceneSettingsFollower(DispatcherScript scene)
{
    private UserConf? conf;

    /// <summary>One call per changed key, after the style and the language have followed it.</summary>
    public event Action<SettingKey>? Changed;

    /// <summary>How often a change of language refreshed the screens' texts.</summary>
    public int LanguageRefreshes { get; private set; }

    /// <summary>Puts a language into force, stored when asked; the texts are refreshed once either way.</summary>
    public void ApplyLanguage(string languageCode, bool persistSettings)
    {
        var code = GameSettings.NormalizeLanguageCode(languageCode);
        var settings = scene.MyGameSettings;
        var refreshes = LanguageRefreshes;
        if (settings.LanguageCode != code || HexLocalization.CurrentLanguageCode != code)
        {
            settings.LanguageCode = code;
            if (HexLocalization.CurrentLanguageCode != code)
            {
                HexLocalization.Initialize(code);
            }

            if (persistSettings)
            {
                scene.MyUserConf.SaveGameSettings();
            }
        }

        // Saving raised the change that refreshed the texts already; else they are refreshed here.
        if (LanguageRefreshes == refreshes)
        {
            scene.RefreshLocalizedUi();
        }
    }

    public void Attach(UserConf configuration)
    {
        Detach();
        conf = configuration;
        conf.SettingChanged += OnChanged;
        FollowStyle();
    }

    public void Detach()
    {
        if (conf is not null)
        {
            conf.SettingChanged -= OnChanged;
            conf = null;
        }
    }

    private void OnChanged(SettingKey key)
    {
        switch (key)
        {
            case SettingKey.UiStyleCode:
                FollowStyle();
                break;
            case SettingKey.LanguageCode:
                FollowLanguage();
                break;
        }

        if (Changed is not { } listeners)
        {
            return;
        }

        foreach (var listener in listeners.GetInvocationList())
        {
            // A screen that fails on a change keeps neither the others nor the writer from going on.
            try
            {
                ((Action<SettingKey>)listener)(key);
            }
            catch (Exception ex)
            {
                GameLog.Error($"DispatcherScript: a listener failed on the setting {key}: {ex.Message}");
            }
        }
    }

    private void FollowStyle()
    {
        var code = scene.MyGameSettings.UiStyleCode;
        VantUiStyleProvider.ApplyStyleCode(code);
        VantUiStyleProvider.ApplyAndRefresh();
    }

    private void FollowLanguage()
    {
        var code = GameSettings.NormalizeLanguageCode(scene.MyGameSettings.LanguageCode);
        if (HexLocalization.CurrentLanguageCode != code)
        {
            HexLocalization.Initialize(code);
        }

        LanguageRefreshes++;
        scene.RefreshLocalizedUi();
    }
}
