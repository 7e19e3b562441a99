/*
 * Puts together two popup cards and joins them to the rest of the game through delegates. The
 * calendar button activates the panel's card, the panel's Play starts a level through
 * NavigationFlow, and gameplay.Main.DailyComplete hands a level to the result card, whose menu
 * button calls BackToMainMenu. Build needs the first screen, with its button, and the gameplay to
 * exist already, because it looks the button up and writes into gameplay.Main. The class keeps no
 * state of its own: what must outlast the call lives in the components and closures.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Daily;

/// <summary>
/// Builds the daily puzzle's way in and out: the panel the main menu's calendar button opens, the result popup
/// of a solved day, and the wiring that plays the day's level on the gameplay screen and brings the player back
/// to the main menu.
/// </summary>
public static class DailyBuilder
{
    public const string TITLE = "پازل روز";
    public const string PLAY_CAPTION = "بازی";
    public const string RESULT_TITLE = "آفرین!";
    public const string MENU_CAPTION = "منوی اصلی";

    /// <summary>The panel, or null when the game ships no daily puzzles (the main menu shows no button then).</summary>
    public static DailyPanel? Build(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject firstScreen,
        Gameplay gameplay, IReadOnlyList<charecters> tree)
    {
        // Leaves before any card is made or handler attached, so DailyComplete also stays as it
        // was.
        if (!DailyPuzzle.Ships) return null;
        // Load is put off until the panel first calls Puzzles, and its result is then reused, a
        // null included.
        var year = new Lazy<DailyPuzzle?>(() => DailyPuzzle.Load());

        var card = PresentationBuilder.NewPopUp(popUps, canvas, "DailyPanel", s, new Vector2(900, 1000));
        HeaderBand(card, s, TITLE);
        MenuDialogsBuilder.CloseCross(card, s, popUps, "CloseButton");
        popUps.BackPanel?.GetComponent<TapOutside>()?.Allow(card);
        // The box is one and a half times the text size high, so the date's size of 64 gets a
        // height of 96.
        Label Row(string name, float y, float size, Color colour)
        {
            var label = Caption(card, name, s.Fonts.Bold, size, colour);
            Place(label.Transform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(800, size * 1.5f));
            return label;
        }
        // Look is evaluated at each call, so it follows the player's progress. Without a next
        // level it falls back to the first season of the first character, and it gives null when
        // the tree is empty.
        var panel = card.AddComponent(new DailyPanel
        {
            Puzzles = () => year.Value,
            Client = DailyClient.For(s.OnlineService),
            DateLabel = Row("Date", -260, 64, Ui.Ink),
            StreakLabel = Row("Streak", -400, 76, Color.FromHex("#c0392b")),
            BestLabel = Row("Best", -500, 50, Ui.Ink.WithAlpha(0.75f)),
            RewardLabel = Row("Reward", -620, 56, Ui.Ink),
            SolvedLabel = Row("Solved", -780, 66, Color.FromHex("#2f8f8a")),
            Look = () => GameManager.Instance?.GetNextLevel()?.MySeason ?? tree.FirstOrDefault()?.Seasons.FirstOrDefault(),
        });
        panel.SolvedLabel!.Text = Darvolinek.Game.Text.CPersianConverter.ToPersian(DailyPanel.SOLVED_TEXT);
        var play = OrangeButton(card, s, "DailyPlayButton", PLAY_CAPTION, new Vector2(0.5f, 0), new Vector2(0, 170),
            new Vector2(520, 170), 70, out _);
        panel.PlayButton = play;
        play.OnClick += panel.PlayClicked;
        panel.Play = level => NavigationFlow.PlayLevel(level, firstScreen);

        // The button is found by its path under the first screen. If the path or its Button is
        // missing, nothing here opens the card, yet the panel and the result are still built.
        if (firstScreen.Find("MenuButtons/DailyPuzzleButton")?.GetComponent<Button>() is { } open)
            open.OnClick += () =>
            {
                SoundEffect.Instance?.Play(SoundEffectType.Button);
                card.SetActive(true);
            };

        var result = BuildResult(canvas, s, popUps, firstScreen, gameplay);
        // Plain assignment: this replaces whatever handler DailyComplete held before.
        gameplay.Main.DailyComplete = level => result.Show(level);
        return panel;
    }

    /// <summary>
    /// The result card receives both the first screen and the gameplay panel, the two screens its
    /// way back to the menu concerns.
    /// </summary>
    private static DailyResult BuildResult(GameObject canvas, GameServices s, PopUpCanvas popUps, GameObject firstScreen, Gameplay gameplay)
    {
        var card = PresentationBuilder.NewPopUp(popUps, canvas, "DailyResult", s, new Vector2(860, 820));
        HeaderBand(card, s, RESULT_TITLE);
        Label Row(string name, float y, float size, Color colour)
        {
            var label = Caption(card, name, s.Fonts.Bold, size, colour);
            Place(label.Transform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(760, size * 1.5f));
            return label;
        }
        var result = card.AddComponent(new DailyResult
        {
            RewardLabel = Row("Reward", -280, 80, Ui.Ink),
            StreakLabel = Row("Streak", -420, 70, Color.FromHex("#c0392b")),
            FirstScreen = firstScreen,
            GamePanel = gameplay.Panel,
        });
        var menu = OrangeButton(card, s, "DailyMenuButton", MENU_CAPTION, new Vector2(0.5f, 0), new Vector2(0, 150),
            new Vector2(560, 160), 62, out _);
        menu.OnClick += result.BackToMainMenu;
        return result;
    }
}
