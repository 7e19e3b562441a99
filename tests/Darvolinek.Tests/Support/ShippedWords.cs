using Darvolinek.Game;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Support;

/// <summary>Every answer and extra word of every level the game ships, read as the game reads them.</summary>
public static class ShippedWords
{
    private static readonly Lazy<IReadOnlyList<string>> Words = new(() =>
        ContentTree.Load().SelectMany(c => c.Seasons).SelectMany(s => s.level)
            .Select(l => WordsArrayPurple.Parse(Levels.Decrypt(l.levelData, BuildSettings.LevelKey)))
            .SelectMany(r => r.OrangeList.Select(o => o.OrangeWord).Concat(r.YellowList))
            .Distinct().ToList());

    /// <summary>Each word once.</summary>
    public static IReadOnlyList<string> All => Words.Value;
}
