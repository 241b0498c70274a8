using Kolvane.Core.Exchange;
using Kolvane.Game.Tests.Hosting;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

[Collection(ScreenHostCollection.Name)]
public sealed class GamesPanelPictureTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Pictures_of_each_mode(int width, int height)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/Puzzles/easy one", "Rededudude/Puzzles/a rather long name for a saved game that goes on", "Rededudude/mine", "Rededudude/import/");
        p.Panel.OpenForManage();
        p.F.Step();
        p.Panel.ClickRow(1);
        p.F.Step();
        p.F.SavePng($"games-manage-{width}x{height}.png");

        p.Panel.ClosePanel();
        p.Panel.OpenForLoad((_, _) => { });
        p.F.Step();
        p.F.SavePng($"games-load-{width}x{height}.png");

        p.Panel.ClosePanel();
        p.Panel.OpenForSave("20260708_091502", (_, _) => "x", new SaveGameOptions { showTaskOnly = true, showWithState = true, showWithSolution = true, canSelect = k => k != GameSaveKind.WithSolution }, null, "hello", null);
        p.F.Step();
        p.F.SavePng($"games-save-{width}x{height}.png");

        p.Panel.NameFieldValue = "mine";
        p.Panel.Presenter.OnPrimary();
        p.F.Step();
        p.F.SavePng($"games-confirm-{width}x{height}.png");
        Assert.True(p.Panel.IsConfirmShown);
    }
}
