using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Game.Screens;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Startup;

/// <summary>
/// The curtain's widgets on their own canvas above everything: a brand-coloured panel over the whole window,
/// the logo and the maker's name; the panel stands the given offset above its covering place.
/// </summary>
public sealed class BrandCurtainView() : ScreenView(CanvasName, BrandCurtainOverlay.CurtainSortingOrder)
{
    public const string CanvasName = "BrandCurtainCanvas";
    public const float LogoSize = 420f;
    private const int LogoPixels = 420;

    private VantAnchoredPanel? curtainPanel;
    private Image? logo;
    private float offset;

    public Widget? CurtainPanel => curtainPanel;

    /// <summary>Moves the panel up by the offset (both vertical offsets grow by it).</summary>
    public void SetOffset(float value)
    {
        offset = value;
        LayOutContent(Metrics);
        VantUiRuntime.Current?.RequestRedraw();
    }

    // The whole window, not the virtual screen.
    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        if (curtainPanel is not null)
        {
            VantAnchoredPanel.SetAnchors(curtainPanel, new VantAnchors(Vector2.Zero, Vector2.One, new Vector2(0, offset), new Vector2(0, offset)));
        }
    }

    /// <summary>The maker's colours, not the palette's: a change of style leaves the curtain as it is.</summary>
    public override void ApplyTheme()
    {
    }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        curtainPanel = root;

        // The background takes every pointer press, so nothing under the curtain can be clicked.
        var background = new Panel { Id = "CurtainBackground", AcceptsKeyboardFocus = false };
        VantUgUiStyles.ApplySolidFill(background, VantUiTheme.BrandCurtainBackground);
        curtainPanel.Widgets.Add(background);
        VantAnchoredPanel.SetAnchors(background, VantAnchors.Stretch);

        logo = new Image { Id = "Logo", Renderable = new TextureRegion(LogoTexture()), Enabled = false };
        curtainPanel.Widgets.Add(logo);
        var half = LogoSize / 2;
        VantAnchoredPanel.SetAnchors(logo, new VantAnchors(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.55f), new Vector2(-half, -half), new Vector2(half, half)));

        var maker = new Label
        {
            Id = "Maker",
            Text = "MIRTEL GAMES",
            TextColor = VantUgUiStyles.ToColor(BrandLogoPixels.Middle),
            Font = UiFonts.Get(44, UiFontStyle.Bold),
            HorizontalAlignment = HorizontalAlignment.Center,
        };
        maker.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        curtainPanel.Widgets.Add(maker);
        VantAnchoredPanel.SetAnchors(maker, new VantAnchors(new Vector2(0, 0.55f), new Vector2(1, 0.55f), new Vector2(0, -half - 90), new Vector2(0, -half - 20)));
    }

    /// <summary>The logo's picture is in video memory (false once the risen curtain gave it back).</summary>
    public bool HoldsLogoPicture => logo?.Renderable is TextureRegion { Texture.IsDisposed: false };

    // Seen only at the start and at the quit: the picture is given back while the game runs, and drawn again
    // (13 ms) when the curtain falls from above the screen.
    public void ReleaseLogo()
    {
        if (logo is null)
        {
            return;
        }

        var picture = (logo.Renderable as TextureRegion)?.Texture;
        logo.Renderable = null;
        // The runtime makes it again on the next fall.
        picture?.Dispose();
    }

    public void RestoreLogo()
    {
        if (logo is { Renderable: null })
        {
            logo.Renderable = new TextureRegion(LogoTexture());
        }
    }

    // The one drawing done before any runtime exists (beside the window's opening): handed to the first runtime.
    private static Task<byte[]>? logoAhead;

    /// <summary>Draws the logo's pixels on a worker while the host opens its window (the curtain is the first frame).</summary>
    public static void PrefetchLogo() => logoAhead ??= Task.Run(() => BrandLogoPixels.Render(LogoPixels));

    // Made once per user interface runtime, from the pixels drawn ahead when there are any.
    private static Texture2D LogoTexture() =>
        VantUiRuntime.Current?.Picture("BrandCurtainLogo", MakeLogo) ?? MakeLogo(MyraEnvironment.GraphicsDevice);

    private static Texture2D MakeLogo(GraphicsDevice device)
    {
        var texture = new Texture2D(device, LogoPixels, LogoPixels);
        var ahead = logoAhead;
        logoAhead = null;
        texture.SetData(Kolvane.Platform.Diagnostics.StartupPhases.Note(
            "curtain logo", () => ahead?.GetAwaiter().GetResult() ?? BrandLogoPixels.Render(LogoPixels)));
        return texture;
    }
}
