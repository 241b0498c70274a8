using System.Collections;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;

namespace Kolvane.Game.Overlays.Tutorial;

/// <summary>
/// "How to play": four pages, each with a small board in the board's own looks and a text; Next walks them and
/// reads "done" on the last, Skip (or Escape) closes at once. The start-up shows it once; the menu any time.
/// </summary>
public sealed class TutorialOverlayPresenter : PromptOverlay
{
    public const string ObjectName = "Tutorial";

    private readonly TutorialPager pager = new();

    public override string ScreenName => "Tutorial";

    public TutorialPager Pager => pager;

    public bool IsVisible => IsShown;

    public string PageText => HexLocalization.Get(pager.PageKey);

    public string NextLabel => HexLocalization.Get(pager.NextLabelKey);

    public TutorialView? Widgets => View as TutorialView;

    public static TutorialOverlayPresenter AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<TutorialOverlayPresenter>(dispatcher, ObjectName);

    /// <summary>Shows the first page (the menu's "How to play").</summary>
    public void Open()
    {
        pager.Reset();
        if (IsShown)
        {
            OnShowing();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Shows it and ends when it is closed.</summary>
    public IEnumerator RunUntilClosed() => RunUntilResolved();

    public void Next()
    {
        if (pager.Next())
        {
            Close();
            return;
        }

        Widgets?.ShowPage(this);
    }

    public void Back()
    {
        pager.Back();
        Widgets?.ShowPage(this);
    }

    public void Skip() => Close();

    public override void OnCancel() => Skip();

    public override void ApplyLocalizedLabels()
    {
        base.ApplyLocalizedLabels();
        Widgets?.ShowPage(this);
    }

    protected override void ResetForRun() => pager.Reset();

    protected override ScreenView CreateView() => new TutorialView(this);

    protected override void OnShowing() => Widgets?.ShowPage(this);

    private void Close()
    {
        Resolve(true);
        Hide();
    }
}
