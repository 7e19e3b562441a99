using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Text;

namespace Darvolinek.Game.Puzzle;

/// <summary>A word of praise that pops up over the board when the longest word is found, or as a big board ends.</summary>
public sealed class Compliment : Component
{
    /// <summary>The praises, one drawn at random each time.</summary>
    public static readonly IReadOnlyList<string> Words = new[] { "آفرین!", "عالی!", "فوق‌العاده!", "محشره!", "بی‌نظیر!", "دمت گرم!" };

    /// <summary>Seconds the praise stays fully shown before it fades.</summary>
    public const float HOLD = 0.9f;

    /// <summary>The label the praise is written on (a child, so the component's object stays active).</summary>
    public Label? Text { get; set; }
    /// <summary>The fade of the shown praise.</summary>
    public CanvasGroup? Group { get; set; }
    /// <summary>The praise shown last (unshaped), for whoever asks.</summary>
    public string? Last { get; private set; }

    /// <summary>Pops up a praise drawn from <paramref name="random"/>.</summary>
    public void Show(Random random)
    {
        if (Text == null || Group == null) return;
        Last = Words[random.Next(Words.Count)];
        Text.Text = CPersianConverter.ToPersian(Last);
        var t = Text.GameObject.Transform;
        t.KillTweens();
        World.Tweens.KillAll(Group);
        Text.GameObject.SetActive(true);
        t.LocalScale = new Vector2(0.3f);
        Group.Alpha = 0;
        t.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        // In, held, out: one timeline, so the fade out does not take the place of the fade in.
        var text = Text.GameObject;
        GameObject.Sequence()
            .Append(Group.FadeTo(1, 0.15f))
            .AppendInterval(HOLD)
            .Append(Group.FadeTo(0, 0.4f))
            .AppendCallback(() => text.SetActive(false));
        SoundEffect.Instance?.Play(random.Next(2) == 0 ? SoundEffectType.Encouragement1 : SoundEffectType.Encouragement2);
    }
}
