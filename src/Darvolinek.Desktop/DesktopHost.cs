using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineKey = Darvolinek.Engine.Key;
using XnaColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;

namespace Darvolinek.Desktop;

/// <summary>
/// The window: owns the MonoGame loop, turns mouse and keyboard into the world's input (a press is a touch,
/// Escape is the back key), steps the world one fixed frame per update, draws it letterboxed to the portrait
/// aspect, and plays its sound. A batch run (<c>--frames</c>, <c>--screenshot</c>) steps as fast as the
/// machine allows and then quits, so that its result depends on nothing but its command line.
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    /// <summary>The portrait aspect the interface is laid out for (9:16).</summary>
    public const float REFERENCE_ASPECT = 9f / 16f;

    private static readonly (Keys Xna, EngineKey Engine)[] KEY_MAP =
    {
        (Keys.Escape, EngineKey.Back),
        (Keys.Enter, EngineKey.Enter),
        (Keys.Back, EngineKey.Backspace), // MonoGame's Back is the backspace key
        (Keys.Delete, EngineKey.Delete),
        (Keys.Left, EngineKey.Left),
        (Keys.Right, EngineKey.Right),
        (Keys.Home, EngineKey.Home),
        (Keys.End, EngineKey.End),
        (Keys.Space, EngineKey.Space),
        (Keys.Tab, EngineKey.Tab),
        (Keys.W, EngineKey.W),
        (Keys.S, EngineKey.S),
        (Keys.F12, EngineKey.F12),
    };

    private readonly DesktopOptions _options;
    private readonly ReplayScript? _replay;
    private readonly GraphicsDeviceManager _graphics;
    private World _world;
    // What a world built again (on a restored backup) is built with.
    private IAudioBackend? _audio;
    private Game.Art.ArtCache? _artCache;
    private Game.Services.IOnlineService? _online;
    private bool _rebuildWanted;
    private readonly Task<string> _scene;
    private readonly bool[] _keysHeld = new bool[KEY_MAP.Length];
    private MonoGameRenderer? _renderer;
    private int _frameRate;
    private bool _mouseHeld;
    private Point _mouseLast = new(int.MinValue, int.MinValue);
    private bool _quitSent;
    private bool _resizing;
    private Point _viewportFor;
    private bool _firstFrameShown;

    /// <summary>A window on <paramref name="world"/>, whose scene <paramref name="scene"/> is building (it says
    /// what it built); the window waits for it before its first frame.</summary>
    public DesktopHost(DesktopOptions options, ReplayScript? replay, World world, Task<string> scene)
    {
        _options = options;
        _replay = replay;
        _world = world;
        _scene = scene;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            // A batch run is not paced by the display.
            SynchronizeWithVerticalRetrace = !options.IsBatchRun,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Window.Title = "Darvolinek";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = !options.IsBatchRun;
        if (options.IsBatchRun) InactiveSleepTime = TimeSpan.Zero; // an unfocused window under Xvfb must not nap
        ApplyFrameRate();

        Activated += (_, _) => Built.SendApplicationFocus(true);
        Deactivated += (_, _) => Built.SendApplicationFocus(false);
        Exiting += (_, _) => SendQuit();
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Window.TextInput += (_, e) =>
        {
            // Control characters (backspace, enter, tab) arrive as keys; only what is typed goes in as text.
            if (!_options.IsBatchRun && !char.IsControl(e.Character)) _world.Input.QueueText(e.Character);
        };
    }

    /// <summary>The world the window shows.</summary>
    public World World => _world;

    /// <summary>
    /// Opens a window on a new world and builds the scene meanwhile: the scene needs no window, so it is built on
    /// a worker while the main thread opens the window and its GL device, and the window takes it over before
    /// its first frame (from then on, only the main thread touches the world).
    /// </summary>
    public static DesktopHost Open(DesktopOptions options, ReplayScript? replay, IAudioBackend audio, Game.Art.ArtCache? artCache = null,
        Game.Services.IOnlineService? online = null)
    {
        var world = new World(audio);
        // The size the window asks for; the first frame corrects it if the window came out otherwise.
        world.Camera.Viewport = Camera.Letterbox(options.Width, options.Height, REFERENCE_ASPECT);
        world.Provide<Game.Rewards.FreeCoins.IScreenCapture>(new ScreenCapture()); // before the scene asks
        DesktopHost? made = null;
        var scene = Task.Run(() => SceneEntry.Build(world, options.TestScene, options.Reach, artCache, online, options.PlaysOpening,
            options.DeveloperShortcuts, options.NoAds, () => made?.WantRebuild()));
        made = new DesktopHost(options, replay, world, scene) { _audio = audio, _artCache = artCache, _online = online };
        return made;
    }

    // Asked from inside a frame (a restored backup): the world is replaced once the frame is over.
    private void WantRebuild() => _rebuildWanted = true;

    /// <summary>Builds the game again on what is stored now, in a new world, as a new start would (without the
    /// opening): the old world quits first, and every static of the game starts over.</summary>
    private void Rebuild()
    {
        var old = _world;
        old.SendApplicationQuit();
        var folder = DataFolder.Path;
        PlayerPrefs.Close();
        Game.GameRoot.ResetStatics();
        DataFolder.Use(folder);
        var world = new World(_audio);
        world.Camera.Viewport = old.Camera.Viewport;
        world.Provide<Game.Rewards.FreeCoins.IScreenCapture>(new ScreenCapture());
        SceneEntry.Build(world, false, null, _artCache, _online, playsOpening: false, _options.DeveloperShortcuts, _options.NoAds, WantRebuild);
        _world = world;
        ErrorLog.Info("Built the game again on the restored data");
    }

    // The world, once its scene is built.
    private World Built
    {
        get
        {
            _scene.Wait();
            return _world;
        }
    }

    /// <summary>Raised once, right after the first frame is on screen: for work that must not delay it.</summary>
    public event Action? FirstFrameShown;

    /// <summary>What the process should exit with: 0, 1 when a batch run could not write its screenshot, or
    /// <see cref="REPLAY_FAILED"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The exit code of a run whose replay could not press an object it names.</summary>
    public const int REPLAY_FAILED = 3;

    /// <summary>Seconds of one frame; every update steps the world by exactly this much.</summary>
    private float FrameSeconds => 1f / _frameRate;

    protected override void Initialize()
    {
        base.Initialize();
        _renderer = new MonoGameRenderer(GraphicsDevice);
        var built = _scene.GetAwaiter().GetResult();
        UpdateViewport();
        ErrorLog.Info($"Window {BackBufferSize.X}x{BackBufferSize.Y}, {_frameRate} frames a second, showing {built}");
    }

    protected override void Update(GameTime gameTime)
    {
        ApplyFrameRate();
        ScreenSaver.Apply(Application.KeepScreenOn);
        UpdateViewport();
        if (!_options.IsBatchRun && IsActive) PollInput();
        // A batch run stops stepping at its last frame, whatever MonoGame does before the exit takes effect.
        if (_options.IsBatchRun && _world.Time.FrameCount >= _options.BatchFrames)
        {
            base.Update(gameTime);
            return;
        }
        _replay?.QueueDue(_world, _world.Time.FrameCount + 1);
        if (_replay?.Failure is { } failure)
        {
            // A replay that cannot press what it names plays some other game: say where, and stop.
            ErrorLog.Error(failure);
            ExitCode = REPLAY_FAILED;
            Exit();
            base.Update(gameTime);
            return;
        }

        try
        {
            _world.Step(FrameSeconds);
        }
        catch (Exception ex)
        {
            // The world guards each callback; this is the last net, so one bad frame does not close the game.
            ErrorLog.Exception(ex, $"Stepping frame {_world.Time.FrameCount}");
        }

        if (_rebuildWanted)
        {
            _rebuildWanted = false;
            try
            {
                Rebuild();
            }
            catch (Exception ex)
            {
                ErrorLog.Exception(ex, "Building the game again on restored data");
            }
        }
        if (Application.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var size = BackBufferSize;
        var batchDone = _options.IsBatchRun && _world.Time.FrameCount >= _options.BatchFrames;
        if (batchDone && _options.ScreenshotPath != null)
        {
            ExitCode = SaveScreenshot(_options.ScreenshotPath, size.X, size.Y) ? 0 : 1;
        }
        // A picture asked for is of this frame, drawn off-screen before the window's own.
        if (_world.Resolve<Game.Rewards.FreeCoins.IScreenCapture>(() => new ScreenCapture()) is ScreenCapture { IsWanted: true } capture)
            capture.Serve(_ => Picture(size.X, size.Y));
        RenderFrame(size.X, size.Y);
        base.Draw(gameTime);
        if (batchDone) Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        // How long a player looks at an empty window; the start-up benchmark reads this line.
        ErrorLog.Info(FirstFrame.Line());
        FirstFrameShown?.Invoke();
    }

    private void RenderFrame(int width, int height)
    {
        if (_renderer == null) return;
        GraphicsDevice.Clear(XnaColor.Black);
        _renderer.Begin(width, height);
        var viewport = _world.Camera.Viewport;
        _renderer.FillRect(viewport, _world.Camera.Background);
        // Nothing that slides in from off-screen may draw over the black bars.
        _renderer.PushClip(viewport);
        try
        {
            _world.Draw(_renderer);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Drawing frame {_world.Time.FrameCount}");
        }
        _renderer.PopClip();
        _renderer.End();
    }

    // How a player who sees no colour sees the frame: each pixel's luminance (Rec. 709).
    private static void ToGreyscale(RenderTarget2D target)
    {
        var pixels = new XnaColor[target.Width * target.Height];
        target.GetData(pixels);
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var y = (byte)Math.Clamp(MathF.Round(0.2126f * p.R + 0.7152f * p.G + 0.0722f * p.B), 0, 255);
            pixels[i] = new XnaColor(y, y, y, p.A);
        }
        target.SetData(pixels);
    }

    /// <summary>Draws the current frame into an off-screen target of the window's size and writes it as a PNG.</summary>
    private bool SaveScreenshot(string path, int width, int height)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            RenderFrame(width, height);
            GraphicsDevice.SetRenderTarget(null);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (_options.Greyscale) ToGreyscale(target);
            using (var file = File.Create(path)) target.SaveAsPng(file, width, height);
            ErrorLog.Info($"Screenshot of frame {_world.Time.FrameCount} ({width}x{height}, {_renderer?.DrawCalls} draw calls) written to {path}");
            return true;
        }
        catch (Exception ex)
        {
            GraphicsDevice.SetRenderTarget(null);
            ErrorLog.Exception(ex, $"Writing screenshot {path}");
            return false;
        }
    }

    /// <summary>The current frame drawn into an off-screen target of the window's size, as PNG bytes; null when
    /// that fails.</summary>
    private byte[]? Picture(int width, int height)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            RenderFrame(width, height);
            GraphicsDevice.SetRenderTarget(null);
            using var png = new MemoryStream();
            target.SaveAsPng(png, width, height);
            return png.ToArray();
        }
        catch (Exception ex)
        {
            GraphicsDevice.SetRenderTarget(null);
            ErrorLog.Exception(ex, "Taking a picture of the screen");
            return null;
        }
    }

    private Point BackBufferSize
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    private void OnClientSizeChanged()
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        if (bounds.Width != _graphics.PreferredBackBufferWidth || bounds.Height != _graphics.PreferredBackBufferHeight)
        {
            // Applying the new size raises this event again.
            _resizing = true;
            try
            {
                _graphics.PreferredBackBufferWidth = bounds.Width;
                _graphics.PreferredBackBufferHeight = bounds.Height;
                _graphics.ApplyChanges();
            }
            finally
            {
                _resizing = false;
            }
        }
        UpdateViewport();
    }

    /// <summary>Keeps the camera's letterbox in step with the back buffer; glyphs of the old size are dropped.</summary>
    private void UpdateViewport()
    {
        if (GraphicsDevice == null) return;
        var size = BackBufferSize;
        if (size == _viewportFor) return;
        var first = _viewportFor == Point.Zero;
        _viewportFor = size;
        _world.Camera.Viewport = Camera.Letterbox(size.X, size.Y, REFERENCE_ASPECT);
        if (first) return;
        _renderer?.ForgetGlyphs();
        ErrorLog.Info(ResizedLine(size.X, size.Y, _world.Camera.Viewport));
    }

    /// <summary>The log's line for a window that changed size: what a person reads, not the rectangle's fields.</summary>
    internal static string ResizedLine(int width, int height, RectF shown)
    {
        int w = (int)MathF.Round(shown.Width), h = (int)MathF.Round(shown.Height);
        int x = (int)MathF.Round(shown.X), y = (int)MathF.Round(shown.Y);
        var bars = x > 0 ? $", with bars of {x} pixels left and right"
            : y > 0 ? $", with bars of {y} pixels above and below"
            : "";
        return $"Window is now {width}x{height}; the game shows at {w}x{h}{bars}";
    }

    private void ApplyFrameRate()
    {
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Application.DEFAULT_TARGET_FRAME_RATE;
        if (rate == _frameRate) return;
        _frameRate = rate;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
    }

    private void PollInput()
    {
        var mouse = Mouse.GetState(Window);
        var size = BackBufferSize;
        var pos = mouse.Position;
        var inside = pos.X >= 0 && pos.Y >= 0 && pos.X < size.X && pos.Y < size.Y;
        var pressed = mouse.LeftButton == ButtonState.Pressed;
        var at = new Vector2(pos.X, pos.Y);
        if (pressed && !_mouseHeld)
        {
            // A press that starts outside (on the title bar, say) is not a touch.
            if (inside)
            {
                _mouseHeld = true;
                _world.Input.QueuePointer(PointerAction.Down, at);
            }
        }
        else if (!pressed && _mouseHeld)
        {
            // A drag released outside still ends, at the edge, so no touch is left hanging.
            _mouseHeld = false;
            _world.Input.QueuePointer(PointerAction.Up,
                new Vector2(Math.Clamp(pos.X, 0, size.X - 1), Math.Clamp(pos.Y, 0, size.Y - 1)));
        }
        else if (pos != _mouseLast && inside)
        {
            _world.Input.QueuePointer(PointerAction.Move, at);
        }
        _mouseLast = pos;

        var keyboard = Keyboard.GetState();
        for (var i = 0; i < KEY_MAP.Length; i++)
        {
            var down = keyboard.IsKeyDown(KEY_MAP[i].Xna);
            if (down == _keysHeld[i]) continue;
            _keysHeld[i] = down;
            _world.Input.QueueKey(KEY_MAP[i].Engine, down);
        }
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        // Keys let go while another window had focus never send their release here.
        for (var i = 0; i < KEY_MAP.Length; i++)
            if (_keysHeld[i])
            {
                _keysHeld[i] = false;
                _world.Input.QueueKey(KEY_MAP[i].Engine, false);
            }
        base.OnDeactivated(sender, args);
    }

    private void SendQuit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Built.SendApplicationQuit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _renderer?.Dispose();
        base.Dispose(disposing);
    }
}
