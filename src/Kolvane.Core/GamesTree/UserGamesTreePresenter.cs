using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

/// <summary>
/// The logic of the saved-games panel: the selection, name checks, the tree operations on the user's games
/// tree, persisting after every change, and one message line for every outcome. It knows the panel only
/// through the hooks the panel fills in, so it runs without widgets.
/// </summary>
public sealed partial class UserGamesTreePresenter
{
    public const string ClipboardSourcePath = "clipboard";
    public const string ShareMimeType = "application/octet-stream";
    private const string Root = StringStoreOps.PROTECTED_ROOT;

    private Func<GameSaveKind, string?, string?>? jsonProvider;
    private Action<string>? onSaved;
    private Action<Game, string>? onLoaded;
    private Action? onClosed;

    // Set at an opening whose tree holds a file named like the games folder: nothing may be stored then.
    private bool rootBlocked;

    public UserGamesTreePresenter(IGamesTreeHost? host = null) => Host = host;

    /// <summary>The scene root; the panel gives it at its initialisation.</summary>
    public IGamesTreeHost? Host { get; set; }

    public UserGamesTreeMode CurrentMode { get; private set; }

    /// <summary>Full path of the selected file; null when no file is selected.</summary>
    public string? SelectedFilePath { get; private set; }

    /// <summary>The current folder; empty means the root.</summary>
    public string CurrentParentPath { get; private set; } = Root;

    /// <summary>
    /// The row the list highlights, which Delete and Rename act on: the last row chosen (a folder picked after a
    /// file in Manage mode, while the file stays selected for Move here), else the current folder.
    /// </summary>
    public string? HighlightedPath { get; private set; } = Root;

    public GameSaveKind SelectedSaveKind { get; private set; }

    public SaveGameOptions? SaveGameOptions { get; private set; }

    public string? DefaultShareBaseName { get; private set; }

    /// <summary>A message the panel shows once it has applied the opening (the opening itself clears the line).</summary>
    public string? OpeningMessage { get; private set; }

    public Action<string>? ShowMessage { get; set; }
    public Action? RequestTreeRefresh { get; set; }
    public Action? RequestHide { get; set; }
    public Action<string, Action>? RequestConfirm { get; set; }
    public Func<string?>? GetNameFieldValue { get; set; }
    public Action<string?>? SetNameFieldValue { get; set; }
    public Func<string?>? GetMsgFieldValue { get; set; }
    public Action<string?>? SetMsgFieldValue { get; set; }

    public UserConf UserConf => Host?.MyUserConf ?? UserConf.Instance;

    /// <summary>The games tree; the configuration always holds one.</summary>
    public StringStore Store => UserConf.MyUserGames;

    /// <summary>The folder Save, New folder and Move here act in.</summary>
    public string EffectiveFolder => string.IsNullOrEmpty(CurrentParentPath) ? Root : CurrentParentPath;

    public void OpenForSave(
        string? defaultName,
        Func<GameSaveKind, string?, string?>? provider,
        SaveGameOptions? options,
        Action<string>? onSaved,
        string? initialMsg,
        Action? onClosed)
    {
        BeginOpening(UserGamesTreeMode.Save);
        jsonProvider = provider;
        SaveGameOptions = options ?? SaveGameOptions.ForcedKind(GameSaveKind.TaskOnly);
        SelectedSaveKind = InitialSaveKind(SaveGameOptions);
        DefaultShareBaseName = defaultName;
        this.onSaved = onSaved;
        this.onClosed = onClosed;
        onLoaded = null;
        SetNameFieldValue?.Invoke(defaultName ?? TimeStamp());
        SetMsgFieldValue?.Invoke(initialMsg ?? string.Empty);
        EnsureGamesFolder();
    }

    public void OpenForLoad(Action<Game, string>? onLoaded)
    {
        BeginOpening(UserGamesTreeMode.Load);
        ClearCallbacks();
        this.onLoaded = onLoaded;
        SetNameFieldValue?.Invoke(string.Empty);
        EnsureGamesFolder();
    }

    public void OpenForManage()
    {
        BeginOpening(UserGamesTreeMode.Manage);
        ClearCallbacks();
        SetNameFieldValue?.Invoke(string.Empty);
        EnsureGamesFolder();
    }

    /// <summary>Runs the on-closed callback once; the panel calls it when it hides.</summary>
    public void FireClosedCallback()
    {
        var callback = onClosed;
        onClosed = null;
        callback?.Invoke();
    }

    public void OnCancel() => RequestHide?.Invoke();

    public void OnTreeNodeSelected(NodeInfo? node)
    {
        if (node is null)
        {
            return;
        }

        HighlightedPath = node.FullPath;
        if (node.IsFolder)
        {
            CurrentParentPath = node.FullPath;
            if (CurrentMode == UserGamesTreeMode.Manage)
            {
                return;
            }

            SelectedFilePath = null;
            if (CurrentMode == UserGamesTreeMode.Load)
            {
                SetNameFieldValue?.Invoke(string.Empty);
            }
            return;
        }

        SelectedFilePath = node.FullPath;
        CurrentParentPath = ParentOf(node.FullPath);
        SetNameFieldValue?.Invoke(node.Name);
    }

    public void OnPrimary()
    {
        switch (CurrentMode)
        {
            case UserGamesTreeMode.Save:
                Save();
                break;
            case UserGamesTreeMode.Load:
                Load();
                break;
        }
    }

    /// <summary>The parent of a path: the part before its last "/", or empty.</summary>
    public static string ParentOf(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return string.Empty;
        }

        var trimmed = path.TrimEnd('/');
        var slash = trimmed.LastIndexOf('/');
        return slash <= 0 ? string.Empty : trimmed[..slash];
    }

    private static string NameOf(string path)
    {
        var trimmed = path.TrimEnd('/');
        return trimmed[(trimmed.LastIndexOf('/') + 1)..];
    }

    private void BeginOpening(UserGamesTreeMode mode)
    {
        CurrentMode = mode;
        SelectedFilePath = null;
        CurrentParentPath = Root;
        HighlightedPath = Root;
        OpeningMessage = null;
        rootBlocked = false;
        SaveGameOptions = null;
    }

    private void ClearCallbacks()
    {
        jsonProvider = null;
        onSaved = null;
        onLoaded = null;
        onClosed = null;
        DefaultShareBaseName = null;
    }

    /// <summary>Creates the games folder when it is missing; a file in its place is reported and left alone.</summary>
    private void EnsureGamesFolder()
    {
        if (StringStoreOps.IsFolder(Store, Root))
        {
            return;
        }

        try
        {
            StringStoreOps.CreateFolder(Store, Root);
        }
        catch (InvalidOperationException ex)
        {
            // Only a tree read from outside can hold this; its file stays, and nothing is stored until it is gone.
            rootBlocked = true;
            OpeningMessage = HexLocalization.Format("msg.games_folder_blocked", "folder", Root);
            GameLog.Warning("UserGames: refused: the games folder is blocked: " + ex.Message);
            return;
        }

        if (!UserConf.SaveUserGames(out var refusal))
        {
            // The empty folder stays in memory (saving into it creates it anyway); the next change tells the user.
            GameLog.Warning("UserGames: refused: games folder not stored: " + refusal);
        }
    }

    private static string TimeStamp() =>
        GameContext.Current.Clock.Now.ToString(GamePayloadFile.TimeStampFormat, System.Globalization.CultureInfo.InvariantCulture);

    private void Show(string text) => ShowMessage?.Invoke(text);

    private void ShowKey(string key, params object?[] pairs) => Show(HexLocalization.Format(key, pairs));

    /// <summary>A refused change: the English reason to the log, the user's message to the panel.</summary>
    private void Refuse(string reason, string key, params object?[] pairs)
    {
        GameLog.Info("UserGames: refused: " + reason);
        ShowKey(key, pairs);
    }
}
