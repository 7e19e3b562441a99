/*
 * Draws small objects and plants as vector shapes on a Canvas, where a later shape covers an
 * earlier one. Held picks a drawing by name and turns the point of a hand into the offset and
 * scale that drawing needs. Methods such as Ball and Tree open a group with Begin at the given
 * point and scale, draw in fixed coordinates of their own with negative y upwards, and close it
 * with End, so the two calls must stay paired. Rug, Star, Medallion and several cases of Held
 * compute their shapes directly in the caller's coordinates. Nothing is kept here between calls;
 * the canvas is what changes.
 */
using static Darvolinek.StoryArt.Canvas;

namespace Darvolinek.StoryArt;

/// <summary>The small things of the story, each drawn round its own point (a ball at its centre, a lantern at
/// its handle, a pot on its base) at a scale: on the ground of a scene or in a figure's hand.</summary>
public static class Things
{
    /// <summary>A thing in a figure's hand at (x, y) of the figure's own drawing.</summary>
    public static void Held(Canvas c, string thing, double x, double y, double r, double headY, string colour)
    {
        // The offsets move each drawing's own origin to where the hand should grip it. Those
        // multiplied by r grow with the figure, while plain ones such as the ball's -6 stay the
        // same at any scale. An empty colour selects the default in the cases that use colour; the
        // other cases ignore it.
        switch (thing)
        {
            case "ball": Ball(c, x, y - 6, 0.9 * r); break;
            // A held lantern is drawn lit, so its glow spreads over whatever was drawn before it.
            case "lantern": Lantern(c, x, y, 0.8 * r, true); break;
            case "apple": Apple(c, x, y - 6, r); break;
            case "pomegranate": Pomegranate(c, x, y - 8, r); break;
            case "bowl": Bowl(c, x, y + 4, 0.8 * r, true); break;
            case "bread": Bread(c, x, y, 0.7 * r); break;
            case "letter": Letter(c, x, y - 10, 0.8 * r); break;
            case "coin": Coin(c, x, y - 12, 0.8 * r); break;
            case "medal": Medal(c, x, y, 0.9 * r); break;
            case "lamb": Animals.Sheep(c, x + 10 * r, y + 50 * r, 1.05 * r, false, true); break;
            case "chick": Animals.Chick(c, x, y - 10, 0.8 * r); break;
            case "carpet": Carpet(c, x, y - 10, 0.5 * r, colour == "" ? "#b84d55" : colour); break;
            case "wheat": Wheat(c, x, y + 20, 0.8 * r); break;
            case "basket": Basket(c, x, y + 10, 0.7 * r, colour == "" ? "#d64545" : colour); break;
            // The cover is centred on x: at r = 1 it runs from x - 22 to x + 22. The pale strip
            // over its middle stays 4 wide whatever r is.
            case "book": c.Rect(x - 22 * r, y - 16 * r, 44 * r, 30 * r, colour == "" ? "#3aa6a0" : colour, 4).Rect(x - 2, y - 16 * r, 4, 30 * r, "#f4e3c4"); break;
            case "fish": Fish(c, x + 10, y + 20 * r, 0.9 * r, false); break;
            case "rope": c.Line($"M{F(x)} {F(y)} q40 -60 110 -30 q60 30 120 -10", "#c9a36a", 7 * r); break;
            case "ney":
                // The upper end follows headY instead of the hand, so the pipe stays near the face
                // when the hand is moved; only the lower end depends on y.
                c.Line($"M{F(x - 30 * r)} {F(headY + 28)} L{F(x + 70 * r)} {F(y + 30 * r)}", "#d9b26a", 9 * r);
                // The same line again at a quarter opacity darkens the first one, so the two paths
                // must be kept identical.
                c.Line($"M{F(x - 30 * r)} {F(headY + 28)} L{F(x + 70 * r)} {F(y + 30 * r)}", "#8a5a2a", 9 * r, 0.25);
                break;
            // The foot ends at -2 however high the hand is, which keeps it by the figure's ground
            // line. With y = -120 and r = 1 the staff runs from -270 down to -2.
            case "staff": c.Line($"M{F(x + 4)} {F(y - 150 * r)} L{F(x - 6)} {F(-2)}", "#8a5a2a", 10 * r); break;
            // Drawn from the ground upwards, unlike the staff, because the hook is a relative
            // curve that has to continue from the top end.
            case "crook": c.Line($"M{F(x - 4)} {F(-2)} L{F(x + 2)} {F(y - 150 * r)} q4 -34 -30 -30", "#8a5a2a", 9 * r); break;
            case "spade":
                // The handle ends at y + 90r and the blade begins at y + 86r, so they overlap and
                // no gap shows. The blade's own size is in fixed units and does not follow r.
                c.Line($"M{F(x)} {F(y - 70 * r)} L{F(x + 20 * r)} {F(y + 90 * r)}", "#8a5a2a", 9 * r);
                c.Path($"M{F(x + 6 * r)} {F(y + 86 * r)} l30 -4 l6 46 q-18 16 -36 4 z", "#9aa3ab");
                break;
            case "hammer":
                // The handle's top and the underside of the head are both at y - 70r (-92r plus
                // the head's height of 22r); change them together.
                c.Line($"M{F(x)} {F(y)} L{F(x + 10 * r)} {F(y - 70 * r)}", "#8a5a2a", 8 * r);
                c.Rect(x - 12 * r, y - 92 * r, 44 * r, 22 * r, "#5a5f66", 4);
                break;
            case "can":
                c.Path($"M{F(x - 20)} {F(y - 30)} h40 l6 50 h-52 z", "#3aa6a0").Line($"M{F(x + 22)} {F(y - 10)} l40 -30", "#3aa6a0", 8);
                c.Path($"M{F(x - 16)} {F(y - 30)} q16 -26 32 0", "none", 1, "#23706c", 5);
                break;
            case "flowers": Pot(c, x, y + 26, 0.6 * r, "#d64545"); break;
            // An unknown name stops the drawing with an exception instead of leaving the hand
            // empty, so a new thing needs its own case here.
            default: throw new FormatException($"nothing called '{thing}' to hold");
        }
    }

    /// <summary>
    /// A full yellow disc takes two coloured quarters, upper left and lower right. The outline
    /// comes after them so that their edges do not cover it.
    /// </summary>
    public static void Ball(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Circle(0, 0, 30, "#f2c462");
        c.Path("M-30 0 a30 30 0 0 1 30 -30 v30 z", "#d9577a");
        c.Path("M30 0 a30 30 0 0 1 -30 30 v-30 z", "#3aa6a0");
        c.Circle(0, 0, 30, "none", 1, "#7a2b34", 3);
        c.Circle(-10, -12, 6, "#ffffff", 0.5);
        c.End();
    }

    /// <summary>
    /// The origin is at the handle: its curve peaks at 8 - 12 = -4, half way to the control point,
    /// and the body hangs below that.
    /// </summary>
    public static void Lantern(Canvas c, double x, double y, double s, bool lit)
    {
        c.Begin(x, y, s);
        // The glow goes first to lie behind the lantern, centred on the middle of the glass (22 +
        // 48 / 2 = 46).
        if (lit) c.Circle(0, 46, 120, c.Radial("0:#ffe9a8:0.75", "0.4:#ffd06a:0.3", "1:#ffb040:0"));
        c.Line("M-14 8 q14 -24 28 0", "#5a3a2a", 5);
        c.Path("M-20 10 h40 l-6 12 h-28 z", "#7a4a2a");
        c.Rect(-18, 22, 36, 48, lit ? "#ffe08a" : "#c8b890", 8);
        c.Line("M-6 24 v44 M6 24 v44", "#7a4a2a", 3, 0.6);
        // The flame follows the bars, so it shows in front of them.
        if (lit) c.Ellipse(0, 48, 6, 10, "#fff6d0");
        c.Path("M-22 70 h44 l-6 10 h-32 z", "#7a4a2a");
        c.End();
    }

    /// <summary>
    /// The origin is inside the fruit, with the stalk and leaf above it, so a caller places the
    /// apple by its body and not by its base.
    /// </summary>
    public static void Apple(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M0 -14 C-30 -30 -40 10 -16 26 C-8 30 8 30 16 26 C40 10 30 -30 0 -14 Z", "#d83a3a");
        c.Circle(-10, -6, 6, "#ffffff", 0.4);
        c.Line("M0 -14 q2 -10 6 -16", "#5a3a22", 4);
        c.Path("M4 -24 q14 -10 22 -2 q-10 8 -22 2 z", "#5a9a4a");
        c.End();
    }

    /// <summary>
    /// The crown overlaps the top of the disc, which reaches -26, so the two read as one fruit.
    /// </summary>
    public static void Pomegranate(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Circle(0, 0, 26, "#b8283a");
        c.Path("M-8 -24 l4 -10 l4 6 l4 -6 l4 10 z", "#8a1a2a");
        c.Circle(-9, -8, 6, "#ffffff", 0.3);
        c.End();
    }

    /// <summary>A clay bowl; full holds milk with steam over it.</summary>
    public static void Bowl(Canvas c, double x, double y, double s, bool full)
    {
        // The origin lies between rim and base: the rim is at -14 and the base at 20, so a bowl
        // set on a surface needs y raised by 20 times s.
        c.Begin(x, y, s);
        if (full)
        {
            // The steam starts at -22, just above the top of the mouth ellipse (-14 - 7 = -21), so
            // it does not cross the milk.
            c.Line("M-8 -22 q-8 -14 0 -26 q8 -12 0 -24", "#ffffff", 4, 0.6);
            c.Line("M10 -22 q-8 -14 0 -26", "#ffffff", 4, 0.5);
        }
        c.Path("M-32 -14 h64 q-6 34 -32 34 q-26 0 -32 -34 z", "#c2613f");
        // One ellipse serves as the milk's surface or as the dark inside of an empty bowl.
        c.Ellipse(0, -14, 32, 7, full ? "#fbf4e6" : "#8b3d3c");
        c.Line("M-24 0 q24 10 48 0", "#f2c462", 3, 0.8);
        c.End();
    }

    public static void Bread(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Ellipse(0, 0, 46, 22, "#d9963e");
        c.Ellipse(0, -3, 40, 16, "#eab05a");
        foreach (var dx in new[] { -22, -8, 6, 20 }) c.Circle(dx, -3, 2.5, "#a8642a");
        c.End();
    }

    /// <summary>
    /// The blue shape is wider than the paper and is drawn first, so it shows as a border round it.
    /// </summary>
    public static void Letter(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-44 -8 q20 -26 44 -20 q30 -6 46 20 l-4 34 h-84 z", "#3f6ea8");
        c.Rect(-30, -22, 60, 40, "#fbf4e6", 3, 1, "#d8cfc0", 2);
        c.Line("M-22 -10 h44 M-22 0 h36 M-22 10 h40", "#8a7a6a", 3, 0.7);
        c.End();
    }

    /// <summary>
    /// The white glow reaches 60, two and a half times the coin's radius of 24, so leave room round
    /// it.
    /// </summary>
    public static void Coin(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Circle(0, 0, 60, c.Radial("0:#ffffff:0.8", "1:#ffffff:0"));
        c.Circle(0, 0, 24, "#d8dde2", 1, "#9aa3ab", 4);
        c.Path("M-6 -12 a12 12 0 1 0 10 18 a9 9 0 1 1 -10 -18 z", "#8a939b");
        c.Circle(8, -6, 3, "#8a939b");
        c.End();
    }

    /// <summary>
    /// The origin is the disc's centre; the ribbon rises to -50 and its lower end runs behind the
    /// disc.
    /// </summary>
    public static void Medal(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-16 -50 l10 30 h12 l10 -30 z", "#3aa6a0");
        c.Circle(0, 0, 24, "#c8743a", 1, "#8a4a22", 4);
        c.Path("M0 -12 l4 8 l9 1 l-7 6 l2 9 l-8 -5 l-8 5 l2 -9 l-7 -6 l9 -1 z", "#f2c462");
        c.End();
    }

    /// <summary>
    /// Seen flat from above and centred on the origin; Rug draws the slanted view.
    /// </summary>
    public static void Carpet(Canvas c, double x, double y, double s, string colour)
    {
        c.Begin(x, y, s);
        c.Rect(-80, -50, 160, 100, colour, 4);
        c.Rect(-68, -38, 136, 76, "none", 0, 1, "#f2c462", 6);
        c.Path("M0 -26 l24 26 l-24 26 l-24 -26 z", "#2c4a7a");
        c.Circle(0, 0, 8, "#f2c462");
        // Each step adds one tassel at the bottom edge and one at the top. Steps of 12 from -76
        // give 13 of each, the last at 68.
        for (var i = -76; i <= 76; i += 12) c.Line($"M{i} 50 v10 M{i} -50 v-10", "#f4e3c4", 3);
        c.End();
    }

    /// <summary>A carpet laid on the ground, seen from a low angle; "figures" weaves a tree, a river, a caravan
    /// and a star into it.</summary>
    public static void Rug(Canvas c, Args a)
    {
        // The point is the rug's centre. With the defaults it covers y from 840 to 960.
        var (x, y, w, h) = (a.D("x", 540), a.D("y", 900), a.D("w", 420), a.D("h", 120));
        var colour = a.S("color", "#b84d55");
        // The far edge is drawn in by this much at each end to suggest depth: a width of 420 gives
        // 50.4, so the top edge is 319.2 long and the bottom one 420.
        var d = w * 0.12;
        c.Path($"M{F(x - w / 2 + d)} {F(y - h / 2)} H{F(x + w / 2 - d)} L{F(x + w / 2)} {F(y + h / 2)} H{F(x - w / 2)} Z", colour);
        c.Path($"M{F(x - w / 2 + d + 14)} {F(y - h / 2 + 10)} H{F(x + w / 2 - d - 14)} L{F(x + w / 2 - 18)} {F(y + h / 2 - 10)} H{F(x - w / 2 + 18)} Z", "none", 1, "#f2c462", 6);
        if (a.Has("figures"))
        {
            // The figures' sizes follow the height alone, with 1 at the default 120, while their
            // places along the rug follow its width. A wide, low rug therefore spreads small
            // figures apart.
            var s = h / 120;
            Tree(c, x - w * 0.3, y + 24 * s, 0.22 * s, "green");
            c.Line($"M{F(x - w * 0.16)} {F(y + 34 * s)} q20 -30 0 -60", "#7fc4e8", 8 * s);
            Animals.Camel(c, x + w * 0.05, y + 30 * s, 0.22 * s, false);
            Star(c, x + w * 0.28, y - 6 * s, 26 * s, "#f2c462");
        }
        else c.Path($"M{F(x)} {F(y - h / 2 + 20)} l{F(w * 0.12)} {F(h / 2 - 20)} l{F(-w * 0.12)} {F(h / 2 - 20)} l{F(-w * 0.12)} {F(-h / 2 + 20)} z", "#2c4a7a");
    }

    /// <summary>
    /// Four points at distance r are joined by curves whose control points lie only 0.18 r from the
    /// centre along each axis, which pulls the sides inwards. The glow reaches 2.2 r, so r = 26
    /// needs about 57 all round.
    /// </summary>
    public static void Star(Canvas c, double x, double y, double r, string colour)
    {
        c.Circle(x, y, r * 2.2, c.Radial($"0:{colour}:0.6", $"1:{colour}:0"));
        c.Path($"M{F(x)} {F(y - r)} Q{F(x + r * 0.18)} {F(y - r * 0.18)} {F(x + r)} {F(y)} Q{F(x + r * 0.18)} {F(y + r * 0.18)} {F(x)} {F(y + r)} " +
               $"Q{F(x - r * 0.18)} {F(y + r * 0.18)} {F(x - r)} {F(y)} Q{F(x - r * 0.18)} {F(y - r * 0.18)} {F(x)} {F(y - r)} Z", colour);
    }

    /// <summary>
    /// The origin is at the foot of the stalks, and the ears rise to about -177 before scaling.
    /// </summary>
    public static void Wheat(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        foreach (var (dx, deg) in new[] { (-14.0, -14.0), (0.0, 0.0), (14.0, 14.0) })
        {
            // An inner group leans each stalk about its own foot, so stalk and grains turn
            // together and the grain positions can be written as if upright.
            c.Begin(dx, 0, 1, false, deg);
            c.Line("M0 0 V-120", "#c89a3a", 4);
            for (var i = 0; i < 5; i++)
            {
                // Five pairs climb in steps of 11, the right grain 4 higher than the left so that
                // they alternate; the last pair is at -164 and -168.
                c.Ellipse(-6, -120 - i * 11, 5, 9, "#e8b441");
                c.Ellipse(6, -124 - i * 11, 5, 9, "#e8b441");
            }
            c.End();
        }
        c.End();
    }

    /// <summary>
    /// The fruit is drawn first so that the front of the basket, from -22 down, hides its lower
    /// part. The base is at 22, not at the origin.
    /// </summary>
    public static void Basket(Canvas c, double x, double y, double s, string fruit)
    {
        c.Begin(x, y, s);
        foreach (var dx in new[] { -22, 0, 22 }) c.Circle(dx, -26, 16, fruit);
        c.Path("M-44 -22 h88 l-10 44 h-68 z", "#b07a3a");
        c.Line("M-40 -8 h80 M-36 8 h72", "#8a5a2a", 4);
        c.Line("M-40 -22 q40 -70 80 0", "#8a5a2a", 6);
        c.End();
    }

    /// <summary>
    /// Stems start at -30, behind the rim that covers -38 to -28, so the pot must be drawn after
    /// the flowers or the stems' ends would show.
    /// </summary>
    public static void Pot(Canvas c, double x, double y, double s, string flower)
    {
        c.Begin(x, y, s);
        foreach (var (dx, dy) in new[] { (-18, -60), (6, -74), (24, -56), (-2, -50) })
        {
            c.Line($"M0 -30 L{dx} {dy}", "#4f7a3a", 5);
            // Five petals stand 72 degrees apart at distance 9. Neighbouring centres are about
            // 10.6 apart, less than two radii of 7, so the petals join without gaps.
            foreach (var a in new[] { 0, 72, 144, 216, 288 })
                c.Circle(dx + 9 * Math.Cos(a * Math.PI / 180), dy + 9 * Math.Sin(a * Math.PI / 180), 7, flower);
            c.Circle(dx, dy, 4, "#f2c462");
        }
        c.Ellipse(-24, -34, 14, 8, "#5a9a4a");
        c.Ellipse(24, -32, 14, 8, "#5a9a4a");
        c.Path("M-30 -32 h60 l-8 32 h-44 z", "#c2613f");
        c.Rect(-33, -38, 66, 10, "#a84e32", 3);
        c.End();
    }

    /// <summary>
    /// Unflipped, the head points left: the eye is at -16 and the tail starts at 28.
    /// </summary>
    public static void Fish(Canvas c, double x, double y, double s, bool flip)
    {
        c.Begin(x, y, s, flip);
        c.Path("M-30 0 C-14 -20 16 -20 30 0 C16 20 -14 20 -30 0 Z", "#9ac4d8");
        c.Path("M28 0 l18 -16 v32 z", "#7aa8c0");
        c.Circle(-16, -3, 3.5, "#2b1620");
        c.End();
    }

    public static void Tree(Canvas c, double x, double y, double s, string kind)
    {
        c.Begin(x, y, s);
        // Only the leaf colours are chosen here. A name without a case, such as "apple" or Rug's
        // "green", gets the plain green pair instead of an error.
        var (leaf, leaf2) = kind switch
        {
            "autumn" => ("#d9822e", "#b8603a"),
            "snow" => ("#eef2f4", "#cdd8de"),
            "blossom" => ("#6f9a4e", "#4f7a3e"),
            "dry" => ("#9a9a4e", "#7a7a3e"),
            _ => ("#6f9a4e", "#4f7a3e"),
        };
        c.Path("M-22 0 C-16 -80 -18 -160 -10 -230 L10 -230 C18 -160 16 -80 22 0 Z", "#7a4a2e");
        c.Line("M-4 -170 q-40 -30 -70 -80 M4 -190 q40 -20 64 -70", "#7a4a2e", 14);
        if (kind == "bare")
        {
            c.Line("M-70 -250 q-20 -30 -10 -60 M-60 -240 q20 -40 10 -70 M68 -260 q10 -40 40 -50 M60 -250 q-10 -40 -30 -60 M0 -230 q-6 -60 10 -100", "#7a4a2e", 9);
        }
        else
        {
            // The two darker circles come first and the lighter ones overlap them, giving the
            // crown a shaded back.
            foreach (var (cx, cy, r, col) in new[] { (-80.0, -250.0, 80.0, leaf2), (80.0, -260.0, 84.0, leaf2), (0.0, -320.0, 100.0, leaf), (-60.0, -290.0, 70.0, leaf), (60.0, -300.0, 72.0, leaf) })
                c.Circle(cx, cy, r, col);
            c.Circle(-30, -340, 40, "#ffffff", 0.08);
        }
        // The fixed seed gives each tree of a kind the same dots on each call, so drawing again
        // does not scatter them anew. Adding or reordering draws from rnd would move all the later
        // dots.
        var rnd = new Random(7);
        // An empty string means no fruit or blossom, which also keeps dots off a bare tree.
        var dots = kind switch { "apple" => "#d83a3a", "blossom" => "#f7b6c8", "pomegranate" => "#b8283a", _ => "" };
        if (dots != "")
            for (var i = 0; i < (kind == "blossom" ? 26 : 13); i++)
            {
                var ang = rnd.NextDouble() * Math.PI * 2;
                // The square root spreads the dots evenly over the area; without it they would
                // crowd the middle. A draw of 0.25 gives 60, half the radius, and that inner
                // circle holds a quarter of the area.
                var rr = Math.Sqrt(rnd.NextDouble()) * 120;
                // The disc is stretched to an ellipse over the crown: up to 150 to each side, and
                // from -374 to -206 in height.
                var (px, py) = (Math.Cos(ang) * rr * 1.25, -290 + Math.Sin(ang) * rr * 0.7);
                if (kind == "blossom") c.Circle(px, py, 11, dots).Circle(px, py, 4, "#fff0f4");
                else c.Circle(px, py, 15, dots).Circle(px - 5, py - 5, 4, "#ffffff", 0.4);
            }
        c.End();
    }

    /// <summary>
    /// The foot is at the origin but the trunk leans right, so the crown is centred near x = 38;
    /// flip is handed to the group to turn the lean round.
    /// </summary>
    public static void Palm(Canvas c, double x, double y, double s, bool flip)
    {
        c.Begin(x, y, s, flip);
        c.Path("M-12 0 C-6 -120 10 -220 30 -330 L46 -326 C26 -220 12 -120 14 0 Z", "#8a5a3a");
        for (var i = 0; i < 7; i++) c.Line($"M{-8 + i * 0.5} {-50 - i * 40} l24 -4", "#6a4028", 4, 0.6);
        var top = (x: 38.0, y: -330.0);
        // Each entry holds a leaf's tip and its control point, both relative to the top. The way
        // back uses 0.7 and 0.2 of the control point, and the gap between the two curves is the
        // leaf's width. The first leaf goes from (38, -330) by (-32, -390) to (-112, -290) and
        // returns by (-11, -342).
        foreach (var (dx, dy, cx, cy) in new[] { (-150.0, 40.0, -70.0, -60.0), (150.0, 50.0, 80.0, -60.0), (-120.0, -30.0, -60.0, -80.0), (130.0, -20.0, 70.0, -80.0), (-60.0, 90.0, -50.0, 0.0), (70.0, 100.0, 60.0, 0.0) })
            c.Path($"M{F(top.x)} {F(top.y)} Q{F(top.x + cx)} {F(top.y + cy)} {F(top.x + dx)} {F(top.y + dy)} Q{F(top.x + cx * 0.7)} {F(top.y + cy * 0.2)} {F(top.x)} {F(top.y)} Z", "#4f8a4a");
        c.Circle(top.x - 8, top.y + 14, 9, "#a8642a").Circle(top.x + 8, top.y + 16, 9, "#8a4a22").Circle(top.x, top.y + 24, 9, "#a8642a");
        c.End();
    }

    public static void Pine(Canvas c, double x, double y, double s, string colour)
    {
        c.Begin(x, y, s);
        c.Rect(-10, -40, 20, 40, "#6a4028");
        c.Path("M0 -300 L-70 -160 H-40 L-100 -40 H100 L40 -160 H70 Z", colour);
        // The left half is traced again in faint black, which shades it whatever colour is passed;
        // its points must match the outline above.
        c.Path("M0 -300 L-70 -160 H-40 L-100 -40 H0 Z", "#000000", 0.1);
        c.End();
    }

    public static void Rock(Canvas c, double x, double y, double s, string colour)
    {
        c.Begin(x, y, s);
        c.Path("M-90 0 C-100 -50 -60 -100 -10 -104 C50 -108 96 -60 94 0 Z", colour);
        // The shaded side repeats the outline's right-hand curve exactly, so the shadow does not
        // spill past the rock's edge.
        c.Path("M-10 -104 C50 -108 96 -60 94 0 H30 C40 -40 20 -80 -10 -104 Z", "#000000", 0.12);
        c.End();
    }

    public static void Fire(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        // The glow reaches 200 from a centre 40 above the ground, so it also lights what was drawn
        // earlier round and below the fire.
        c.Circle(0, -40, 200, c.Radial("0:#ffd06a:0.55", "0.5:#ff9d5c:0.18", "1:#ff9d5c:0"));
        c.Line("M-50 0 L40 -16 M-40 -16 L50 0", "#6a4028", 14);
        // Three flames share a base at -6 and shrink towards the brightest, with tips at -110, -76
        // and -44; the largest has to come first.
        c.Path("M-34 -6 C-44 -50 -10 -70 -4 -110 C14 -80 40 -60 34 -6 Z", "#e9622e");
        c.Path("M-20 -6 C-26 -36 -4 -50 0 -76 C12 -52 26 -40 20 -6 Z", "#f6b041");
        c.Path("M-8 -6 C-10 -22 0 -30 2 -44 C8 -30 14 -22 8 -6 Z", "#fff0c4");
        c.End();
    }

    public static void Oven(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-110 0 C-110 -130 110 -130 110 0 Z", "#c2834f");
        // The highlight meets the dome's top at -98 because a cubic curve with both controls at
        // -130 peaks at three quarters of that, 97.5.
        c.Path("M-110 0 C-110 -130 0 -130 0 -98 C-60 -90 -80 -50 -86 0 Z", "#ffffff", 0.1);
        // Placed after the dome and before the mouth, so the glow falls on the clay without
        // tinting the opening.
        c.Circle(0, -40, 90, c.Radial("0:#ffb040:0.5", "1:#ff7030:0"));
        c.Path("M-40 0 C-40 -56 40 -56 40 0 Z", "#5a1e1e");
        c.Path("M-30 0 C-30 -40 30 -40 30 0 Z", "#f08a2e");
        c.End();
    }

    public static void Stump(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-40 0 L-34 -46 H34 L40 0 Z", "#7a4a2e");
        // The cut face has the same half-width, 34, as the trunk's top edge and is centred on it,
        // so the two meet cleanly.
        c.Ellipse(0, -46, 34, 10, "#c8956a");
        c.Ellipse(0, -46, 18, 5, "none", 1, "#8a5a3a", 2);
        c.End();
    }

    /// <summary>
    /// The foot stands on the origin, the body sits on it at -30, and the top plate overlaps the
    /// body by 2.
    /// </summary>
    public static void Anvil(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Path("M-20 0 h40 l-6 -30 h-28 z", "#3a3f46");
        c.Path("M-60 -30 h100 q30 0 40 -16 h-150 q0 16 10 16 z", "#4a5058");
        c.Rect(-50, -56, 130, 12, "#5a626c", 3);
        c.End();
    }

    public static void Nest(Canvas c, double x, double y, double s, bool chicks)
    {
        c.Begin(x, y, s);
        // The chicks come before the nest so that its front hides their lower parts. Being inside
        // the group, their 0.6 is multiplied by s.
        if (chicks) { Animals.Chick(c, -16, -16, 0.6); Animals.Chick(c, 14, -18, 0.6); }
        c.Path("M-46 -14 q46 40 92 0 q-4 26 -46 28 q-42 -2 -46 -28 z", "#8a5a2a");
        c.Line("M-44 -10 q44 20 88 0 M-38 2 q38 14 76 0", "#b07a3a", 4);
        c.End();
    }

    /// <summary>
    /// The origin is inside the board, which runs from -70 to 50, with the cord rising to -100
    /// above it.
    /// </summary>
    public static void Board(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Rect(-90, -70, 180, 120, "#8a5a2a", 8);
        c.Rect(-80, -60, 160, 100, "#2f4a3a", 4);
        c.Line("M-60 -30 q20 -16 40 0 t40 0 M-60 0 h70 M-60 20 h40", "#f4f0e8", 4, 0.8);
        c.Circle(50, 14, 10, "none", 1, "#f4f0e8", 4);
        c.Line("M-30 -70 l30 -30 l30 30", "#5a3a22", 4);
        c.End();
    }

    public static void Sacks(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        foreach (var (dx, col) in new[] { (-90.0, "#d9622e"), (0.0, "#f2c462"), (90.0, "#9b2f3a") })
        {
            c.Path($"M{dx - 40} 0 C{dx - 48} -50 {dx - 36} -70 {dx - 30} -74 H{dx + 30} C{dx + 36} -70 {dx + 48} -50 {dx + 40} 0 Z", "#c8a878");
            c.Path($"M{dx - 30} -74 Q{dx} -104 {dx + 30} -74 Z", col);
            // This ellipse is the sack's opening and covers the foot of the heap drawn before it;
            // the heap drawn next covers most of the ellipse again, leaving the rim visible round
            // the edge.
            c.Ellipse(dx, -74, 30, 8, Figures.Shade("#c8a878"));
            c.Path($"M{dx - 28} -76 Q{dx} -100 {dx + 28} -76 Q{dx} -70 {dx - 28} -76 Z", col);
        }
        c.End();
    }

    public static void Saffron(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Line("M0 0 V-30", "#5a8a3a", 4);
        // Each petal has its own group at the stalk's top, so it turns about that point and not
        // about the flower's foot.
        foreach (var deg in new[] { -30, 0, 30 })
            c.Begin(0, -30, 1, false, deg).Ellipse(0, -16, 8, 18, "#8a5ab8").End();
        c.Line("M0 -30 l-6 -18 M0 -30 l6 -18", "#e23a2a", 2.5);
        c.End();
    }

    /// <summary>
    /// A soft spot of light with no outline, fading to nothing at r. The colour is placed between
    /// colons in the stop text, so it must not contain one.
    /// </summary>
    public static void Medallion(Canvas c, double x, double y, double r, string colour) =>
        c.Circle(x, y, r, c.Radial($"0:{colour}:0.85", $"0.5:{colour}:0.3", $"1:{colour}:0"));

    public static void Loom(Canvas c, double x, double y, double s, string colour)
    {
        c.Begin(x, y, s);
        c.Rect(-150, -360, 20, 360, "#8a5a2a", 4).Rect(130, -360, 20, 360, "#8a5a2a", 4);
        c.Rect(-160, -370, 320, 20, "#7a4a2e", 6).Rect(-160, -80, 320, 18, "#7a4a2e", 6);
        // The 21 threads run from the underside of the top beam (-370 + 20 = -350) to the cloth's
        // upper edge at -180.
        for (var i = -120; i <= 120; i += 12) c.Line($"M{i} -350 V-180", "#f4e3c4", 2, 0.8);
        // The cloth ends at -80, exactly on the top of the lower beam, so moving either one means
        // moving the other.
        c.Rect(-124, -180, 248, 100, colour);
        c.Rect(-110, -170, 220, 80, "none", 0, 1, "#f2c462", 5);
        c.Path("M0 -160 l30 30 l-30 30 l-30 -30 z", "#2c4a7a");
        c.End();
    }
}
