using BenchmarkDotNet.Attributes;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;

namespace Darvolinek.Bench;

/// <summary>Loading a level (decipher, parse, lay out the wheel and the board) and judging a released word,
/// on the real gameplay screen with the shipped content. The largest level is used: 7 letters, 12 rows.</summary>
[MemoryDiagnoser]
public class PuzzleBench
{
    private World _world = null!;
    private Gameplay _gameplay = null!;
    private Levels _level = null!;
    private string _answer = "", _wrong = "", _extra = "";

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "darvolinek-bench-" + Environment.ProcessId);
        DataFolder.Use(folder);
        _world = new World();
        var canvas = new GameObject(_world, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PopUpCanvas>();
        var tree = ContentTree.Load();
        _gameplay = GameplayBuilder.Build(canvas, GameServices.Load(), tree);
        _level = tree.SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .OrderByDescending(l => l.GetLevel()!.OrangeList.Count).First();
        var record = _level.GetLevel()!;
        _answer = CPersianConverter.ToPersian(record.OrangeList[^1].OrangeWord);
        _extra = CPersianConverter.ToPersian(record.YellowList.FirstOrDefault() ?? "");
        _wrong = CPersianConverter.ToPersian(string.Concat(record.Chars));
        _gameplay.Main.StartGame(_level);
        _world.Step(1 / 30f);
    }

    [Benchmark]
    public int LoadLevel()
    {
        _gameplay.Main.StartGame(_level);
        _world.Step(1 / 30f); // applies the previous rows' destruction and lays out the new ones
        return _gameplay.Board.lines.Count;
    }

    [Benchmark]
    public Color CheckAnswerWrongWord() => _gameplay.Board.CheckAnswer(_wrong);

    [Benchmark]
    public Color CheckAnswerFoundAnswer() => _gameplay.Board.CheckAnswer(_answer);

    [Benchmark]
    public Color CheckAnswerKnownExtra() => _gameplay.Board.CheckAnswer(_extra);

    [Benchmark]
    public int DecipherAndParse() => WordsArrayPurple.Parse(Levels.Decrypt(_level.levelData, BuildSettings.LevelKey)).OrangeList.Count;
}
