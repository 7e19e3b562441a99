using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Puzzle.Tutorials;

namespace Darvolinek.Game;

/// <summary>
/// For looking at the later screens (the replays in shots/, tests): stores the profile of a player who has come
/// to a given level the ordinary way, so that the next start of the game is that player's.
/// </summary>
public static class ReturningPlayer
{
    /// <summary>Every level before <paramref name="levelNumber"/> won and passed, the player's position on it,
    /// the characters before it met and the lessons of the levels before it done. Run before the game is built:
    /// it starts the game once on a world of its own to reach the profile, and leaves everything as a fresh
    /// start finds it. False, with nothing stored, when the content has no such level. <paramref name="services"/>
    /// are the ones that start uses (every stand-in when null).</summary>
    public static bool Prepare(int levelNumber, GameServices? services = null)
    {
        var folder = DataFolder.Path;
        var world = new World();
        var found = false;
        try
        {
            GameRoot.Build(world, services);
            var manager = GameManager.Instance!;
            var all = manager.Charecters.SelectMany(c => c.Seasons).SelectMany(s => s.level).ToList();
            var level = all.FirstOrDefault(l => l.LevelName == levelNumber);
            if (level == null) return false;
            found = true;
            foreach (var earlier in all.Where(l => l.LevelName < levelNumber)) earlier.SetWin();
            manager.SetCurrentLevel(level.charecterID, level.SessonID, level.levelID + 1);
            manager.SetLevelPass(levelNumber - 1);
            for (var c = 1; c <= level.charecterID; c++)
                if (c < level.charecterID || level.SessonID > 0 || level.levelID > 0) manager.IsCharecterStart(c);
            MarkDone(levelNumber > 1, GamePlayTutorial.DONE_KEY);
            MarkDone(levelNumber > 3, Hint1Tutorial.DONE_KEY);
            MarkDone(levelNumber > 3, WordRegion.SHUFFLE_TUTORIAL_KEY);
            MarkDone(levelNumber > 8, ExteraWordTutorial.DONE_KEY);
            MarkDone(levelNumber > 46, Hint2Tutorial.DONE_KEY);
            if (all.Any(l => l.LevelName < levelNumber && l.GetLevel()?.OrangeList.Any(o => o.IsPurple) == true))
                PlayerPrefs.SetString(WordRegion.KEY_STORY_TUTORIAL_KEY, "true");
            return true;
        }
        finally
        {
            world.SendApplicationQuit();
            PlayerPrefs.Close();
            GameRoot.ResetStatics();
            DataFolder.Use(folder);
            if (!found) ErrorLog.Warning($"there is no level {levelNumber} to start from");
        }
    }

    private static void MarkDone(bool done, string key)
    {
        if (done) PlayerPrefs.SetInt(key, 1);
    }
}
