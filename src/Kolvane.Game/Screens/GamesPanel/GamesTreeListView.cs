using Kolvane.Core.GamesTree;
using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using XnaPoint = Microsoft.Xna.Framework.Point;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// The games list: an inset scroll viewer over a column as tall as all rows, holding widgets only for the rows
/// in view, so a folder of thousands of games costs what a screenful of rows costs.
/// </summary>
internal sealed class GamesTreeListView(UserGamesTreePanelController owner, UserGamesTreePanelView view)
{
    private const int ListBorder = 2;
    private const float SelectedAlpha = 0.65f;
    private const float HoverAlpha = 0.45f;
    private int appliedOffset;

    public Panel? ListFrame { get; private set; }
    public ScrollViewer? ListScroll { get; private set; }
    public Panel? RowsHost { get; private set; }

    /// <summary>The list as a focusable control: the first focus of the panel; it takes arrows, Return and Delete.</summary>
    public MyraDialogControl? ListControl { get; private set; }

    /// <summary>The row widgets drawn now, by row index.</summary>
    public IReadOnlyDictionary<int, Button> DrawnRows => drawnRows;

    public IReadOnlyDictionary<int, Button> DrawnExpandButtons => drawnExpand;

    private readonly Dictionary<int, Button> drawnRows = new();
    private readonly Dictionary<int, Button> drawnExpand = new();

    /// <summary>Draws the rows in view again (after a rebuild, a selection or a scroll).</summary>
    public void RedrawRows()
    {
        if (RowsHost is null || ListScroll is null)
        {
            return;
        }

        var model = owner.List;
        var rowHeight = model.RowHeight;
        var width = ListRowWidth();
        drawnWidth = width;

        // Names are cut to the list's width: a long one must never widen the list, and with it the whole panel.
        RowsHost.Height = VantUgUiDialogScaffold.Round(model.ContentHeight);
        RowsHost.Widgets.Clear();
        drawnRows.Clear();
        drawnExpand.Clear();
        var (first, count) = model.VisibleRange();
        var palette = VantUiStyleProvider.Current;
        var fontSize = view.metrics.TreeFontSize > 0 ? view.metrics.TreeFontSize : MobileUiFontScale.FontSizeFromControlHeight(rowHeight);
        for (var i = first; i < first + count; i++)
        {
            var row = model.Rows[i];
            var selected = row.Node.FullPath == model.SelectedPath;
            var indent = 8 + UserGamesTreeListModel.DepthIndent * row.Depth;
            var expandWidth = ExpandColumnWidth(rowHeight);
            // Every row keeps the expand column, with or without its button: names of one depth start in one
            // column, and a child's name starts to the right of its folder's name.
            var nameLeft = indent + expandWidth + ExpandGap;
            var font = RowFont(fontSize, rowHeight, row.Node.IsFolder ? UiFontStyle.Bold : UiFontStyle.Regular);
            var label = new Label
            {
                Id = "Name",
                Text = VantPlainText.Escape(TextWrapping.Ellipsize(row.Node.Name, font, width - nameLeft - 10)),
                Font = font,
                Wrap = false,
                VerticalAlignment = VerticalAlignment.Center,
                HorizontalAlignment = HorizontalAlignment.Left,
                TextColor = VantUgUiStyles.ToColor(palette.BodyText),
                Padding = new Thickness(VantUgUiDialogScaffold.Round(nameLeft), 0, 6, 0),
            };
            var button = new Button
            {
                Id = "TreeRow_" + row.Node.Name,
                Content = label,
                Left = 0,
                Top = VantUgUiDialogScaffold.Round(i * rowHeight),
                Height = VantUgUiDialogScaffold.Round(rowHeight),
                HorizontalAlignment = HorizontalAlignment.Stretch,
                VerticalAlignment = VerticalAlignment.Top,
                ClipToBounds = true,
                AcceptsKeyboardFocus = false,
                Background = VantUgUiStyles.Brush(selected ? palette.FieldBorder.WithAlpha(SelectedAlpha) : palette.FieldBackground.WithAlpha(1f)),
                OverBackground = VantUgUiStyles.Brush(palette.FieldBorder.WithAlpha(HoverAlpha)),
                PressedBackground = VantUgUiStyles.Brush(palette.FieldBorder.WithAlpha(HoverAlpha)),
                Tag = i,
            };
            var index = i;
            button.Click += (_, _) => DialogActionGuard.Run("TreeRow", () =>
            {
                owner.ClickRow(index);
                view.ShowMainFocus();
            });
            RowsHost.Widgets.Add(button);
            drawnRows[i] = button;
            if (row.CanExpand)
            {
                var expand = new Button
                {
                    Id = "Expand",
                    Content = new Label
                    {
                        Text = row.IsExpanded ? "\u2212" : "+",
                        Font = RowFont(fontSize, rowHeight, UiFontStyle.Bold),
                        HorizontalAlignment = HorizontalAlignment.Center,
                        VerticalAlignment = VerticalAlignment.Center,
                        TextColor = VantUgUiStyles.ToColor(palette.FieldText),
                    },
                    Left = VantUgUiDialogScaffold.Round(indent),
                    Top = VantUgUiDialogScaffold.Round(i * rowHeight),
                    Width = VantUgUiDialogScaffold.Round(expandWidth),
                    Height = VantUgUiDialogScaffold.Round(rowHeight),
                    HorizontalAlignment = HorizontalAlignment.Left,
                    VerticalAlignment = VerticalAlignment.Top,
                    AcceptsKeyboardFocus = false,
                    Background = VantUgUiStyles.Brush(palette.FieldBorder),
                    OverBackground = VantUgUiStyles.Brush(palette.FieldBorder.WithAlpha(0.8f)),
                    PressedBackground = VantUgUiStyles.Brush(palette.FieldBorder.WithAlpha(0.8f)),
                };
                expand.Click += (_, _) => DialogActionGuard.Run("TreeRowExpand", () =>
                {
                    owner.ToggleRow(index);
                    view.ShowMainFocus();
                });
                RowsHost.Widgets.Add(expand);
                drawnExpand[i] = expand;
            }
        }

        ApplyListScroll();
        VantUiRuntimeRedraw();
    }

    /// <summary>Once a frame: a scroll by wheel or scroll bar moves the model and brings the rows in view.</summary>
    public void SyncScroll()
    {
        if (ListScroll is null || !view.IsShown)
        {
            return;
        }

        // A scroll by wheel or bar first, so a redraw for a new width keeps it.
        var y = ListScroll.ScrollPosition.Y;
        var scrolled = y != appliedOffset;
        if (scrolled)
        {
            owner.List.ScrollTo(y);
        }

        if (scrolled || Math.Abs(ListRowWidth() - drawnWidth) >= 1f)
        {
            RedrawRows();
        }
    }

    private float drawnWidth;

    /// <summary>
    /// The width inside the list's frame, without its scroll bar. Before the first layout a narrow guess: names
    /// cut too short for one frame are drawn again, names cut too long would widen the frame for good.
    /// </summary>
    private float ListRowWidth()
    {
        const float scrollBar = 24f;
        const float guess = 240f;
        float frame = ListFrame?.ActualBounds.Width ?? 0;
        if (frame <= 0 && ListFrame?.Desktop is { } desktop)
        {
            // Not laid out yet (the first opening): lay out now rather than draw cut names for a frame.
            desktop.UpdateLayout();
            frame = ListFrame.ActualBounds.Width;
        }

        if (frame <= 0)
        {
            frame = guess;
        }

        return Math.Max(40f, frame - 2 * ListBorder - scrollBar);
    }

    /// <summary>
    /// The dialog's font, smaller where its line would not fit the row: the row clips, and on a wide window the
    /// body font is taller than a row, which cut the descenders (7, 8) off every name.
    /// </summary>
    private static FontStashSharp.SpriteFontBase RowFont(float size, float rowHeight, UiFontStyle style)
    {
        var font = UiFonts.Get(size, style);
        for (var s = size - 1; font.LineHeight > rowHeight - 2 && s >= 8; s--)
        {
            font = UiFonts.Get(s, style);
        }

        return font;
    }

    /// <summary>The gap between the expand column and a row's name.</summary>
    public const float ExpandGap = 6f;

    public static float ExpandColumnWidth(float rowHeight) => Math.Max(28f, 0.55f * rowHeight);

    internal void BuildList(VerticalStackPanel content, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var (scroll, listContent) = VantUgUiDialogScaffold.CreateInsetScrollList(content, "TreeList", m, scope);
        ListScroll = scroll;
        ListFrame = scroll.Parent as Panel;
        listContent.Padding = new Thickness(0);
        listContent.Spacing = 0;
        RowsHost = new Panel { Id = "Rows", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Top };
        listContent.Widgets.Add(RowsHost);
        if (ListFrame is not null)
        {
            ListControl = MyraDialogControl.For(ListFrame);
            ListControl.SubmitAction = owner.ListReturn;
            scope.RegisterFocusable(ListControl);
        }

        scope.SetKeyHandler(OnScopeKey);

        scope.SetDirectionalKeyHandler(key =>
        {
            if (ListControl is null || !ReferenceEquals(scope.FocusedControl, ListControl))
            {
                return false;
            }

            return key switch
            {
                KeyCode.UpArrow => owner.HandleListKey(TreeListKey.Up),
                KeyCode.DownArrow => owner.HandleListKey(TreeListKey.Down),
                KeyCode.LeftArrow => owner.HandleListKey(TreeListKey.Left),
                KeyCode.RightArrow => owner.HandleListKey(TreeListKey.Right),
                _ => false,
            };
        });
    }

    // The list's own keys while it has the focus, and Ctrl+V anywhere but in a text field; both come from the router.
    private bool OnScopeKey(KeyCode key, KeyModifiers modifiers)
    {
        if (key == KeyCode.V && modifiers.HasFlag(KeyModifiers.Control))
        {
            if (Kolvane.Ui.Hosting.VantUiRuntime.Current is { HasTextFocus: true } || owner.IsConfirmShown || view.mainScope is not { IsActive: true })
            {
                return false;
            }

            DialogActionGuard.Run("GamesPanel paste", owner.PasteKey);
            return true;
        }

        if (ListControl is null || view.mainScope is not { } scope || !ReferenceEquals(scope.FocusedControl, ListControl))
        {
            return false;
        }

        TreeListKey? listKey = key switch
        {
            KeyCode.PageUp => TreeListKey.PageUp,
            KeyCode.PageDown => TreeListKey.PageDown,
            KeyCode.Home => TreeListKey.Home,
            KeyCode.End => TreeListKey.End,
            _ => null,
        };
        if (key == KeyCode.Delete)
        {
            DialogActionGuard.Run("TreeList", owner.ListDelete);
            return true;
        }

        if (listKey is { } k)
        {
            DialogActionGuard.Run("TreeList", () => owner.HandleListKey(k));
            return true;
        }

        return false;
    }

    internal void LayOutList(DialogLayoutMetrics m)
    {
        if (ListFrame is null)
        {
            return;
        }

        var rowHeight = m.TreeRowHeight > 0 ? m.TreeRowHeight : DialogLayoutMetrics.Compute(Kolvane.Core.Config.GameSettings.Standard().MinimalYXRatioPercent).TreeRowHeight;
        var height = FittedListHeight(m.TreeViewportHeight, rowHeight);
        owner.List.SetViewport(rowHeight, Math.Max(1f, height - 2 * ListBorder));
        RedrawRows();
    }

    private const int MinimumListRows = 3;

    /// <summary>
    /// The list gives up height until the whole panel, Save included, fits the window, down to a few rows: in a
    /// short or wide window the full list pushed the primary button below the fold.
    /// </summary>
    private float FittedListHeight(float full, float rowHeight)
    {
        VantUgUiDialogScaffold.SetInsetScrollListHeight(ListFrame, full);
        if (view.Content is null || VantUiRuntime.Current is null)
        {
            return full;
        }

        // Measured, not read from the last layout: the panel is fitted while it is still hidden on an opening.
        var window = VantUiRuntimeScreen.WindowHeight / Math.Max(0.0001f, VantUiRuntimeScreen.CanvasScale);
        view.Content.InvalidateMeasure();
        var needed = view.Content.Measure(new XnaPoint(view.Content.Width ?? int.MaxValue / 4, int.MaxValue / 4)).Y;
        var overflow = needed - window;
        if (overflow <= 0)
        {
            return full;
        }

        var height = Math.Max(MinimumListRows * rowHeight + 2 * ListBorder, full - overflow);
        height = Math.Min(full, height);
        VantUgUiDialogScaffold.SetInsetScrollListHeight(ListFrame, height);
        return height;
    }

    private void ApplyListScroll()
    {
        if (ListScroll is null)
        {
            return;
        }

        // The new height must be laid out first, or the viewer clamps the offset to the old content.
        Kolvane.Ui.Hosting.VantUiRuntime.Current?.Desktop.UpdateLayout();
        var y = VantUgUiDialogScaffold.Round(owner.List.ScrollOffset);
        ListScroll.ScrollPosition = new XnaPoint(0, y);
        appliedOffset = ListScroll.ScrollPosition.Y;
    }

    internal void ApplyListTheme()
    {
        if (ListFrame is not null)
        {
            ListFrame.Background = VantUgUiStyles.Brush(VantUiStyleProvider.Current.FieldBackground);
            ListFrame.Border = VantUgUiStyles.Brush(VantUiStyleProvider.Current.FieldBorder);
        }

        RedrawRows();
    }

    private static void VantUiRuntimeRedraw() => Kolvane.Ui.Hosting.VantUiRuntime.Current?.RequestRedraw();
}
