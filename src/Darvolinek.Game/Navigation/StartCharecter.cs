using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Navigation;

/// <summary>
/// The character introduction played before a character's very first level: the biography (as text, or as a
/// picture when the character has one) comes onto the screen while the character's music starts, and once it
/// stands the music steps back under the narration. The back key does nothing while it is shown; whatever
/// continues from it clears <see cref="PopUpCanvas.IsEndOfGame"/>.
/// </summary>
public sealed class StartCharecter : Component
{
    /// <summary>Seconds the slide-in takes to reach the middle of the screen.</summary>
    public const float SLIDE_TIME = 2f;
    /// <summary>Seconds the grow-in takes to reach full height.</summary>
    public const float GROW_TIME = 3f;
    /// <summary>Music volume under the narration.</summary>
    public const float MUSIC_UNDER_NARRATION = 0.2f;

    /// <summary>The biography as a right-to-left paragraph.</summary>
    public RTL? _bioLable { get; set; }
    /// <summary>The biography as a picture, for characters that have one.</summary>
    public Image? _bioImage { get; set; }
    /// <summary>The narration player.</summary>
    public AudioSource? audioSource { get; set; }
    /// <summary>The card's title: the character's name.</summary>
    public Label? _nameLable { get; set; }

    /// <summary>The characters in the character panel's order; the game manager's list unless set.</summary>
    public IReadOnlyList<charecters>? Charecters { get; set; }

    /// <summary>Turns a biography picture's art name into a sprite; without it such characters show their text.</summary>
    public Func<string, Sprite?>? LoadSprite { get; set; }

    /// <summary>The character's scene behind the card, outside it so that it stands still while the card moves;
    /// shown and hidden with the card.</summary>
    public GameObject? Backdrop { get; set; }

    /// <summary>Puts a character's figure on the card and its scene behind it (its 0-based index).</summary>
    public Action<int>? ShowCharecter { get; set; }

    /// <summary>The character shown last, or null.</summary>
    public charecters? Current { get; private set; }

    // The music was stepped back under the narration and is owed its volume when the card goes.
    private bool _ducked;

    protected override void OnEnable()
    {
        PopUpCanvas.IsEndOfGame = true;
        Backdrop?.SetActive(true);
    }

    protected override void OnDisable()
    {
        Backdrop?.SetActive(false);
        if (!_ducked) return;
        _ducked = false;
        Music.instance?.SetVolume(1);
    }

    /// <summary>Slide-in: the panel moves to the middle of the screen over <see cref="SLIDE_TIME"/> seconds with
    /// the character's music starting at once; when it arrives the narration starts under quieter music.</summary>
    public void SetStoryEnable(int i)
    {
        var ch = Prepare(i);
        if (ch == null) return;
        var t = Transform;
        t.MoveTo(new Vector3(0, 0, t.Position.Z), SLIDE_TIME).OnComplete(Arrived);
        Music.instance?.Play(MusicOf(ch), 1, 1);
    }

    /// <summary>Grow-in: the panel's height scales to 1 over <see cref="GROW_TIME"/> seconds, then the music
    /// steps back and the narration starts. <paramref name="delay"/> is kept for the callers' sake and does not
    /// change the timing.</summary>
    public void SetStoryEnable(int i, float delay)
    {
        _ = delay;
        if (Prepare(i) == null) return;
        var t = Transform;
        t.ScaleTo(new Vector2(t.LocalScale.X, 1), GROW_TIME).OnComplete(Arrived);
    }

    // The part both forms share: the narration clip, and either the picture or the text.
    private charecters? Prepare(int i)
    {
        var list = Charecters ?? GameManager.Instance?.Charecters ?? Array.Empty<charecters>();
        if (i < 0 || i >= list.Count)
        {
            ErrorLog.Error($"the introduction of character {i} was asked for, but there are {list.Count} characters");
            return null;
        }
        var ch = list[i];
        Current = ch;
        ShowCharecter?.Invoke(i);
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Loop = false;
            audioSource.Clip = ch.StoryClip;
        }
        if (_nameLable != null) _nameLable.Text = CPersianConverter.ToPersian(ch.Name);

        var sprite = ch.CharacterBioSprite is { Length: > 0 } name ? LoadSprite?.Invoke(name) : null;
        if (_bioImage != null)
        {
            _bioImage.Sprite = sprite;
            _bioImage.GameObject.SetActive(sprite != null);
        }
        if (_bioLable != null)
        {
            _bioLable.Text = ch.CharacterBio;
            _bioLable.GameObject.SetActive(sprite == null);
        }
        return ch;
    }

    // The card stands: the music steps back and the narration starts, unless the player has already gone on
    // (a card continued before it arrived has nothing to say, and must not leave the level's music quiet).
    private void Arrived()
    {
        if (!IsActiveAndEnabled) return;
        Music.instance?.SetVolume(MUSIC_UNDER_NARRATION);
        _ducked = true;
        audioSource?.Play();
    }

    // A character without music of its own is introduced over the menu music.
    private static MusicType MusicOf(charecters ch) => ch.MusicClip == MusicType.None ? MusicType.Menu : ch.MusicClip;
}
