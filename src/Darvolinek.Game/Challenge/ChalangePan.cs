using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// The challenge's letter wheel: the current blank's letters on a circle. It differs from the main wheel in its
/// radius and letter sizes, in letters that appear a moment late, and in keeping its arrangement from one blank
/// to the next while the letter count stays the same.
/// </summary>
public sealed class ChalangePan : Component
{
    public const float RADIUS = 100;

    /// <summary>How many unseeded draws a shuffle tries for an order unlike the last before it gives up.</summary>
    public const int MAX_SHUFFLE_TRIES = 32;

    public static ChalangePan? instance { get; private set; }

    private Random _random => GameServices.Of(World).Random;

    public Button? ShuffleButton { get; set; }
    public ChalangeLineDrawer? lineDrawer { get; set; }
    public ChalangeTextPreview? textPreview { get; set; }
    public int numLetters { get; private set; }
    /// <summary>The blank's letters in the order given.</summary>
    public string word { get; private set; } = "";
    /// <summary>The letters in slot order.</summary>
    public string panWord { get; private set; } = "";
    public List<Vector3> letterPositions { get; } = new();
    public List<Vector3> letterLocalPositions { get; } = new();
    public List<GameObject> letterTexts { get; private set; } = new();
    /// <summary>Slot k holds letter <c>indexes[k]</c>.</summary>
    public List<int> indexes { get; private set; } = new();
    public SoundEffectType[] shuffleSoundTypes { get; } =
        { SoundEffectType.Shuffle1, SoundEffectType.Shuffle2, SoundEffectType.Shuffle3 };
    public RectTransform centerPoint { get; set; } = null!;
    public bool IsShufling { get; private set; }
    public float ShufleTime { get; set; } = 0.3f;
    /// <summary>Makes one letter object under the given parent (the main wheel's tile).</summary>
    public Func<GameObject, GameObject>? LetterTemplate { get; set; }
    public LetterSprites? SpriteDic { get; set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDisable() => IsShufling = false;

    /// <summary>Puts a blank's letters on the wheel. With <paramref name="destroy"/> the old letters go at once;
    /// otherwise they fly into the centre first. The character, season and level are unused (always 0).</summary>
    public void Load(string _letters, int _Charecter, int _Sesson, int _level, bool destroy)
    {
        PlaySound(shuffleSoundTypes[_random.Next(shuffleSoundTypes.Length)]);
        if (destroy) foreach (var old in letterTexts) GameObject.Destroy(old);
        else EndAnimation(true);
        letterTexts = new List<GameObject>();

        var n = _letters.Length;
        numLetters = n;
        word = _letters;
        letterLocalPositions.Clear();
        letterPositions.Clear();
        var radius = (n <= 6 ? 0.8f : 0.9f) * RADIUS;
        for (var k = 0; k < n; k++)
        {
            var rad = (90f + k * 360f / n) * Mathf.Deg2Rad;
            var local = new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0);
            letterLocalPositions.Add(local);
            var p = centerPoint.TransformPoint(new Vector2(local.X, local.Y));
            letterPositions.Add(new Vector3(p, centerPoint.Position.Z));
        }
        if (lineDrawer != null) lineDrawer.letterPositions = letterPositions;

        var scale = n <= 5 ? 1f : 0.85f;
        foreach (var c in _letters) letterTexts.Add(MakeLetter(c, scale));

        // Blanks of equal length in a row keep their arrangement, so the player's eye does not have to search again.
        if (indexes.Count != n)
        {
            indexes = Enumerable.Range(0, n).ToList();
            Pan.ShuffleIndexes(indexes, new Random(0));
        }
        GetPanWord();

        for (var i = 0; i < n; i++)
        {
            var letter = letterTexts[i];
            var slot = letterLocalPositions[indexes.IndexOf(i)];
            Timer.Schedule(this, 0.25f, () =>
            {
                if (letter.IsDestroyed) return;
                letter.SetActive(true);
                letter.Transform.LocalMoveTo(slot, ShufleTime).SetEase(Ease.OutCubic);
                letter.Transform.RotateBy(-360f, ShufleTime);
            });
        }
    }

    /// <summary>Every letter flies into the centre with a turn; with <paramref name="destroy"/> each goes when
    /// its turn ends.</summary>
    public void EndAnimation(bool destroy)
    {
        foreach (var letter in letterTexts)
        {
            if (letter.IsDestroyed) return;
            var l = letter;
            l.Transform.LocalMoveTo(Vector3.Zero, ShufleTime);
            var spin = l.Transform.RotateBy(360f, ShufleTime);
            if (destroy) spin.OnComplete(() => GameObject.Destroy(l));
        }
    }

    /// <summary>The shuffle button: a new order of the letters, free. A wheel with no other order (one letter)
    /// keeps its order rather than drawing for ever.</summary>
    public void Shuffle()
    {
        if (IsShufling) return;
        PlaySound(shuffleSoundTypes[_random.Next(shuffleSoundTypes.Length)]);
        IsShufling = true;
        var before = indexes.ToList();
        for (var tries = 0; tries < MAX_SHUFFLE_TRIES && indexes.Count >= 2; tries++)
        {
            Pan.ShuffleIndexes(indexes, _random);
            if (!indexes.SequenceEqual(before)) break;
        }
        GetPanWord();
        for (var i = 0; i < letterTexts.Count; i++)
        {
            var t = letterTexts[i].Transform;
            var slot = letterLocalPositions[indexes.IndexOf(i)];
            t.RotateBy(-359f, ShufleTime).OnComplete(() => t.RotateBy(-359f, ShufleTime));
            t.LocalMoveTo(Vector3.Zero, ShufleTime).OnComplete(() =>
            {
                t.LocalRotation = 0;
                t.LocalMoveTo(slot, ShufleTime);
            });
        }
        Timer.Schedule(this, 2 * ShufleTime, () => IsShufling = false);
    }

    private void GetPanWord()
    {
        panWord = new string(indexes.Select(i => word[i]).ToArray());
        if (textPreview != null) textPreview.word = panWord;
    }

    private GameObject MakeLetter(char c, float scale)
    {
        var letter = LetterTemplate != null ? LetterTemplate(centerPoint.GameObject) : new GameObject("WheelLetter", centerPoint.GameObject);
        letter.Name = "ChalangeLetter " + c;
        letter.Transform.LocalScale = new Vector2(scale);
        letter.Transform.LocalPosition = Vector3.Zero;
        var image = letter.Find(Pan.LetterImageName)?.GetComponent<Image>();
        if (image != null) image.Sprite = SpriteDic?.Get(c);
        letter.SetActive(false);
        return letter;
    }

    public static void ResetStatic() => instance = null;

    private static void PlaySound(SoundEffectType type) => SoundEffect.Instance?.Play(type, 1f);
}
