using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// Builds the character introduction: a cream card with the character's name as its title, the biography as a
/// right-to-left paragraph (or its picture in the same place) and the narration player. It starts hidden, off
/// the right edge of the screen, ready for the slide-in; whoever opens it shows it and picks the form.
/// </summary>
public static class StartCharecterBuilder
{
    private static readonly Color Cream = Color.FromHex("#fff4e0");
    private static readonly Color Ink = Color.FromHex("#4a2333");
    private static readonly Color Title = Color.FromHex("#d9621f");

    /// <summary>The card's size in reference pixels.</summary>
    public static readonly Vector2 CardSize = new(940, 1240);

    public static StartCharecter Build(GameObject parent, GameServices s)
    {
        var root = new GameObject("StartCharecter", parent);
        root.SetActive(false); // shown by the panel that opens it, which is when the back key is held
        Place(root.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080 + CardSize.X, 0), CardSize);
        var card = Presentation.Ui.Card(root, s);

        var name = Caption(root, "Name", s.Fonts.Bold, 96, Title);
        Place(name.Transform, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(820, 160));

        var bio = Child(root, "Bio").AddComponent<RTL>();
        bio.Font = s.Fonts.Regular;
        bio.FontSize = 52;
        bio.LineSpacing = 1.25f;
        bio.Color = Ink;
        bio.Alignment = TextAnchor.UpperRight;
        bio.WrapMode = TextWrapMode.Wrap;
        bio.RaycastTarget = false;
        Place(bio.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 900));

        var picture = Child(root, "BioImage").AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        Place(picture.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 900));
        picture.GameObject.SetActive(false);

        var narration = Child(root, "Narration").AddComponent<AudioSource>();

        var intro = root.AddComponent<StartCharecter>();
        intro._nameLable = name;
        intro._bioLable = bio;
        intro._bioImage = picture;
        intro.audioSource = narration;
        var portrait = new Art.PictureSlot(); // the next character's introduction unloads the picture before
        intro.LoadSprite = art => portrait.Show(s.Art.Get(art, 800, 900));
        return intro;
    }
}
