namespace Kolvane.Game.Scene;

/// <summary>Where a screen asks the scene root to go; screens never show or hide each other.</summary>
public enum ScreenRequest
{
    /// <summary>The board in front: the menu, settings and account screens hide.</summary>
    Board,

    /// <summary>The game menu.</summary>
    Menu,

    /// <summary>The settings screen.</summary>
    Settings,

    /// <summary>The account screen, once it exists.</summary>
    Account,

    /// <summary>The menu from the board's own key or button: only while the upper bar would act.</summary>
    MenuFromBoard,

    /// <summary>Back from a screen: the games panel closes; the board, or the menu while the board is a solved one.</summary>
    BackToGame,

    /// <summary>The end-of-game overlay's save: the games panel for the solution, then the menu.</summary>
    SaveSolution,

    /// <summary>The end-of-game sequence stops and the menu opens.</summary>
    MenuAfterEndOfGame,

    /// <summary>The statistics screen.</summary>
    Statistics,
}
