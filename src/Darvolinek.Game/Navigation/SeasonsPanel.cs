using System.Globalization;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Pages through one character's seasons and hands the shown season's levels to the level panel. The player's
/// current season is as far as the next button goes; a character the player has left behind opens on its
/// last season with every level to replay.
/// </summary>
public sealed class SeasonsPanel : Component
{
    /// <summary>The header: "{character}: فصل {n}" in display form, {1} in Persian digits.</summary>
    public const string SEASON_INFO_FORMAT = "{1} ﻞﺼﻓ :{0}";
    /// <summary>The level number that counts as the player's in every season but the current one: the whole
    /// season is there to replay.</summary>
    public const int OTHER_SEASON_SHOW_ID = 10;

    /// <summary>The season panel of the scene.</summary>
    public static SeasonsPanel? instance { get; private set; }

    /// <summary>The shown season's position.</summary>
    public int index { get; set; }
    public List<Seasons> _Seasons { get; set; } = new();
    public Seasons? currentSeason { get; private set; }
    public charecters? currentcharecter { get; private set; }
    /// <summary>The player's current season index.</summary>
    public int LastSeason { get; private set; }
    public Label? SeasonInfo { get; set; }
    /// <summary>The share of the season played, "n/8".</summary>
    public Label? SeasonProgress { get; set; }
    public Button? PreviosButton { get; set; }
    public Button? NextButton { get; set; }
    /// <summary>The next button's fade group.</summary>
    public CanvasGroup? LoadNextCharecterCanvasGroup { get; set; }
    /// <summary>The panel the back key returns to: the character panel.</summary>
    public GameObject? PreviosPanel { get; set; }
    /// <summary>The level buttons; <see cref="LevelsPanel.Instance"/> when not set.</summary>
    public LevelsPanel? Levels { get; set; }
    /// <summary>The character panel, whose shown character follows a return from gameplay.</summary>
    public S_CharecterPanel? CharecterPanel { get; set; }

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        PopUpCanvas.Instance?.SetCurrentPanel(GameObject);
        PopUpCanvas.Instance?.SetPreviosPanel(PreviosPanel);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static GameManager? Manager => GameManager.Instance;

    /// <summary>Shows <paramref name="charecter"/>'s seasons: the player's season when it is the player's
    /// character, else its last one.</summary>
    public void OnOpen(charecters charecter, bool IsLastCharecter)
    {
        currentcharecter = charecter;
        _Seasons = charecter.Seasons;
        LastSeason = Manager?.CurrentSeasonIndex ?? 0;
        index = IsLastCharecter ? LastSeason : _Seasons.Count - 1;
        index = Math.Clamp(index, 0, Math.Max(0, _Seasons.Count - 1));
        UpdateButten();
    }

    /// <summary>Back from a replayed level: shows the panel on that level's season.</summary>
    public void OnOpenLastSeasonOpened(Levels level)
    {
        GameObject.SetActive(true);
        LastSeason = Manager?.CurrentSeasonIndex ?? 0;
        var panel = CharecterPanel ?? S_CharecterPanel.Instance;
        if (panel != null) panel.index = level.charecterID;
        currentcharecter = level.MySeason.MyCharecter;
        _Seasons = currentcharecter.Seasons;
        index = level.SessonID;
        panel?.PlayCharecterMusic(currentcharecter);
        UpdateButten();
    }

    /// <summary>Shows season <see cref="index"/>: header, the next and previous buttons, the level buttons.</summary>
    public void UpdateButten()
    {
        if (_Seasons.Count == 0) return;
        currentSeason = _Seasons[index];
        var name = CPersianConverter.ToPersian(currentcharecter?.Name ?? "");
        if (SeasonInfo != null)
            SeasonInfo.Text = string.Format(CultureInfo.InvariantCulture, SEASON_INFO_FORMAT, name,
                PersianNumber.Of(index + 1));

        var first = currentSeason.level.FirstOrDefault();
        var playerCharecter = Manager?.CurrentCharecterIndex ?? 0;
        var isPlayersSeason = first != null && first.charecterID == playerCharecter && first.SessonID == (Manager?.CurrentSeasonIndex ?? 0);
        var showId = isPlayersSeason ? Manager?.CurrentLevelIndex ?? 1 : OTHER_SEASON_SHOW_ID;

        var otherCharecter = first != null && first.charecterID != playerCharecter;
        if (index == _Seasons.Count - 1) SetNext(0, false);
        else if (index < LastSeason || otherCharecter) SetNext(1, true);
        else SetNext(0.6f, false);
        PreviosButton?.GameObject.SetActive(index > 0);

        if (SeasonProgress != null)
        {
            var played = Math.Clamp(showId - 1, 0, currentSeason.level.Count);
            SeasonProgress.Text = PersianNumber.Of(played) + "/" + PersianNumber.Of(currentSeason.level.Count);
        }
        (Levels ?? LevelsPanel.Instance)?.SetLevelButtons(currentSeason.level, showId);
    }

    private void SetNext(float alpha, bool clickable)
    {
        if (LoadNextCharecterCanvasGroup != null)
        {
            LoadNextCharecterCanvasGroup.Alpha = alpha;
            LoadNextCharecterCanvasGroup.Interactable = clickable;
            LoadNextCharecterCanvasGroup.BlocksRaycasts = clickable;
        }
        if (NextButton != null) NextButton.Interactable = clickable;
    }

    public void LoadNextSeason()
    {
        if (index < _Seasons.Count - 1) index++;
        UpdateButten();
    }

    public void PreviosSeason()
    {
        if (index <= 0) return;
        index--;
        SoundEffect.Instance?.Play(SoundEffectType.BackButton);
        UpdateButten();
    }

    public void BackSeasonsPanel() => index = 0;
}
