using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Audio;

/// <summary>The game's effect clips, rendered once by the synthesiser and shared.</summary>
public static class SoundBank
{
    private static Dictionary<SoundEffectType, AudioClip>? _effects;

    public static IReadOnlyDictionary<SoundEffectType, AudioClip> Effects() => _effects ??= Render();

    private static Dictionary<SoundEffectType, AudioClip> Render()
    {
        var d = new Dictionary<SoundEffectType, AudioClip>();
        // Letters climb a pentatonic scale, so a drag across the wheel sounds like a little tune.
        float[] scale = { 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f };
        for (var i = 0; i < 6; i++) d[SoundEffectType.Letter1 + i] = Synth.Pluck($"Letter{i + 1}", scale[i]);
        d[SoundEffectType.Shuffle1] = Synth.Whoosh("Shuffle1", 0.35f, 900, 2600, 1);
        d[SoundEffectType.Shuffle2] = Synth.Whoosh("Shuffle2", 0.4f, 700, 2200, 2);
        d[SoundEffectType.Shuffle3] = Synth.Whoosh("Shuffle3", 0.3f, 1100, 3000, 3);
        d[SoundEffectType.WorngAnswer] = Synth.Buzz("WorngAnswer");
        d[SoundEffectType.RepeatedWord] = Synth.DoubleKnock("RepeatedWord");
        d[SoundEffectType.MainWord] = Synth.Arpeggio("MainWord", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.07f);
        d[SoundEffectType.ExteraWordEffect] = Synth.Arpeggio("ExteraWordEffect", new[] { 1318.5f, 1568f, 2093f }, 0.05f);
        d[SoundEffectType.keyWordStart] = Synth.Arpeggio("keyWordStart", new[] { 392f, 587.33f }, 0.12f);
        d[SoundEffectType.keyWordEnd] = Synth.Arpeggio("keyWordEnd", new[] { 587.33f, 783.99f, 1174.7f }, 0.1f);
        d[SoundEffectType.Smoke1] = Synth.Puff("Smoke1", 1);
        d[SoundEffectType.smoke2] = Synth.Puff("smoke2", 2);
        d[SoundEffectType.smoke3] = Synth.Puff("smoke3", 3);
        d[SoundEffectType.Button] = Synth.ButtonTap();
        d[SoundEffectType.LevelWin] = Synth.Arpeggio("LevelWin", new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f }, 0.09f);
        return d;
    }
}
