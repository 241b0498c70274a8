/*
 * Shows a 540 by 960 window holding one centred Myra label and prints, once, the milliseconds from
 * process start to the first rendered frame. LoadContent builds the desktop, which Draw relies on
 * being there.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.UI;

using var game = new EmptyMyraWindow();
game.Run();

internal sealed class EmptyMyraWindow : Game
{
    private Desktop? desktop;
    private bool first = true;

    public EmptyMyraWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "empty";
        IsMouseVisible = true;
    }

    protected override void LoadContent()
    {
        // Myra works through this game's graphics device, so it is set before the first widget is
        // built.
        MyraEnvironment.Game = this;
        desktop = new Desktop { Root = new Label { Text = "empty", HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center } };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        desktop!.Render();
        // True for the first Draw alone, so later frames print nothing.
        if (first)
        {
            first = false;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first frame drawn {since.TotalMilliseconds:0} ms after process start");
        }

        base.Draw(gameTime);
    }
}
