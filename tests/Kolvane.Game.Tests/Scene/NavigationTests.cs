/*
 * Checks how the screen dispatcher moves between the board, the menu, the settings and the account
 * screen. A test builds its own ScreenFixture on the host it shares through the collection, sends
 * requests to f.Disp.Navigate, and reads the outcome through Front. Navigate answers whether the
 * request was taken, while the name in front and the ActiveSelf flags tell what is on show, so the
 * tests look at both sides.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Game.Tests.Hosting;

namespace Kolvane.Game.Tests.Scene;

/// <summary>Screens ask the scene root for a place by name; it shows one screen and hides the others.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class NavigationTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Steps once before reading, so the name belongs to the state after the request has been
    /// worked off.
    /// </summary>
    private static string Front(ScreenFixture f)
    {
        f.Step();
        return f.Disp.ShownScreenName!;
    }

    [Theory]
    [InlineData(ScreenRequest.Menu, "Menu")]
    [InlineData(ScreenRequest.Settings, "Settings")]
    [InlineData(ScreenRequest.Account, "Account")]
    [InlineData(ScreenRequest.MenuFromBoard, "Menu")]
    public void Each_request_from_the_board_shows_its_screen_alone_and_back_to_game_returns(ScreenRequest request, string shown)
    {
        using var f = new ScreenFixture(host);
        Assert.True(f.Disp.Navigate(request));
        var front = Front(f);
        Assert.Equal(shown, front);
        Assert.False(f.Disp.GameControllerGO!.ActiveSelf);
        // Counting the active roots catches a screen left open beneath the new one: that would
        // give 2, though the name in front would still be right.
        var open = new[] { f.Disp.MenuControllerGO, f.Disp.SettingsControllerGO, f.Disp.LoginProfileControllerGO }.Count(o => o!.ActiveSelf);
        Assert.Equal(1, open);

        Assert.True(f.Disp.Navigate(ScreenRequest.BackToGame));
        Assert.Equal("Board", Front(f));
        Assert.Equal(0, new[] { f.Disp.MenuControllerGO, f.Disp.SettingsControllerGO, f.Disp.LoginProfileControllerGO }.Count(o => o!.ActiveSelf));
    }

    [Fact]
    public void The_boards_menu_request_is_refused_while_a_screen_covers_the_board()
    {
        using var f = new ScreenFixture(host);
        f.Disp.Navigate(ScreenRequest.Settings);
        // The same request is accepted in the theory above, where the board is in front; here
        // Settings covers it.
        Assert.False(f.Disp.Navigate(ScreenRequest.MenuFromBoard));
        Assert.Equal("Settings", Front(f));
        Assert.True(f.Disp.Navigate(ScreenRequest.Menu)); // a screen's own request is not the board's
        Assert.Equal("Menu", Front(f));
    }

    [Fact]
    public void Back_to_game_on_a_solved_board_goes_to_the_menu_and_closes_the_games_panel()
    {
        using var f = new ScreenFixture(host);
        var panel = Kolvane.Game.Screens.GamesPanel.UserGamesTreePanelController.Ensure(f.Disp);
        // Hands the menu this very panel, so the one ManageGames opens is the one asserted on.
        f.Disp.MenuControllerSCR!.GamesPanelFactory = () => panel;
        f.Disp.MenuControllerSCR.ManageGames();
        f.Step();
        Assert.True(panel.IsPanelOpen);
        // OuterGame is the solved state; it turns the same BackToGame request towards the menu.
        f.Disp.SetMainState(MainStateType.OuterGame);
        f.Step();

        f.Disp.Navigate(ScreenRequest.BackToGame);
        Assert.False(panel.IsShown);
        Assert.Equal("Menu", Front(f));
    }
}
