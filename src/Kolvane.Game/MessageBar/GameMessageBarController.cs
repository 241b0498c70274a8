using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.MessageBar;

/// <summary>
/// The thin band above the play field with the task's message: read-only and fitted in player mode, an editable
/// line in creator mode whose every change is stored in the game at once.
/// </summary>
public sealed partial class GameMessageBarController : Behaviour
{
    public const string BarName = "GameMessageBar";
    public static readonly Rgba BarGreen = new(0.75f, 1f, 0.75f, 0.95f);
    public static readonly Rgba BarCreatorTint = new(0.72f, 0.96f, 0.9f, 0.95f);
    public static readonly Rgba EdgeZoneTint = new(0f, 0f, 0f, 0.12f);

    private DispatcherScript? disp;
    private bool suppressCallback;
    private bool pendingFitRefresh;
    private int lastScreenWidth;
    private int lastScreenHeight;

    public bool IsCreatorMode { get; private set; }

    /// <summary>What the read-only line shows (the message, or a notice of the board when the task has none).</summary>
    public string ShownText { get; private set; } = "";

    /// <summary>What the editor line holds.</summary>
    public string EditorText { get; private set; } = "";

    public Rgba BackgroundColor => IsCreatorMode ? BarCreatorTint : BarGreen;

    /// <summary>The bar on the scene root, made on first use.</summary>
    public static GameMessageBarController? EnsureOn(DispatcherScript? dispatcher)
    {
        if (dispatcher is null || !dispatcher.IsAttached)
        {
            return null;
        }

        var place = dispatcher.GameObject;
        var obj = HierarchyUtil.FindByNameInHierarchy(place, BarName);
        if (obj is not null && obj.GetComponent<GameMessageBarController>() is { } existing)
        {
            if (obj.Parent != place)
            {
                obj.SetParent(place);
            }

            existing.Rebind(dispatcher);
            return existing;
        }

        obj ??= new SceneObject(BarName, place);
        var bar = obj.AddComponent<GameMessageBarController>();
        bar.Build(dispatcher);
        return bar;
    }

    public void Rebind(DispatcherScript dispatcher)
    {
        disp = dispatcher;
        LayOut();
        RefreshMode();
        RefreshFromGame();
    }

    public void RefreshMode()
    {
        IsCreatorMode = disp?.GameMode == GameModeType.Rededudude;
        ApplyModeToView();
        RefreshMessageFit();
    }

    public void RefreshFromGame()
    {
        var game = CurrentGame;
        var message = game?.msg ?? "";
        suppressCallback = true;
        try
        {
            EditorText = message;
            ShownText = message.Length > 0 ? message : disp?.GameControllerSCR?.GeneratorFallbackReason ?? "";
            ApplyTextsToView();
        }
        finally
        {
            suppressCallback = false;
        }

        GameObject.SetActive(true);
        RefreshMessageFit();
        pendingFitRefresh = true;
    }

    /// <summary>The editor line changed: the game's message follows at once (trimmed, at most 255 characters).</summary>
    public void OnInputChanged(string? value)
    {
        if (suppressCallback || CurrentGame is not { } game)
        {
            return;
        }

        EditorText = value ?? "";
        game.msg = GameMessage.Clamp(value);
        RefreshMessageFit();
    }

    private Core.Puzzle.Game? CurrentGame => disp?.GameControllerSCR?.MyGameLogic?.CurrentGame;

    private void Build(DispatcherScript dispatcher)
    {
        disp = dispatcher;
        LayOut();
        BuildView();
        RefreshMode();
        RefreshFromGame();
    }

    private void LayOut()
    {
        lastScreenWidth = PlatformServices.Screen.Width;
        lastScreenHeight = PlatformServices.Screen.Height;
        LayOutView();
    }

    protected override void Update()
    {
        if (PlatformServices.Screen.Width != lastScreenWidth || PlatformServices.Screen.Height != lastScreenHeight)
        {
            LayOut();
            pendingFitRefresh = true;
        }

        ReleaseFieldOnTouchElsewhere();
    }

    protected override void LateUpdate()
    {
        if (pendingFitRefresh)
        {
            pendingFitRefresh = false;
            RefreshMessageFit();
        }
    }

    private void RefreshMessageFit() => FitView();

    partial void BuildView();

    partial void LayOutView();

    partial void ApplyModeToView();

    partial void ApplyTextsToView();

    partial void FitView();

    partial void ReleaseFieldOnTouchElsewhere();
}
