using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Content;
using Darvolinek.Game.Navigation;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>
/// Decides which gameplay tutorial opens when, makes it through <see cref="Builder"/> and starts it. One is on
/// screen at a time; one that is due meanwhile waits for it to close. A level that starts takes away whatever
/// the last one left, waiting tutorials included.
/// </summary>
public sealed class GameplayTutorials : Component, IGameplayTutorials
{
    /// <summary>The extra-word meter's first target, the only one whose full meter gets a lesson.</summary>
    public const int FIRST_METER_TARGET = 5;

    /// <summary>Makes the tutorials' objects.</summary>
    public TutorialsBuilder Builder { get; set; } = null!;
    /// <summary>The player's level-pass number.</summary>
    public Func<int> LevelPass { get; set; } = () => Inventory.GameManager.Instance?.LevelPass ?? 0;
    /// <summary>Whether the Vaze button is on screen and usable.</summary>
    public Func<bool> VazeShown { get; set; } = () => true;
    /// <summary>Start and completion reports of every tutorial (analytics name, true at the start).</summary>
    public Action<string, bool> Report { get; set; } = (_, _) => { };

    private readonly Queue<Func<Tutorial?>> _waiting = new();

    public Tutorial? Current { get; private set; }

    public void LevelStarting(Levels level)
    {
        _waiting.Clear();
        Current?.Abort();
        Current = null;
    }

    public void LevelLoaded(Levels level)
    {
        var number = level.LevelName;
        if (number == 1 && LevelPass() < 1 && !PlayerPrefs.HasKey(GamePlayTutorial.DONE_KEY)) Open(Builder.GamePlay);
        if (number == 8 && LevelPass() <= 7 && !PlayerPrefs.HasKey(ExteraWordTutorial.DONE_KEY)) Open(Builder.ExtraWord);
    }

    /// <inheritdoc />
    public void SetUpLevelTutorialsAndLocks(Levels level, int firstHintCost, int secondHintCost) => LevelLoaded(level);

    /// <inheritdoc />
    public void OpenHintTutorial(int which) => Open(which == 2 ? Builder.Hint2 : Builder.Hint1);

    /// <inheritdoc />
    public void OpenShuffleTutorial() => Open(Builder.Shuffle);

    /// <summary>Opens the key word's lesson (or queues it behind the one on screen): the board waits for it.</summary>
    public bool OpenKeyTutorial(LineWord row)
    {
        Open(() => Builder.Key(row));
        return true;
    }

    public void MeterFull(int target)
    {
        if (target != FIRST_METER_TARGET || PlayerPrefs.HasKey(ExteraWordTutorial2.DONE_KEY) || !VazeShown()) return;
        Open(Builder.ExtraWord2);
    }

    private void Open(Func<Tutorial?> make)
    {
        if (Current != null)
        {
            _waiting.Enqueue(make);
            return;
        }
        var tutorial = make();
        if (tutorial == null) return;
        Current = tutorial;
        tutorial.Report = Report;
        tutorial.Closed = OnClosed;
        tutorial.Show();
    }

    private void OnClosed(Tutorial tutorial)
    {
        if (Current != tutorial) return;
        Current = null;
        // A level that is ending has no room for the next one.
        if (WordRegion.IsEndGame) _waiting.Clear();
        if (_waiting.Count > 0) Open(_waiting.Dequeue());
    }

    protected override void OnDestroy() => _waiting.Clear();
}
