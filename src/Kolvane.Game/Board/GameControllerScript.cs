using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// The board: lays both fields out in percent of the virtual screen, with grey margins beside it on wide windows.
/// </summary>
public sealed class GameControllerScript : Behaviour
{
    private GameSettings gamset = GameSettings.Standard();
    private SceneObject? leftVirtualScreenMarginGO;
    private SceneObject? rightVirtualScreenMarginGO;

    public DispatcherScript? Disp { get; private set; }

    public void Init(DispatcherScript dispatcher)
    {
        Disp = dispatcher;
        gamset = dispatcher.MyGameSettings;
        LayOut();
    }

    /// <summary>Lays everything out again (the window changed size).</summary>
    public void LayOut()
    {
        PlaceBackground("PlayField", gamset.PlayFieldBackgroundFromXPercent, gamset.PlayFieldBackgroundToXPercent,
            gamset.PlayFieldBackgroundFromYPercent, gamset.PlayFieldBackgroundToYPercent, gamset.PlayFieldBackgroundColor);
        var choice = gamset.ChoiceFields[Disp?.GameMode == Core.Puzzle.GameModeType.Rededudude ? "REDEDUDUDE" : "DAZAZOVID"];
        PlaceBackground("ChoiceField", choice.BackgroundFromXPercent, choice.BackgroundToXPercent,
            choice.BackgroundFromYPercent, choice.BackgroundToYPercent, choice.BackgroundColor);
        UpdateVirtualScreenMargins();
    }

    public void ProcessEvent()
    {
    }

    public void RefreshChoiceFieldLabels()
    {
    }

    public VirtualScreenRect GetVirtualScreenRect() => VirtualScreen.ComputeCurrent(gamset.MinimalYXRatioPercent);

    /// <summary>The world corners of the virtual screen: (left, bottom, right, top).</summary>
    public (float Left, float Bottom, float Right, float Top) GetWorldMeasuresOfScreen()
    {
        var cam = Camera;
        var v = GetVirtualScreenRect();
        var lb = cam.ScreenToWorld(new Vector2(v.Left, v.Bottom));
        var rt = cam.ScreenToWorld(new Vector2(v.Right, v.Top));
        return (lb.X, lb.Y, rt.X, rt.Y);
    }

    /// <summary>The scene's main camera; the host keeps its screen size current.</summary>
    private static Camera2D Camera => Camera2D.Main;

    private void PlaceBackground(string fieldName, double xFrom, double xTo, double yFrom, double yTo, Rgba color)
    {
        var field = GameObject.FindChild(fieldName);
        var bg = field?.FindChild(fieldName + "Background");
        var sprite = bg?.GetComponent<SpriteRenderer>();
        if (bg is null || sprite is null)
        {
            return;
        }

        var (l, b, r, t) = GetWorldMeasuresOfScreen();
        var x0 = l + (r - l) * xFrom / 100;
        var x1 = l + (r - l) * xTo / 100;
        var y0 = b + (t - b) * yFrom / 100;
        var y1 = b + (t - b) * yTo / 100;
        bg.LocalPosition = new Vector2((float)(x0 + x1) / 2, (float)(y0 + y1) / 2);
        bg.LocalScale = new Vector2((float)(x1 - x0), (float)(y1 - y0));
        sprite.SortingOrder = -10;
        sprite.Color = color;
    }

    private void UpdateVirtualScreenMargins()
    {
        var v = GetVirtualScreenRect();
        if (!v.UsesSideMargins)
        {
            leftVirtualScreenMarginGO?.SetActive(false);
            rightVirtualScreenMarginGO?.SetActive(false);
            return;
        }

        var g = Math.Clamp(gamset.VirtualScreenMarginBrightnessPercent / 100f, 0f, 1f);
        leftVirtualScreenMarginGO ??= Margin("VirtualScreenMarginLeft");
        rightVirtualScreenMarginGO ??= Margin("VirtualScreenMarginRight");
        PlaceStrip(leftVirtualScreenMarginGO, 0, v.Left, v, g);
        PlaceStrip(rightVirtualScreenMarginGO, v.Right, v.PhysicalWidth, v, g);
    }

    private SceneObject Margin(string name)
    {
        var obj = new SceneObject(name, GameObject);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.PictureId = "rect";
        sprite.SortingOrder = -20;
        return obj;
    }

    private void PlaceStrip(SceneObject margin, float fromX, float toX, VirtualScreenRect v, float grey)
    {
        var cam = Camera;
        var lb = cam.ScreenToWorld(new Vector2(fromX, 0));
        var rt = cam.ScreenToWorld(new Vector2(toX, v.PhysicalHeight));
        margin.LocalPosition = (lb + rt) / 2;
        margin.LocalScale = rt - lb;
        margin.GetComponent<SpriteRenderer>()!.Color = new Rgba(grey, grey, grey, 1);
        margin.SetActive(true);
    }
}
