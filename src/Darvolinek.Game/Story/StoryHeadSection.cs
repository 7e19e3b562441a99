using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Story;

/// <summary>The story title over the board: the episode's title and its number.</summary>
public sealed class StoryHeadSection
{
    public Label? _episodeTileText { get; init; }
    public Label? _episodeNumberText { get; init; }

    /// <summary>Shows or hides both labels.</summary>
    public void SetTextsState(bool state)
    {
        _episodeTileText?.GameObject.SetActive(state);
        _episodeNumberText?.GameObject.SetActive(state);
    }

    /// <summary>Sets the labels to the shaped title and number; the character's name and the description are
    /// taken for the callers' sake and not shown.</summary>
    public void SetTextsValue(string characterName, string description, string episodeTitle, string episodeNumber)
    {
        if (_episodeTileText != null) _episodeTileText.Text = CPersianConverter.ToPersian(episodeTitle);
        if (_episodeNumberText != null) _episodeNumberText.Text = CPersianConverter.ToPersian(episodeNumber);
    }
}
