using System.Text.Json;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Navigation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Game.Text;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>A gameplay screen built by the game's own builder over a small content tree, in a sandbox.</summary>
internal sealed class BoardFixture : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public BoardFixture(params string[] levelJson) : this(MakeTree(levelJson))
    {
    }

    /// <summary>A tree of <paramref name="characters"/> x <paramref name="seasons"/> x <paramref name="levels"/>,
    /// every level with the same words; season s of character c rewards 100 + 10·c + s coins.</summary>
    public BoardFixture(int characters, int seasons, int levels, string levelJson)
        : this(MakeTree(characters, seasons, levels, levelJson))
    {
    }

    private BoardFixture(List<charecters> tree)
    {
        GameRoot.ResetStatics();
        World = new World();
        Tree = tree;
        Manager = new GameObject(World, "GameManager").AddComponent(new Darvolinek.Game.Inventory.GameManager { Charecters = Tree });
        var canvas = new GameObject(World, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<Darvolinek.Game.Presentation.PopUpCanvas>();
        canvas.AddComponent<Darvolinek.Game.Presentation.SoundEffect>();
        Gameplay = GameplayBuilder.Build(canvas, GameServices.Load(), Tree);
        GameRoot.ConnectToProfile(Gameplay, Manager);
        Touch = new TouchDriver(World);
    }

    public World World { get; }
    public Darvolinek.Game.Inventory.GameManager Manager { get; }
    public List<charecters> Tree { get; }
    public Gameplay Gameplay { get; }
    public TouchDriver Touch { get; }
    public WordRegion Board => Gameplay.Board;
    public Levels Level(int i) => Tree[0].Seasons[0].level[i];
    public string FolderPath(string name) => _sandbox.PathOf(name);

    public static string Json(string[] answers, string[]? extras = null, int purple = -1)
    {
        var chars = answers.OrderByDescending(a => a.Length).First().Select(c => c.ToString());
        return JsonSerializer.Serialize(new
        {
            Chars = chars,
            OrangeList = answers.Select((a, i) => new { OrangeWord = a, IsPurple = i == purple }),
            YellowList = extras ?? Array.Empty<string>(),
        });
    }

    public Levels Level(int c, int s, int l) => Tree[c].Seasons[s].level[l];

    private static List<charecters> MakeTree(int characters, int seasons, int levels, string json)
    {
        var tree = new List<charecters>();
        for (var ci = 0; ci < characters; ci++)
        {
            var c = new charecters { StartLevelIndext = 1 + ci * seasons * levels, HUDName = "آزمون" };
            for (var si = 0; si < seasons; si++)
            {
                var s = new Seasons { MyCharecter = c, Reward = 100 + 10 * ci + si };
                for (var li = 0; li < levels; li++)
                    s.level.Add(new Levels { charecterID = ci, SessonID = si, levelID = li, MySeason = s, levelData = Levels.Encrypt(json, BuildSettings.LevelKey) });
                c.Seasons.Add(s);
            }
            tree.Add(c);
        }
        return tree;
    }

    private static List<charecters> MakeTree(string[] levels)
    {
        var c = new charecters { StartLevelIndext = 1, HUDName = "آزمون" };
        var s = new Seasons { MyCharecter = c };
        c.Seasons.Add(s);
        for (var i = 0; i < levels.Length; i++)
            s.level.Add(new Levels { levelID = i, MySeason = s, levelData = Levels.Encrypt(levels[i], BuildSettings.LevelKey) });
        return new List<charecters> { c };
    }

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
        using var f = new BoardFixture(BoardFixture.Json(words));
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
}
