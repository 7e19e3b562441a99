using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The letter wheel: puts the level's letters on a circle around <see cref="centerPoint"/>, in a first
/// arrangement that is the same on every start of the level, and shuffles them on demand. The slot centres in
/// world space are shared with the drag line, which reads them every frame.
/// </summary>
public sealed class Pan : Component
{
    /// <summary>The wheel's base radius in <see cref="centerPoint"/>'s local units; letters sit at 0.8 of it.</summary>
    public const float RADIUS = 100;

    /// <summary>Name of the child of a letter object whose image shows the letter.</summary>
    public const string LetterImageName = "Letter";

    /// <summary>The single wheel of the scene, or null.</summary>
    public static Pan? instance { get; private set; }

    private Random _random => GameServices.Of(World).Random;

    /// <summary>Letters on the wheel.</summary>
    public int numLetters { get; private set; }
    /// <summary>The level's letters in data order (after the first level's swap).</summary>
    public string word { get; private set; } = "";
    /// <summary>The letters in slot order: <c>panWord[k] == word[indexes[k]]</c>.</summary>
    public string panWord { get; private set; } = "";
    /// <summary>Slot k holds letter <c>indexes[k]</c>; letter i sits in slot <c>indexes.IndexOf(i)</c>.</summary>
    public List<int> indexes { get; private set; } = new();
    /// <summary>Slot centres relative to <see cref="centerPoint"/>.</summary>
    public List<Vector3> letterLocalPositions { get; } = new();
    /// <summary>Slot centres in world space; the drag line holds this very list.</summary>
    public List<Vector3> letterPositions { get; } = new();
    /// <summary>The letter objects, in <see cref="word"/> order.</summary>
    public List<GameObject> letterTexts { get; } = new();
    /// <summary>The wheel's centre; the letter objects are its children.</summary>
    public RectTransform centerPoint { get; set; } = null!;
    /// <summary>The sounds a load or a shuffle picks one of.</summary>
    public SoundEffectType[] shuffleSoundTypes { get; } =
        { SoundEffectType.Shuffle1, SoundEffectType.Shuffle2, SoundEffectType.Shuffle3 };
    /// <summary>Seconds of each half of the shuffle: into the centre, then out to the new slot.</summary>
    public float ShufleTime { get; set; } = 0.3f;
    /// <summary>A shuffle is running; another one waits until it ends.</summary>
    public bool IsShufling { get; private set; }
    /// <summary>Scale of the letter objects: 1, or 0.925 for six letters or more.</summary>
    public float Size { get; private set; } = 1;
    /// <summary>The drag line that reads the slot centres.</summary>
    public LineDrawer? lineDrawer { get; set; }
    /// <summary>The preview that spells the selected slots.</summary>
    public TextPreview? textPreview { get; set; }

    /// <summary>The wheel-letter template: makes one letter object under the given parent, with a child named
    /// <see cref="LetterImageName"/> carrying the image the letter's picture goes into.</summary>
    public Func<GameObject, GameObject>? LetterTemplate { get; set; }
    /// <summary>The letter image map the letter pictures come from.</summary>
    public LetterSprites? SpriteDic { get; set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The shuffle's end is a routine of this component: hidden mid-shuffle, it would never clear the flag, and
    // the shuffle button would stay dead on the next level.
    protected override void OnDisable() => IsShufling = false;

    /// <summary>Puts a level's letters on the wheel: slots on the circle, letters in the level's seeded first
    /// arrangement, each flying out from the centre with a turn. A level that cannot be read leaves the wheel
    /// empty.</summary>
    public void Load(Levels level)
    {
        letterLocalPositions.Clear();
        letterPositions.Clear();
        PlaySound(shuffleSoundTypes[_random.Next(shuffleSoundTypes.Length)]);

        var record = level.GetLevel();
        foreach (var old in letterTexts) GameObject.Destroy(old);
        letterTexts.Clear();
        word = "";
        panWord = "";
        indexes = new List<int>();
        numLetters = 0;
        var drawer = lineDrawer ?? LineDrawer.instance;
        if (drawer != null) drawer.letterPositions = letterPositions;
        if (record == null) return; // the level's loader has logged why

        var letters = record.Chars.ToList();
        var n = letters.Count;
        numLetters = n;
        var radius = 0.8f * RADIUS * (n >= 6 ? 1.075f : 1f);
        var angle = 90f;
        var stepAngle = 360f / n;
        for (var k = 0; k < n; k++)
        {
            var rad = angle * Mathf.Deg2Rad;
            var local = new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0);
            letterLocalPositions.Add(local);
            letterPositions.Add(ToWorld(local));
            angle += stepAngle; // summed in floats, as the slots have always been placed
        }

        // The first level teaches with a word that the data's order would give away.
        if (IsFirstLevel(level) && n >= 3) (letters[0], letters[2]) = (letters[2], letters[0]);

        Size = n < 6 ? 1f : 0.925f;
        foreach (var c in letters)
        {
            var letter = MakeLetter(c);
            letterTexts.Add(letter);
            word += c;
        }

        indexes = Enumerable.Range(0, n).ToList();
        ShuffleIndexes(indexes, new Random(level.levelID));
        GetPanWord();

        for (var i = 0; i < n; i++)
        {
            var t = letterTexts[i].Transform;
            t.LocalMoveTo(letterLocalPositions[indexes.IndexOf(i)], 0.5f).SetEase(Ease.OutCubic);
            t.RotateBy(-360f, 0.5f).SetEase(Ease.OutCubic);
        }
    }

    /// <summary>The shuffle button's handler: a new order of the letters, shown by a spin into the centre and
    /// out to the new slots. Ignored while a shuffle runs; costs nothing and leaves the selection alone.</summary>
    public void Shuffle()
    {
        if (IsShufling) return;
        PlaySound(shuffleSoundTypes[_random.Next(shuffleSoundTypes.Length)]);
        IsShufling = true;
        GetShuffeWord();
        for (var i = 0; i < letterTexts.Count; i++)
        {
            var t = letterTexts[i].Transform;
            var slot = letterLocalPositions[indexes.IndexOf(i)];
            t.LocalRotation = 0;
            t.RotateBy(-359f, ShufleTime).OnComplete(() => t.RotateBy(-359f, ShufleTime));
            t.LocalMoveTo(Vector3.Zero, ShufleTime).SetEase(Ease.InQuad)
                .OnComplete(() => t.LocalMoveTo(slot, ShufleTime).SetEase(Ease.OutQuad));
        }
        Timer.Schedule(this, 2 * ShufleTime, () => IsShufling = false);
    }

    /// <summary>Gathers every letter in the centre with a turn, over <paramref name="time"/> seconds (a level
    /// ends).</summary>
    public void JustMoveInside(float time)
    {
        foreach (var letter in letterTexts)
        {
            var t = letter.Transform;
            t.LocalRotation = 0;
            t.RotateBy(-359f, time);
            t.LocalMoveTo(Vector3.Zero, time);
        }
    }

    /// <summary>Spells <see cref="panWord"/> from the slots and hands it to the preview.</summary>
    public void GetPanWord()
    {
        panWord = new string(indexes.Select(i => word[i]).ToArray());
        var preview = textPreview ?? TextPreview.instance;
        if (preview != null) preview.word = panWord.ToUpperInvariant();
    }

    /// <summary>A new, different order of the slots, drawn without a seed. With fewer than two letters there is
    /// no other order, and it stays.</summary>
    public void GetShuffeWord()
    {
        if (indexes.Count >= 2)
        {
            var before = indexes.ToList();
            do ShuffleIndexes(indexes, _random);
            while (indexes.SequenceEqual(before));
        }
        GetPanWord();
    }

    /// <summary>Fisher–Yates from the end: for m = n down to 2, swap entry <c>Next(m)</c> with entry m − 1.
    /// A seeded <see cref="Random"/> is Knuth's subtractive generator, which is what makes a level's first
    /// arrangement the same on every start and every device.</summary>
    internal static void ShuffleIndexes(List<int> list, Random random)
    {
        for (var m = list.Count; m >= 2; m--)
        {
            var k = random.Next(m);
            (list[k], list[m - 1]) = (list[m - 1], list[k]);
        }
    }

    /// <summary>Forgets the published instance (a fresh start in the same process).</summary>
    public static void ResetStatic() => instance = null;

    private GameObject MakeLetter(char c)
    {
        GameObject letter;
        if (LetterTemplate != null) letter = LetterTemplate(centerPoint.GameObject);
        else
        {
            letter = new GameObject("WheelLetter", centerPoint.GameObject);
            new GameObject(LetterImageName, letter).AddComponent<Image>();
        }
        letter.Name = "WheelLetter " + c;
        letter.Transform.LocalScale = new Vector2(Size);
        letter.Transform.LocalPosition = Vector3.Zero;
        var image = letter.Find(LetterImageName)?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = SpriteDic?.Get(c);
            if (image.Sprite == null) ErrorLog.Warning($"no letter image for '{c}' (U+{(int)c:X4})");
        }
        return letter;
    }

    private Vector3 ToWorld(Vector3 local)
    {
        var p = centerPoint.TransformPoint(new Vector2(local.X, local.Y));
        return new Vector3(p, centerPoint.Position.Z + local.Z);
    }

    // A level outside the content tree has no number; it is not the first one.
    private static bool IsFirstLevel(Levels level) =>
        level.MySeason is { MyCharecter: not null } && level.LevelName == 1;

    private static void PlaySound(SoundEffectType type) => SoundEffect.Instance?.Play(type, 1f);
}
