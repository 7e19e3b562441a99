using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Challenge;

/// <summary>One challenge of the list: locked, current, or played with its stars.</summary>
public sealed class ChalangeLevelButton : Component
{
    public Label LevelName { get; set; } = null!;
    public Color LuckColor { get; set; } = Color.FromHex("#5e4450");
    public Color CurrentColor { get; set; } = Darvolinek.Game.Presentation.Ui.Ink;
    public Color PlayedColor { get; set; } = Darvolinek.Game.Presentation.Ui.Ink;
    /// <summary>The lock mark, the current mark and the star row.</summary>
    public GameObject? Luck { get; set; }
    public GameObject? Current { get; set; }
    public GameObject? Stars { get; set; }
    /// <summary>The three stars and the three holes under them.</summary>
    public GameObject[] StarsImage { get; set; } = Array.Empty<GameObject>();
    public GameObject[] Holes { get; set; } = Array.Empty<GameObject>();
    public Button? button { get; set; }
    public FontFace? BoldFont { get; set; }

    /// <summary>The look for <paramref name="starCount"/>: -1 locked, 0 current, -2 played without stars, 1 to 3
    /// played with that many.</summary>
    public void Initialize(int starCount, string levelName)
    {
        LevelName.Text = levelName;
        switch (starCount)
        {
            case -1:
                LevelName.Color = LuckColor;
                Luck?.SetActive(true);
                Current?.SetActive(false);
                Stars?.SetActive(false);
                break;
            case 0:
                LevelName.Color = CurrentColor;
                if (BoldFont != null) LevelName.Font = BoldFont;
                Current?.SetActive(true);
                Luck?.SetActive(false);
                Stars?.SetActive(false);
                break;
            case -2 or 1 or 2 or 3:
                LevelName.Color = PlayedColor;
                Luck?.SetActive(false);
                Current?.SetActive(false);
                Stars?.SetActive(true);
                var shown = Math.Max(0, starCount);
                for (var k = 0; k < StarsImage.Length; k++) StarsImage[k].SetActive(k < shown);
                for (var k = 0; k < Math.Min(shown, Holes.Length); k++) Holes[k].SetActive(false);
                break;
        }
    }
}
