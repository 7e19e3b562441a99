using Darvolinek.Engine.Platform;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Inventory;

/// <summary>What finding an answer writes to the disk, and in what order, on the game host.</summary>
[Collection("Statics")]
public sealed class FindSaveTests
{
    [Theory]
    [InlineData(4, false)]
    [InlineData(16, true)] // the first key word: its lesson's flag is stored by the find as well
    public void A_find_costs_one_register_append_then_one_store_commit(int level, bool keyWord)
    {
        using var host = new GameHost();
        PlayerPrefs.SetString("H1T", "true");
        host.ResumeAt(host.Level(level)).Wait(1f);
        var row = host.Board.lines.First(l => l.IsNormal != keyWord);
        var register = DuplicatedWords.FileOf(host.CurrentLevel!.charecterID);
        var before = File.Exists(register) ? File.ReadAllLines(register) : [];
        var writes = new List<string>();
        PreferenceStore.WriteStep = step =>
        {
            if (step == StoreWrite.Commit)
            {
                // Committed after the append: the register already holds the word.
                writes.Add(File.Exists(register) && File.ReadAllLines(register).Contains(row.answer) ? "commit after append" : "commit before append");
            }
        };
        try
        {
            host.Spell(row.View);
        }
        finally
        {
            PreferenceStore.WriteStep = null;
        }

        Assert.True(row.isShown);
        Assert.Equal(["commit after append"], writes);
        Assert.Equal([.. before, row.answer], File.ReadAllLines(register));
        Assert.Contains(row.answer, host.CurrentLevel.GetTrueAnswer());
        Assert.Equal(keyWord, PlayerPrefs.HasKey(WordRegion.KEY_STORY_TUTORIAL_KEY));
    }
}
