/*
 * Opens a 540 by 960 window that draws nothing but a background colour, and in its first Draw
 * prints the milliseconds since the process started.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var game = new EmptyWindow();
game.Run();

internal sealed class EmptyWindow : Game
{
    private bool first = true;

    public EmptyWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        if (first)
        {
            // Cleared before printing, so a run gives one line however many frames follow.
            first = false;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first frame drawn {since.TotalMilliseconds:0} ms after process start");
        }

        base.Draw(gameTime);
    }
}
