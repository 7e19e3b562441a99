using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Services;
using Darvolinek.Game.Text;

using static Darvolinek.Game.Presentation.Ui;

namespace Darvolinek.Game.Presentation;

/// <summary>
/// Builds the front of the game, the panel the main menu lives on: the name lettered on its tiled plate, the
/// current character standing in its own scene, one large play button that names the level it goes on with, and
/// a row of round buttons for the features the game has (settings always; the shop, the daily reward, the
/// challenges and the story board once each is more than a stand-in).
/// </summary>
public static class FirstScreenBuilder
{
    /// <summary>The game's name as the title plate letters it.</summary>
    public const string TITLE = "دارولینک";
    /// <summary>The play button's caption before the first level is played, and after.</summary>
    public const string START_CAPTION = "شروع";
    public const string CONTINUE_CAPTION = "ادامه";

    /// <summary>Size of the round feature buttons, and the space between them: seven fit the row's 1000.</summary>
    public const float ROUND_SIZE = 124, ROUND_GAP = 22;

    private static readonly Color Cream = Color.FromHex("#fff1c9");
    private static readonly Color Shadow = Color.FromHex("#3a1626");

    /// <summary>Builds the screen as a full-size panel under <paramref name="canvas"/>.</summary>
    public static FirstScreen Build(GameObject canvas, GameServices s)
    {
        var root = new GameObject("FirstScreen", canvas);
        root.Transform.Stretch();

        // Under the scene the dusk's darkest colour, which the scene's lower edge melts into.
        var ground = Child(root, "Background").AddComponent<Image>();
        ground.Transform.Stretch();
        ground.Color = Color.FromHex("#2a1224");
        ground.RaycastTarget = false;
        var scene = Child(root, "Scene").AddComponent<Image>();
        scene.RaycastTarget = false;
        scene.Transform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        scene.Transform.Pivot = new Vector2(0.5f, 1);
        scene.Transform.AnchoredPosition = Vector2.Zero;
        scene.Transform.SizeDelta = new Vector2(1080, 1300);
        var fade = Child(root, "SceneFade").AddComponent<Image>();
        fade.Sprite = s.Art.Get("scene-fade", 64, 256);
        fade.Color = fade.Sprite == null ? Color.Clear : Color.White;
        fade.RaycastTarget = false;
        fade.Transform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        fade.Transform.Pivot = new Vector2(0.5f, 1);
        fade.Transform.AnchoredPosition = new Vector2(0, -960);
        fade.Transform.SizeDelta = new Vector2(0, 345);

        Title(root, s);

        var figure = Child(root, "Figure").AddComponent<Image>();
        figure.PreserveAspect = true;
        figure.RaycastTarget = false;
        figure.Transform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        figure.Transform.Pivot = new Vector2(0.5f, 0);
        figure.Transform.AnchoredPosition = new Vector2(0, 470);
        figure.Transform.SizeDelta = new Vector2(630, 840);

        var button = Ui.Button(root, s, "StartButton", START_CAPTION, ButtonTint.Orange, new Vector2(700, 210), 84);
        Place(button.Transform, new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(700, 210));
        var caption = CaptionOf(button);
        caption.Transform.AnchoredPosition = new Vector2(0, 34);
        var levelLine = Caption(button.GameObject, "LevelLine", s.Fonts.Bold, 46, Color.FromHex("#fff4e0"));
        Place(levelLine.Transform, new Vector2(0.5f), new Vector2(0, -50), new Vector2(560, 70));
        levelLine.Outline = caption.Outline;
        levelLine.OutlineWidth = 3;

        // The features' row, in reading order from the right. Each button shows once its feature is built.
        var row = Child(root, "MenuButtons");
        Place(row.Transform, new Vector2(0.5f, 0), new Vector2(0, 165), new Vector2(1000, ROUND_SIZE));
        var features = new List<(Button, Func<bool>)>
        {
            (RoundButton(row, s, "SettingsButton", ButtonTint.Teal, ROUND_SIZE, "gear"), () => true),
            (RoundButton(row, s, "ShopButton", ButtonTint.Green, ROUND_SIZE, "icon-shop"), () => s.Shop is not StandInServices),
            (RoundButton(row, s, "FreeCoinButton", ButtonTint.Orange, ROUND_SIZE, "coin"), () => true),
            (RoundButton(row, s, "DailyRewardButton", ButtonTint.Red, ROUND_SIZE, "icon-gift"), () => s.Offers is not StandInServices),
            (RoundButton(row, s, "ChalangesButton", ButtonTint.Plum, ROUND_SIZE, "icon-challenge"), () => s.Challenges is not StandInServices),
            (RoundButton(row, s, "StoryButton", ButtonTint.Brown, ROUND_SIZE, "icon-story"), () => s.Story is not StandInServices),
            (RoundButton(row, s, "DailyPuzzleButton", ButtonTint.Teal, ROUND_SIZE, "icon-daily"), () => Daily.DailyPuzzle.Ships),
        };

        var audio = root.AddComponent<AudioSource>();
        var screen = root.AddComponent<FirstScreen>();
        screen.Init(button, caption, levelLine, audio, s.Sounds.EffectClips[SoundEffectType.Button], features);
        var sceneSlot = new Art.PictureSlot();
        var figureSlot = new Art.PictureSlot(); // the character on the menu changes as the player moves on
        screen.Scene = scene;
        screen.Figure = figure;
        screen.SceneOf = i => sceneSlot.Show(s.Art.Get($"characters/board-{i + 1}", 1080, 1300));
        screen.FigureOf = i => figureSlot.Show(s.Art.Get($"characters/portrait-{i + 1}", 630, 840));
        screen.Refresh();
        return screen;
    }

    // The name lettered on its plate: a dark ring and a drop shadow under cream letters, so it reads on any scene.
    private static void Title(GameObject root, GameServices s)
    {
        var plate = Child(root, "TitlePlate");
        Place(plate.Transform, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(860, 363));
        var image = plate.AddComponent<Image>();
        image.Sprite = s.Art.Get("title-plate", 860, 363);
        image.Color = image.Sprite == null ? Color.Clear : Color.White;
        image.RaycastTarget = false;
        var shadow = Caption(plate, "TitleShadow", s.Fonts.Bold, 150, Shadow.WithAlpha(0.7f), CPersianConverter.ToPersian(TITLE));
        Place(shadow.Transform, new Vector2(0.5f), new Vector2(0, -12), new Vector2(760, 220));
        var title = Caption(plate, "Title", s.Fonts.Bold, 150, Cream, CPersianConverter.ToPersian(TITLE));
        Place(title.Transform, new Vector2(0.5f), new Vector2(0, 0), new Vector2(760, 220));
        title.Outline = Shadow;
        title.OutlineWidth = 7;
    }
}
