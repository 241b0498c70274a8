using Kolvane.Core.Config;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// A board without a scene around it: a play field on its own object, the history and a scene-root stand-in,
/// set up the way the game controller does it. The command-line tool, the benchmarks and the tests run the real
/// rules on it.
/// </summary>
public sealed class HeadlessBoard : IGameController
{
    private readonly SplitMix64? random;

    public HeadlessBoard(GameSettings? settings = null, GameModeType mode = GameModeType.Dazazovid, SplitMix64? random = null)
    {
        MyGameSettings = settings ?? GameSettings.FreshDefaults();
        this.random = random;
        States = new MainStateHolder(mode, MainStateType.InGame);
        Root = new SceneObject("GameController");
        PlayFieldScript = new SceneObject("PlayField", Root).AddComponent<FieldScript>();
        PlayFieldScript.MyFieldType = FieldType.PlayField;
        PlayFieldScript.setRectangles(new Rectangle(0, 0, 10, 12), new Rectangle(0, 0, 10, 12));
        PlayFieldScript.Init(this, MyGameSettings.PlayFieldBackgroundColor, PlayFieldColumnCount, PlayFieldHalfRowCount);
        Logic = new GameLogic(this);
    }

    public SceneObject Root { get; }

    public FieldScript PlayFieldScript { get; }

    public FieldScript? ChoiceFieldScript => null;

    public GameEventContainer MyGameEventContainer { get; } = new();

    public GameSettings MyGameSettings { get; }

    public int PlayFieldColumnCount => MyGameSettings.PlayFieldColumnCount;

    public int PlayFieldHalfRowCount => MyGameSettings.PlayFieldHalfRowCount;

    public MainStateHolder States { get; }

    public IMainStateSink? Disp => States;

    public GameLogic Logic { get; private set; }

    public HexaPointArr<HexaScript> Grid => PlayFieldScript.hpArr!;

    public void RefreshGameMessageBar()
    {
    }

    /// <summary>
    /// A new game as the controller sets one up: fresh logic and generator, an empty history, then the preset
    /// game, an empty one in creator mode, or a generated one for the current level.
    /// </summary>
    public Game NewGame(Game? preset = null)
    {
        PlayFieldScript.ResetHexas();
        Logic = new GameLogic(this);
        var source = new GameSource(Logic, random);
        MyGameEventContainer.Init();
        Game game;
        if (preset is not null)
        {
            game = preset;
            PlayFieldScript.ResetHexas();
        }
        else if (States.GameMode == GameModeType.Rededudude)
        {
            game = new Game();
        }
        else
        {
            game = source.CreateGameByLevel(MyGameSettings.CurrentGameLevel, PlayFieldColumnCount, PlayFieldHalfRowCount);
            PlayFieldScript.ResetHexas();
        }

        Logic.SetGame(game);
        if (game.st is { Count: > 0 })
        {
            Logic.ApplySolutionCellsToPlayField(game.st);
        }
        else if (States.GameMode == GameModeType.Rededudude && game.sol is not null)
        {
            Logic.ApplySolutionCellsToPlayField(game.sol);
        }

        MyGameEventContainer.Init();
        States.SetMainState(MainStateType.InGame);
        return game;
    }

    /// <summary>
    /// Commits a text into a cell as the player's editing does (read-only cells refuse it), records it in the
    /// history and lets the rules evaluate it. False when nothing was committed.
    /// </summary>
    public bool Enter(int x, int y, string text)
    {
        var cell = Grid.GetObj(x, y);
        if (cell is null || !cell.IsEditable() || States.MainState == MainStateType.OuterGame)
        {
            return false;
        }

        var old = cell.Text;
        cell.Text = text;
        MyGameEventContainer.FireNewEvent(cell, old);
        EvaluateIfFired();
        return true;
    }

    public void Undo()
    {
        MyGameEventContainer.UndoGameEvent();
        EvaluateIfFired();
    }

    public void Redo()
    {
        MyGameEventContainer.RedoGameEvent();
        EvaluateIfFired();
    }

    private void EvaluateIfFired()
    {
        if (MyGameEventContainer.CheckEventIsFired())
        {
            Logic.ProcessEvent();
        }
    }
}
