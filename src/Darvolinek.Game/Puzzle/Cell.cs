using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>One letter square of a board row: empty until its letter is shown, then filled for good.</summary>
public sealed class Cell : Component
{
    /// <summary>Whether the letter revealed most recently belonged to a key word.</summary>
    public static bool LastCellIsKeyOfStory { get; set; }

    public string letter { get; set; } = "";
    public int index { get; set; }
    public bool isShown { get; set; }
    public Image CellImage { get; set; } = null!;
    /// <summary>The letter's picture (letters are images, not text).</summary>
    public Image letterText { get; set; } = null!;
    public Sprite? CellNotFieldSpriteNormal { get; set; }
    public Sprite? CellFieldSpriteNormal { get; set; }
    public Sprite? CellFieldSpriteSpetioal { get; set; }
    /// <summary>The look of a letter a hint revealed in a row not found yet: a light square with a dashed rim, so
    /// that it reads apart from a found letter without its colour.</summary>
    public Sprite? CellHintedSprite { get; set; }
    /// <summary>A hint revealed this letter and its row is not found yet.</summary>
    public bool IsHinted { get; private set; }
    public ParticleEmitter? ParticleSystemNormal { get; set; }
    public ParticleEmitter? ParticleSystemSpetial { get; set; }
    /// <summary>Where letter images come from.</summary>
    public Func<char, Sprite?> LetterImages { get; set; } = _ => null;

    /// <summary>Uses the character's own empty-cell picture, when it has one.</summary>
    public void SetCustomSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        CellNotFieldSpriteNormal = sprite;
        if (!isShown) CellImage.Sprite = sprite;
    }

    /// <summary>Shows the letter at once; with <paramref name="changeField"/> the square takes its filled look.</summary>
    public void ShowText(bool isNormal, bool changeField)
    {
        isShown = true;
        letterText.Sprite = letter.Length > 0 ? LetterImages(letter[0]) : null;
        if (World.TextScale > 1) letterText.Transform.SizeDelta = new Vector2(-Transform.Width * 0.06f, -Transform.Height * 0.06f);
        letterText.Enabled = letterText.Sprite != null;
        letterText.Color = Color.Black.WithAlpha(letterText.Color.A);
        if (changeField)
        {
            CellImage.Sprite = FieldSprite(isNormal);
            letterText.Alpha = 1;
        }
    }

    /// <summary>The row is found: a hinted letter takes the found look, with a small pop.</summary>
    public void ConfirmHint(bool isNormal)
    {
        if (!IsHinted) return;
        IsHinted = false;
        CellImage.Sprite = isNormal ? CellFieldSpriteNormal : CellFieldSpriteSpetioal;
        Transform.LocalScale = new System.Numerics.Vector2(1.12f);
        Transform.ScaleTo(System.Numerics.Vector2.One, 0.2f);
    }

    /// <summary>Marks the letter as a hint's, before it is shown (a reveal or a restored hint).</summary>
    public void MarkHinted() => IsHinted = CellHintedSprite != null;

    private Sprite? FieldSprite(bool isNormal) =>
        IsHinted ? CellHintedSprite : isNormal ? CellFieldSpriteNormal : CellFieldSpriteSpetioal;

    /// <summary>The revealing animation; nothing when the letter is already shown.</summary>
    public void Animate(int index, bool isNormal)
    {
        if (isShown) return;
        ShowText(isNormal, false);
        OnMoveToComplete(index, isNormal);
    }

    /// <summary>The square empties out, then fills with the letter; a key-word letter pays its coin.</summary>
    public void OnMoveToComplete(int index, bool isNormal)
    {
        letterText.Transform.SetParent(Transform);
        letterText.Transform.Stretch();
        // Large text lets the letter fill more of its square.
        var inset = World.TextScale > 1 ? 0.1f : 0.22f;
        letterText.Transform.SizeDelta = new Vector2(-Transform.Width * inset, -Transform.Height * inset);
        letterText.Alpha = 0;
        CellImage.FadeTo(0, 0.5f).OnComplete(() =>
        {
            letterText.FadeTo(1, 0.3f);
            CellImage.Sprite = FieldSprite(isNormal);
            CellImage.ColorTo(Color.White, 0.3f);
        });
        if (isNormal)
        {
            ParticleSystemNormal?.Burst(12);
            LastCellIsKeyOfStory = false;
        }
        else
        {
            ParticleSystemSpetial?.Burst(18);
            var services = GameServices.Of(World);
            var smoke = services.Random.Next(3) switch
            {
                0 => SoundEffectType.Smoke1, 1 => SoundEffectType.smoke2, _ => SoundEffectType.smoke3,
            };
            SoundEffect.Instance?.Play(smoke);
            services.GameplayScreen.AddOneCoin();
            LastCellIsKeyOfStory = true;
        }
    }

    /// <summary>The flash a hint leaves on the cell: orange for the first hint, blue for the second.</summary>
    public Func<Cell, bool, GameObject?>? TounderblotFactory { get; set; }

    /// <summary>A hint reveals this cell: the animated reveal (a key-word letter pays its coin there) and a
    /// short flash.</summary>
    public void ShowHint(bool isNormal, bool isMagicOrb)
    {
        if (!isShown) MarkHinted();
        Animate(index, isNormal);
        isShown = true;
        var flash = TounderblotFactory?.Invoke(this, isMagicOrb);
        if (flash != null) GameObject.Destroy(flash, 0.6f);
    }

    public static void ResetStatic()
    {
        LastCellIsKeyOfStory = false;
    }
}
