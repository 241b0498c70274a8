using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Screens;

/// <summary>
/// The base of every screen and overlay. The scene object's active flag is the one truth of "shown": activating
/// it builds the view once, lays it out, sets its labels, shows it, activates its input scope and asks for a
/// redraw; deactivating undoes all three. The scene root walks its screens for the board's blocking, the
/// language, the resize and the quit.
/// </summary>
public abstract class ScreenController : Behaviour
{
    private ScreenView? view;
    private bool themeSubscribed;

    public DispatcherScript? Disp { get; private set; }

    /// <summary>The name in the diagnostics line "Screen: name shown".</summary>
    public abstract string ScreenName { get; }

    public bool IsShown => IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>While shown, the board takes no input.</summary>
    public virtual bool BlocksBoard => true;

    /// <summary>While shown, its scope has the keyboard (bars that stand beside the board have none).</summary>
    public virtual bool TakesKeyboard => true;

    /// <summary>While it is the top screen, the screen keys (menu, settings, help) still work.</summary>
    public virtual bool AllowsScreenKeys => false;

    /// <summary>
    /// Parts of the board (the message bar, the end-of-game overlay): their canvas shows only while the board is in
    /// front, so a screen over the board never leaves them standing beside it in a wide window.
    /// </summary>
    public virtual bool IsPartOfBoard => false;

    /// <summary>The scene root tells a part of the board, once a frame, whether the board is in front.</summary>
    public void FollowBoard(bool boardInFront)
    {
        if (!IsPartOfBoard || !IsShown || view?.Canvas is not { } canvas || canvas.Visible == boardInFront)
        {
            return;
        }

        // Only the picture: the part's scope stays where it is, under the screen that covers it.
        canvas.Visible = boardInFront;
        VantUiRuntime.Current?.RequestRedraw();
        SceneChanges.Touch();
    }

    /// <summary>Higher is in front; the diagnostics name the shown screen in front.</summary>
    public int SortingOrder => view?.SortingOrder ?? DefaultSortingOrder;

    protected virtual int DefaultSortingOrder => VantCanvasOrder.Screens;

    /// <summary>The name of the view's content root.</summary>
    protected virtual string ViewRootName => ScreenName + "Content";

    /// <summary>The widgets, or null in a scene without a user interface (tests of the board alone).</summary>
    public ScreenView? View => view;

    public VantDialogInputScope? InputScope => view?.Scope;

    /// <summary>Remembers the scene root; a screen that starts shown shows its view now.</summary>
    public virtual void Init(DispatcherScript dispatcher)
    {
        if (!ReferenceEquals(Disp, dispatcher))
        {
            if (Disp is not null)
            {
                Disp.SettingChanged -= OnSettingChanged;
            }

            dispatcher.SettingChanged += OnSettingChanged;
        }

        Disp = dispatcher;
        if (!themeSubscribed)
        {
            themeSubscribed = true;
            VantUiStyleProvider.ThemeChanged += OnThemeChanged;
        }

        if (IsShown)
        {
            ShowView();
        }
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>What Escape does while this screen has the keyboard.</summary>
    public virtual void OnCancel()
    {
    }

    /// <summary>Every text for the current language (the scene root calls it on a change of language).</summary>
    public virtual void ApplyLocalizedLabels() => view?.ApplyLabels();

    /// <summary>The window changed size: the host calls this through the scene root; screens do not poll.</summary>
    public virtual void LayOutForScreen() => view?.LayOut();

    /// <summary>The quit hides it at once.</summary>
    public virtual void HideForQuit() => Hide();

    protected abstract ScreenView CreateView();

    /// <summary>Just before the view shows: copy state into it, arrange buttons.</summary>
    protected virtual void OnShowing()
    {
    }

    protected virtual void OnHidden()
    {
    }

    protected override void OnEnable()
    {
        ShowView();
        AnnounceShown();
    }

    /// <summary>Each show and hide, after the view followed; the scene root and the bars listen.</summary>
    public event Action<ScreenController>? ShownChanged;

    private void AnnounceShown()
    {
        ShownChanged?.Invoke(this);
        (Disp ?? SceneRootAbove())?.OnScreenShownChanged();
    }

    // A screen shown before anyone initialised it still tells the scene root it stands under.
    private DispatcherScript? SceneRootAbove()
    {
        for (var o = IsAttached ? GameObject.Parent : null; o is not null; o = o.Parent)
        {
            if (o.GetComponent<DispatcherScript>() is { } root)
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>A setting changed (the user, a sync, a reset); the style and the language have already followed.</summary>
    protected virtual void OnSettingChanged(Kolvane.Core.Config.SettingKey key)
    {
    }

    protected override void OnDestroy()
    {
        VantUiStyleProvider.ThemeChanged -= OnThemeChanged;
        themeSubscribed = false;
        if (Disp is not null)
        {
            Disp.SettingChanged -= OnSettingChanged;
        }
    }

    private void OnThemeChanged()
    {
        if (IsAttached && !GameObject.IsDestroyed)
        {
            view?.ApplyTheme();
        }
    }

    protected override void OnDisable()
    {
        view?.SetShown(false, TakesKeyboard);
        SceneChanges.Touch();
        OnHidden();
        AnnounceShown();
    }

    /// <summary>The view, built on first use when a user interface runs.</summary>
    protected ScreenView? EnsureView()
    {
        if (view is null && VantUiRuntime.Current is { } ui)
        {
            view = CreateView();
            view.Build(ui, ViewRootName, () => OnCancel());
        }

        return view;
    }

    private void ShowView()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var built = view is null;
        EnsureView();
        built &= view is not null;
        var buildMs = clock.Elapsed.TotalMilliseconds;
        view?.LayOut();
        ApplyLocalizedLabels();
        OnShowing();
        view?.SetShown(true, TakesKeyboard);
        SceneChanges.Touch();
        if (view is not null)
        {
            // What opening costs (the frame of the key pays it): the first time builds the view, later ones reuse it.
            var total = clock.Elapsed.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
            GameLog.Info(built
                ? $"ScreenController: {ScreenName} opened in {total} ms, its view built in {buildMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms"
                : $"ScreenController: {ScreenName} opened in {total} ms");
        }
    }
}
