using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The win dialog's end-of-season celebration: three bursts that go off one after another, each with a paper
/// fire sound, coloured either by the season's own gradients or by one of this player's colour choices.
/// </summary>
public sealed class ParticleManager : Component
{
    /// <summary>The three bursts.</summary>
    public List<ParticleEmitter> Effects { get; } = new();

    /// <summary>Three lists of colour choices, one list for each effect; a celebration takes the same entry
    /// from each list so that the three bursts belong together.</summary>
    public List<(Color Start, Color End)[]> ColorLists { get; } = new();

    /// <summary>Particles in each burst.</summary>
    public int BurstCount { get; set; } = 70;

    private Random? _random;

    /// <summary>Where the delays and the order are drawn from: the world's random unless one is set.</summary>
    public Random Random { get => _random ??= GameServices.Of(World).Random; set => _random = value; }

    /// <summary>The delays the bursts went off with in the last <see cref="Play"/>, by effect.</summary>
    public float[] LastDelays { get; private set; } = Array.Empty<float>();

    /// <summary>Starts the three bursts after 3.5 s, 3.5–4 s and 4–4.5 s, the delays dealt to the effects in a
    /// random order; the second effect also cheers. <paramref name="gradients"/> are the season's three colours,
    /// or null to use one entry of <see cref="ColorLists"/>.</summary>
    public void Play(IReadOnlyList<(Color Start, Color End)>? gradients)
    {
        var delays = new[]
        {
            3.5f,
            3.5f + (float)Random.NextDouble() * 0.5f,
            4f + (float)Random.NextDouble() * 0.5f,
        };
        // Fisher-Yates, so that no effect always goes first.
        for (var i = delays.Length - 1; i > 0; i--)
        {
            var j = Random.Next(i + 1);
            (delays[i], delays[j]) = (delays[j], delays[i]);
        }
        var choice = ColorLists.Count == 0 ? 0 : Random.Next(ColorLists.Min(l => l.Length));
        LastDelays = delays;
        for (var k = 0; k < Effects.Count && k < delays.Length; k++)
        {
            var effect = Effects[k];
            (Color Start, Color End) colours = gradients != null && k < gradients.Count ? gradients[k]
                : k < ColorLists.Count && ColorLists[k].Length > choice ? ColorLists[k][choice]
                : (effect.StartColor, effect.EndColor);
            var second = k == 1;
            Timer.Schedule(this, delays[k], () =>
            {
                effect.StartColor = colours.Start;
                effect.EndColor = colours.End;
                effect.Burst(BurstCount);
                SoundEffect.Instance?.Play(SoundEffectType.PaperFire);
                if (second) SoundEffect.Instance?.Play(SoundEffectType.Encouragement1);
            });
        }
    }
}
