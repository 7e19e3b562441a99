using System.Numerics;
using BenchmarkDotNet.Attributes;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Services;

namespace Darvolinek.Bench;

/// <summary>
/// One frame of steady play on the real gameplay screen: the shipped game built headless (a null renderer, the
/// silent audio backend) for a returning player on level 5, reached the ordinary way from the start panel, with
/// a finger held mid-drag on the wheel: down on one letter, across a second, and on towards the centre, where it
/// wavers by a few pixels each frame so that the drag line and the drag events stay live.
/// <para>Run beside the back-end stand-in the game has today, which fails every start-up request at once and so
/// has the game try again every ten seconds for as long as it runs (a routine and a request each time, about a
/// kilobyte), and beside a back end that holds the request without answering, as a slow network does: no
/// retries, only the frames.</para>
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBench
{
    /// <summary>The back end the game is given.</summary>
    public enum BackEndKind
    {
        /// <summary>Takes the start-up request and never answers.</summary>
        Silent,
        /// <summary>The game's own stand-in: every request fails at once.</summary>
        Unreachable,
    }

    private const float FrameSeconds = 1 / 30f;
    private const int Level = 5;

    private readonly NullRenderer _renderer = new();
    private string _folder = "";
    private World _world = null!;
    private Vector2 _finger;
    private int _frame;

    [Params(BackEndKind.Silent, BackEndKind.Unreachable)]
    public BackEndKind BackEnd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "darvolinek-bench-frame-" + Environment.ProcessId);
        GameRoot.ResetStatics();
        DataFolder.Use(_folder);
        var assets = GameServices.Load();
        if (!ReturningPlayer.Prepare(Level, new GameServices { Fonts = assets.Fonts, Art = assets.Art, Letters = assets.Letters }))
            throw new InvalidOperationException($"the shipped game has no level {Level}");
        _world = new World();
        var services = new GameServices { Fonts = assets.Fonts, Art = assets.Art, Letters = assets.Letters, Random = new Random(1) };
        if (BackEnd == BackEndKind.Silent) services.OnlineService = new SilentOnlineService();
        GameRoot.Build(_world, services);
        _finger = HoldDragOnWheel(_world);
        // Let whatever the first frames of the drag started (sounds, the preview's fade) settle.
        for (var i = 0; i < 60; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _world.Input.QueuePointer(PointerAction.Move, _finger + new Vector2(_frame++ % 2 * 3, 0));
        _world.Step(FrameSeconds);
        _world.Draw(_renderer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a run over.
        }
    }

    /// <summary>From the first frame to a finger held on the wheel of the stored level; where the finger is.</summary>
    private static Vector2 HoldDragOnWheel(World world)
    {
        var play = new Player(world);
        play.Step(2);
        if (play.Shown("CloseSecendTimePanel") != null) play.TapWhenReady("CloseSecendTimePanel");
        play.TapWhenReady("StartButton");
        play.Until(() => IsPlaying || play.Shown("ContinuOFStartCharecterButton") != null ||
                         StartPanel.Instance is { GameObject.ActiveInHierarchy: true }, "the start panel or the level");
        if (StartPanel.Instance is { GameObject.ActiveInHierarchy: true }) play.TapWhenReady("Continue");
        play.Until(() => IsPlaying || play.Shown("ContinuOFStartCharecterButton") != null, "the stored level or its introduction");
        if (!IsPlaying) play.TapWhenReady("ContinuOFStartCharecterButton");
        play.Until(() => IsPlaying && LineDrawer.instance is { BackgroundEnable: false } && Pan.instance is { numLetters: >= 2 },
            "the level's wheel to take a drag");
        play.Step(60); // the letters fly out to their slots

        var pan = Pan.instance!;
        var camera = world.Camera;
        var first = camera.WorldToScreen(pan.letterPositions[0]);
        var second = camera.WorldToScreen(pan.letterPositions[1]);
        var centre = camera.WorldToScreen(pan.centerPoint.Position);
        var held = Vector2.Lerp(second, centre, 0.5f);
        play.Press(first).Drag(first, second).Drag(second, held);
        if (LineDrawer.instance!.currentIndexes.Count != 2)
            throw new InvalidOperationException("the drag did not take the wheel's first two letters");
        return held;
    }

    private sealed class SilentOnlineService : IOnlineService
    {
        public void TryToInitServerAPI(int configSubVersion, int paramSubVersion, string currentLevelKey, int abTestState,
            Action<string, int> onSuccess, Action<int, string?> onFailed)
        {
        }

        public void TryCallDoneInitAPI(Action onSuccess)
        {
        }
    }

    private static bool IsPlaying =>
        MainController.instance?.CurrentLevel != null && GamePlayPanle.Instance is { GameObject.ActiveInHierarchy: true } &&
        !WordRegion.IsEndGame;

    // A player's hands, just enough of them to reach a level from the main menu.
    private sealed class Player(World world)
    {
        private const int Patience = 300;

        public Player Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) world.Step(FrameSeconds);
            return this;
        }

        public GameObject? Shown(string name) =>
            world.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

        public void Until(Func<bool> condition, string what)
        {
            for (var i = 0; i < Patience; i++)
            {
                if (condition()) return;
                Step();
            }
            throw new InvalidOperationException($"waited {Patience} frames for {what}");
        }

        // Once a tap at its centre would reach it: shown, its fade groups letting touches through, nothing over it.
        public void TapWhenReady(string name)
        {
            Vector2 at = default;
            Until(() =>
            {
                if (Shown(name) is not { } target || !EventSystem.IsInteractable(target) || PopUpCanvas.wait) return false;
                at = CentreOf(target);
                for (var o = world.Events.Raycast(at); o != null; o = o.Parent)
                    if (o == target) return true;
                return false;
            }, $"'{name}' to be ready");
            world.Input.QueuePointer(PointerAction.Down, at);
            Step();
            world.Input.QueuePointer(PointerAction.Up, at);
            Step();
        }

        public Player Press(Vector2 at)
        {
            world.Input.QueuePointer(PointerAction.Down, at);
            return Step(2);
        }

        public Player Drag(Vector2 from, Vector2 to, int moves = 4)
        {
            for (var i = 1; i <= moves; i++)
            {
                world.Input.QueuePointer(PointerAction.Move, Vector2.Lerp(from, to, i / (float)moves));
                Step();
            }
            return this;
        }

        private Vector2 CentreOf(GameObject obj)
        {
            var centre = obj.Transform.TransformPoint(obj.Transform.Rect.Center);
            return world.Camera.WorldToScreen(new Vector3(centre, 0));
        }
    }
}
