using System.Collections;
using Kolvane.Core.Layout;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Startup;

/// <summary>
/// The full-screen curtain with the maker's logo over the start and the end of the game. It rises off the top of
/// the screen after the start and falls back over it at the quit; times are real time, so a slowed game clock
/// does not stretch it.
/// </summary>
public sealed class BrandCurtainOverlay : ScreenController, IQuitCurtain
{
    public const int CurtainSortingOrder = 10000;
    public const string ObjectName = "BrandCurtainOverlay";
    public const string CanvasName = BrandCurtainView.CanvasName;
    public const float LogoSize = BrandCurtainView.LogoSize;

    private float travelDistance = 1920f;
    private bool built;
    private float offset;

    public override string ScreenName => "Curtain";

    // It covers everything while it stands, but it is no screen of play: it names no front screen, keeps no
    // keys, and the quit lets it fall instead of hiding it.
    public override bool BlocksBoard => false;

    public override bool TakesKeyboard => false;

    protected override int DefaultSortingOrder => CurtainSortingOrder;

    protected override string ViewRootName => "CurtainPanel";

    /// <summary>The curtain panel is shown (covering the screen or moving).</summary>
    public bool IsVisible => IsShown;

    public Myra.Graphics2D.UI.Widget? CurtainPanel => Curtain?.CurtainPanel;

    /// <summary>The logo's picture is in video memory (false once the risen curtain gave it back).</summary>
    public bool HoldsLogoPicture => Curtain?.HoldsLogoPicture ?? false;

    /// <summary>Draws the logo's pixels on a worker while the host opens its window (the curtain is the first frame).</summary>
    public static void PrefetchLogo() => BrandCurtainView.PrefetchLogo();

    private BrandCurtainView? Curtain => View as BrandCurtainView;

    private bool ViewShown => View?.IsShown ?? false;

    /// <summary>How far the panel stands above its covering place, in canvas units.</summary>
    public float Offset => offset;

    public float TravelDistance => travelDistance;

    public bool IsBuilt => built;

    /// <summary>The opaque panel stands over the whole screen (its view shown, not moved off).</summary>
    public bool CoversScreen => IsShown && offset <= 0 && ViewShown;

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
        EnsureView();
        built = true;
        Hide();
    }

    public override void HideForQuit()
    {
    }

    public override void ApplyLocalizedLabels()
    {
    }

    protected override ScreenView CreateView() => new BrandCurtainView();

    protected override void OnShowing() => Curtain?.SetOffset(offset);

    protected override void OnHidden() => SceneChanges.Touch();

    /// <summary>The curtain over the whole screen, still.</summary>
    public void ShowCovering()
    {
        if (!built)
        {
            return;
        }

        Curtain?.RestoreLogo();
        offset = 0;
        Show();
        SetOffset(0);
    }

    /// <summary>Takes the start's curtain away at once, as the end of its rise would.</summary>
    public void Skip()
    {
        SetOffset(travelDistance);
        Hide();
        Curtain?.ReleaseLogo();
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
                Curtain?.ReleaseLogo();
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
        var from = IsShown ? Math.Clamp(offset, 0, travelDistance) : travelDistance;
        Curtain?.RestoreLogo();
        offset = from;
        Show();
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
        Curtain?.SetOffset(value);
        SceneChanges.Touch();
    }
}
