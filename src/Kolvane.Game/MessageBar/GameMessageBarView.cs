using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Screens;
using Kolvane.Platform;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.MessageBar;

/// <summary>The bar's widgets on their own canvas: background, the read-only line with arrow zones, the editor line.</summary>
public sealed class GameMessageBarView(GameMessageBarController owner) : ScreenView(CanvasName, CanvasOrder)
{
    public const string CanvasName = "GameMessageBarCanvas";
    public const int CanvasOrder = 10;
    private const float InsetLeft = 10, InsetBottom = 2, InsetRight = 8, InsetTop = 2;

    private VantAnchoredPanel? playerRoot;
    private VantAnchoredPanel? editorRoot;
    private Panel? readOnlyScroll;
    private Label? readOnlyLabel;
    private Button? scrollLeftZone;
    private Button? scrollRightZone;
    private VantTextBox? inputField;
    private float scrollPosition;
    private readonly List<Image> arrows = [];
    private MessageFit lastFit;

    public float ShownFontSize => lastFit.FontSize;

    public bool ArrowsShown => scrollLeftZone?.Visible ?? false;

    public float ScrollPosition => scrollPosition;

    public VantTextBox? InputField => inputField;

    protected override (float Bottom, float Top) Band =>
        (GameSettings.GameMessageBarFromYPercent / 100f, GameSettings.GameMessageBarToYPercent / 100f);

    /// <summary>The bar keeps its own tints; its texts take the palette's button-text colour.</summary>
    public override void ApplyTheme()
    {
        var text = VantUgUiStyles.ToColor(VantUiStyleProvider.Current.ButtonText);
        if (readOnlyLabel is not null)
        {
            readOnlyLabel.TextColor = text;
        }

        if (inputField is not null)
        {
            inputField.TextColor = text;
        }
    }

    /// <summary>One tap on an arrow zone: a quarter of the visible width, clamped at the ends.</summary>
    public void ScrollReadOnly(bool forward)
    {
        if (!lastFit.Scroll || readOnlyLabel is null)
        {
            return;
        }

        scrollPosition = GameMessageBarTextFit.ScrollStep(scrollPosition, forward, lastFit.ContentWidth, ViewportWidth(true));
        readOnlyLabel.Left = (int)MathF.Round(scrollPosition);
    }

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        playerRoot = Area(root, "PlayerRoot");
        scrollLeftZone = Zone("ScrollLeftZone", false, new Vector2(0, 0), new Vector2(0.1f, 1), () => ScrollReadOnly(false));
        readOnlyScroll = new Panel { Id = "ReadOnlyScroll", ClipToBounds = true };
        playerRoot.Widgets.Add(readOnlyScroll);
        readOnlyLabel = new Label { Id = "ReadOnlyLabel", VerticalAlignment = VerticalAlignment.Center, HorizontalAlignment = HorizontalAlignment.Left, Wrap = false };
        readOnlyLabel.TextColor = VantUgUiStyles.ToColor(VantUiStyleProvider.Current.ButtonText);
        readOnlyScroll.Widgets.Add(readOnlyLabel);
        scrollRightZone = Zone("ScrollRightZone", true, new Vector2(0.9f, 0), new Vector2(1, 1), () => ScrollReadOnly(true));

        editorRoot = Area(root, "EditorRoot");
        // Centred in the band at its own line height, so text and caret sit on the bar's midline.
        inputField = new VantTextBox { Id = "MessageInput", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Center };
        inputField.Font = UiFonts.Get(Sizes().Max);
        inputField.TextColor = VantUgUiStyles.ToColor(VantUiStyleProvider.Current.ButtonText);
        inputField.Background = null;
        inputField.Padding = new Myra.Graphics2D.Thickness(4, 0, 4, 0);
        // Keys past the limit are refused and a paste is cut to fit, so the message is never cut behind the caret.
        inputField.MaxLength = GameMessage.MaxLength;
        inputField.TextChanged += (_, _) => DialogActionGuard.Run("MessageInput", OnFieldChanged);
        // Return ends the typing: the keys go back to the board (the text stays as typed). Escape does the same
        // through the input router, which hands a field on the board's keys back on Escape.
        inputField.EndEdit += _ => Release();
        editorRoot.Widgets.Add(inputField);
    }

    /// <summary>Over the play field in a wide window; the root is fitted to the virtual screen before this.</summary>
    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        if (Root is null)
        {
            return;
        }

        var w = Math.Max(VantUiRuntimeScreen.WindowWidth, 1);
        var (left, right) = owner.HorizontalExtent();
        VantAnchoredPanel.SetAnchors(Root, new VantAnchors(
            new Vector2(Math.Clamp(left / w, 0, 1), Band.Bottom),
            new Vector2(Math.Clamp(right / w, 0, 1), Band.Top),
            Vector2.Zero,
            Vector2.Zero));
    }

    public void ApplyMode(bool creator, Kolvane.Platform.Scene.Rgba background)
    {
        if (Root is null || playerRoot is null || editorRoot is null)
        {
            return;
        }

        editorRoot.Visible = creator;
        playerRoot.Visible = !creator;
        VantUgUiStyles.ApplySolidFill(Root, background);
    }

    /// <summary>The editor line's placeholder, shown while it is empty.</summary>
    public void SetPlaceholder(string text)
    {
        if (inputField is not null)
        {
            inputField.HintText = text;
            inputField.HintTextEnabled = text.Length > 0;
        }
    }

    /// <summary>A short notice in the read-only line for a moment, in either mode; null puts the mode back.</summary>
    public void ShowNotice(string? notice, bool creator)
    {
        if (playerRoot is null || editorRoot is null)
        {
            return;
        }

        if (notice is null)
        {
            editorRoot.Visible = creator;
            playerRoot.Visible = !creator;
            return;
        }

        Release();
        editorRoot.Visible = false;
        playerRoot.Visible = true;
        VantPlainText.Set(readOnlyLabel, notice);
        Fit(false, notice);
        VantUiRuntime.Current?.RequestRedraw();
    }

    private void Release()
    {
        if (inputField is { IsKeyboardFocused: true, Desktop: { } desktop })
        {
            desktop.FocusedKeyboardWidget = null;
        }
    }

    // The bar's height in window pixels, and the sizes of its text for it.
    private static (float Max, float Min) Sizes() => GameMessageBarTextFit.ShownSizes(
        VantUiRuntimeScreen.WindowHeight * (GameSettings.GameMessageBarToYPercent - GameSettings.GameMessageBarFromYPercent) / 100f,
        VantUiRuntimeScreen.CanvasScale);

    public void ApplyTexts(string editorText, string shownText)
    {
        if (inputField is not null && inputField.Text != editorText)
        {
            inputField.Text = editorText;
        }

        // The author's message is text, not markup.
        VantPlainText.Set(readOnlyLabel, shownText);
    }

    public void Fit(bool creator, string shown)
    {
        if (readOnlyLabel is null || readOnlyScroll is null || inputField is null)
        {
            return;
        }

        var (max, min) = Sizes();
        if (creator)
        {
            SetZones(false);
            var text = inputField.Text ?? "";
            var size = text.Length == 0 || UiFonts.Get(max).MeasureString(text).X <= ViewportWidth(false) - 8 + GameMessageBarTextFit.FitEpsilon ? max : min;
            inputField.Font = UiFonts.Get(size);
            return;
        }

        lastFit = GameMessageBarTextFit.FitPlayer(s => shown.Length == 0 ? 0 : UiFonts.Get(s).MeasureString(shown).X, ViewportWidth(false), max, min);
        readOnlyLabel.Font = UiFonts.Get(lastFit.FontSize);
        foreach (var arrow in arrows)
        {
            // As tall as the text's capitals, a little narrower than tall.
            arrow.Height = (int)MathF.Round(max * 0.62f);
            arrow.Width = (int)MathF.Round(max * 0.42f);
        }

        scrollPosition = 0;
        readOnlyLabel.Left = 0;
        SetZones(lastFit.Scroll);
    }

    /// <summary>A touch anywhere but on the bar ends the editing, so the keys go back to the board.</summary>
    public void ReleaseFieldOnTouchElsewhere(FrameInput input)
    {
        if (inputField is not { IsKeyboardFocused: true } || inputField.Desktop is not { } desktop
            || input.Touches.Count == 0 || input.Touches[0].Phase != TouchPhase.Began)
        {
            return;
        }

        var p = input.Touches[0].Position;
        var v = VirtualScreen.ComputeCurrent(Ratio);
        var (left, right) = owner.HorizontalExtent();
        var onBar = p.X >= left && p.X <= right
            && p.Y >= v.Height * GameSettings.GameMessageBarFromYPercent / 100f && p.Y <= v.Height * GameSettings.GameMessageBarToYPercent / 100f;
        if (!onBar)
        {
            desktop.FocusedKeyboardWidget = null;
        }
    }

    private void SetZones(bool shown)
    {
        if (scrollLeftZone is null || scrollRightZone is null || readOnlyScroll is null)
        {
            return;
        }

        scrollLeftZone.Visible = shown;
        scrollRightZone.Visible = shown;
        VantAnchoredPanel.SetAnchors(readOnlyScroll, shown
            ? new VantAnchors(new Vector2(GameMessageBarTextFit.EdgeZoneWidthPercent, 0), new Vector2(1 - GameMessageBarTextFit.EdgeZoneWidthPercent, 1), Vector2.Zero, Vector2.Zero)
            : VantAnchors.Stretch);
    }

    // The width of the read-only line in canvas units, from the bar's extent (no layout pass needed).
    private float ViewportWidth(bool withZones)
    {
        var (left, right) = owner.HorizontalExtent();
        var width = (right - left) / MathF.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f) - InsetLeft - InsetRight;
        return withZones ? width * (1 - 2 * GameMessageBarTextFit.EdgeZoneWidthPercent) : width;
    }

    private void OnFieldChanged()
    {
        if (inputField is null)
        {
            return;
        }

        var text = inputField.Text ?? "";
        if (text.Length > GameMessage.MaxLength)
        {
            // The field holds what the game can keep.
            inputField.Text = text[..GameMessage.MaxLength];
            return;
        }

        owner.OnInputChanged(text);
    }

    private static VantAnchoredPanel Area(VantAnchoredPanel bar, string name)
    {
        var area = new VantAnchoredPanel { Id = name };
        VantAnchoredPanel.SetAnchors(area, new VantAnchors(Vector2.Zero, Vector2.One, new Vector2(InsetLeft, InsetBottom), new Vector2(-InsetRight, -InsetTop)));
        bar.Widgets.Add(area);
        return area;
    }

    private Button Zone(string name, bool pointsRight, Vector2 min, Vector2 max, Action onClick)
    {
        // A drawn chevron, not a font's guillemet (which shows as a dot at the bar's sizes).
        var arrow = new Image
        {
            Id = name + "Arrow",
            Renderable = MessageBarArrow.Get(pointsRight),
            ResizeMode = ImageResizeMode.Stretch,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Color = VantUgUiStyles.ToColor(VantUiStyleProvider.Current.ButtonText),
        };
        arrows.Add(arrow);
        var zone = new Button { Id = name, Content = arrow, Visible = false };
        VantUgUiStyles.ApplySolidFill(zone, GameMessageBarController.EdgeZoneTint);
        zone.Click += (_, _) => DialogActionGuard.Run(name, onClick);
        VantAnchoredPanel.SetAnchors(zone, new VantAnchors(min, max, Vector2.Zero, Vector2.Zero));
        playerRoot!.Widgets.Add(zone);
        return zone;
    }
}
