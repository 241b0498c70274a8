using System.Collections;

namespace Kolvane.Game.Startup;

/// <summary>An overlay the start-up runs until the player has answered it.</summary>
public interface IStartupPrompt
{
    /// <summary>Shows the overlay and ends when the player has answered (or closed) it.</summary>
    IEnumerator RunUntilResolved();

    /// <summary>The player agreed (or chose); false after a decline or a cancel.</summary>
    bool WasAccepted { get; }

    /// <summary>Sets every text again for the current language.</summary>
    void RefreshLocalizedLabels();

    /// <summary>Takes the overlay off the screen without an answer.</summary>
    void Hide();
}
