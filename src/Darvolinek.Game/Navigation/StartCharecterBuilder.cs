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
    private static readonly Color Ink = Presentation.Ui.Ink;
    private static readonly Color Title = Color.FromHex("#d9621f");

    /// <summary>The card's size in reference pixels.</summary>
    public static readonly Vector2 CardSize = new(960, 1540);

    /// <summary>Size of the character's figure on the card.</summary>
    public static readonly Vector2 FigureSize = new(390, 520);

    public static StartCharecter Build(GameObject parent, GameServices s)
    {
        // The scene behind, as the main menu shows it: the character's place, melting into the dusk below.
        var backdrop = new GameObject("StartCharecterBackdrop", parent);
        backdrop.Transform.Stretch();
        var ground = backdrop.AddComponent<Image>();
        ground.Color = Color.FromHex("#2a1224");
        var scene = Child(backdrop, "Scene").AddComponent<Image>();
        scene.RaycastTarget = false;
        Place(scene.Transform, new Vector2(0.5f, 1), new Vector2(0, -650), new Vector2(1080, 1300));
        var fade = Child(backdrop, "SceneFade").AddComponent<Image>();
        fade.Sprite = s.Art.Get("scene-fade", 64, 256);
        fade.Color = fade.Sprite == null ? Color.Clear : Color.White;
        fade.RaycastTarget = false;
        Place(fade.Transform, new Vector2(0.5f, 1), new Vector2(0, -1132), new Vector2(1080, 345));
        backdrop.SetActive(false);

        var root = new GameObject("StartCharecter", parent);
        root.SetActive(false); // shown by the panel that opens it, which is when the back key is held
        Place(root.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080 + CardSize.X, 0), CardSize);
        Presentation.Ui.Card(root, s);
        var name = HeaderBand(root, s, "", 80);
        name.Color = Cream;

        // The figure stands in a soft light under the band; the biography reads below it.
        var figure = Child(root, "Figure").AddComponent<Image>();
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        Place(figure.Transform, new Vector2(0.5f, 1), new Vector2(0, -200 - FigureSize.Y / 2), FigureSize);

        var rule = Child(root, "Rule").AddComponent<Image>();
        rule.Color = Color.FromHex("#e8c89a");
        rule.RaycastTarget = false;
        Place(rule.Transform, new Vector2(0.5f, 1), new Vector2(0, -200 - FigureSize.Y), new Vector2(720, 6));

        var bio = Child(root, "Bio").AddComponent<RTL>();
        bio.Font = s.Fonts.Regular;
        bio.FontSize = 46;
        bio.LineSpacing = 1.25f;
        bio.Color = Ink;
        bio.Alignment = TextAnchor.MiddleCenter;
        bio.WrapMode = TextWrapMode.Wrap;
        bio.RaycastTarget = false;
        Place(bio.Transform, new Vector2(0.5f, 1), new Vector2(0, -970), new Vector2(820, 440));

        var picture = Child(root, "BioImage").AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        Place(picture.Transform, new Vector2(0.5f, 1), new Vector2(0, -970), new Vector2(820, 440));
        picture.GameObject.SetActive(false);

        var narration = Child(root, "Narration").AddComponent<AudioSource>();

        var intro = root.AddComponent<StartCharecter>();
        intro._nameLable = name;
        intro._bioLable = bio;
        intro._bioImage = picture;
        intro.audioSource = narration;
        intro.Backdrop = backdrop;
        var portrait = new Art.PictureSlot(); // the next character's introduction unloads the picture before
        intro.LoadSprite = art => portrait.Show(s.Art.Get(art, 820, 440));
        var sceneSlot = new Art.PictureSlot();
        var figureSlot = new Art.PictureSlot();
        intro.ShowCharecter = i =>
        {
            Show(scene, sceneSlot.Show(s.Art.Get($"characters/board-{i + 1}", 1080, 1300)));
            Show(figure, figureSlot.Show(s.Art.Get($"characters/portrait-{i + 1}", (int)FigureSize.X, (int)FigureSize.Y)));
        };
        return intro;
    }

    private static void Show(Image image, Sprite? sprite)
    {
        if (sprite != null) image.Sprite = sprite;
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
    }
}
