/*
 * Turns a parsed description line into drawing on a canvas. Draw looks the line's part name up in
 * one table, and the entry found there reads its settings from Args, fills in defaults and passes
 * them to Scenery, Things, Figures, Animals or a plain canvas shape. Wheat fields and forests are
 * built here from seeded random numbers, so the same settings give the same picture. The table is
 * the class's only state and nothing here changes it once it is filled. Parts paint in the order
 * Draw is called, and a later one covers an earlier one, so a sky belongs before the things in
 * front of it.
 */
namespace Darvolinek.StoryArt;

/// <summary>Every part a description line can name, and what its settings mean (x, y: where; s: scale; flip:
/// facing right; the rest per part).</summary>
public static class Parts
{
    /// <summary>
    /// The fallback of 540 is the middle line that Scenery.Room and Scenery.Lane are also built
    /// around. Parts that start at the left edge, such as jetty and branch, pass 0 instead.
    /// </summary>
    private static double X(Args a, double d = 540) => a.D("x", d);
    /// <summary>
    /// y grows downwards, so the fallback of 900 puts a part low in the foreground, while the
    /// entries for skies pass 200 to 300 and those for buildings 700 to 800.
    /// </summary>
    private static double Y(Args a, double d = 900) => a.D("y", d);
    /// <summary>
    /// A scale of 1 leaves a part at the size its own coordinates are written in.
    /// </summary>
    private static double S(Args a) => a.D("s", 1);

    /// <summary>
    /// Keys match by exact case, so "Tree" finds nothing. The index form of the initialiser lets a
    /// repeated key replace the earlier entry silently instead of throwing, so check that a new
    /// name is free. Some flags switch a thing off and are negated on the way: nosail, dark and
    /// empty. The line part turns underscores in its path into spaces, so d=M0_0_L50_20 is drawn as
    /// M0 0 L50 20. The branch part builds one curve: with its defaults it starts at 0 400 and
    /// continues q250 -40 500 20.
    /// </summary>
    private static readonly Dictionary<string, Action<Canvas, Args>> Table = new(StringComparer.Ordinal)
    {
        // Skies and light
        ["sky"] = (c, a) => Scenery.Sky(c, a.Kind("day")),
        ["sun"] = (c, a) => Scenery.Sun(c, X(a, 780), Y(a, 300), a.D("r", 70), a.S("color", "#ffe2a0")),
        ["moon"] = (c, a) => Scenery.Moon(c, X(a, 800), Y(a, 220), a.D("r", 70), a.Has("crescent")),
        ["stars"] = (c, a) => Scenery.Stars(c, a.I("n", 40), a.I("seed", 1), a.D("below", 600)),
        ["star"] = (c, a) => Things.Star(c, X(a), Y(a, 200), a.D("r", 24), a.S("color", "#fff3dc")),
        ["cloud"] = (c, a) => Scenery.Cloud(c, X(a), Y(a, 200), S(a), a.S("color", "#ffffff"), a.D("o", 0.7)),
        ["rain"] = (c, a) => Scenery.Rain(c, a.I("n", 120), a.I("seed", 1), a.D("o", 0.55)),
        ["fog"] = (c, a) => Scenery.Fog(c, Y(a, 300), a.D("o", 0.5), a.I("seed", 1)),
        ["glow"] = (c, a) => Things.Medallion(c, X(a), Y(a, 500), a.D("r", 200), a.S("color", "#ffd06a")),
        ["tint"] = (c, a) => c.Rect(0, 0, Canvas.Size, Canvas.Size, a.S("color", "#1d1233"), 0, a.D("o", 0.3)),
        ["vignette"] = (c, a) => Scenery.Vignette(c, a.D("o", 0.45)),
        // Ground and water
        ["ground"] = (c, a) => Scenery.Ground(c, Y(a, 720), a.S("far", "#c2613f"), a.S("near", "#8b3d3c"), a.D("wave", 50)),
        ["mountains"] = (c, a) => Scenery.Mountains(c, Y(a, 700), a.S("color", "#7a5a7a"), a.Has("snow"), a.I("seed", 1)),
        ["damavand"] = (c, a) => Scenery.Damavand(c, X(a), Y(a, 700), S(a), a.S("color", "#8a6a8a")),
        ["sea"] = (c, a) => Scenery.Sea(c, Y(a, 620), a.Kind("day")),
        ["shore"] = (c, a) => Scenery.Shore(c, Y(a, 820), a.S("color", "#e8c890")),
        ["tufts"] = (c, a) => Scenery.Tufts(c, Y(a, 760), a.D("h", 300), a.I("n", 30), a.S("color", "#4f7a3a"), a.I("seed", 1)),
        ["flowers"] = (c, a) => Scenery.Flowers(c, Y(a, 760), a.D("h", 300), a.I("n", 30), a.S("colors", "#d64545,#f4f0e8,#f2c462").Split(','), a.I("seed", 1)),
        ["stream"] = (c, a) => Scenery.Stream(c, Y(a, 760), a.S("color", "#5aa0c4"), a.D("w", 60)),
        ["pool"] = (c, a) => Scenery.Pool(c, X(a), Y(a), a.D("rx", 160), a.D("ry", 40)),
        // Buildings and boats
        ["kushk"] = (c, a) => Scenery.Kushk(c, X(a), Y(a, 700), S(a)),
        ["house"] = (c, a) => Scenery.House(c, X(a), Y(a, 700), S(a), a.S("color", "#d2a070"), a.Has("lit")),
        ["serai"] = (c, a) => Scenery.Serai(c, X(a), Y(a, 760), S(a), a.Has("open")),
        ["hut"] = (c, a) => Scenery.Hut(c, X(a), Y(a, 760), S(a), a.Has("lit")),
        ["stonehut"] = (c, a) => Scenery.StoneHut(c, X(a), Y(a, 760), S(a)),
        ["windmill"] = (c, a) => Scenery.Windmill(c, X(a), Y(a, 700), S(a), a.D("turn", 20), a.Has("broken")),
        ["bazaar"] = (c, a) => Scenery.Bazaar(c, Y(a, 760), a.Has("lamps")),
        ["shop"] = (c, a) => Scenery.Shop(c, X(a), Y(a, 800), S(a)),
        ["smithy"] = (c, a) => Scenery.Smithy(c, X(a), Y(a, 760), S(a)),
        ["tent"] = (c, a) => Scenery.Tent(c, X(a), Y(a, 800), S(a), a.S("color", "#d9622e")),
        ["jetty"] = (c, a) => Scenery.Jetty(c, X(a, 0), Y(a, 760), a.D("w", 400)),
        ["ship"] = (c, a) => Scenery.Ship(c, X(a), Y(a, 700), S(a), a.Has("storm")),
        ["lenj"] = (c, a) => Scenery.Lenj(c, X(a), Y(a, 700), S(a), a.Has("flip"), !a.Has("nosail")),
        ["boat"] = (c, a) => Scenery.Boat(c, X(a), Y(a, 700), S(a), a.Has("flip"), a.D("deg", 0)),
        ["room"] = (c, a) => Scenery.Room(c, a.S("wall", "#e8c8a0"), a.S("floor", "#a86a4a"), a.S("window", "#33204e"), Y(a, 760), a.Has("rainy")),
        ["lane"] = (c, a) => Scenery.Lane(c, Y(a, 620), a.Has("stones"), a.Has("mud")),
        // Plants and rocks
        ["tree"] = (c, a) => Things.Tree(c, X(a), Y(a, 760), S(a), a.Kind("green")),
        ["palm"] = (c, a) => Things.Palm(c, X(a), Y(a, 760), S(a), a.Has("flip")),
        ["pine"] = (c, a) => Things.Pine(c, X(a), Y(a, 760), S(a), a.S("color", "#3f6a3a")),
        ["rock"] = (c, a) => Things.Rock(c, X(a), Y(a, 800), S(a), a.S("color", "#8a7a8a")),
        ["wheat"] = (c, a) => Things.Wheat(c, X(a), Y(a), S(a)),
        ["saffron"] = (c, a) => Things.Saffron(c, X(a), Y(a), S(a)),
        ["field"] = Field,
        ["forest"] = Forest,
        // People and animals
        ["person"] = Figures.Person,
        ["camel"] = (c, a) => Animals.Camel(c, X(a), Y(a), S(a), a.Has("flip"), a.S("load", "")),
        ["sheep"] = (c, a) => Animals.Sheep(c, X(a), Y(a), S(a), a.Has("flip"), a.Has("lamb"), a.S("wool", "#f4efe4")),
        ["goat"] = (c, a) => { if (a.Has("asleep")) Animals.GoatAsleep(c, X(a), Y(a), S(a), a.Has("flip"), a.S("color", "#e8dcc8")); else Animals.Goat(c, X(a), Y(a), S(a), a.Has("flip"), a.S("color", "#8a5a3a")); },
        ["horse"] = (c, a) => Animals.Horse(c, X(a), Y(a), S(a), a.Has("flip"), a.S("color", "#7a4a2e")),
        ["squirrel"] = (c, a) => Animals.Squirrel(c, X(a), Y(a), S(a), a.Has("flip")),
        ["bird"] = (c, a) => Animals.Bird(c, X(a), Y(a), S(a), a.Has("flip"), a.S("color", "#3f6ea8"), a.Has("sing")),
        ["chick"] = (c, a) => Animals.Chick(c, X(a), Y(a), S(a)),
        ["crane"] = (c, a) => Animals.Crane(c, X(a), Y(a), S(a), a.Has("flip"), a.Has("fly"), a.Has("hurt")),
        ["gull"] = (c, a) => Animals.Gull(c, X(a), Y(a, 300), S(a), a.Has("flip")),
        ["fish"] = (c, a) => Things.Fish(c, X(a), Y(a), S(a), a.Has("flip")),
        // Things
        ["ball"] = (c, a) => Things.Ball(c, X(a), Y(a), S(a)),
        ["lantern"] = (c, a) => Things.Lantern(c, X(a), Y(a), S(a), !a.Has("dark")),
        ["apple"] = (c, a) => Things.Apple(c, X(a), Y(a), S(a)),
        ["pomegranate"] = (c, a) => Things.Pomegranate(c, X(a), Y(a), S(a)),
        ["bowl"] = (c, a) => Things.Bowl(c, X(a), Y(a), S(a), !a.Has("empty")),
        ["bread"] = (c, a) => Things.Bread(c, X(a), Y(a), S(a)),
        ["letter"] = (c, a) => Things.Letter(c, X(a), Y(a), S(a)),
        ["coin"] = (c, a) => Things.Coin(c, X(a), Y(a), S(a)),
        ["medal"] = (c, a) => Things.Medal(c, X(a), Y(a), S(a)),
        ["carpet"] = (c, a) => Things.Carpet(c, X(a), Y(a), S(a), a.S("color", "#b84d55")),
        ["rug"] = Things.Rug,
        ["basket"] = (c, a) => Things.Basket(c, X(a), Y(a), S(a), a.S("color", "#d64545")),
        ["pot"] = (c, a) => Things.Pot(c, X(a), Y(a), S(a), a.S("color", "#d64545")),
        ["fire"] = (c, a) => Things.Fire(c, X(a), Y(a), S(a)),
        ["oven"] = (c, a) => Things.Oven(c, X(a), Y(a), S(a)),
        ["stump"] = (c, a) => Things.Stump(c, X(a), Y(a), S(a)),
        ["anvil"] = (c, a) => Things.Anvil(c, X(a), Y(a), S(a)),
        ["nest"] = (c, a) => Things.Nest(c, X(a), Y(a), S(a), a.Has("chicks")),
        ["board"] = (c, a) => Things.Board(c, X(a), Y(a), S(a)),
        ["sacks"] = (c, a) => Things.Sacks(c, X(a), Y(a), S(a)),
        ["loom"] = (c, a) => Things.Loom(c, X(a), Y(a), S(a), a.S("color", "#b84d55")),
        ["branch"] = (c, a) => c.Line($"M{Canvas.F(X(a, 0))} {Canvas.F(Y(a, 400))} q{Canvas.F(a.D("w", 500) / 2)} {Canvas.F(-a.D("bend", 40))} {Canvas.F(a.D("w", 500))} {Canvas.F(a.D("drop", 20))}", a.S("color", "#6a4028"), a.D("t", 26)),
        ["line"] = (c, a) => c.Line(a.S("d", "M0 0").Replace('_', ' '), a.S("color", "#c9a36a"), a.D("t", 7), a.D("o", 1)),
        ["blob"] = (c, a) => c.Ellipse(X(a), Y(a), a.D("rx", 100), a.D("ry", 30), a.S("color", "#2a1224"), a.D("o", 1)),
        ["box"] = (c, a) => c.Rect(X(a, 0), Y(a, 0), a.D("w", 100), a.D("h", 100), a.S("color", "#2a1224"), a.D("rx", 0), a.D("o", 1)),
    };

    /// <summary>
    /// Reads the table's own keys, so a part added there is listed with no second place to update.
    /// </summary>
    public static IEnumerable<string> Names => Table.Keys;

    /// <summary>
    /// The one way in to the table. The caller sets the painting order by the order of its calls.
    /// </summary>
    public static void Draw(Canvas c, Args a)
    {
        // An unknown name ends in a FormatException that carries the line number, the exception
        // type the main program catches and reports while it draws a picture.
        if (!Table.TryGetValue(a.Part, out var draw))
            throw new FormatException($"line {a.LineNumber}: no part '{a.Part}'");
        // Exceptions from the part itself pass through unchanged; the one Scenery.Sky throws for
        // an unknown kind, for example, has no line number in it.
        draw(c, a);
    }

    // A field of wheat from y down: a gold band with rows of ears, dry (yellowed) or green (sprouts).
    private static void Field(Canvas c, Args a)
    {
        var y = Y(a, 700);
        var kind = a.Kind("ripe");
        // A kind that matches no case gets the ripe colours without complaint, unlike Scenery.Sky,
        // which throws.
        var (band, ear) = kind switch
        {
            "green" => ("#8aa850", "#6f9a4e"),
            "dry" => ("#c8a868", "#b89848"),
            "ploughed" => ("#8a5a3a", "#6a4028"),
            _ => ("#e0a84a", "#f2c462"),
        };
        // The band reaches from y to the bottom edge, so y has to lie above Canvas.Size. It is
        // painted first because the rows of ears go on top of it.
        c.Rect(0, y, Canvas.Size, Canvas.Size - y, band);
        // The fixed seed makes a rerun give the same field. Each row takes one number from it.
        var rnd = new Random(a.I("seed", 2));
        for (var row = 0; row < 9; row++)
        {
            // t runs from 0 in the farthest row to 1 in the nearest and drives size, spacing and
            // stroke width together.
            var t = row / 8.0;
            // Squaring t crowds the far rows and spreads the near ones. With y 700 and a canvas of
            // 1080, row 0 stands at 720, row 4 at 815 and row 8 at 1100, which is 20 below the
            // edge, so only the upper part of its ears shows.
            var yy = y + 20 + t * t * (Canvas.Size - y);
            var h = 10 + t * 40;
            var d = new System.Text.StringBuilder();
            // The random start between -20 and 10 keeps the ears of neighbouring rows from lining
            // up in columns. The step widens from 14 to 40 towards the viewer. Ploughed land gets
            // flat dashes, 8 to 22 long, in place of leaning stems, so h plays no part there.
            for (var x = -20.0 + rnd.NextDouble() * 30; x < Canvas.Size + 20; x += 14 + t * 26)
                d.Append(kind == "ploughed" ? $"M{Canvas.F(x)} {Canvas.F(yy)} h{Canvas.F(8 + t * 14)} " : $"M{Canvas.F(x)} {Canvas.F(yy)} l{Canvas.F(t * 4)} {Canvas.F(-h)} ");
            // One path holds the whole row, so strokes that cross within it do not add up their
            // opacity.
            c.Line(d.ToString(), ear, 3 + t * 5, 0.9);
        }
    }

    // A wood standing on y: three rows of round-crowned trees, the far rows paler, as the Caspian forests look;
    // in snow, firs with white on their shoulders.
    private static void Forest(Canvas c, Args a)
    {
        var y = Y(a, 720);
        var kind = a.Kind("green");
        // Colours are listed from far to near and picked by row number, so a new kind needs three
        // of them. A kind without a case is drawn green.
        var rows = kind switch
        {
            "snow" => new[] { "#8aa0a0", "#5f7f74", "#3f6a5a" },
            "autumn" => new[] { "#b86a3a", "#d9822e", "#e8a23a" },
            "fog" => new[] { "#b8c4b8", "#9aae9a", "#7f967e" },
            _ => new[] { "#5f8a5a", "#4f7d3e", "#3f6a3a" },
        };
        var rnd = new Random(a.I("seed", 4));
        // The far row comes first so that nearer trees cover it.
        for (var r = 0; r < 3; r++)
        {
            // Only the nearest row stands on y itself: with y 720 the feet are at 630, 675 and
            // 720.
            var baseY = y - 90 + r * 45;
            // Shrinks the far rows: 0.7, 0.85, then 1. Both tree height and spacing use it.
            var k = 0.7 + r * 0.15;
            // The gap after each tree is drawn anew, 90 to 140 times k. Trees take their numbers
            // from one shared sequence, so an extra draw inside the loop would move and resize the
            // trees that follow.
            for (var x = -40.0 + rnd.NextDouble() * 60; x < Canvas.Size + 60; x += (90 + rnd.NextDouble() * 50) * k)
            {
                var h = (360 + rnd.NextDouble() * 150) * k;
                if (kind == "snow")
                {
                    // The scale counts a pine as 300 high at scale 1, and the snow cap below puts
                    // its tip at baseY - h by the same measure, so the two have to change
                    // together.
                    Things.Pine(c, x, baseY, h / 300, rows[r]);
                    // The cap starts at the tip and spreads evenly: for h 400 it goes 48 left and
                    // 96 down, then 96 across in a slight upward bow.
                    c.Path($"M{Canvas.F(x)} {Canvas.F(baseY - h)} l{Canvas.F(-h * 0.12)} {Canvas.F(h * 0.24)} q{Canvas.F(h * 0.12)} {Canvas.F(-h * 0.05)} {Canvas.F(h * 0.24)} 0 z", "#ffffff");
                    continue;
                }
                // The trunk is painted before the crown, which hides its top. For h 400 the trunk
                // is 200 high, while the lower crown circles reach down to 124 and 136 above the
                // foot.
                c.Rect(x - 7 * k, baseY - h * 0.5, 14 * k, h * 0.5, "#5a3a2a");
                var cr = h * 0.3;
                c.Circle(x - cr * 0.5, baseY - h * 0.55, cr * 0.8, rows[r]);
                c.Circle(x + cr * 0.5, baseY - h * 0.58, cr * 0.8, rows[r]);
                c.Circle(x, baseY - h * 0.78, cr, rows[r]);
                // A faint white circle up on the left gives the crown a lit side.
                c.Circle(x - cr * 0.3, baseY - h * 0.86, cr * 0.45, "#ffffff", 0.08);
            }
        }
    }
}
