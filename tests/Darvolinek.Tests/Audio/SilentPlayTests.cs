using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Audio;

/// <summary>A game without a sound device makes no sound at all: its clips have their lengths, and voices run
/// on the clock, but not one sample is made.</summary>
[Collection("Statics")]
public class SilentPlayTests
{
    [Fact]
    public void A_whole_first_level_played_without_a_device_makes_no_clip()
    {
        using var host = new GameHost();
        host.StartNewPlayer().WinLevel();

        var effects = SoundEffect.Instance!.SoundEffectDictionary;
        Assert.Contains(SoundEffectType.Button, effects.Keys); // sounds were played, on the clock
        Assert.True(effects.Count >= 3, string.Join(", ", effects.Keys));
        Assert.Contains(Music.instance!.audioSource, p => p.IsPlaying);
        var made = host.Services.Sounds.All.Where(c => c.IsReady).Select(c => c.Name).ToList();
        Assert.Empty(made);
        Assert.All(host.Services.Sounds.All, c => Assert.True(c.Length > 0, c.Name));
    }
}
