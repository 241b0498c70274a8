using System.Collections;
using Kolvane.Game.Startup;

namespace Kolvane.Game.Tests.Startup;

/// <summary>An overlay that stays up until the test answers it, and writes what happened into a shared journal.</summary>
public sealed class FakePrompt(string name, List<string> journal) : IStartupPrompt
{
    private bool answered;

    public bool WasAccepted { get; private set; }

    public bool IsShown { get; private set; }

    /// <summary>Run on the answer before the run ends, as the real overlay runs its own actions.</summary>
    public Action<bool>? OnAnswer { get; set; }

    public IEnumerator RunUntilResolved()
    {
        journal.Add(name + " shown");
        answered = false;
        IsShown = true;
        while (!answered)
        {
            yield return null;
        }

        IsShown = false;
        journal.Add(name + (WasAccepted ? " accepted" : " declined"));
    }

    public void Answer(bool accept)
    {
        WasAccepted = accept;
        answered = true;
        OnAnswer?.Invoke(accept);
    }

    public void RefreshLocalizedLabels() => journal.Add(name + " labels");

    public void Hide() => IsShown = false;
}
