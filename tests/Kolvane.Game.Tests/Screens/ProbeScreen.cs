/*
 * Gives the tests a small screen on top of ScreenController that counts the calls to its hooks and
 * lets a test choose its answers. AddTo hangs it, hidden, below the dispatcher; once it is shown,
 * CreateView supplies the nested ProbeView with its buttons. Tests set the switches first and read
 * the counters afterwards.
 */
using Kolvane.Core.Layout;
using Kolvane.Game.Screens;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Tests.Screens;

/// <summary>A screen written on the base as a real one would be, with one button; it notes what the scene root asked of it.</summary>
public sealed class ProbeScreen : ScreenController
{
    public const string ObjectName = "ProbeScreen";

    public int QuitHides { get; private set; }

    public int LabelRefreshes { get; private set; }

    public int Cancels { get; private set; }

    /// <summary>
    /// While this is not null, ApplyLocalizedLabels and HideForQuit throw with it as the message.
    /// An empty string throws too, as the check is for null alone.
    /// </summary>
    public string? FailWith { get; set; }

    public bool Blocks { get; set; } = true;

    public bool Keyboard { get; set; } = true;

    public override bool BlocksBoard
    {
        get
        {
            // Reading has a side effect: a read by a test counts as well.
            BlocksReads++;
            return Blocks;
        }
    }

    /// <summary>How often somebody asked whether it blocks the board (a still frame asks nobody).</summary>
    public int BlocksReads { get; private set; }

    public override bool TakesKeyboard => Keyboard;

    /// <summary>A probe below the scene root, hidden, as screens start.</summary>
    public static ProbeScreen AddTo(Kolvane.Game.Scene.DispatcherScript dispatcher)
    {
        var obj = new Kolvane.Platform.Scene.SceneObject(ObjectName, dispatcher.GameObject);
        // Made inactive before the component is added, so Init has run before the screen can first
        // be shown.
        obj.SetActive(false);
        var probe = obj.AddComponent<ProbeScreen>();
        probe.Init(dispatcher);
        return probe;
    }

    public override string ScreenName => "Probe";

    public ProbeView? Widgets => View as ProbeView;

    public override void OnCancel()
    {
        // Counts cancels alone; the Close button calls Hide directly and leaves this number as it
        // is.
        Cancels++;
        Hide();
    }

    public override void ApplyLocalizedLabels()
    {
        // Counted before the possible throw, so a failing call is still seen. The base is not
        // reached in that case.
        LabelRefreshes++;
        Fail();
        base.ApplyLocalizedLabels();
    }

    public override void HideForQuit()
    {
        QuitHides++;
        Fail();
        base.HideForQuit();
    }

    protected override ScreenView CreateView() => new ProbeView(this);

    private void Fail()
    {
        if (FailWith is { } message)
        {
            throw new InvalidOperationException(message);
        }
    }

    public sealed class ProbeView(ProbeScreen owner) : ScreenView("ProbeCanvas", Kolvane.Ui.Hosting.VantCanvasOrder.Screens)
    {
        public Button? Close { get; private set; }

        public Button? Broken { get; private set; }

        public int LayOuts { get; private set; }

        protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
        {
            var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "ProbePanel");
            var column = new VerticalStackPanel { Id = "Column" };
            panel.Widgets.Add(column);
            // Created before Broken, which makes it the first button and so the one that has the
            // focus when the screen opens; the Return test relies on this order.
            Close = VantUgUiDialogScaffold.CreateActionButton(column, "B_Close", "Close", owner.Hide, metrics, scope);
            Broken = VantUgUiDialogScaffold.CreateActionButton(column, "B_Broken", "Broken", () => throw new InvalidOperationException("the button broke"), metrics, scope);
        }

        protected override void LayOutContent(DialogLayoutMetrics metrics) => LayOuts++;
    }
}
