using System.Collections;
using Kolvane.Core.Layout;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Startup;

/// <summary>
/// The full-screen curtain with the maker's logo over the start and the end of the game. It rises off the top of
/// the screen after the start and falls back over it at the quit; times are real time, so a slowed game clock
/// does not stretch it.
/// </summary>
public sealed partial class BrandCurtainOverlay : Behaviour, IQuitCurtain
{
    public const int CurtainSortingOrder = 10000;
    public const string ObjectName = "BrandCurtainOverlay";

    private float travelDistance = 1920f;
    private bool built;
    private bool visible;
    private float offset;

    /// <summary>The curtain panel is shown (covering the screen or moving).</summary>
    public bool IsVisible => visible;

    /// <summary>How far the panel stands above its covering place, in canvas units.</summary>
    public float Offset => offset;

    public float TravelDistance => travelDistance;

    public bool IsBuilt => built;

    /// <summary>The opaque panel stands over the whole screen (its view shown, not moved off).</summary>
    public bool CoversScreen => visible && offset <= 0 && ViewShown;

    public void EnsureBuilt(SceneObject? parent)
    {
        if (built)
        {
            return;
        }

        if (parent is not null && GameObject.Parent != parent)
        {
            GameObject.SetParent(parent);
        }

        travelDistance = LayoutConstants.CanvasReferenceHeight;
        BuildView();
        built = true;
        Hide();
    }

    /// <summary>The curtain over the whole screen, still.</summary>
    public void ShowCovering()
    {
        if (!built)
        {
            return;
        }

        visible = true;
        RestoreLogoView();
        SetOffset(0);
    }

    public void Hide()
    {
        visible = false;
        ApplyView();
        SceneChanges.Touch();
    }

    public IEnumerator HoldRoutine(double seconds)
    {
        ShowCovering();
        yield return new WaitForSecondsRealtime(seconds);
    }

    public IEnumerator RiseRoutine(double seconds)
    {
        ShowCovering();
        var start = SceneClock.UnscaledTime;
        while (true)
        {
            var elapsed = SceneClock.UnscaledTime - start;
            if (elapsed >= seconds)
            {
                SetOffset(travelDistance);
                Hide();
                ReleaseLogoView();
                yield break;
            }

            SetOffset(travelDistance * Progress(elapsed, seconds));
            yield return null;
        }
    }

    public IEnumerator FallRoutine(double seconds)
    {
        if (!built)
        {
            yield break;
        }

        // From above the screen; a curtain still up (a quit during the start) falls from where it stands
        // instead of jumping away first.
        var from = visible ? Math.Clamp(offset, 0, travelDistance) : travelDistance;
        visible = true;
        RestoreLogoView();
        SetOffset(from);
        var start = SceneClock.UnscaledTime;
        while (true)
        {
            var elapsed = SceneClock.UnscaledTime - start;
            if (elapsed >= seconds)
            {
                SetOffset(0);
                yield break;
            }

            SetOffset(from * (1 - Progress(elapsed, seconds)));
            yield return null;
        }
    }

    public IEnumerator HoldAfterFallRoutine(double seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    private static float Progress(double elapsed, double seconds) =>
        seconds <= 0 ? 1f : (float)Math.Clamp(elapsed / seconds, 0, 1);

    // The host draws only frames in which something changed: a moving curtain changes every frame.
    private void SetOffset(float value)
    {
        offset = value;
        ApplyView();
        SceneChanges.Touch();
    }

    partial void BuildView();

    partial void ReleaseLogoView();

    partial void RestoreLogoView();

    partial void ApplyView();
}
