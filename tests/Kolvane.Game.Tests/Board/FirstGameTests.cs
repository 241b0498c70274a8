using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Hosting;

namespace Kolvane.Game.Tests.Board;

public sealed class FirstGameTests : IDisposable
{
    // The seed is process-wide: later tests get tasks as unforeseeable as ever, not the ones after this seed.
    public void Dispose()
    {
        GameSource.SeedShared((ulong)Random.Shared.NextInt64());
        PlatformServices.ResetToDefaults();
    }

    [Theory]
    [InlineData(42UL)]
    [InlineData(7UL)]
    public void No_task_is_generated_before_the_first_one_shown_which_is_the_seeds_first(ulong seed)
    {
        PlatformServices.ResetToDefaults();
        // The seed is the fresh game's own.
        GameSource.SeedShared(seed);
        // The settings object is process-wide: bounds an earlier test chose (ones no task can meet) must not reach
        // this scene, whose first task the test computes again below.
        new PersistedGameSettings().ApplyTo(GameSettings.Standard());
        VantUiRuntime.ForgetCurrent();
        PlatformServices.Resources = BoardFixture.RepoDictionaries;
        var clock = new ManualClock();
        PlatformServices.Clock = clock;
        var scene = new SceneGraph { RethrowFrameErrors = true };
        FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
        var disp = SceneBuilder.Build(scene, Kolvane.Core.GameContext.Current);
        disp.SkipStartupCurtain = true;
        disp.Create();

        // The board exists at creation, empty: no task is on it and none was drawn from the seed.
        var field = disp.GameControllerSCR!.PlayFieldScript!;
        Assert.NotEmpty(field.AllCells());
        Assert.All(field.AllCells(), c => Assert.Equal(HexaState.None, c.MyState));
        Assert.Empty(disp.GameControllerSCR.MyGameLogic!.CurrentGame.s);

        // Start-up's end asks for the first game: the seed's first task is the one on the board.
        for (var i = 0; i < 20 && disp.MainState != MainStateType.InGame; i++)
        {
            clock.AdvanceFrame(1.0 / 60);
            scene.Step(clock);
        }

        // The seed's first task with the scene's own settings (whatever level and bounds they hold).
        var expected = new HeadlessBoard(disp.MyGameSettings.Clone(), GameModeType.Dazazovid, new SplitMix64(seed)).NewGame();
        Assert.Equal(MainStateType.InGame, disp.MainState);
        Assert.Equal(expected.ToJson(), disp.GameControllerSCR.MyGameLogic!.CurrentGame.ToJson());
        Assert.Equal(HexaState.Target, field.HpArr!.GetObj(expected.getTargetX(), expected.getTargetY())!.MyState);
    }
}
