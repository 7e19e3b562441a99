using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Content;
using Darvolinek.Game;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>
/// The gameplay screen built by the game's own builder over a made-up tree, for what the shipped game does not
/// have (a board of nine rows or more with equal halves, a character without pictures); everything the shipped
/// game has is tested on the <see cref="GameHost"/>. The tree has <c>characters</c> characters of one season of
/// one level, each level with the same answers.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public BoardFixture(string[] answers, int characters = 1)
    {
        GameRoot.ResetStatics();
        World = new World();
        var data = Levels.Encrypt(JsonSerializer.Serialize(new
        {
            Chars = answers.OrderByDescending(a => a.Length).First().Select(c => c.ToString()),
            OrangeList = answers.Select(a => new { OrangeWord = a, IsPurple = false }),
            YellowList = Array.Empty<string>(),
        }), BuildSettings.LevelKey);
        for (var ci = 0; ci < characters; ci++)
        {
            var c = new charecters { StartLevelIndext = 1 + ci, HUDName = "آزمون" };
            var season = new Seasons { MyCharecter = c };
            season.level.Add(new Levels { charecterID = ci, MySeason = season, levelData = data });
            c.Seasons.Add(season);
            Tree.Add(c);
        }
        var manager = new GameObject(World, "GameManager").AddComponent(new Darvolinek.Game.Inventory.GameManager { Charecters = Tree });
        var canvas = new GameObject(World, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Darvolinek.Game.Presentation.PopUpCanvas>();
        canvas.AddComponent<Darvolinek.Game.Presentation.SoundEffect>();
        Gameplay = GameplayBuilder.Build(canvas, GameServices.Load(), Tree);
        GameRoot.ConnectToProfile(Gameplay, manager);
    }

    public World World { get; }
    public List<charecters> Tree { get; } = new();
    public Gameplay Gameplay { get; }
    public WordRegion Board => Gameplay.Board;
    /// <summary>The level of character <paramref name="c"/>.</summary>
    public Levels Level(int c) => Tree[c].Seasons[0].level[0];

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }
}

[Collection("Statics")]
public class BoardTests
{
    [Theory]
    [InlineData(1, 0)] [InlineData(4, 0)] [InlineData(5, 1)] [InlineData(6, 1)]
    [InlineData(7, 2)] [InlineData(8, 2)] [InlineData(9, 3)] [InlineData(12, 3)]
    public void The_row_count_chooses_the_container(int rows, int container) =>
        Assert.Equal(container, WordRegion.ContainerFor(rows));

    [Fact]
    public void Rows_go_shortest_first_with_later_words_of_equal_length_first_and_cells_reversed()
    {
        using var host = new GameHost();
        host.ResumeAt(host.Level(14));
        // The level lists two three-letter words and then two four-letter ones.
        Assert.Equal(new[] { "سال", "اسم", "سالم", "سلام" }, host.CurrentLevel!.GetLevel()!.OrangeList.Select(o => o.OrangeWord));
        var rows = host.Board.lines;
        Assert.Equal(new[] { "اسم", "سال", "سلام", "سالم" }, rows.Select(r => r.View));
        Assert.Equal(Enumerable.Range(0, 4), rows.Select(r => r.LineIndex));
        Assert.Equal(CPersianConverter.ToPersian("سالم"), rows[3].answer);
        Assert.Equal("ملاس", string.Concat(rows[3].cells.Select(c => c.letter))); // cells[0] is the last letter
        Assert.Equal(0, host.Board.transformIndex);
    }

    public static IEnumerable<object[]> TwoColumnCases => new[]
    {
        // nine rows: the first four (shorter) at most 4 letters, the rest at most 6
        new object[] { new[] { "سبز", "برگ", "بارک", "سرما", "کتابی", "ماهیگ", "آسمانی", "بازارک", "مرغابی" }, 348f, -103f },
        // ten rows, both halves at most 5 letters
        new object[] { new[] { "کتابی", "باران", "آسمان", "ستاره", "پرنده", "جنگلی", "دریچه", "گلدان", "بادام", "کبوتر" }, 290f, 45f },
    };

    [Theory]
    [MemberData(nameof(TwoColumnCases))]
    public void The_two_column_container_sizes_its_columns_from_the_longest_word_on_each_side(string[] words, float cellWidth, float spacing)
    {
        using var f = new BoardFixture(words);
        f.Gameplay.Main.StartGame(f.Level(0));
        Assert.Equal(3, f.Board.transformIndex);
        var grid = f.Board._rectTransform[3].GameObject.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(cellWidth, grid.CellSize.X);
        Assert.Equal(spacing, grid.Spacing.X);
        Assert.All(f.Board.lines, r => Assert.Equal(TextAnchor.MiddleRight, r.Grid.ChildAlignment));
        Assert.All(f.Board.lines, r => Assert.Equal(3f, r.Grid.Spacing.X)); // more than seven rows pack tighter
    }

    [Fact]
    public void Progress_is_restored_quietly_and_a_stale_answer_is_skipped()
    {
        using var host = new GameHost();
        PlayerPrefs.SetString("H1T", "true");
        host.Manager.IncreaseFirstHelp(1);
        host.ResumeAt(host.Level(16)).Wait(1f);
        var key = host.Board.lines[0];
        Assert.False(key.IsNormal);
        var found = host.Board.lines[1].View;
        host.Spell(found).Wait(1f);
        host.TapWhenReady("FirstHint").Wait(1f); // the key word's first letter, which pays its coin now
        var level = host.CurrentLevel!;
        level.AddTrueAnswer(level.GetTrueAnswer().Append(CPersianConverter.ToPersian("ناپیدا"))); // a word the level no longer has
        var coins = host.Manager.GetCoin;

        host.Restart().Continue();
        Assert.Equal(coins, host.Manager.GetCoin); // quiet reveals pay nothing
        var rows = host.Board.lines;
        Assert.Equal(new[] { false, true, false, false }, rows.Select(r => r.isShown));
        Assert.Equal(found, rows[1].View);
        Assert.All(rows[1].cells, c => Assert.True(c.isShown));
        Assert.True(rows[0].cells[^1].isShown); // the key word's hinted first letter
        Assert.Equal(1, rows[0].cells.Count(c => c.isShown));
        Assert.Equal(1, rows[0].HintCount);
        host.Wait(1f);
        Assert.Equal(coins, host.Manager.GetCoin);
    }

    [Fact]
    public void Progress_stored_against_an_older_level_keeps_only_what_fits_the_level_as_it_is_now()
    {
        using var host = new GameHost();
        PlayerPrefs.SetString("H1T", "true");
        host.Manager.IncreaseFirstHelp(1);
        var level = host.Level(14); // rows اسم, سال, سلام, سالم: three, three, four and four cells
        level.AddTrueAnswer([CPersianConverter.ToPersian("سال"), CPersianConverter.ToPersian("ناپیدا")]);
        level.AddHintBackUp([new(0, 1), new(3, 3), new(4, 0), new(1, 3), new(-1, 0), new(2, -1)]);

        host.ResumeAt(level).Wait(1f);
        var rows = host.Board.lines;
        Assert.Equal([new HintBackup(0, 1), new HintBackup(3, 3)], host.Board.HintBackup);
        Assert.Equal(new[] { 1, 3, 0, 1 }, rows.Select(r => r.cells.Count(c => c.isShown)));
        Assert.Equal(new[] { false, true, false, false }, rows.Select(r => r.isShown));

        // The next reveal is stored with the ones that fit, and the stale ones are gone from the store.
        host.TapWhenReady("FirstHint").Wait(1f);
        var stored = level.GetHintBackUps();
        Assert.Equal(3, stored.Count);
        Assert.All(stored, h => Assert.InRange(h.Index, 0, rows[h.Line].cells.Count - 1));
        Assert.Empty(PlatformSandbox.Errors);
    }
}
