/*
 * Checks that the colours of each cell scheme can be told apart and read, using the measures in
 * ColourVision. FillPairs and SchemeStates build the cases from the enums, so a new scheme is
 * tested without a change here. See and Clamp first turn a configured colour into what is drawn
 * and then, for fills, into what a colour-blind player sees. Further tests cover the dark board,
 * switching between schemes, and the simulation itself, on which the fill distances rest.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Kolvane.Tests.Shared;
using Xunit;

namespace Kolvane.Core.Tests.Colour;

public sealed class CellSchemeLookTests
{
    /// <summary>
    /// The states of a cell the player has filled. They are compared with source and target but not
    /// with one another, and a new entered state has to be added here to be covered.
    /// </summary>
    private static readonly HexaState[] Entered = [HexaState.Set, HexaState.SetAndGrounded, HexaState.SetAndUngrounded];

    public static TheoryData<CellScheme, string, HexaState, HexaState> FillPairs()
    {
        var data = new TheoryData<CellScheme, string, HexaState, HexaState>();
        // One source and target pair plus two for each entered state makes 7 pairs; with three
        // kinds of vision that is 21 cases per scheme.
        var pairs = new List<(HexaState, HexaState)> { (HexaState.Source, HexaState.Target) };
        foreach (var e in Entered)
        {
            pairs.Add((HexaState.Source, e));
            pairs.Add((HexaState.Target, e));
        }

        foreach (var scheme in Enum.GetValues<CellScheme>())
        {
            foreach (var vision in new[] { "normal", "deuteranopia", "protanopia" })
            {
                foreach (var (a, b) in pairs)
                {
                    data.Add(scheme, vision, a, b);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FillPairs))]
    public void Source_target_and_entered_fills_stay_apart_in_colour_blind_vision(CellScheme scheme, string vision, HexaState a, HexaState b)
    {
        var looks = GameSettings.CreateHexaTypesColors(scheme);
        var ca = See(looks[a].Bg2Color, vision);
        var cb = See(looks[b].Bg2Color, vision);

        // The distance is taken after the simulation, so two fills that differ clearly in normal
        // vision still fail if they merge for a colour-blind player.
        Assert.True(ColourVision.DeltaE76(ca, cb) >= 20, $"{scheme} {vision}: {a} and {b} are {ColourVision.DeltaE76(ca, cb):F1} apart");
    }

    public static TheoryData<CellScheme, HexaState> SchemeStates()
    {
        var data = new TheoryData<CellScheme, HexaState>();
        foreach (var scheme in Enum.GetValues<CellScheme>())
        {
            foreach (var state in Enum.GetValues<HexaState>())
            {
                data.Add(scheme, state);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SchemeStates))]
    public void Every_cells_digits_read_on_its_fill(CellScheme scheme, HexaState state)
    {
        var look = GameSettings.CreateHexaTypesColors(scheme)[state];

        // 4.5 is the WCAG AA minimum contrast for normal-sized text. The fill is clamped first,
        // since a channel above 1 would otherwise yield a luminance the screen cannot show.
        Assert.True(ColourVision.Contrast(look.TextColor, Clamp(look.Bg2Color)) >= 4.5,
            $"{scheme} {state}: {ColourVision.Contrast(look.TextColor, Clamp(look.Bg2Color)):F2}");
    }

    [Fact]
    public void The_dark_board_reads_dark_and_keeps_light_outlines()
    {
        var s = GameSettings.FreshDefaults();
        s.ApplyCellScheme(CellScheme.Dark);

        Assert.True(ColourVision.Luminance(s.PlayFieldBackgroundColor) < 0.02);
        Assert.True(ColourVision.Luminance(s.GetLook(HexaState.None).Bg2Color) < 0.05);
        // Bg1Color is the outline and Bg2Color the fill; a contrast of 3 keeps empty cells visible
        // although both the fill and the field behind it are nearly black.
        Assert.True(ColourVision.Contrast(s.GetLook(HexaState.None).Bg1Color, s.GetLook(HexaState.None).Bg2Color) >= 3);
        foreach (var name in new[] { GameSettings.PlayerChoiceFieldName, GameSettings.CreatorChoiceFieldName })
        {
            Assert.True(ColourVision.Luminance(s.ChoiceFields[name].BackgroundColor) < 0.03, name);
        }
    }

    [Fact]
    public void A_load_keeps_the_scheme_in_force_and_classic_gives_back_the_defaults()
    {
        var s = GameSettings.FreshDefaults();
        s.ApplyCellScheme(CellScheme.Dark);
        // Reapplying the colour defaults must use the scheme in force. If it fell back to classic,
        // loading settings would undo the player's choice.
        s.ApplyColorDefaults();

        Assert.Equal(CellScheme.Dark, s.CellScheme);
        Assert.Equal(GameSettings.CreateHexaTypesColors(CellScheme.Dark)[HexaState.None], s.GetLook(HexaState.None));

        // Going back to classic must also reset the field and choice backgrounds, which the dark
        // scheme changed apart from the cell looks, so they are compared with fresh settings.
        s.ApplyCellScheme(CellScheme.Classic);
        var fresh = GameSettings.FreshDefaults();
        Assert.Equal(fresh.PlayFieldBackgroundColor, s.PlayFieldBackgroundColor);
        Assert.Equal(fresh.ChoiceFields[GameSettings.PlayerChoiceFieldName].BackgroundColor, s.ChoiceFields[GameSettings.PlayerChoiceFieldName].BackgroundColor);
        Assert.Equal(fresh.HexaTypesColors, s.HexaTypesColors);
    }

    [Fact]
    public void The_simulation_reproduces_the_old_source_and_target_distance()
    {
        // The fills of before: 11.7 apart for a deuteranope, which is what made them hard to tell apart.
        var d = ColourVision.DeltaE76(
            ColourVision.Simulate(new Rgba(1, 0.8f, 0.6f), ColourVision.Deuteranopia),
            ColourVision.Simulate(new Rgba(0.5f, 1, 0.5f), ColourVision.Deuteranopia));

        // A known pair pins the simulation to within 0.1. If this fails, the limit of 20 used for
        // the fills no longer means the same.
        Assert.InRange(d, 11.6, 11.8);
    }

    /// <summary>
    /// Clamping comes before the simulation, so that the simulation works on the colour as drawn.
    /// Normal vision takes the default arm and is clamped only.
    /// </summary>
    private static Rgba See(Rgba c, string vision) => vision switch
    {
        "deuteranopia" => ColourVision.Simulate(Clamp(c), ColourVision.Deuteranopia),
        "protanopia" => ColourVision.Simulate(Clamp(c), ColourVision.Protanopia),
        _ => Clamp(c),
    };

    // A channel above 1 draws at full intensity.
    private static Rgba Clamp(Rgba c) => new(Math.Min(c.R, 1), Math.Min(c.G, 1), Math.Min(c.B, 1), 1);
}
