/*
 * Follows the background pictures from the shipped content tree, through the art catalogue, to the
 * two images on the gameplay screen. The first test checks names and sizes, the second checks
 * which pair is on screen as levels of different characters start, and the third checks that the
 * two areas meet without a gap. The pair on screen changes only when a level starts for a
 * character that names pictures; until then a shared background, cut in two, fills both areas.
 */
using Darvolinek.Game.Art;
using Darvolinek.Game.Content;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Each character's pair of pictures behind the board and the wheel, from the shipped content to the
/// screen.</summary>
[Collection("Statics")]
public class BackgroundTests
{
    [Fact]
    public void Every_shipped_character_names_a_board_and_a_bottom_picture_that_render()
    {
        var tree = ContentTree.Load();
        Assert.Equal(8, tree.Count);
        var art = new ArtCatalogue();
        for (var c = 0; c < tree.Count; c++)
        {
            // The index counts from 0 and the names from 1, so character 0 uses board-1 and
            // character 7 uses board-8.
            Assert.Equal($"characters/board-{c + 1}", tree[c].WordBoardSprite);
            Assert.Equal($"characters/bottom-{c + 1}", tree[c].BottomBackgroundSprite);
            var board = art.Get(tree[c].WordBoardSprite, GamePlayPanle.BoardArtWidth, GamePlayPanle.BoardArtHeight);
            var bottom = art.Get(tree[c].BottomBackgroundSprite, GamePlayPanle.BottomArtWidth, GamePlayPanle.BottomArtHeight);
            Assert.NotNull(board);
            Assert.NotNull(bottom);
            // The two heights add up to 1920, the height of the shared background checked in the
            // last test.
            Assert.Equal((1080f, 1150f), (board.Width, board.Height));
            Assert.Equal((1080f, 770f), (bottom.Width, bottom.Height));
        }
    }

    [Fact]
    public void Starting_a_level_shows_its_characters_pair_and_a_character_without_pictures_keeps_what_is_shown()
    {
        var shipped = ContentTree.Load();
        // One character more than is shipped: the loop fills in the first eight and leaves the
        // ninth without picture names.
        using var f = new BoardFixture(new[] { "سبز", "برگ" }, characters: 9);
        for (var c = 0; c < 8; c++)
        {
            f.Tree[c]._wordBoardSprite = shipped[c].WordBoardSprite;
            f.Tree[c]._bottomBackgroundSprite = shipped[c].BottomBackgroundSprite;
        }
        var screen = f.Gameplay.Screen;
        // Before any level: the shared background, split between the two.
        Assert.Equal("background", screen._wordsBoard!.Sprite!.Name);
        Assert.Equal("background", screen._gameBottomBack!.Sprite!.Name);

        // The order jumps about so that each start has to replace a different pair. It ends on
        // index 2, which is why board-3 and bottom-3 are expected to survive the ninth character's
        // level.
        foreach (var c in new[] { 0, 4, 7, 2 })
        {
            f.Gameplay.Main.StartGame(f.Level(c));
            Assert.Equal($"characters/board-{c + 1}", screen._wordsBoard.Sprite!.Name);
            Assert.Equal($"characters/bottom-{c + 1}", screen._gameBottomBack.Sprite!.Name);
        }
        f.Gameplay.Main.StartGame(f.Level(8)); // the ninth character has no pictures of its own
        Assert.Equal("characters/board-3", screen._wordsBoard.Sprite!.Name);
        Assert.Equal("characters/bottom-3", screen._gameBottomBack.Sprite!.Name);
    }

    [Fact]
    public void The_two_pictures_meet_at_the_same_height_and_cover_the_screen()
    {
        using var host = new GameHost();
        var screen = host.Screen;
        var top = screen._wordsBoard!.Transform;
        var bottom = screen._gameBottomBack!.Transform;
        // Anchors count up from the bottom, so the bottom picture takes 0 to 0.4 of the height and
        // the board 0.4 to 1. Changing one edge without the other would open a gap or an overlap.
        Assert.Equal((0f, 0f, 1f, 0.4f), (bottom.AnchorMin.X, bottom.AnchorMin.Y, bottom.AnchorMax.X, bottom.AnchorMax.Y));
        Assert.Equal((0f, 0.4f, 1f, 1f), (top.AnchorMin.X, top.AnchorMin.Y, top.AnchorMax.X, top.AnchorMax.Y));
        // Before any level, the fallback's halves are the matching bands of the one background.
        var upper = screen._wordsBoard.Sprite!.Region;
        var lower = screen._gameBottomBack.Sprite!.Region;
        // Sprite regions count down from the top, the opposite way to the anchors: the upper band
        // starts at 0 and the lower one ends at 1920.
        Assert.Equal(upper.YMax, lower.Y, 3);
        Assert.Equal((0f, 1920f), (upper.Y, lower.YMax));
    }
}
