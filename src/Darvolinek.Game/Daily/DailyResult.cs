using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Daily;

/// <summary>
/// The small popup of a solved day, over the gameplay screen: the day is recorded and paid as it opens (the
/// coins fly into the header, which hears of the change), it shows the reward and the streak, and its button
/// leads back to the main menu. No level is marked won and nothing of the path follows.
/// </summary>
public sealed class DailyResult : Component
{
    public Label? RewardLabel { get; set; }
    public Label? StreakLabel { get; set; }
    public GameObject? FirstScreen { get; set; }
    public GameObject? GamePanel { get; set; }

    /// <summary>What the day paid (0 when it had been solved already).</summary>
    public int Reward { get; private set; }

    /// <summary>Records <paramref name="level"/>'s day as solved, pays it and opens.</summary>
    public void Show(Levels level)
    {
        if (level.DailyDay is not { } day) return;
        Reward = DailyProgress.Solve(day);
        if (RewardLabel != null) RewardLabel.Text = DailyPanel.Line("+", Reward, DailyPanel.COINS_TEXT);
        if (StreakLabel != null) StreakLabel.Text = DailyPanel.Line(DailyProgress.Streak(day), DailyPanel.STREAK_TEXT);
        SoundEffect.Instance?.Play(SoundEffectType.Coins_Sit);
        _shown = true;
        // The board is done with; the back key closes this popup, which leads to the main menu.
        PopUpCanvas.IsEndOfGame = false;
        GameObject.SetActive(true);
    }

    private bool _shown;

    /// <summary>The button: the popup closes, and the main menu follows.</summary>
    public void BackToMainMenu()
    {
        SoundEffect.Instance?.Play(SoundEffectType.Button);
        PopUpCanvas.Instance?.ClosePopUp(GameObject, force: true);
    }

    // However the popup closes (its button, the back key), the finished board is no place to stay.
    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        Leave();
    }

    private void Leave()
    {
        Music.instance?.Play(MusicType.Menu, 1, 1);
        NavigationFlow.BehindBlack(() =>
        {
            GamePanel?.SetActive(false);
            PopUpCanvas.IsEndOfGame = false;
            if (FirstScreen == null) return;
            FirstScreen.SetActive(true);
            FirstScreen.GetComponent<Presentation.FirstScreen>()?.Refresh();
            PopUpCanvas.Instance?.SetCurrentPanel(FirstScreen);
            GameManager.Instance?.SetGameState(EGameState.MainMenu);
        });
    }
}
