/*
 * Command-line entry point that redraws the story's SVG pictures and brings story.json up to date.
 * It finds the repository root, reads the options, parses the descriptions, writes the chosen
 * pictures, then rewrites the list. The PNG views come last because they load the SVG files back
 * from disk. It returns 2 for a wrong folder or option, 1 for a description that cannot be read or
 * drawn, and 0 otherwise.
 */
using System.Text;
using Darvolinek.StoryArt;
using SkiaSharp;
using Svg.Skia;

// Draws the story's pictures from their descriptions in tools/StoryArt/pictures.txt into
// content/story/<c>/<NN>-<k>.svg and lists them, in the order described, in content/story/story.json (each
// episode's "Pictures"). Edit a picture's lines and run again to remake it.

var root = FindRoot();
// Tested before the options are read, so --help also needs to run inside the repository.
if (root == null)
{
    Console.Error.WriteLine("run inside the repository (no Darvolinek.slnx above the current folder)");
    return 2;
}
var descriptions = StoryPictures.DescriptionsIn(root);
var storyDir = Path.Combine(root, "content", "story");
string? only = null, sheet = null, viewName = null, viewFile = null;
var cell = 180;
// The guards check that an option's values are there, and ++i then steps over them. An option
// lacking its value, or a --cell that is not a whole number, falls through to the default case and
// is reported as unknown.
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--cell" when i + 1 < args.Length && int.TryParse(args[i + 1], out var px): cell = px; i++; break;
        case "--view" when i + 2 < args.Length: viewName = args[++i]; viewFile = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine("""
                StoryArt: tools/StoryArt/pictures.txt -> content/story/<c>/<NN>-<k>.svg and story.json's "Pictures"
                  --only PREFIXES   draw only the pictures whose name starts so (e.g. 3/02 or 3/02-1,5)
                  --sheet FILE.png  then render every picture (or those of --only) small into one contact sheet, a row per
                                    character
                  --cell PX         the sheet's picture size (default 180)
                  --view NAME FILE  then render one picture (e.g. 1/01-2) at full size into FILE.png
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (--help lists them)");
            return 2;
    }
}

List<Description.Picture> pictures;
// The descriptions are parsed as a whole before drawing, so a malformed line stops the run with no
// file written.
try
{
    pictures = Description.Read(descriptions);
}
catch (FormatException ex)
{
    Console.Error.WriteLine($"pictures.txt: {ex.Message}");
    return 1;
}

long total = 0;
// A picture that fails ends the run here: those before it are already on disk, and story.json is
// left as it was.
foreach (var p in pictures)
{
    if (!Chosen(p.Name, only)) continue;
    string text;
    try
    {
        text = StoryPictures.Draw(p);
    }
    catch (FormatException ex)
    {
        Console.Error.WriteLine($"{p.Name}: {ex.Message}");
        return 1;
    }
    var path = Path.Combine(storyDir, p.Name + ".svg");
    // A name such as 3/02-1 holds a folder, which has to exist before the write.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text, new UTF8Encoding(false));
    total += text.Length;
    Console.WriteLine($"{p.Name}.svg  {text.Length / 1024.0:0.0} KB");
}
Console.WriteLine($"{total / 1024.0:0} KB drawn");
var storyFile = Path.Combine(storyDir, "story.json");
// Gets the full list of pictures, not only the chosen ones, so a run with --only keeps the others
// listed.
File.WriteAllText(storyFile, StoryPictures.ListIn(File.ReadAllText(storyFile), pictures), new UTF8Encoding(false));

// Ignores --only, so it can show a picture written by an earlier run.
if (viewName != null) Render([Path.Combine(storyDir, viewName + ".svg")], viewFile!, 1080, 1);
if (sheet != null)
{
    // Groups by the text before the slash, one row per group, in order of first appearance.
    var rows = pictures.Where(p => Chosen(p.Name, only)).GroupBy(p => p.Name.Split('/')[0]).Select(g => g.Select(p => Path.Combine(storyDir, p.Name + ".svg")).ToList()).ToList();
    RenderSheet(rows, sheet, cell);
}
return 0;

// Without --only everything is chosen. The commas separate whole prefixes: "3/02-1,5" takes names
// starting with 3/02-1, which includes 3/02-10, and names starting with 5.
static bool Chosen(string name, string? only) =>
    only == null || only.Split(',').Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal));

// A single picture is a sheet of one cell, so the border is added: size 1080 gives an image 1092
// wide and high.
static void Render(List<string> files, string png, int size, int columns) =>
    RenderSheet([files], png, size);

static void RenderSheet(List<List<string>> rows, string png, int size)
{
    const int gap = 6;
    // The longest row sets the width, and shorter rows end in background. Three pictures of 180
    // need 3 * 186 + 6 = 564.
    var columns = rows.Max(r => r.Count);
    using var surface = SKSurface.Create(new SKImageInfo(columns * (size + gap) + gap, rows.Count * (size + gap) + gap));
    var canvas = surface.Canvas;
    canvas.Clear(new SKColor(0x4a, 0x23, 0x33));
    for (var r = 0; r < rows.Count; r++)
        for (var c = 0; c < rows[r].Count; c++)
        {
            if (!File.Exists(rows[r][c]))
            {
                Console.Error.WriteLine($"{rows[r][c]} is missing: left blank on the sheet");
                continue;
            }
            using var svg = new SKSvg();
            var picture = svg.Load(rows[r][c]);
            if (picture == null) continue;
            // The order matters: move to the cell, clip in pixels, then scale. Clipping after the
            // scale would measure the cell in picture units. Restore undoes all three for the next
            // cell.
            canvas.Save();
            canvas.Translate(gap + c * (size + gap), gap + r * (size + gap));
            canvas.ClipRect(new SKRect(0, 0, size, size));
            canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
    using var image = surface.Snapshot();
    using var data = image.Encode(SKEncodedImageFormat.Png, 90);
    File.WriteAllBytes(png, data.ToArray());
    Console.WriteLine($"wrote {png}");
}

// Climbs from the current folder to the first one holding the solution file, and gives null once
// the top is passed.
static string? FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Darvolinek.slnx"))) return dir.FullName;
    return null;
}
