using System.Collections;
using Kolvane.Game.Screens;
using Kolvane.Game.Startup;
using Kolvane.Ui.Hosting;

namespace Kolvane.Game.Overlays;

/// <summary>
/// An overlay that interrupts the game for one answer: shown, it waits frame by frame until the player resolves
/// it, then hides itself and tells whether the answer was yes. Each run starts from cleared flags.
/// </summary>
public abstract class PromptOverlay : ScreenController, IStartupPrompt
{
    /// <summary>Above the start-up overlay and the screens; the legal viewer stands above these.</summary>
    public const int PromptSortingOrder = VantCanvasOrder.MenuOverlays;

    private bool resolved;
    private bool accepted;

    public bool WasAccepted => accepted;

    public bool IsResolved => resolved;

    protected override int DefaultSortingOrder => PromptSortingOrder;

    public IEnumerator RunUntilResolved()
    {
        resolved = false;
        accepted = false;
        ResetForRun();
        Show();
        // Hidden without an answer (the quit): the run ends as a "no".
        while (!resolved && IsShown)
        {
            yield return null;
        }

        Hide();
    }

    public void RefreshLocalizedLabels() => ApplyLocalizedLabels();

    /// <summary>The overlay's own state, cleared before each run.</summary>
    protected virtual void ResetForRun()
    {
    }

    protected void Resolve(bool yes)
    {
        accepted = yes;
        resolved = true;
    }
}
