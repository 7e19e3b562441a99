using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Puzzle;

namespace Darvolinek.Tests.Support;

/// <summary>The shipped game started headless on a data folder of its own, with ways to reach a level as a
/// returning player does and to play its board by dragging.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public ShippedGame(Action? beforeStart = null)
    {
        GameRoot.ResetStatics();
        if (beforeStart != null)
        {
            PlayerPrefs.OpenDefault();
            beforeStart();
            PlayerPrefs.Close();
        }
        Start();
    }

    public World World { get; private set; } = null!;
    public TouchDriver Touch { get; private set; } = null!;

    private void Start()
    {
        World = new World();
        GameRoot.Build(World, new GameServices { Random = new Random(7) });
        Touch = new TouchDriver(World).Step(2);
    }

    /// <summary>Quits and starts again on the same data.</summary>
    public void Restart()
    {
        World.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        Start();
    }

    /// <summary>A returning player who has reached level <paramref name="number"/> (every level before it won, the
    /// lessons on the way done) comes back: past the welcome, the start button, and on the start panel.</summary>
    public void ReturnAt(int number)
    {
        World.SendApplicationQuit();
        PlayerPrefs.Close();
        GameRoot.ResetStatics();
        DataFolder.Use(_sandbox.Folder);
        Assert.True(ReturningPlayer.Prepare(number));
        Start();
        if (World.FindObject("CloseSecendTimePanel") is { ActiveInHierarchy: true } welcome) Touch.TapOn(welcome).Wait(1.5f);
        Touch.TapOn(World.FindObject("StartButton")!).Wait(1.5f);
    }

    /// <summary>Taps a shown object by name once it can be used (fades and timers), failing if it never can.</summary>
    public void TapWhenReady(string name, float limit = 8f)
    {
        GameObject? Find() => World.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
        StepUntil(() => Find() is { } o && (o.GetComponent<Darvolinek.Engine.UI.Button>()?.IsInteractable() ?? true)
            && Darvolinek.Engine.UI.EventSystem.IsInteractable(o), $"{name} never became usable", limit);
        Touch.TapOn(Find()!).Step(2);
    }

    /// <summary>A returning player who has reached level <paramref name="number"/> comes back and goes on
    /// through the main menu and the start panel's continue (and the character's introduction, first time).</summary>
    public void ReachByMenus(int number)
    {
        ReturnAt(number);
        Touch.TapOn(World.FindObject("Continue")!).Wait(4.5f);
        if (World.FindObject("ContinuOFStartCharecterButton") is { ActiveInHierarchy: true } intro) Touch.TapOn(intro).Wait(1.5f);
        Assert.Equal(number, MainController.instance!.CurrentLevel?.LevelName);
    }
    public WordRegion Board => WordRegion.instance!;

    public Levels Level(int number) =>
        GameManager.Instance!.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).Single(l => l.LevelName == number);

    /// <summary>Drags every row still hidden, in board order.</summary>
    public void SolveBoard()
    {
        foreach (var row in Board.lines.Where(l => !l.isShown).ToList()) Touch.Spell(row.View);
    }

    public void StepUntil(Func<bool> done, string what, float limit = 8f)
    {
        for (var t = 0f; t < limit && !done(); t += Touch.FrameSeconds) Touch.Step();
        Assert.True(done(), what);
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }
}
