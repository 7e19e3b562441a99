using Darvolinek.Desktop;
using Darvolinek.Engine;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Desktop;

/// <summary>The game on the device backend the window uses, whose device opens once the first frame is shown
/// (OpenAL's null output here): nothing is made before, and the sound a player hears still comes.</summary>
[Collection("Statics")]
public class SoundAfterFirstFrameTests
{
    private static bool Heard(SilentAudioBackend backend, string clip) =>
        backend.Sounding.Any(v => v.Clip.Name == clip && MonoGameAudioBackend.IsHeard(v));

    [Fact]
    public void A_new_player_reaches_the_main_menu_and_a_level_with_the_music_and_effects_on_the_device()
    {
        MonoGameAudioBackendTests.UseNullOutput();
        var backend = MonoGameAudioBackend.OpenLater();
        using var g = new GameHost(audio: backend);
        var bank = GameServices.Of(g.World).Sounds;
        g.Wait(0.5f);
        Assert.DoesNotContain(bank.All, c => c.IsReady);

        // The window's first frame.
        backend.OpenDevice();
        MonoGameAudioBackendTests.Until(() => backend.IsDeviceOpen, () => g.Wait(1 / 30f), "the device to open");
        // A first main menu plays the rain silent until its introduction is over: it is not made meanwhile.
        Assert.Equal(0, Music.instance!.audioSource[0].Volume);
        g.Wait(1);
        Assert.Null(bank.MusicClips[MusicType.Rain].BackendHandle);

        g.StartNewPlayer(followLessons: false);
        MonoGameAudioBackendTests.Until(() => Heard(backend, "Game"), () => g.Wait(1 / 30f), "the level's music on the device");
        g.FollowTutorial();
        // A letter's sound is made when first played (that one comes too late to be heard); each letter reached
        // plays one of six, so a later drag meets one already made and is heard.
        var ear = new GameObject(g.World, "Ear").AddComponent<Ear>();
        ear.Backend = backend;
        bool LetterHeard() => ear.Heard.Any(c => c.StartsWith("Letter", StringComparison.Ordinal));
        foreach (var row in g.Board.lines.Where(r => !r.isShown).ToList())
        {
            if (LetterHeard() || !g.IsPlaying) break;
            g.Spell(row.View);
            // Wall time for the workers to make what the drag asked for.
            System.Threading.Thread.Sleep(300);
            g.Wait(0.5f).FollowTutorial();
        }
        Assert.True(LetterHeard(), "no letter was heard on the device");
    }

    /// <summary>Notes at the end of every frame which clips sound on the device.</summary>
    private sealed class Ear : Component
    {
        public SilentAudioBackend Backend { get; set; } = null!;
        public HashSet<string> Heard { get; } = new();

        protected override void LateUpdate()
        {
            foreach (var v in Backend.Sounding)
                if (MonoGameAudioBackend.IsHeard(v)) Heard.Add(v.Clip.Name);
        }
    }
}
