using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens.Menu;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// The modal panel through which the player saves, loads and manages games. It owns the presenter and the list
/// model, fills the presenter's hooks, and keeps the state the view shows (mode, texts, message, confirmation),
/// so it works, and is tested, also without widgets.
/// </summary>
public sealed partial class UserGamesTreePanelController : ScreenController, IUserGamesPanel
{
    public const string ObjectName = "UserGamesTreePanel";

    /// <summary>Two clicks on one file row within this time load it (Load mode).</summary>
    public const double DoubleClickSeconds = 0.5;

    private bool isOpen;
    private Action? pendingConfirmAction;
    private string nameText = string.Empty;
    private string msgText = string.Empty;
    private int lastClickIndex = -1;
    private double lastClickTime = double.NegativeInfinity;

    public UserGamesTreePresenter Presenter { get; } = new();

    public UserGamesTreeListModel List { get; } = new();

    public override string ScreenName => "GamesPanel";

    protected override string ViewRootName => "VirtualScreenGamesPanelContent";

    protected override int DefaultSortingOrder => UserGamesTreePanelView.SortingOrderOfPanel;

    public bool IsOpen => IsPanelOpen;

    public UserGamesTreePanelView? PanelView => View as UserGamesTreePanelView;

    public UserGamesTreeMode Mode => Presenter.CurrentMode;

    public GamesPanelModeTable Controls => GamesPanelModeTable.For(Presenter.CurrentMode);

    /// <summary>Opened, shown, and not being closed.</summary>
    public bool IsPanelOpen => isOpen && IsShown;

    /// <summary>The line the message label shows.</summary>
    public string MessageText { get; private set; } = string.Empty;

    public bool IsConfirmShown { get; private set; }

    public string ConfirmText { get; private set; } = string.Empty;

    public string NameFieldValue
    {
        get => PanelView?.NameText ?? nameText;
        set
        {
            nameText = value ?? string.Empty;
            PanelView?.SetNameText(nameText);
        }
    }

    public string MsgFieldValue
    {
        get => PanelView?.MessageFieldText ?? msgText;
        set
        {
            msgText = value ?? string.Empty;
            PanelView?.SetMessageFieldText(msgText);
        }
    }

    /// <summary>The panel below the scene root, made and initialised on first use.</summary>
    public static UserGamesTreePanelController Ensure(DispatcherScript dispatcher)
    {
        var obj = dispatcher.GameObject.FindChild(ObjectName);
        if (obj?.GetComponent<UserGamesTreePanelController>() is { } existing)
        {
            return existing;
        }

        obj ??= new SceneObject(ObjectName, dispatcher.GameObject);
        obj.SetActive(false);
        var panel = obj.AddComponent<UserGamesTreePanelController>();
        panel.Init(dispatcher);
        return panel;
    }

    public override void Init(DispatcherScript dispatcher)
    {
        Presenter.Host = new SceneGamesTreeHost(dispatcher);
        Presenter.ShowMessage = ShowOutcome;
        Presenter.RequestTreeRefresh = RefreshTree;
        Presenter.RequestHide = ClosePanel;
        Presenter.RequestConfirm = RequestConfirm;
        Presenter.GetNameFieldValue = () => NameFieldValue;
        Presenter.SetNameFieldValue = v => NameFieldValue = v ?? string.Empty;
        Presenter.GetMsgFieldValue = () => MsgFieldValue;
        Presenter.SetMsgFieldValue = v => MsgFieldValue = v ?? string.Empty;
        List.SelectionChanged -= OnListSelection;
        List.SelectionChanged += OnListSelection;
        List.ExpandToggled -= OnListExpandToggled;
        List.ExpandToggled += OnListExpandToggled;
        VantUiStyleProvider.ThemeChanged -= OnThemeChanged;
        VantUiStyleProvider.ThemeChanged += OnThemeChanged;
        base.Init(dispatcher);
    }

    public void OpenForSave(
        string? defaultName,
        Func<GameSaveKind, string?, string?>? jsonProvider,
        SaveGameOptions? options,
        Action<string>? onSaved,
        string? initialMsg,
        Action? onClosed)
    {
        Presenter.OpenForSave(defaultName, jsonProvider, options, onSaved, initialMsg, onClosed);
        Open();
    }

    public void OpenForLoad(Action<PuzzleGame, string>? onLoaded)
    {
        Presenter.OpenForLoad(onLoaded);
        Open();
    }

    public void OpenForManage()
    {
        Presenter.OpenForManage();
        Open();
    }

    public void ClosePanel() => Hide();

    /// <summary>Hides at once; the opener's on-closed callback does not run.</summary>
    public void ForceHideForQuit()
    {
        isOpen = false;
        Hide();
    }

    public override void HideForQuit() => ForceHideForQuit();

    public void RefreshLocalizedUi()
    {
        if (IsPanelOpen)
        {
            ApplyMode(clearMessage: false);
            RefreshButtonStates();
        }
    }

    public override void ApplyLocalizedLabels()
    {
        base.ApplyLocalizedLabels();
        RefreshLocalizedUi();
    }

    /// <summary>Text a platform clipboard callback delivers.</summary>
    public void OnWebClipboardPasteResult(string text) => Presenter.HandlePastedGameJson(text);

    public override void OnCancel()
    {
        if (IsConfirmShown)
        {
            ConfirmNo();
            return;
        }

        Presenter.OnCancel();
    }

    public void ConfirmYes()
    {
        var action = pendingConfirmAction;
        HideConfirm();
        action?.Invoke();
        PanelView?.ShowMainFocus();
    }

    public void ConfirmNo()
    {
        HideConfirm();
        PanelView?.ShowMainFocus();
    }

    /// <summary>A click on a list row; a second click on the same file row soon after loads it in Load mode.</summary>
    public void ClickRow(int index)
    {
        var now = SceneClock.UnscaledTime;
        var again = index == lastClickIndex && now - lastClickTime <= DoubleClickSeconds;
        lastClickIndex = index;
        lastClickTime = again ? double.NegativeInfinity : now;
        List.Click(index);
        if (again && Mode == UserGamesTreeMode.Load && index < List.Rows.Count && !List.Rows[index].Node.IsFolder)
        {
            Presenter.OnPrimary();
        }
        PanelView?.RedrawRows();
    }

    public void ToggleRow(int index)
    {
        List.ToggleExpand(index);
        PanelView?.RedrawRows();
    }

    /// <summary>Return on the list: load when a file can be loaded, else open or close the highlighted folder.</summary>
    public void ListReturn()
    {
        if (Mode == UserGamesTreeMode.Load && Presenter.CanPrimary())
        {
            Presenter.OnPrimary();
            return;
        }

        var index = List.IndexOf(List.SelectedPath);
        if (index >= 0 && List.Rows[index].CanExpand)
        {
            ToggleRow(index);
        }
    }

    /// <summary>Delete on the list: the toolbar's Delete, when this mode has it.</summary>
    public void ListDelete()
    {
        if (Controls.DeleteShown && Presenter.CanDelete())
        {
            Presenter.OnDelete();
        }
    }

    /// <summary>Ctrl+V outside a text field.</summary>
    public void PasteKey()
    {
        if (Mode == UserGamesTreeMode.Load)
        {
            Presenter.OnPasteFromClipboard();
        }
    }

    public bool HandleListKey(TreeListKey key)
    {
        var handled = List.TryHandleKey(key);
        if (handled)
        {
            PanelView?.RedrawRows();
        }
        return handled;
    }

    /// <summary>A radio row was switched on; a kind that cannot be chosen now is refused and the row goes back.</summary>
    public void ChooseSaveKind(GameSaveKind kind)
    {
        Presenter.SelectSaveKind(kind);
        PanelView?.ShowSaveKind(Presenter.SelectedSaveKind);
    }

    public void SetMessage(string text)
    {
        MessageText = text ?? string.Empty;
        PanelView?.SetMessage(MessageText);
    }

    /// <summary>
    /// The outcome of an action: shown, and scrolled into view, since the message line sits under the toolbar,
    /// below the window's edge on a small window. An opening keeps the panel at its top.
    /// </summary>
    private void ShowOutcome(string text)
    {
        SetMessage(text);
        if (!opening && MessageText.Length > 0)
        {
            PanelView?.RevealMessage();
        }
    }

    private bool opening;

    /// <summary>Rebuilds the rows from the store, keeping the scroll offset.</summary>
    public void RefreshTree()
    {
        List.EnsureRootExpanded();
        List.SetSelectedPath(Presenter.HighlightedPath ?? Presenter.SelectedFilePath);
        List.ExpandAncestorsOf(List.SelectedPath);
        List.Rebuild(Presenter.Store);
        List.ScrollIntoView(List.IndexOf(List.SelectedPath));
        PanelView?.RedrawRows();
        RefreshButtonStates();
    }

    public void RefreshButtonStates()
    {
        var hint = Presenter.GetMoveHintIfNeeded(MessageText);
        if (hint is not null)
        {
            SetMessage(hint);
        }

        PanelView?.ApplyButtonStates();
    }

    protected override ScreenView CreateView() => new UserGamesTreePanelView(this);

    protected override void OnShowing()
    {
        if (!isOpen)
        {
            return;
        }

        PanelView?.SetNameText(nameText);
        PanelView?.SetMessageFieldText(msgText);
        opening = true;
        try
        {
            ApplyMode(clearMessage: true);
            PanelView?.ScrollPanelToTop();
            List.ScrollToTop();
            RefreshTree();
            if (Presenter.OpeningMessage is { } openingMessage)
            {
                SetMessage(openingMessage);
            }
        }
        finally
        {
            opening = false;
        }
        PanelView?.ShowMainFocus();
        GameLog.Info("UserGames: panel opened for " + Mode);
    }

    protected override void OnHidden()
    {
        var wasOpen = isOpen;
        isOpen = false;
        HideConfirm();
        PanelView?.EndEditing();
        if (wasOpen)
        {
            Presenter.FireClosedCallback();
        }
    }

    protected override void Update()
    {
        PanelView?.SyncScroll();
    }

    protected override void OnDestroy()
    {
        VantUiStyleProvider.ThemeChanged -= OnThemeChanged;
        base.OnDestroy();
    }

    private void Open()
    {
        isOpen = true;
        if (IsShown)
        {
            OnShowing();
        }
        else
        {
            Show();
        }
    }

    private void ApplyMode(bool clearMessage)
    {
        if (clearMessage)
        {
            SetMessage(string.Empty);
        }

        HideConfirm();
        PanelView?.ApplyMode();
    }

    private void RequestConfirm(string text, Action onYes)
    {
        if (PanelView is null)
        {
            // Without a view there is nobody to ask; keep the question so a caller can answer it.
            ConfirmText = text;
            pendingConfirmAction = onYes;
            IsConfirmShown = true;
            return;
        }

        ConfirmText = text;
        pendingConfirmAction = onYes;
        IsConfirmShown = true;
        PanelView.ShowConfirm(text);
    }

    private void HideConfirm()
    {
        IsConfirmShown = false;
        pendingConfirmAction = null;
        ConfirmText = string.Empty;
        PanelView?.HideConfirm();
    }

    private void OnListSelection(NodeInfo node)
    {
        // The last action's outcome is old news once another row is chosen; left standing, it also kept the
        // move hint from showing (the hint only fills an empty line).
        SetMessage(string.Empty);
        Presenter.OnTreeNodeSelected(node);
        List.SetSelectedPath(Presenter.HighlightedPath ?? node.FullPath);
        RefreshButtonStates();
    }

    private void OnListExpandToggled(NodeInfo node) => RefreshTree();

    private void OnThemeChanged()
    {
        // The base recolours the view; an open panel applies its mode again, as after a change of language.
        if (IsPanelOpen)
        {
            ApplyMode(clearMessage: false);
            RefreshTree();
        }
    }
}
