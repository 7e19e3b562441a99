/*
 * Times a bare start-up, from process start to first presented frame. Main runs the game loop;
 * LoadContent must create the batch and font system before Draw uses them, and EndDraw then
 * reports the time once on standard error.
 */
using System.Diagnostics;
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Darvolinek.BlankWindow;

/// <summary>A window of the game's size that draws one line of text with the game's font and packages, and
/// logs when its first frame is on screen in the same words as the game does.</summary>
public sealed class BlankWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private SpriteBatch? _batch;
    private FontSystem? _fonts;
    /// <summary>
    /// Set in the first EndDraw, so later frames log nothing.
    /// </summary>
    private bool _shown;

    public BlankWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Blank window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        // Resolved beside the executable, so the working directory doesn't matter; a missing file
        // throws here, before any frame.
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Vazirmatn-Regular.ttf")));
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin();
        _fonts!.GetFont(48).DrawText(_batch, "Darvolinek", new Vector2(40, 440), Color.White);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // Presents the back buffer, so the clock must be read after it.
        base.EndDraw();
        if (_shown) return;
        _shown = true;
        var now = DateTimeOffset.UtcNow;
        // StartTime is local, hence the conversion; the span includes runtime start-up before
        // Main.
        var since = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.Error.WriteLine($"First frame shown at unix ms {now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)}, {since:F0} ms after the process started");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Still null if disposal comes before LoadContent.
            _batch?.Dispose();
            _fonts?.Dispose();
        }
        base.Dispose(disposing);
    }

    public static void Main()
    {
        using var window = new BlankWindow();
        window.Run();
    }
}
