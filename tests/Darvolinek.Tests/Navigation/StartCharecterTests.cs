/*
 * Runs the character introduction in a bare World, without the whole game, and checks when its
 * narration starts, how loud the music is beneath it and how the biography is shown. Each test
 * opens a PlatformSandbox, then an IntroScene that builds the canvas, music and introduction, then
 * activates the introduction and calls SetStoryEnable. Time passes only through Run, which steps
 * the world in fixed frames. Statics are reset when a scene opens and when it closes.
 */
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;

namespace Darvolinek.Tests.Navigation;

[Collection("Statics")]
public class StartCharecterTests
{
    /// <summary>
    /// Seconds per world step. Times in the tests are cut into steps of this length, so Run(0.4f)
    /// makes 8 steps.
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// Loaded by the first scene and shared by the later ones.
    /// </summary>
    private static GameServices? _services;

    /// <summary>A canvas with the music and the built introduction over the shipped characters; music on.</summary>
    private sealed class IntroScene : IDisposable
    {
        public IntroScene()
        {
            // Must come before anything is built, so that statics left by an earlier test do not
            // reach this scene.
            GameRoot.ResetStatics();
            var canvas = new GameObject(World, "GameCanvas");
            canvas.AddComponent<Canvas>();
            Music = canvas.AddComponent(new Music { MusicSetting = () => true });
            Intro = StartCharecterBuilder.Build(canvas, _services ??= GameServices.Load());
            Intro.Charecters = Tree;
            World.Step(Frame);
        }

        public World World { get; } = new();
        public List<charecters> Tree { get; } = ContentTree.Load();
        public Music Music { get; }
        public StartCharecter Intro { get; }
        public AudioSource Narration => Intro.audioSource!;
        public float MusicVolume => Music.audioSource[0].Volume;

        public void Run(float seconds)
        {
            // Rounds rather than truncates, since a float quotient just under a whole number would
            // otherwise lose a step.
            for (var i = 0; i < (int)Math.Round(seconds / Frame); i++) World.Step(Frame);
        }

        public void Dispose() => GameRoot.ResetStatics();
    }

    [Theory]
    [InlineData(false, StartCharecter.SLIDE_TIME)]
    [InlineData(true, StartCharecter.GROW_TIME)]
    public void The_narration_waits_for_the_card_to_arrive_then_plays_over_quieter_music(bool grow, float time)
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new IntroScene();
        var garden = scene.Tree[1];
        var t = scene.Intro.Transform;
        // The growing card starts with no height; its Y scale must have reached 1 once it has
        // arrived.
        if (grow) t.LocalScale = new Vector2(1, 0);

        scene.Intro.GameObject.SetActive(true);
        Assert.True(PopUpCanvas.IsEndOfGame); // the back key waits for the introduction
        if (grow) scene.Intro.SetStoryEnable(1, 10f);
        else scene.Intro.SetStoryEnable(1);

        // The slide-in brings the character's music at once; the grow-in leaves the music as it is.
        Assert.Equal(grow ? MusicType.None : MusicType.Rain, scene.Music.currentType);
        Assert.Same(garden.StoryClip, scene.Narration.Clip);
        // Stops 0.2 s before the arrival; the next run of 0.4 s ends 0.2 s after it, so the
        // narration's start is pinned between the two.
        scene.Run(time - 0.2f);
        Assert.False(scene.Narration.IsPlaying);
        Assert.True(scene.MusicVolume > 0.5f);

        scene.Run(0.4f);
        Assert.True(scene.Narration.IsPlaying);
        if (grow) Assert.Equal(1f, t.LocalScale.Y, 3);
        else Assert.Equal(Vector2.Zero, new Vector2(t.Position.X, t.Position.Y));
        scene.Run(Music.FADE_TIME + 0.1f);
        Assert.Equal(StartCharecter.MUSIC_UNDER_NARRATION, scene.MusicVolume, 3);
    }

    [Fact]
    public void The_biography_shows_as_text_unless_the_character_has_a_picture_of_it()
    {
        using var sandbox = new PlatformSandbox();
        using var scene = new IntroScene();
        scene.Intro.GameObject.SetActive(true);
        var label = scene.Intro._bioLable!;
        var image = scene.Intro._bioImage!;

        scene.Intro.SetStoryEnable(0);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.False(image.GameObject.ActiveSelf);
        Assert.Equal(scene.Tree[0].CharacterBio, label.Text);

        // Giving the character a picture is what switches the introduction from label to image.
        scene.Tree[3]._bioSprite = "coin";
        scene.Intro.SetStoryEnable(3, 0);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.NotNull(image.Sprite);
    }
}
