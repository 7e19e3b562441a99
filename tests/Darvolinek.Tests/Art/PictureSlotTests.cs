using Darvolinek.Engine;
using Darvolinek.Game.Navigation;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Art;

/// <summary>A character's pictures are let go when another character's scene takes their place, and come back
/// when that character is shown again.</summary>
[Collection("Statics")]
public class PictureSlotTests
{
    private sealed class GpuCopy : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    // What a draw leaves behind: the pixels made, and a copy on the GPU.
    private static GpuCopy Drawn(Sprite sprite)
    {
        _ = sprite.Texture.Pixels;
        var copy = new GpuCopy();
        sprite.Texture.BackendHandle = copy;
        return copy;
    }

    [Fact]
    public void A_level_of_another_character_unloads_the_scene_of_the_one_before_which_comes_back_with_it()
    {
        using var host = new GameHost();
        var screen = host.Screen;
        host.Main.StartGame(host.Level(0, 0, 0));
        var board = screen._wordsBoard!.Sprite!;
        var bottom = screen._gameBottomBack!.Sprite!;
        var copies = new[] { Drawn(board), Drawn(bottom) };

        host.Main.StartGame(host.Level(0, 0, 1)); // the same character: nothing is let go
        Assert.Same(board, screen._wordsBoard.Sprite);
        Assert.DoesNotContain(copies, c => c.Disposed);

        host.Main.StartGame(host.Level(1, 0, 0));
        Assert.NotSame(board, screen._wordsBoard.Sprite);
        Assert.All(copies, c => Assert.True(c.Disposed));
        Assert.False(board.Texture.HasPixels || bottom.Texture.HasPixels);
        Assert.Null(board.Texture.BackendHandle);

        host.Main.StartGame(host.Level(0, 0, 2));
        Assert.Same(board, screen._wordsBoard.Sprite);
        Assert.Same(bottom, screen._gameBottomBack.Sprite);
        Assert.Contains(board.Texture.Pixels.Where((_, i) => i % 4 == 3), a => a > 0); // made again to be drawn
    }

    [Fact]
    public void The_start_panel_holds_one_characters_scene_at_a_time()
    {
        using var host = new GameHost();
        var panel = StartPanel.Instance!;
        panel.SetBackGround(0, false);
        var first = panel.BackGrounds[0].Sprite!;
        var copy = Drawn(first);

        panel.SetBackGround(0, true); // the same scene, grayed
        Assert.False(copy.Disposed);
        panel.SetBackGround(2, false);
        Assert.True(copy.Disposed);
        Assert.False(first.Texture.HasPixels);

        var third = Drawn(panel.BackGrounds[2].Sprite!);
        panel.SetBackGround(0, false);
        Assert.Same(first, panel.BackGrounds[0].Sprite);
        Assert.True(panel.BackGrounds[0].GameObject.ActiveSelf);
        Assert.True(third.Disposed);
    }
}
