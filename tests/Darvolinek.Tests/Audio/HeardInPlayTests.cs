using Darvolinek.Engine;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Audio;

/// <summary>What a player would hear, frame by frame, while playing the whole game by touch and drag.</summary>
[Collection("Statics")]
public class HeardInPlayTests
{
    /// <summary>Listens at the end of every frame: the clips sounding then, as the audio engine holds them.</summary>
    private sealed class Ear : Component
    {
        public List<(long Frame, HashSet<string> Clips, bool Watched)> Frames { get; } = new();

        /// <summary>Something to note beside each frame's sounds (whether a card is shown, say).</summary>
        public Func<bool> Watch { get; set; } = () => false;

        protected override void LateUpdate() =>
            Frames.Add((Clock.FrameCount, ((SilentAudioBackend)World.Audio).Sounding.Select(v => v.Clip.Name).ToHashSet(), Watch()));

        public HashSet<string> Now => Frames.Count == 0 ? new() : Frames[^1].Clips;

        public IEnumerable<string> HeardSince(long frame) => Frames.Where(f => f.Frame > frame).SelectMany(f => f.Clips).Distinct();
    }

    [Fact]
    public void A_new_player_hears_the_narration_only_over_the_introduction_and_then_the_level_s_own_sounds()
    {
        using var g = new GameHost();
        var ear = new GameObject(g.World, "Ear").AddComponent<Ear>();
        var music = Music.instance!.audioSource[0];

        g.TapWhenReady("StartButton");
        var intro = g.World.FindComponent<StartCharecter>()!;
        g.StepUntil(() => intro.audioSource!.IsPlaying, GameHost.PATIENCE, "the narration to start");
        var narration = intro.audioSource!.Clip!.Name;
        g.Wait(Music.FADE_TIME + 0.2f);
        Assert.Contains(narration, ear.Now);
        Assert.Equal(StartCharecter.MUSIC_UNDER_NARRATION, music.Volume, 2);

        // Continue long before the narration is over: it dies away with its card.
        Assert.True(intro.audioSource.Time < intro.audioSource.Clip.Length - 5, "the narration is long enough to outlast the press");
        g.TapWhenReady("ContinuOFStartCharecterButton");
        var pressed = g.World.Time.FrameCount;
        g.StepUntil(() => g.IsPlaying, GameHost.PATIENCE, "level 1 to start").FollowTutorial();
        var levelStarted = g.World.Time.FrameCount;
        g.FinishFirstLesson();
        var board = Darvolinek.Game.Puzzle.WordRegion.instance!;
        var wrong = string.Concat(Darvolinek.Game.Puzzle.Pan.instance!.panWord.Reverse());
        Assert.DoesNotContain(board.lines, l => l.View == wrong);
        g.Spell(wrong);
        g.Wait(0.5f);

        var afterFade = pressed + (int)Math.Ceiling(AudioSource.HIDE_FADE_TIME / (1 / 30f)) + 1;
        Assert.DoesNotContain(narration, ear.HeardSince(afterFade));
        var level = ear.HeardSince(levelStarted).ToList();
        Assert.Contains("Letter1", level); // each letter the finger reaches
        Assert.Contains("Letter2", level);
        Assert.Contains("WorngAnswer", level);
        Assert.Contains("MainWord", level);
        Assert.Equal("Game", music.Clip!.Name); // the level's music, back at full volume
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Volume, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_returning_player_meeting_the_next_character_hears_its_narration_only_while_its_card_is_shown(bool waitForIt)
    {
        using var g = new GameHost();
        var second = g.Level(2, 0, 0);
        g.ComeBackAt(g.Level(second.LevelName));
        var intro = g.World.FindComponent<StartCharecter>()!;
        var ear = new GameObject(g.World, "Ear").AddComponent<Ear>();
        ear.Watch = () => intro.GameObject.ActiveInHierarchy;

        if (g.IsShown("CloseSecendTimePanel")) g.TapWhenReady("CloseSecendTimePanel");
        g.TapWhenReady("StartButton");
        g.StepUntil(() => StartPanel.Instance is { GameObject.ActiveInHierarchy: true }, GameHost.PATIENCE, "the start panel");
        g.TapWhenReady("Continue");
        g.StepUntil(() => g.IsShown("ContinuOFStartCharecterButton"), GameHost.PATIENCE, "the character's card");
        if (waitForIt) g.StepUntil(() => intro.audioSource!.IsPlaying, GameHost.PATIENCE, "the narration");
        g.TapWhenReady("ContinuOFStartCharecterButton"); // early, or a few words in: either way the card goes
        g.StepUntil(() => g.IsPlaying, GameHost.PATIENCE, "the character's first level");
        g.Wait(StartCharecter.SLIDE_TIME + 1);

        Assert.Equal(second.LevelName, g.CurrentLevel!.LevelName);
        var narration = intro.audioSource!.Clip!.Name;
        var hidden = ear.Frames.Last(f => f.Watched).Frame + 1;
        var heard = ear.Frames.Where(f => f.Clips.Contains(narration)).Select(f => f.Frame).ToList();
        Assert.Equal(waitForIt, heard.Count > 0);
        // Heard only over the card, or in the few frames its voice takes to die away once the card has gone.
        Assert.All(heard, f => Assert.True(f <= hidden + 3, $"narration at frame {f}, the card went at {hidden}"));
        // And the level's music is not left stepped back for a narration that is over, or never began.
        Assert.All(Music.instance!.audioSource.Where(p => p.IsPlaying), p => Assert.True(p.Volume > 0.8f, $"{p.Clip?.Name} at {p.Volume}"));
    }
}
