/*
 * Draws the backdrops of a picture: sky and weather, land and water, buildings, boats and
 * interiors. The methods keep no state and share only the Canvas they are given, on which a later
 * shape covers an earlier one. Wide scenes work in canvas coordinates, with y as the horizon or
 * ground line. Buildings and boats such as House and Ship open a group with Begin at x, y and
 * scale, draw around an origin near their foot with negative y going up, and must close it with
 * End. Scattered details come from seeded random numbers, so a rerun repeats them. F, which
 * formats numbers for paths, comes from Canvas.
 */
using static Darvolinek.StoryArt.Canvas;

namespace Darvolinek.StoryArt;

/// <summary>The places of the story: skies by the hour, the ground of each place (dunes, hills, fields, sea),
/// and its buildings and boats.</summary>
public static class Scenery
{
    private const int W = Size;

    public static void Sky(Canvas c, string kind)
    {
        // A stop is written as offset:colour, with an optional third field for opacity as in Sun.
        // An unknown kind throws, while Sea falls back to its daytime blue.
        var stops = kind switch
        {
            "dusk" => new[] { "0:#2e1a45", "0.4:#6b2f55", "0.7:#b84d55", "0.88:#e98250", "1:#f6b061" },
            "day" => new[] { "0:#8fbccb", "0.6:#cfe3dc", "1:#fbe9c8" },
            "hot" => new[] { "0:#e9a04e", "0.5:#f6cf84", "1:#fff0c4" },
            "night" => new[] { "0:#170f2c", "0.6:#33204e", "1:#5a3466" },
            "dawn" => new[] { "0:#4a2f5e", "0.45:#c76a7a", "0.75:#f6b38a", "1:#ffe2a8" },
            "fog" => new[] { "0:#cfc6c6", "0.6:#e6ddd6", "1:#f3ede4" },
            "rain" => new[] { "0:#5e5a76", "0.6:#8e889e", "1:#bdb4b8" },
            "storm" => new[] { "0:#141829", "0.6:#2c2b44", "1:#463d58" },
            "golden" => new[] { "0:#e9a955", "0.5:#f7d996", "1:#fff4d6" },
            "cloudy" => new[] { "0:#7d8aa0", "0.6:#b4b8c0", "1:#ddd6cc" },
            _ => throw new FormatException($"no sky '{kind}'"),
        };
        // Covers the whole canvas, so anything drawn before the sky is lost.
        c.Rect(0, 0, W, W, c.Linear(stops));
    }

    public static void Sun(Canvas c, double x, double y, double r, string colour)
    {
        // The halo fades to opacity 0 at its rim, which leaves no visible edge. It is four times
        // the disc, 280 for r 70, and lies under it.
        c.Circle(x, y, r * 4, c.Radial("0:#fff0c4:0.8", "0.3:#ffd68a:0.4", "1:#ff9d5c:0"));
        c.Circle(x, y, r, colour);
    }

    public static void Moon(Canvas c, double x, double y, double r, bool crescent)
    {
        c.Circle(x, y, r * 3.2, c.Radial("0:#fff6dc:0.45", "1:#fff6dc:0"));
        // The crescent is the space between two arcs with the same ends, 1.9 r apart. The outer
        // arc, of radius r, goes the long way round the left. The inner one asks for 0.8 r, too
        // small to span the ends, so SVG enlarges it to 0.95 r. The band is therefore about 0.36 r
        // wide at its thickest.
        if (crescent)
        {
            // The lit edge alone, so that no disc of a guessed sky colour shows over the sky's gradient.
            c.Path($"M{F(x + r * 0.3)} {F(y - r * 0.95)} A{F(r)} {F(r)} 0 1 0 {F(x + r * 0.3)} {F(y + r * 0.95)} A{F(r * 0.8)} {F(r * 0.8)} 0 1 1 {F(x + r * 0.3)} {F(y - r * 0.95)} Z", "#fff4d8");
        }
        else
        {
            c.Circle(x, y, r, "#fff4d8");
            c.Circle(x - r * 0.3, y - r * 0.2, r * 0.18, "#e8dcc0");
            c.Circle(x + r * 0.25, y + r * 0.3, r * 0.12, "#e8dcc0");
        }
    }

    public static void Stars(Canvas c, int n, int seed, double below)
    {
        // Stars take their numbers one after another, so raising n adds new ones and leaves the
        // earlier ones in place.
        var rnd = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            // below is the lowest y a star may reach, which keeps them off the land.
            var (x, y) = (rnd.NextDouble() * W, rnd.NextDouble() * below);
            var r = 1.5 + rnd.NextDouble() * 3;
            // About one star in nine gets the pointed shape, enlarged 2.6 times so that its form
            // can be seen. The others are dots with an opacity between 0.5 and 1.
            if (rnd.Next(9) == 0) Things.Star(c, x, y, r * 2.6, "#fff3dc");
            else c.Circle(x, y, r, "#fff3dc", 0.5 + rnd.NextDouble() * 0.5);
        }
    }

    public static void Cloud(Canvas c, double x, double y, double s, string colour, double opacity)
    {
        c.Begin(x, y, s, opacity: opacity);
        c.Path("M-120 0 C-130 -40 -80 -60 -56 -40 C-50 -90 20 -100 36 -50 C60 -76 110 -60 104 -20 C130 -16 130 0 120 0 Z", colour);
        c.End();
    }

    public static void Rain(Canvas c, int n, int seed, double opacity)
    {
        var rnd = new Random(seed);
        var d = new System.Text.StringBuilder();
        for (var i = 0; i < n; i++)
        {
            // Drops lean 10 to the left as they fall 34, so the range runs 100 past the right
            // edge.
            var (x, y) = (rnd.NextDouble() * (W + 100), rnd.NextDouble() * W);
            d.Append($"M{F(x)} {F(y)} l-10 34 ");
        }
        c.Line(d.ToString(), "#e8f2fa", 4, opacity);
    }

    public static void Fog(Canvas c, double y, double opacity, int seed)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < 6; i++)
        {
            // Banks are 90 apart and shift by less than 40, so they keep their order and spread
            // down from y.
            var yy = y + i * 90 + rnd.NextDouble() * 40;
            var w = 500 + rnd.NextDouble() * 500;
            // Ellipse takes radii, hence the half of w.
            c.Ellipse(-100 + rnd.NextDouble() * 900, yy, w / 2, 34, "#f6f0ea", opacity * 0.6);
        }
        // A veil over the whole canvas, above y as well. With opacity 0.5 the veil and the banks
        // are each drawn at 0.3.
        c.Rect(0, 0, W, W, "#eee8e2", 0, opacity * 0.6);
    }

    /// <summary>Rolling ground from y down: two layers, the far one lighter.</summary>
    public static void Ground(Canvas c, double y, string far, string near, double wave)
    {
        // The upper edge is a wave, and V and H then close the shape along the bottom of the
        // canvas. A wave of 0 makes the edge level.
        c.Path($"M0 {F(y)} C{F(W * 0.2)} {F(y - wave)} {F(W * 0.45)} {F(y - wave * 0.2)} {F(W * 0.6)} {F(y + wave * 0.2)} S{F(W * 0.9)} {F(y - wave)} {W} {F(y - wave * 0.3)} V{W} H0 Z", far);
        // Starting 130 lower leaves a strip of the far layer in view: with y 720 and wave 50 the
        // far edge begins at 720 and the near one at 870.
        var y2 = y + 130;
        c.Path($"M0 {F(y2 + wave * 0.4)} C{F(W * 0.3)} {F(y2 - wave * 0.6)} {F(W * 0.55)} {F(y2)} {F(W * 0.75)} {F(y2 + wave * 0.3)} S{W} {F(y2 - wave * 0.4)} {W} {F(y2 - wave * 0.4)} V{W} H0 Z", near);
    }

    public static void Mountains(Canvas c, double y, string colour, bool snow, int seed)
    {
        var rnd = new Random(seed);
        // Begins off the canvas so that the left edge cuts through a mountain instead of showing
        // its foot.
        var x = -80.0;
        while (x < W + 80)
        {
            var w = 260 + rnd.NextDouble() * 220;
            var h = 180 + rnd.NextDouble() * 200;
            // The peak as x and y. The outline, the shade and the snow are all placed from it.
            var top = (x + w / 2, y - h);
            c.Path($"M{F(x)} {F(y)} Q{F(x + w * 0.3)} {F(y - h * 0.6)} {F(top.Item1 - 20)} {F(top.Item2 + 10)} Q{F(top.Item1)} {F(top.Item2 - 8)} {F(top.Item1 + 20)} {F(top.Item2 + 10)} Q{F(x + w * 0.7)} {F(y - h * 0.6)} {F(x + w)} {F(y)} Z", colour);
            // Darkens the right-hand slope, as if the light came from the left; the buildings
            // below are shaded on the same side.
            c.Path($"M{F(top.Item1)} {F(top.Item2)} Q{F(top.Item1 + 20)} {F(top.Item2 + 10)} {F(top.Item1 + 20)} {F(top.Item2 + 10)} Q{F(x + w * 0.7)} {F(y - h * 0.6)} {F(x + w)} {F(y)} H{F(top.Item1 + 30)} Z", "#000000", 0.1);
            // Takes no random numbers, so switching snow on leaves the mountains' shapes alone.
            if (snow)
                c.Path($"M{F(top.Item1 - 40)} {F(top.Item2 + 50)} Q{F(top.Item1 - 20)} {F(top.Item2 + 4)} {F(top.Item1)} {F(top.Item2)} Q{F(top.Item1 + 20)} {F(top.Item2 + 4)} {F(top.Item1 + 44)} {F(top.Item2 + 54)} l-16 -8 l-12 14 l-14 -16 l-12 12 l-10 -14 z", "#f4f0ee");
            // Moves on by less than the width, so the next mountain overlaps the last 30 percent
            // of this one and no gap opens between them.
            x += w * 0.7;
        }
    }

    /// <summary>Damavand: one tall cone with its snow cap.</summary>
    public static void Damavand(Canvas c, double x, double y, double s, string colour)
    {
        // The origin is the middle of the foot. At scale 1 the cone is 1040 wide and 450 high.
        c.Begin(x, y, s);
        c.Path("M-520 0 C-340 -120 -160 -330 -60 -430 Q0 -470 60 -430 C160 -330 340 -120 520 0 Z", colour);
        // The summit curve has its ends at -430 and its control point at -470, so its middle lies
        // at -450, where this shaded half begins. A change to the outline has to be repeated here
        // and along the top edge of the snow cap.
        c.Path("M0 -450 Q40 -450 60 -430 C160 -330 340 -120 520 0 H80 C120 -160 60 -330 0 -450 Z", "#000000", 0.12);
        c.Path("M-130 -350 C-100 -390 -80 -410 -60 -430 Q0 -470 60 -430 C90 -400 110 -380 140 -344 l-30 -10 l-24 26 l-26 -30 l-28 24 l-26 -28 l-24 30 l-26 -26 l-24 18 z", "#fbf8f4");
        c.End();
    }

    public static void Sea(Canvas c, double y, string kind)
    {
        // Kinds without a colour pair of their own, day among them, get the blue water.
        var (top, bottom) = kind switch
        {
            "storm" => ("#2c3550", "#1a2036"),
            "night" => ("#2a2848", "#181630"),
            "dawn" => ("#d98a7a", "#4a5a8a"),
            "dusk" => ("#c8685a", "#3a3a6a"),
            "fog" => ("#b8c4c8", "#8aa0aa"),
            _ => ("#5aa0b4", "#2f6f8a"),
        };
        c.Rect(0, y, W, W - y, c.Linear($"0:{top}", $"1:{bottom}"));
        // The seed is the whole part of y, so the waves stay the same for a given horizon and
        // change when it moves.
        var rnd = new Random((int)y);
        var rough = kind == "storm";
        for (var i = 0; i < (rough ? 18 : 14); i++)
        {
            var yy = y + 20 + rnd.NextDouble() * (W - y);
            var xx = rnd.NextDouble() * W;
            // Waves widen towards the viewer: in calm water one that lies 400 below the horizon is
            // 50 + 100 = 150 long.
            var w = (rough ? 90 : 50) + (yy - y) * 0.25;
            // q draws a crest and t mirrors it into a trough. In a storm the crest's height
            // follows the wave's width, while in calm water it stays at 8.
            c.Line(rough
                ? $"M{F(xx)} {F(yy)} q{F(w * 0.25)} -{F(w * 0.3)} {F(w * 0.5)} 0 t{F(w * 0.5)} 0"
                : $"M{F(xx)} {F(yy)} q{F(w * 0.25)} -8 {F(w * 0.5)} 0 t{F(w * 0.5)} 0", "#ffffff", rough ? 6 : 4, rough ? 0.5 : 0.3);
        }
    }

    public static void Shore(Canvas c, double y, string colour)
    {
        // Foam first, then the same curve 14 lower in sand, so a thin pale line is left along the
        // water. The two curves must keep matching numbers: y - 40 becomes y - 26, and y + 30
        // becomes y + 44.
        c.Path($"M0 {F(y)} C{W * 0.3} {F(y - 40)} {W * 0.6} {F(y + 30)} {W} {F(y - 20)} V{W} H0 Z", "#ffffff", 0.45);
        c.Path($"M0 {F(y + 14)} C{W * 0.3} {F(y - 26)} {W * 0.6} {F(y + 44)} {W} {F(y - 6)} V{W} H0 Z", colour);
    }

    public static void Tufts(Canvas c, double y, double h, int n, string colour, int seed)
    {
        var rnd = new Random(seed);
        var d = new System.Text.StringBuilder();
        for (var i = 0; i < n; i++)
        {
            // Each tuft is three blades, with roots 8 apart and the outer two leaning outwards.
            var (x, yy) = (rnd.NextDouble() * W, y + rnd.NextDouble() * h);
            d.Append($"M{F(x - 8)} {F(yy)} l-4 -20 M{F(x)} {F(yy)} v-26 M{F(x + 8)} {F(yy)} l5 -18 ");
        }
        c.Line(d.ToString(), colour, 4, 0.8);
    }

    public static void Flowers(Canvas c, double y, double h, int n, string[] colours, int seed)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < n; i++)
        {
            var (x, yy) = (rnd.NextDouble() * W, y + rnd.NextDouble() * h);
            // Flowers grow from 5 at the far edge to nearly 11 at the near one. h is a divisor
            // here, so it must be above zero, and colours needs at least one entry for the pick
            // below.
            var r = 5 + (yy - y) / h * 6;
            var col = colours[rnd.Next(colours.Length)];
            c.Line($"M{F(x)} {F(yy)} v{F(r * 2.4)}", "#4f7a3a", 3);
            // Four petals sit around the centre at distance r. With a radius of 0.8 r they
            // overlap, and the yellow heart drawn last covers the join.
            foreach (var a in new[] { 0, 90, 180, 270 })
                c.Circle(x + r * Math.Cos(a * Math.PI / 180), yy + r * Math.Sin(a * Math.PI / 180), r * 0.8, col);
            c.Circle(x, yy, r * 0.6, "#f2c462");
        }
    }

    /// <summary>A winding stream across the ground, from the far left to the near right.</summary>
    public static void Stream(Canvas c, double y, string colour, double width)
    {
        // One path serves for the bank, the water and the glints, so the three stay aligned.
        var d = $"M-20 {F(y)} C300 {F(y - 30)} 300 {F(y + 90)} 600 {F(y + 110)} S900 {F(y + 200)} 1100 {F(y + 320)}";
        // The bank is a wider stroke under the water: for width 60 it is 81, which leaves about 10
        // in view on either side.
        c.Line(d, "#6a5a3a", width * 1.35, 0.35);
        c.Line(d, colour, width);
        // Written as raw markup because it needs a dash pattern. For width 60 the glints are 48
        // long, 96 apart and 7.2 thick.
        c.Raw($"<path d='{d}' fill='none' stroke='#ffffff' stroke-width='{F(width * 0.12)}' stroke-linecap='round' stroke-dasharray='{F(width * 0.8)} {F(width * 1.6)}' opacity='0.6'/>");
    }

    public static void Pool(Canvas c, double x, double y, double rx, double ry)
    {
        // The larger rim goes first, and the water then covers all but its edge.
        c.Ellipse(x, y, rx + 16, ry + 8, "#b8a070");
        c.Ellipse(x, y, rx, ry, c.Linear("0:#7fc4d8", "1:#3a8aa8"));
        // Two ripples whose lengths follow rx, so they fit a pool of another width, while their
        // height stays fixed.
        c.Line($"M{F(x - rx * 0.5)} {F(y)} q{F(rx * 0.25)} -8 {F(rx * 0.5)} 0 M{F(x + rx * 0.1)} {F(y + ry * 0.4)} q{F(rx * 0.2)} -6 {F(rx * 0.4)} 0", "#ffffff", 4, 0.5);
    }

    public static void Kushk(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Rect(-220, -230, 440, 230, "#f8f0e2");
        c.Rect(-220, -230, 440, 230, "#000000", 0, 0.04);
        c.Path("M-240 -230 L0 -330 L240 -230 Z", "#b84d55");
        c.Path("M0 -330 L240 -230 H0 Z", "#000000", 0.12);
        c.Rect(-250, -240, 500, 16, "#e0d0b8", 4);
        // Four arches stand 100 apart and are 72 wide. Filling and outlining are separate paths so
        // that the turquoise line follows only the curve and not the sides.
        foreach (var ax in new[] { -150, -50, 50, 150 })
        {
            c.Path($"M{ax - 36} 0 V-130 Q{ax} -190 {ax + 36} -130 V0 Z", c.Linear("0:#6b2f55", "1:#c07a6a"));
            c.Path($"M{ax - 36} -130 Q{ax} -190 {ax + 36} -130", "none", 1, "#3aa6a0", 8);
        }
        // The plinth comes last and covers the feet of the arches.
        c.Rect(-240, -8, 480, 16, "#e0d0b8", 4);
        c.End();
    }

    public static void House(Canvas c, double x, double y, double s, string colour, bool lit)
    {
        c.Begin(x, y, s);
        c.Rect(-110, -150, 220, 150, colour, 6);
        c.Rect(-120, -164, 240, 22, Figures.Shade(colour), 6);
        // Shades the right part of the wall. It comes before the windows so that a lit one keeps
        // its full colour.
        c.Rect(40, -150, 70, 150, "#000000", 0, 0.08);
        c.Path("M-30 0 V-70 Q0 -104 30 -70 V0 Z", "#7a4a2e");
        c.Rect(-90, -110, 40, 40, lit ? "#ffd06a" : "#5a3a4a", 6);
        c.Rect(60, -110, 34, 40, lit ? "#ffd06a" : "#5a3a4a", 6);
        c.End();
    }

    public static void Serai(Canvas c, double x, double y, double s, bool open)
    {
        c.Begin(x, y, s);
        const string wall = "#a86a4a";
        c.Rect(-420, -220, 840, 220, wall);
        c.Rect(-440, -260, 70, 260, Figures.Shade(wall), 10);
        c.Rect(370, -260, 70, 260, Figures.Shade(wall), 10);
        c.Rect(-130, -320, 260, 320, Figures.Shade(wall, 0.92));
        // The gateway's fill is what shows between the doors: light when open, dark when shut.
        c.Path("M-90 0 V-170 Q0 -270 90 -170 V0 Z", open ? "#ffc864" : "#5a2a1e");
        // The two door leaves cover the sides as far as 20 from the middle, which leaves a strip
        // of light 40 wide. When shut, a single line marks where they meet.
        if (open) c.Path("M-90 0 V-170 Q-60 -230 -20 -245 V0 Z M90 0 V-170 Q60 -230 20 -245 V0 Z", "#7a4a2e");
        else c.Line("M0 -240 V0", "#3a1a12", 4);
        c.Path("M-90 -170 Q0 -270 90 -170", "none", 1, "#3aa6a0", 10);
        // The windows sit in the plain wall, clear of the gatehouse that ends at 130 and the
        // towers that begin at 370.
        foreach (var wx in new[] { -300, -220, 220, 300 }) c.Path($"M{wx - 18} -90 V-140 Q{wx} -164 {wx + 18} -140 V-90 Z", "#5a2a1e");
        c.End();
    }

    public static void Hut(Canvas c, double x, double y, double s, bool lit)
    {
        c.Begin(x, y, s);
        c.Rect(-140, -160, 280, 160, "#8a5a3a");
        // Draws five plank lines, from -140 to -28, before the door and window so that those cover
        // them.
        for (var yy = -140; yy < 0; yy += 28) c.Line($"M-140 {yy} H140", "#6a4028", 4);
        c.Path("M-180 -150 L0 -290 L180 -150 Z", "#6a3a3a");
        c.Path("M0 -290 L180 -150 H0 Z", "#000000", 0.12);
        c.Rect(-40, -100, 70, 100, "#4a2a1e", 6);
        c.Rect(60, -120, 50, 50, lit ? "#ffd06a" : "#3a2a2a", 6);
        c.End();
    }

    public static void StoneHut(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-150 0 V-150 Q0 -190 150 -150 V0 Z", "#a89a8a");
        // With a fixed seed the stones lie the same way in every hut. The door is painted after
        // them and hides those behind it.
        var rnd = new Random(3);
        for (var i = 0; i < 16; i++) c.Ellipse(-130 + rnd.NextDouble() * 260, -20 - rnd.NextDouble() * 130, 20, 12, "#8a7a6a", 0.6);
        c.Path("M-170 -150 Q0 -210 170 -150 L150 -170 Q0 -230 -150 -170 Z", "#6a5a4a");
        c.Path("M-40 0 V-80 Q0 -120 40 -80 V0 Z", "#5a3a2a");
        c.End();
    }

    public static void Windmill(Canvas c, double x, double y, double s, double turn, bool broken)
    {
        c.Begin(x, y, s);
        c.Path("M-70 0 L-44 -300 H44 L70 0 Z", "#e8d8b8");
        c.Path("M0 -300 H44 L70 0 H0 Z", "#000000", 0.1);
        c.Path("M-56 -300 Q0 -370 56 -300 Z", "#b84d55");
        c.Path("M-22 0 V-60 Q0 -84 22 -60 V0 Z", "#7a4a2e");
        // A group within the group: its origin is the hub at the top of the tower, so turn swings
        // the sails and leaves the tower standing.
        c.Begin(0, -300, 1, false, turn);
        foreach (var a in new[] { 0, 90, 180, 270 })
        {
            // When broken, one sail is missing, the next hangs 14 degrees out of place and the
            // last has faded cloth. The skip comes before Begin, so the groups stay balanced.
            if (broken && a == 90) continue;
            c.Begin(0, 0, 1, false, a + (broken && a == 180 ? 14 : 0));
            c.Line("M0 0 V-210", "#7a4a2e", 10);
            c.Rect(4, -210, 44, 170, "#f4e3c4", 4, broken && a == 270 ? 0.45 : 1, "#7a4a2e", 4);
            c.End();
        }
        c.Circle(0, 0, 16, "#5a3a2a");
        // Two groups are open here: this closes the sails, and the next call closes the mill.
        c.End();
        c.End();
    }

    /// <summary>The covered bazaar: a row of brick arches under turquoise domes, lamps hung in the arches.</summary>
    public static void Bazaar(Canvas c, double y, bool lamps)
    {
        c.Rect(0, y - 420, W, 420, "#c8865a");
        foreach (var (dx, r) in new[] { (160.0, 120.0), (540.0, 170.0), (920.0, 120.0) })
        {
            // A curve of this form rises to three quarters of its control height: for r 170 the
            // control is at 221 and the dome's top about 166 up. The shade and the finial use 0.98
            // r for the same point, so they depend on the 1.3.
            c.Path($"M{F(dx - r)} {F(y - 420)} C{F(dx - r)} {F(y - 420 - r * 1.3)} {F(dx + r)} {F(y - 420 - r * 1.3)} {F(dx + r)} {F(y - 420)} Z", "#3aa6a0");
            c.Path($"M{F(dx)} {F(y - 420 - r * 0.98)} C{F(dx + r * 0.6)} {F(y - 420 - r * 0.9)} {F(dx + r)} {F(y - 420 - r * 0.5)} {F(dx + r)} {F(y - 420)} H{F(dx)} Z", "#000000", 0.12);
            c.Line($"M{F(dx)} {F(y - 420 - r * 0.98)} v-30", "#f2c462", 6);
            c.Circle(dx, y - 420 - r * 0.98 - 34, 8, "#f2c462");
        }
        // The cornice lies across the line where domes and wall meet and hides the seam.
        c.Rect(0, y - 430, W, 20, "#a86a4a");
        // Arches are 180 wide and 225 apart, leaving 45 of wall between them. On a canvas of 1080
        // there are five, the third in the middle at 540.
        for (var ax = 90; ax < W; ax += 225)
        {
            c.Path($"M{ax - 90} {F(y)} V{F(y - 250)} Q{ax} {F(y - 380)} {ax + 90} {F(y - 250)} V{F(y)} Z", "#5a2a3a");
            c.Path($"M{ax - 90} {F(y - 250)} Q{ax} {F(y - 380)} {ax + 90} {F(y - 250)}", "none", 1, "#f2c462", 6);
            if (lamps) Things.Lantern(c, ax, y - 330, 0.7, true);
        }
    }

    /// <summary>A merchant's shop front: carpets hung at the back, a counter, sacks of spice before it.</summary>
    public static void Shop(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-300 0 V-400 Q0 -560 300 -400 V0 Z", "#4a2333");
        c.Path("M-300 -400 Q0 -560 300 -400", "none", 1, "#f2c462", 14);
        // Carpets and lamp are drawn inside the shop's group, so their places and sizes are
        // relative to it: in a shop of scale 0.5 the lamp's 0.8 comes out as 0.4.
        Things.Carpet(c, -160, -270, 0.9, "#b84d55");
        Things.Carpet(c, 20, -300, 1.0, "#2c4a7a");
        Things.Carpet(c, 190, -260, 0.8, "#d9822e");
        Things.Lantern(c, 0, -470, 0.8, true);
        c.End();
    }

    public static void Smithy(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Rect(-200, -240, 400, 240, "#8a6a5a");
        c.Rect(-215, -260, 430, 30, "#5a4a42", 6);
        c.Rect(110, -330, 50, 90, "#5a4a42");
        // The glow falls on the wall and has to come before the hearth's mouth, which is filled
        // twice: first plain, then with a bright centre that fades into it.
        c.Circle(0, -60, 160, c.Radial("0:#ffb040:0.6", "1:#ff7030:0"));
        c.Path("M-70 0 V-140 Q0 -200 70 -140 V0 Z", "#f08a2e");
        c.Path("M-70 0 V-140 Q0 -200 70 -140 V0 Z", c.Radial("0:#ffe08a:0.9", "1:#f08a2e:0"));
        c.End();
    }

    public static void Tent(Canvas c, double x, double y, double s, string colour)
    {
        c.Begin(x, y, s);
        c.Path("M-150 0 L0 -170 L150 0 Z", colour);
        c.Path("M0 -170 L150 0 H0 Z", "#000000", 0.15);
        // The opening is painted after the shaded half, so its right side is not darkened again.
        c.Path("M-40 0 L0 -110 L40 0 Z", "#3a2216");
        c.Line("M0 -170 v-20 M-150 0 l-40 10 M150 0 l40 10", "#8a5a2a", 4);
        c.End();
    }

    public static void Jetty(Canvas c, double x, double y, double w)
    {
        // Here x is the left end of the deck, not its middle, and no group is opened, so the jetty
        // takes a length but no scale.
        c.Rect(x, y - 16, w, 22, "#8a5a3a", 3);
        // Posts stand every 70, starting 20 in: a length of 400 gets six, the last at 370.
        for (var px = x + 20; px < x + w; px += 70)
            c.Rect(px, y, 14, 90, "#6a4028");
        c.Line($"M{F(x)} {F(y - 16)} h{F(w)}", "#a8764a", 4);
    }

    public static void Ship(Canvas c, double x, double y, double s, bool storm)
    {
        // In a storm the whole ship is tilted by 8 degrees, sacks and masts included, since they
        // share its group.
        c.Begin(x, y, s, deg: storm ? -8 : 0);
        c.Path("M-300 -80 H300 L240 0 H-250 Z", "#7a4a2e");
        c.Line("M-290 -62 H290", "#f2c462", 8);
        c.Path("M-240 -80 h90 v-26 h-90 z M60 -80 h120 v-30 h-120 z", "#d9622e");
        Things.Sacks(c, -40, -80, 0.45);
        c.Line("M-60 -80 V-460 M140 -80 V-380", "#5a3a2a", 12);
        // The masts are the same in both cases; only the sails differ, torn in a storm and full in
        // calm weather.
        if (storm)
        {
            c.Path("M-50 -440 Q40 -400 20 -300 L-50 -320 Z", "#f4e3c4");
            c.Path("M-50 -300 Q-10 -260 40 -250 L-50 -200 Z", "#f4e3c4", 0.8);
            c.Path("M150 -360 Q220 -330 190 -250 L150 -240 Z", "#f4e3c4");
        }
        else
        {
            c.Path("M-50 -440 Q80 -340 -50 -180 Z", "#f4e3c4");
            c.Path("M150 -360 Q250 -270 150 -160 Z", "#f4e3c4");
            // Retraces the curve of the large sail as a hem, so it has to follow any change to
            // that sail.
            c.Line("M-50 -440 Q80 -340 -50 -180", "#d8c8a8", 6);
        }
        c.Path("M-60 -470 l40 10 l-40 10 z", "#b84d55");
        c.End();
    }

    /// <summary>A lenj, the Gulf's wooden dhow, its one slanted sail.</summary>
    public static void Lenj(Canvas c, double x, double y, double s, bool flip, bool sail)
    {
        c.Begin(x, y, s, flip);
        c.Path("M-220 -70 C-150 -60 150 -60 250 -110 L190 0 H-170 Z", "#8a5a3a");
        // The gold band follows the hull's upper edge and returns 14 lower, so it must be reshaped
        // together with the hull.
        c.Path("M-220 -70 C-150 -60 150 -60 250 -110 L246 -96 C150 -46 -150 -46 -214 -56 Z", "#f2c462");
        c.Line("M0 -70 V-340", "#5a3a2a", 10);
        // Without the sail its slanted yard goes too, and the bare mast remains.
        if (sail)
        {
            c.Path("M-150 -90 L40 -350 Q130 -200 -150 -90 Z", "#fbf4e6");
            c.Line("M-170 -80 L60 -370", "#5a3a2a", 6);
        }
        c.End();
    }

    public static void Boat(Canvas c, double x, double y, double s, bool flip, double deg)
    {
        // The tilt turns about the group's origin, which lies just above the keel.
        c.Begin(x, y, s, flip, deg);
        c.Path("M-120 -40 H120 Q100 0 70 10 H-70 Q-100 0 -120 -40 Z", "#3aa6a0");
        c.Line("M-118 -40 H118", "#f4e3c4", 8);
        c.End();
    }

    /// <summary>Inside a room: a plain wall with a band of tiles, an arched window onto the night or day (rain
    /// on its panes when rainy), a floor.</summary>
    public static void Room(Canvas c, string wall, string floor, string window, double floorY, bool rainy)
    {
        c.Rect(0, 0, W, W, wall);
        c.Rect(0, floorY, W, W - floorY, floor);
        c.Rect(0, floorY - 10, W, 14, Figures.Shade(wall, 0.8));
        c.Rect(0, floorY - 70, W, 44, "#3aa6a0", 0, 0.55);
        for (var x = 30; x < W; x += 60) c.Path($"M{x} {F(floorY - 66)} l18 18 l-18 18 l-18 -18 z", "#f2c462", 0.8);
        // The window hangs from the floor line, not from the top of the canvas: with floorY 760 it
        // spans 60 to 500. The arch itself peaks 90 below top, at 150, so a higher floor pushes it
        // towards the upper edge.
        var (top, bottom) = (floorY - 700, floorY - 260);
        c.Path($"M380 {F(bottom)} V{F(top + 180)} Q540 {F(top)} 700 {F(top + 180)} V{F(bottom)} Z", "#7a4a2e");
        c.Path($"M400 {F(bottom - 20)} V{F(top + 190)} Q540 {F(top + 30)} 680 {F(top + 190)} V{F(bottom - 20)} Z", window);
        if (rainy)
        {
            var rnd = new Random(11);
            var d = new System.Text.StringBuilder();
            // The drops start no lower than 60 above the frame's foot, so they end before the
            // sill. The window bars are drawn later and cross over them.
            for (var i = 0; i < 26; i++)
                d.Append($"M{F(420 + rnd.NextDouble() * 240)} {F(top + 150 + rnd.NextDouble() * (bottom - top - 210))} l-6 22 ");
            c.Line(d.ToString(), "#c8d8e8", 3, 0.7);
        }
        c.Line($"M540 {F(bottom - 20)} V{F(top + 90)} M400 {F(top + 300)} H680", "#7a4a2e", 8);
        c.Rect(360, bottom - 6, 360, 18, Figures.Shade("#7a4a2e"), 4);
    }

    /// <summary>Village walls of clay along a lane that runs into the distance.</summary>
    public static void Lane(Canvas c, double y, bool stones, bool mud)
    {
        // The walls stand on the lane's edges, which run from the near corners to the far end.
        c.Path($"M0 {F(y - 380)} L420 {F(y - 180)} V{F(y)} L0 {W} Z", "#d2a070");
        c.Path($"M{W} {F(y - 380)} L660 {F(y - 180)} V{F(y)} L{W} {W} Z", "#c08a60");
        // A coping along the wall's top, 30 thick at the near end and 20 at the far end to keep
        // the perspective.
        c.Path($"M0 {F(y - 380)} L420 {F(y - 180)} V{F(y - 160)} L0 {F(y - 350)} Z", "#a86a4a");
        c.Path($"M{W} {F(y - 380)} L660 {F(y - 180)} V{F(y - 160)} L{W} {F(y - 350)} Z", "#96603e");
        // The height of the wall's foot at a given x on the left side, along the line from the far
        // corner (420, y) to the near one (0, W). With y 620 and W 1080, x 210 gives 850. The
        // right wall reuses it with x mirrored.
        double Base(double x) => y + (W - y) * (420 - x) / 420;
        foreach (var (x1, x2) in new[] { (70.0, 190.0), (260.0, 330.0) })
        {
            var (b1, b2) = (Base(x1), Base(x2));
            // Door height grows with the foot's distance below y, so near doors are taller. With y
            // 620, x 70 has its foot near 1003 and a height of 543, of which three quarters, about
            // 407, is the straight side.
            var (h1, h2) = ((b1 - y + 220) * 0.9, (b2 - y + 220) * 0.9);
            c.Path($"M{F(x1)} {F(b1)} V{F(b1 - h1 * 0.75)} Q{F((x1 + x2) / 2)} {F((b1 - h1 + b2 - h2) / 2 - 30)} {F(x2)} {F(b2 - h2 * 0.75)} V{F(b2)} Z", "#7a4a2e");
            c.Path($"M{F(W - x1)} {F(b1)} V{F(b1 - h1 * 0.75)} Q{F(W - (x1 + x2) / 2)} {F((b1 - h1 + b2 - h2) / 2 - 30)} {F(W - x2)} {F(b2 - h2 * 0.75)} V{F(b2)} Z", "#6a3e26");
        }
        c.Path($"M420 {F(y)} H660 L{W} {W} H0 Z", mud ? "#7a5a3a" : "#c8a878");
        // Puddles are placed relative to y and flattened to 0.3 of their width, to look as if they
        // lie on the ground.
        if (mud)
            foreach (var (px, py, r) in new[] { (470.0, 40.0, 40.0), (580.0, 90.0, 60.0), (430.0, 150.0, 70.0) })
                c.Ellipse(px, y + py, r, r * 0.3, "#9ab0c0", 0.6);
        if (stones)
        {
            var rnd = new Random(5);
            for (var row = 0; row < 9; row++)
            {
                // As in a field of wheat, t runs from far to near and its square spaces the rows,
                // from y + 10 down to the bottom edge.
                var t = row / 8.0;
                var yy = y + 10 + t * t * (W - y - 10);
                // Half the row's width: 120 at the far end and 540 at the near end, as wide as the
                // lane is there.
                var half = 120 + t * 420;
                var n = 4 + row;
                for (var i = 0; i < n; i++)
                {
                    // Puts each stone in the middle of its share of the row, plus a nudge of up to
                    // 6. Row 0 has four, at 450, 510, 570 and 630 before the nudge. Their radius
                    // is 0.85 of half a share, which leaves a joint between them.
                    var xx = 540 - half + (i + 0.5) * 2 * half / n + rnd.NextDouble() * 6;
                    c.Ellipse(xx, yy, half / n * 0.85, 6 + t * 18, "#a8a090", 1, "#8a8272", 2);
                }
            }
        }
    }

    /// <summary>
    /// Clear as far as 0.7 of the gradient, then darkening to strength at its end. It covers the
    /// whole canvas and tints only what is already drawn, so it belongs last.
    /// </summary>
    public static void Vignette(Canvas c, double strength) =>
        c.Rect(0, 0, W, W, c.Radial("0:#2a1224:0", "0.7:#2a1224:0", $"1:#2a1224:{F(strength)}"));
}
