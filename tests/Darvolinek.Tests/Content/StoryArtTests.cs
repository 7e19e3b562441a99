/*
 * The story's pictures are checked from three sides: the files, the index and the descriptions
 * they are drawn from. ListedPictures turns story.json into one row for each picture, and each is
 * measured, searched for outside links and rasterised. Other tests compare the index with the
 * folder, and redraw the descriptions to see that files and listing are up to date. The rest try
 * the description parser and the helpers OutsideDependency and Colours on small inputs. The paths
 * hang on RepositoryRoot, so the tests must run from a build inside the repository.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Darvolinek.Game.Art;
using Darvolinek.StoryArt;

namespace Darvolinek.Tests.Content;

/// <summary>The story's pictures under content/story, as story.json lists them: each file there, drawn by the
/// game's own rasteriser into a picture with something in it, made of shapes alone (no text, which would need
/// a font the drawing library does not have, and nothing from outside the file), all of one size.</summary>
public class StoryArtTests
{
    private const int PictureSide = 1080;
    /// <summary>
    /// 65,536 bytes for one picture; the limit below is 10,485,760 bytes for the whole folder,
    /// narration clips and texts included.
    /// </summary>
    private const long MaxPictureBytes = 64 * 1024;
    private const long MaxStoryBytes = 10L * 1024 * 1024;

    /// <summary>
    /// Holds just the fields these tests use, since the serializer skips the others in story.json.
    /// Pictures is null when an episode has no such entry, so readers put an empty list in its
    /// place.
    /// </summary>
    private sealed record Episode(string Text, List<string>? Pictures);
    private sealed record CharacterEpisodes(int Character, List<Episode> Episodes);
    private sealed record Index(List<CharacterEpisodes> Characters);

    /// <summary>
    /// The climb runs once for all tests. A Lazy made this way also keeps an exception, so when the
    /// solution file is not found each later use fails with the same error.
    /// </summary>
    private static readonly Lazy<string> RepositoryRoot = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository was not found");
    });

    // The repository's story folder, not the build output's copy, which keeps files that were renamed since.
    private static readonly Lazy<string> StoryRoot = new(() => Path.Combine(RepositoryRoot.Value, "content", "story"));

    /// <summary>
    /// Deserialize gives null only when the file holds the JSON word null, which the throw turns
    /// into a clear error; a file without any text already fails as bad JSON.
    /// </summary>
    private static Index ReadIndex() =>
        JsonSerializer.Deserialize<Index>(File.ReadAllText(Path.Combine(StoryRoot.Value, "story.json")))
        ?? throw new InvalidDataException("story.json is empty");

    /// <summary>
    /// An episode without pictures adds no row and so passes unseen here; the test that counts two
    /// to four pictures an episode catches it.
    /// </summary>
    public static TheoryData<string> ListedPictures()
    {
        var data = new TheoryData<string>();
        foreach (var e in ReadIndex().Characters.SelectMany(c => c.Episodes))
            foreach (var p in e.Pictures ?? []) data.Add(p);
        return data;
    }

    /// <summary>What keeps a drawing from standing on its own: text, an embedded or linked image, a link or a
    /// url() to anything but the file's own gradients, a style sheet that could import one. Null when none.</summary>
    internal static string? OutsideDependency(string svg)
    {
        // The optional prefix also catches names such as svg:image, and the word boundary keeps a
        // longer name that merely begins with one of these from matching. This check comes first,
        // so an image with a data: link is reported as an element and not as a link.
        if (Regex.IsMatch(svg, "<(\\w+:)?(text|tspan|textPath|image|foreignObject|style|script|font)\\b")) return "an element it cannot draw alone";
        // Also matches xlink:href, as the pattern does not mind what stands before href. '#g0'
        // passes as a link within the drawing, while 'parts.svg#camel' is returned as the fault.
        foreach (Match m in Regex.Matches(svg, "href\\s*=\\s*['\"]([^'\"]*)['\"]"))
            if (!m.Groups[1].Value.StartsWith('#')) return $"a link to {m.Groups[1].Value}";
        foreach (Match m in Regex.Matches(svg, "url\\(\\s*['\"]?([^)'\"]*)"))
            if (!m.Groups[1].Value.StartsWith('#')) return $"url({m.Groups[1].Value})";
        if (svg.Contains("@import", StringComparison.Ordinal)) return "an @import";
        return null;
    }

    /// <summary>How many clearly different colours the pixels hold (each channel in steps of 32).</summary>
    internal static int Colours(byte[] rgba) =>
        Enumerable.Range(0, rgba.Length / 4).Select(i => (rgba[4 * i] >> 5) | (rgba[4 * i + 1] >> 5) << 3 | (rgba[4 * i + 2] >> 5) << 6)
            .Distinct().Count();

    [Theory]
    [MemberData(nameof(ListedPictures))]
    public void A_listed_picture_is_a_square_of_shapes_alone_that_draws_into_something_at_540_px(string picture)
    {
        var path = Path.Combine(StoryRoot.Value, picture);
        Assert.True(File.Exists(path), $"{picture} is listed but missing: remake it with tools/StoryArt");
        var bytes = File.ReadAllBytes(path);
        // The lower bound fails an empty file here, before anything tries to parse it.
        Assert.InRange(bytes.LongLength, 1, MaxPictureBytes);

        // The result is not used, so this step can fail the test only by throwing.
        SvgArt.Check(bytes);
        Assert.Null(OutsideDependency(System.Text.Encoding.UTF8.GetString(bytes)));
        Assert.Equal((PictureSide, PictureSide), SvgRaster.Measure(bytes));

        // Half the drawn side, so the scale is the same both ways. The array has four bytes a
        // pixel, 540 * 540 * 4 = 1,166,400 in all, with opacity last.
        var px = SvgRaster.Rasterise(bytes, 540, 540);
        // Colours keeps the top three bits of each channel, which allows 512 different values at
        // most, so slight shades of one colour do not help a picture reach 24.
        Assert.True(Colours(px) >= 24, $"{picture} draws only {Colours(px)} colours");
        // Opaque from edge to edge: the player shows it on its own, not over another picture.
        for (var i = 3; i < px.Length; i += 4) Assert.Equal(255, px[i]);
    }

    [Fact]
    public void Every_episode_shows_two_to_four_pictures_of_its_own_and_no_picture_is_left_unlisted()
    {
        var listed = new List<string>();
        foreach (var e in ReadIndex().Characters.SelectMany(c => c.Episodes))
        {
            var pictures = e.Pictures ?? [];
            Assert.True(pictures.Count is >= 2 and <= 4, $"{e.Text} has {pictures.Count} pictures");
            // Named after the episode's text and numbered from 1 in showing order: the packs take them in this order.
            var stem = e.Text[..^".txt".Length];
            // For the text 1/02.txt with three pictures this wants 1/02-1.svg, 1/02-2.svg and
            // 1/02-3.svg, in that order and without a gap.
            Assert.Equal(Enumerable.Range(1, pictures.Count).Select(k => $"{stem}-{k}.svg"), pictures);
            listed.AddRange(pictures);
        }
        // The index writes paths with forward slashes, so Windows separators are changed before
        // comparing.
        var onDisk = Directory.EnumerateFiles(StoryRoot.Value, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(StoryRoot.Value, f).Replace('\\', '/'));
        // Fails on a file nobody lists, and also on a picture listed twice, which the folder holds
        // only once.
        Assert.Equal(listed.Order(StringComparer.Ordinal), onDisk.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_pictures_and_their_listing_are_what_the_descriptions_draw()
    {
        var pictures = Description.Read(StoryPictures.DescriptionsIn(RepositoryRoot.Value));
        foreach (var p in pictures)
        {
            var path = Path.Combine(StoryRoot.Value, p.Name + ".svg");
            // The whole text is compared, so Draw must give the same characters on each run; a
            // random or time-based part would break this.
            Assert.True(File.Exists(path) && File.ReadAllText(path) == StoryPictures.Draw(p),
                $"{p.Name}.svg is not what tools/StoryArt/pictures.txt draws: run tools/StoryArt");
        }
        var story = File.ReadAllText(Path.Combine(StoryRoot.Value, "story.json"));
        // Listing again over an index that is up to date must change nothing, so any difference
        // means story.json is behind the descriptions.
        Assert.Equal(story, StoryPictures.ListIn(story, pictures));
    }

    [Fact]
    public void Listing_the_pictures_replaces_an_episodes_old_list_and_leaves_every_other_line_as_written()
    {
        // Three cases in one text: an episode without a list that gains one, one whose three
        // pictures shrink to one, and one that loses its list because nothing describes it. The
        // comma after the clip has to come and go with the list, or the JSON would break. The
        // empty last line keeps the final newline in the comparison.
        const string before = """
            {
              "Episodes": [
                { "Level": 16,
                  "Clip": "1/01.ogg"
                },
                { "Level": 23,
                  "Clip": "1/02.ogg",
                  "Pictures": ["1/02-1.svg", "1/02-2.svg", "1/02-3.svg"]
                },
                { "Level": 30,
                  "Clip": "1/03.ogg",
                  "Pictures": ["1/03-1.svg"]
                }
              ]
            }

            """;
        var pictures = Description.Parse(Lines("== 1/01-1\nsky day\n== 1/01-2\nsky night\n== 1/02-1\nsky dusk\n"));
        Assert.Equal("""
            {
              "Episodes": [
                { "Level": 16,
                  "Clip": "1/01.ogg",
                  "Pictures": ["1/01-1.svg", "1/01-2.svg"]
                },
                { "Level": 23,
                  "Clip": "1/02.ogg",
                  "Pictures": ["1/02-1.svg"]
                },
                { "Level": 30,
                  "Clip": "1/03.ogg"
                }
              ]
            }

            """, StoryPictures.ListIn(before, pictures));
    }

    [Theory]
    [InlineData("== 1/01-1\nsky day\nsun color=#ffe2a0 # the sun, in the house gold\n", "1/01-1:sky,sun")]
    [InlineData(":: dusk\nsky dusk\nground y=700\n== 2/03-2\nuse dusk\nperson grandma\n", "2/03-2:sky,ground,person")]
    [InlineData("== 1/01-5\nsky day\n", "line 1")]
    [InlineData("sky day\n", "line 1")]
    [InlineData("== 1/01-1\nuse nowhere\n", "line 2")]
    public void A_description_reads_into_pictures_of_parts_or_says_which_line_is_wrong(string text, string expected)
    {
        // Success and failure both end up as a string, so one column can expect either. In the
        // second row the two shared dusk parts appear where use stands, ahead of person. Errors
        // are compared by their start, which leaves the wording after the line number free.
        string got;
        try
        {
            got = string.Join(" ", Description.Parse(Lines(text)).Select(p => $"{p.Name}:{string.Join(",", p.Lines.Select(l => l.Part))}"));
        }
        catch (FormatException ex)
        {
            got = ex.Message;
        }
        Assert.StartsWith(expected, got);
    }

    [Fact]
    public void A_colour_after_a_comment_mark_of_its_own_is_not_read()
    {
        // The mark has two uses: right after = it begins a colour, while standing alone it begins
        // a comment. The second setting lies behind the comment mark, so S must give back the
        // fallback passed to it.
        var line = Description.Parse(Lines("== 1/01-1\nsun color=#ffe2a0 # not=#000000\n"))[0].Lines[0];
        Assert.Equal("#ffe2a0", line.S("color", ""));
        Assert.Equal("", line.S("not", ""));
    }

    private static string[] Lines(string text) => text.Split('\n');

    [Fact]
    public void The_story_folder_stays_under_10_MB()
    {
        // Counts whatever lies in the folder, at any depth, not only the files the index lists.
        var total = Directory.EnumerateFiles(StoryRoot.Value, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, MaxStoryBytes);
    }

    /// <summary>
    /// Only the first row stands on its own, as its url(#g0) points to a gradient in the same text.
    /// The data: picture carries its own bytes but is still refused, because image elements are not
    /// allowed at all.
    /// </summary>
    [Theory]
    [InlineData("<svg><rect fill='url(#g0)'/><linearGradient id='g0'/></svg>", null)]
    [InlineData("<svg><text x='0'>سلام</text></svg>", "an element it cannot draw alone")]
    [InlineData("<svg><image href='data:image/png;base64,AAAA'/></svg>", "an element it cannot draw alone")]
    [InlineData("<svg><use xlink:href='parts.svg#camel'/></svg>", "a link to parts.svg#camel")]
    [InlineData("<svg><rect fill='url(http://example.org/p.svg#g)'/></svg>", "url(http://example.org/p.svg#g)")]
    public void A_dependency_on_anything_outside_the_drawing_is_found(string svg, string? found) =>
        Assert.Equal(found, OutsideDependency(svg));

    [Fact]
    public void A_picture_of_one_flat_colour_counts_as_blank()
    {
        var flat = System.Text.Encoding.UTF8.GetBytes("<svg xmlns='http://www.w3.org/2000/svg' width='1080' height='1080'><rect width='1080' height='1080' fill='#4a2333'/></svg>");
        // The fill covers the whole square, so no edge adds a second colour. Its channels 74, 35
        // and 51 shrink to 2, 1 and 1, which makes the single value 2 + 8 + 64 = 74.
        Assert.Equal(1, Colours(SvgRaster.Rasterise(flat, 540, 540)));
    }
}
