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
public sealed class UserGamesTreePresenter
{
    public const string ClipboardSourcePath = "clipboard";
    public const string ShareMimeType = "application/octet-stream";
    private const string Root = StringStoreOps.PROTECTED_ROOT;

    internal Func<GameSaveKind, string?, string?>? jsonProvider;
    internal Action<string>? onSaved;
    internal Action<Game, string>? onLoaded;
    internal Action? onClosed;

    // Set at an opening whose tree holds a file named like the games folder: nothing may be stored then.
    internal bool rootBlocked;

    public UserGamesTreePresenter(IGamesTreeHost? host = null) => Host = host;

    /// <summary>The scene root; the panel gives it at its initialisation.</summary>
    public IGamesTreeHost? Host { get; set; }

    public UserGamesTreeMode CurrentMode { get; internal set; }

    /// <summary>Full path of the selected file; null when no file is selected.</summary>
    public string? SelectedFilePath { get; internal set; }

    /// <summary>The current folder; empty means the root.</summary>
    public string CurrentParentPath { get; internal set; } = Root;

    /// <summary>
    /// The row the list highlights, which Delete and Rename act on: the last row chosen (a folder picked after a
    /// file in Manage mode, while the file stays selected for Move here), else the current folder.
    /// </summary>
    public string? HighlightedPath { get; internal set; } = Root;

    public GameSaveKind SelectedSaveKind { get; internal set; }

    public SaveGameOptions? SaveGameOptions { get; internal set; }

    public string? DefaultShareBaseName { get; internal set; }

    /// <summary>The file the last share wrote into the share folder; null before any.</summary>
    public string? LastSharedFile { get; internal set; }

    /// <summary>A message the panel shows once it has applied the opening (the opening itself clears the line).</summary>
    public string? OpeningMessage { get; internal set; }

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
        LastSharedFile = null;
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

    internal static string NameOf(string path)
    {
        var trimmed = path.TrimEnd('/');
        return trimmed[(trimmed.LastIndexOf('/') + 1)..];
    }

    internal void BeginOpening(UserGamesTreeMode mode)
    {
        CurrentMode = mode;
        SelectedFilePath = null;
        CurrentParentPath = Root;
        HighlightedPath = Root;
        OpeningMessage = null;
        rootBlocked = false;
        SaveGameOptions = null;
    }

    internal void ClearCallbacks()
    {
        jsonProvider = null;
        onSaved = null;
        onLoaded = null;
        onClosed = null;
        DefaultShareBaseName = null;
    }

    /// <summary>Creates the games folder when it is missing; a file in its place is reported and left alone.</summary>
    internal void EnsureGamesFolder()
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

    internal static string TimeStamp() =>
        GameContext.Current.Clock.Now.ToString(GamePayloadFile.TimeStampFormat, System.Globalization.CultureInfo.InvariantCulture);

    internal void Show(string text) => ShowMessage?.Invoke(text);

    internal void ShowKey(string key, params object?[] pairs) => Show(HexLocalization.Format(key, pairs));

    /// <summary>A refused change: the English reason to the log, the user's message to the panel.</summary>
    internal void Refuse(string reason, string key, params object?[] pairs)
    {
        GameLog.Info("UserGames: refused: " + reason);
        ShowKey(key, pairs);
    }

    // Each job is a type of its own (listing here; saving, managing and the exchange apart); the names the panel
    // and the tests use stay on the presenter and hand the work on.
    private GamesTreeExchange? exchange;
    private GamesTreeManaging? managing;
    private GamesTreeSaving? saving;

    private GamesTreeExchange Exchange => exchange ??= new GamesTreeExchange(this);

    private GamesTreeManaging Managing => managing ??= new GamesTreeManaging(this);

    private GamesTreeSaving Saving => saving ??= new GamesTreeSaving(this);

    public void OnShare() => Exchange.OnShare();

    /// <summary>Starts the file manager on the file the last share wrote (only on this explicit request).</summary>
    public void OnShowSharedFile() => Exchange.OnShowSharedFile();

    /// <summary>A share of this opening wrote a file that is still there.</summary>
    public bool CanShowSharedFile => LastSharedFile is { } f && File.Exists(f);

    public void OnExport() => Exchange.OnExport();

    public void OnImportFile() => Exchange.OnImportFile();

    public void OnPasteFromClipboard() => Exchange.OnPasteFromClipboard();

    public void HandlePastedGameJson(string? text) => Exchange.HandlePastedGameJson(text);

    public void OnImportLatest() => Exchange.OnImportLatest();

    public void OnImportAll() => Exchange.OnImportAll();

    internal void Import(bool latest) => Exchange.Import(latest);

    public string ChangeTarget => Managing.ChangeTarget;

    public string GetFolderLabelText() => Managing.GetFolderLabelText();

    public bool CanDelete() => Managing.CanDelete();

    public bool CanRename() => Managing.CanRename();

    public bool CanMove() => Managing.CanMove();

    public string? GetMoveHintIfNeeded(string? currentMessage) => Managing.GetMoveHintIfNeeded(currentMessage);

    public void OnNewFolder() => Managing.OnNewFolder();

    public void OnDelete() => Managing.OnDelete();

    public void OnRename() => Managing.OnRename();

    public void OnMoveHere() => Managing.OnMoveHere();

    internal static bool IsChangeable(string? path) => GamesTreeManaging.IsChangeable(path);

    internal void DeleteNow(string target) => Managing.DeleteNow(target);

    public bool CanPrimary() => Saving.CanPrimary();

    public SaveKindUiState GetSaveKindUiState() => Saving.GetSaveKindUiState();

    public bool SelectSaveKind(GameSaveKind kind) => Saving.SelectSaveKind(kind);

    public void CompleteSaveAfterConfirm(StringStore store, string fullPath, string json) => Saving.CompleteSaveAfterConfirm(store, fullPath, json);

    internal static int OfferedCount(SaveGameOptions o) => GamesTreeSaving.OfferedCount(o);

    internal static GameSaveKind InitialSaveKind(SaveGameOptions o) => GamesTreeSaving.InitialSaveKind(o);

    internal void Save() => Saving.Save();

    internal void Load() => Saving.Load();

    internal string? TextToStore() => Saving.TextToStore();

    internal bool Persist(StoreSnapshot snapshot) => Saving.Persist(snapshot);

    internal (string Name, string Path)? NewPathFromNameField(string emptyKey, string slashKey) => Saving.NewPathFromNameField(emptyKey, slashKey);

    internal bool CheckName(string name, string emptyKey, string slashKey) => Saving.CheckName(name, emptyKey, slashKey);

    internal bool CheckGamesFolder() => Saving.CheckGamesFolder();
}
