using Darvolinek.Engine;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Navigation;

/// <summary>The steps the panels share when they leave for a level.</summary>
internal static class NavigationFlow
{
    /// <summary>Runs <paramref name="whileDark"/> behind the black shade (at once when the scene has none).</summary>
    public static void BehindBlack(Action whileDark, float clearTime = 0)
    {
        if (BlackPanel.Instance is not { IsDestroyed: false } black)
        {
            whileDark();
            PopUpCanvas.wait = false; // nothing to clear, so nothing holds the back key
            return;
        }
        black.DeepToBack().OnComplete(() =>
        {
            whileDark();
            if (clearTime > 0) black.UnDeep(clearTime);
            else black.UnDeep();
        });
    }

    /// <summary>Game music, then behind the shade: hide <paramref name="from"/> and start the level.</summary>
    public static void PlayLevel(Levels level, GameObject from)
    {
        Music.instance?.Play(MusicType.Game, 1, 1);
        BehindBlack(() =>
        {
            from.SetActive(false);
            var main = MainController.instance;
            if (main == null) return;
            main.StartGame(level); // the gameplay screen takes the back key over
        });
    }
}
