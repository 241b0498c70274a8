/*
 * Checks that the ring marking a target follows the cell's state in the classic and dark schemes.
 * The cell is initialised with the settings before its state changes, and the ring must take the
 * target's text colour at 0.8 opacity and stay smaller than the fill.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Xunit;

namespace Kolvane.Core.Tests.Colour;

public sealed class TargetMarkTests
{
    [Theory]
    [InlineData(CellScheme.Classic)]
    [InlineData(CellScheme.Dark)]
    public void Only_a_target_carries_the_ring_in_the_colour_of_its_digits(CellScheme scheme)
    {
        var settings = GameSettings.FreshDefaults();
        settings.ApplyCellScheme(scheme);
        var cell = HexaScript.CreateCellObject(new SceneObject("Field"));
        cell.Init(settings);

        Assert.False(cell.TargetMark!.Enabled);
        cell.MyState = HexaState.Target;
        Assert.True(cell.TargetMark.Enabled);
        Assert.Equal(settings.GetLook(HexaState.Target).TextColor.WithAlpha(0.8f), cell.TargetMark.Color);
        Assert.True(HexaScript.TargetMarkSize < cell.RendererBg2!.Size.X);

        // The first change here leaves Target and must switch the ring off; the later ones must
        // not switch it on again.
        foreach (var other in Enum.GetValues<HexaState>().Where(s => s != HexaState.Target))
        {
            cell.MyState = other;
            Assert.False(cell.TargetMark.Enabled, other.ToString());
        }
    }
}
