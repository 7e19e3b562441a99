/*
 * Draws a person from a line of a picture's description. Person looks up a preset Look, applies
 * the line's overrides to a copy and hands it to Draw, which paints from back to front: shadow,
 * robe, head, Face, Headwear, then the arms placed by Hands and the thing held. The helpers share
 * the measures that Draw works out (shoulder line, head centre, head radius, limb reach) and write
 * into the group it has opened, so they make sense only between its Begin and End. Shade serves
 * other drawing code as well.
 */
using static Darvolinek.StoryArt.Canvas;

namespace Darvolinek.StoryArt;

/// <summary>The story's people: one rounded figure (robe, round head, dot eyes, rosy cheeks) dressed by a
/// preset per teller, with a pose for the arms, a mood for the face and a thing in the hand.</summary>
public static class Figures
{
    /// <summary>
    /// Head and Beard are names that Headwear and Face match exactly; one they do not know draws
    /// nothing. HeadColor paints whatever Head names, Accent the belt, and Vest is a colour that
    /// also switches the vest on. Colours that get shaded must be #rrggbb, or their darker parts
    /// come out in the same colour.
    /// </summary>
    public sealed record Look(string Skin, string Robe, string Accent, string Head, string HeadColor,
        string Beard = "none", string BeardColor = "#4a2c1c", bool Glasses = false, bool Child = false, string Vest = "");

    /// <summary>
    /// Keys are matched with case. A new entry can be used by its name at once, and the error for
    /// an unknown figure lists it too.
    /// </summary>
    public static readonly Dictionary<string, Look> Presets = new(StringComparer.Ordinal)
    {
        ["bahram"] = new("#d49a6c", "#9b2f3a", "#f2c462", "turban", "#f4e3c4", "full"),
        ["nasrin"] = new("#f3cfaa", "#d9577a", "#f6d27a", "scarf", "#f6d27a"),
        ["keyvan"] = new("#d8a070", "#f1ead8", "#cfc3a8", "cap", "#8a5a3a", Vest: "#7a5232"),
        ["mehrdad"] = new("#eab98c", "#4f7d3e", "#2f5226", "ranger", "#8a6a3a", "moustache", "#5a3a22"),
        ["parvin"] = new("#e3aa7a", "#3f6ea8", "#284a78", "scarf", "#f2b441"),
        ["arash"] = new("#efc39a", "#e5702e", "#b04a1c", "beanie", "#5a3f7a"),
        ["mansour"] = new("#dda677", "#f1e4c8", "#7b4a8a", "felt", "#5a3a2a", "moustache", "#3a2216", Vest: "#7b4a8a"),
        ["abbas"] = new("#c98c5e", "#2c4a7a", "#1b2f52", "captain", "#1b2f52", "full", "#f4f0e8"),
        ["grandma"] = new("#e8b890", "#6b2f55", "#f2c462", "scarf", "#f4e3c4", Glasses: true),
        ["oldwoman"] = new("#e0a87c", "#7a5a8a", "#4a3a5a", "scarf", "#d8cfc0"),
        ["oldman"] = new("#d8a070", "#8a6a4a", "#5a4030", "bald", "#eeeeee", "full", "#f4f0e8"),
        ["man"] = new("#d49a6c", "#5a7a9a", "#3a5470", "hair", "#3a2216", "short"),
        ["woman"] = new("#eab98c", "#c0604a", "#8a3a2a", "scarf", "#e8a23a"),
        ["smith"] = new("#d8a070", "#6a4a3a", "#3a2a22", "scarf", "#9b2f3a", Vest: "#3a2e2a"),
        ["father"] = new("#d49a6c", "#6a5a4a", "#4a3a2a", "hair", "#3a2216", "full", "#3a2216"),
        ["sailor"] = new("#c98c5e", "#e8e2d4", "#2c4a7a", "hair", "#2a1a12", "short", "#2a1a12"),
        ["boy"] = new("#e3aa7a", "#3aa6a0", "#23706c", "hair", "#3a2216", Child: true),
        ["girl"] = new("#f0c49a", "#e98250", "#b84d55", "scarf", "#f2c462", Child: true),
        ["littlegrandma"] = new("#e8b890", "#6b2f55", "#f2c462", "scarf", "#f4e3c4", Child: true),
    };

    /// <summary>
    /// The preset is the first bare word of the line, so it must stand before flags: "boy flip"
    /// works, while "flip boy" looks for a figure named flip and throws. With no bare word the
    /// figure is "man".
    /// </summary>
    public static void Person(Canvas c, Args a)
    {
        var preset = a.Kind("man");
        if (!Presets.TryGetValue(preset, out var look))
            throw new FormatException($"line {a.LineNumber}: no figure '{preset}' ({string.Join(", ", Presets.Keys)})");
        // A copy, so the shared preset stays as it was. Beard, glasses and vest have no key here
        // and come from the preset; "kid" can make an adult a child, but no word does the reverse.
        look = look with
        {
            Robe = a.S("robe", look.Robe),
            Accent = a.S("accent", look.Accent),
            HeadColor = a.S("headc", look.HeadColor),
            Head = a.S("head", look.Head),
            Skin = a.S("skin", look.Skin),
            Child = look.Child || a.Has("kid"),
        };
        // By default the figure stands at the middle of the 1080-wide picture.
        Draw(c, look, a.D("x", 540), a.D("y", 900), a.D("s", 1), a.Has("flip"),
            a.S("arms", "down"), a.S("mood", "smile"), a.S("hold", "none"), a.Has("back"), a.S("holdc", ""), a.Has("sit"));
    }

    /// <summary>
    /// The point (x, y) is the ground under the figure, and heights above it are negative. An
    /// unknown arms name falls back to hanging arms and an unknown mood to a smile, without an
    /// error.
    /// </summary>
    public static void Draw(Canvas c, Look k, double x, double y, double s, bool flip, string arms, string mood,
        string hold, bool back, string holdColor, bool sit = false)
    {
        c.Begin(x, y, s, flip);
        // A child's shoulders are at 150 units instead of 190, so r is about 0.79. The head is not
        // multiplied by r and is even slightly larger, 44 against 42, which gives a child's
        // proportions.
        var r = k.Child ? 150 / 190.0 : 1;      // how far the limbs reach
        // Standing adult -190, sitting adult -102, standing child -150. Head, robe and hands are
        // measured from this line, so they sink together when the figure sits.
        var sh = -190.0 * r + (sit ? 88 * r : 0); // shoulder line: lower for one sitting cross-legged
        var hy = sh - 48;                        // head centre
        var hr = k.Child ? 44.0 : 42.0;
        c.Ellipse(0, 2, 70 * r, 12, "#2a1224", 0.22); // shadow

        // Hair or scarf behind the head and shoulders.
        if (k.Head == "scarf")
            c.Path($"M{F(-hr - 12)} {F(hy)} C{F(-hr - 14)} {F(hy - hr * 1.5)} {F(hr + 14)} {F(hy - hr * 1.5)} {F(hr + 12)} {F(hy)} " +
                   $"L{F(hr + 30)} {F(sh + 40)} Q0 {F(sh + 58)} {F(-hr - 30)} {F(sh + 40)} Z", k.HeadColor);

        // Feet below the robe of one standing.
        if (!sit)
        {
            c.Ellipse(-20 * r, -4, 17 * r, 9, "#3a2216");
            c.Ellipse(20 * r, -4, 17 * r, 9, "#3a2216");
        }
        // The robe, widening to the hem.
        var hem = sit ? -22.0 : k.Child ? -14.0 : -8.0;
        // Lower edge of the vest, 0.72 of the way from shoulders to hem: for a standing adult -190
        // + 182 * 0.72, about -59. The belt sits higher, at 0.48, about -103.
        var waist = sh + (hem - sh) * 0.72;
        c.Path($"M{F(-40 * r)} {F(sh)} Q0 {F(sh - 14)} {F(40 * r)} {F(sh)} L{F(62 * r)} {F(hem)} Q0 {F(hem + 12)} {F(-62 * r)} {F(hem)} Z", k.Robe);
        if (k.Vest != "")
            c.Path($"M{F(-40 * r)} {F(sh)} Q-20 {F(sh - 8)} -14 {F(sh)} L-22 {F(waist - 10)} L{F(-56 * r)} {F(waist)} Z " +
                   $"M{F(40 * r)} {F(sh)} Q20 {F(sh - 8)} 14 {F(sh)} L22 {F(waist - 10)} L{F(56 * r)} {F(waist)} Z", k.Vest);
        // A faint dark layer over the figure's left half gives the robe a shaded side in any
        // colour. It comes after the vest to shade that too, and before the belt to leave it
        // bright.
        c.Path($"M{F(-40 * r)} {F(sh)} Q{F(-10 * r)} {F(sh - 12)} 0 {F(sh - 10)} L{F(-20 * r)} {F(hem + 4)} Q{F(-40 * r)} {F(hem + 8)} {F(-62 * r)} {F(hem)} Z", "#2a1224", 0.12);
        c.Rect(-50 * r, sh + (hem - sh) * 0.48, 100 * r, 14 * r, k.Accent, 5);
        if (sit)
        {
            // Crossed legs in the lap, the robe over them.
            c.Ellipse(0, -20, 84 * r, 26 * r, k.Vest != "" ? k.Vest : Shade(k.Robe, 0.9));
            // These feet replace the pair under a standing robe and lie over the two ends of the
            // lap.
            c.Ellipse(-52 * r, -14, 16 * r, 9 * r, "#3a2216").Ellipse(52 * r, -14, 16 * r, 9 * r, "#3a2216");
        }

        // Neck and head.
        c.Rect(-12, sh - 18, 24, 24, Shade(k.Skin));
        c.Circle(0, hy, hr, k.Skin);
        // From behind, a disc the size of the head takes the place of the face: the scarf's colour
        // under a scarf, otherwise dark hair.
        if (!back) Face(c, hy, hr, k, mood);
        else c.Circle(0, hy, hr, k.Head == "scarf" ? k.HeadColor : "#3a2216");
        // After the face, because rims and brims lie over the forehead.
        Headwear(c, k, hy, hr, back);

        // Arms: a rounded sleeve from the shoulder to a round hand.
        var (lh, rh) = Hands(arms, r, sh, sit);
        // side is -1 for the left arm and 1 for the right, and pushes shoulder and elbow outwards.
        foreach (var (hx, hyy, side) in new[] { (lh.X, lh.Y, -1), (rh.X, rh.Y, 1) })
        {
            var sx = side * 36 * r;
            // The curve's control point is the middle between shoulder and hand, moved 10 out and
            // 10 down, which bends the elbow. For an adult's hanging right arm the hand is at (54,
            // -90) and the control point at (55, -130).
            c.Line($"M{F(sx)} {F(sh + 14)} Q{F((sx + hx) / 2 + side * 10)} {F((sh + hyy) / 2 + 10)} {F(hx)} {F(hyy)}", k.Robe, 24 * r);
            // The same curve again as a faint dark layer, since the sleeve has the robe's colour
            // and would vanish against it.
            c.Line($"M{F(sx)} {F(sh + 14)} Q{F((sx + hx) / 2 + side * 10)} {F((sh + hyy) / 2 + 10)} {F(hx)} {F(hyy)}", "#2a1224", 24 * r, 0.1);
            c.Circle(hx, hyy, 11 * r + 1, k.Skin);
        }
        if (hold != "none")
        {
            // A thing carried in front sits midway between the hands, for an adult's "hold" at (0,
            // -128); in other poses it goes to the right hand, which flip moves to the other side.
            var at = arms is "hold" or "hug" ? ((lh.X + rh.X) / 2, (lh.Y + rh.Y) / 2) : (rh.X, rh.Y);
            Things.Held(c, hold, at.Item1, at.Item2, r, hy, holdColor);
            // Hands that carry in front close over what they carry.
            if (arms is "hold" or "hug")
                foreach (var (hx, hyy) in new[] { lh, rh }) c.Circle(hx, hyy, 11 * r + 1, k.Skin);
        }
        c.End();
    }

    /// <summary>
    /// Offsets from the middle of the shoulder line, shrunk by r for a child. "up" puts an adult's
    /// hands at -290, just above the bare head's top at -280.
    /// </summary>
    private static ((double X, double Y) L, (double X, double Y) R) Hands(string arms, double r, double sh, bool sit)
    {
        (double, double) P(double px, double py) => (px * r, sh + py * r);
        // Named poses win over sit; only the fallback, which "down" also reaches, differs, with
        // the hands in the lap at 74 below the shoulders instead of hanging at 100.
        return arms switch
        {
            "hold" => (P(-20, 62), P(20, 62)),
            "hug" => (P(-30, 50), P(30, 50)),
            "give" => (P(-50, 95), P(100, 40)),
            "up" => (P(-72, -100), P(72, -100)),
            "wave" => (P(-50, 95), P(78, -95)),
            "point" => (P(-50, 95), P(125, -30)),
            "out" => (P(-105, 35), P(105, 35)),
            "raise" => (P(-50, 95), P(62, -110)),
            "staff" => (P(-50, 95), P(58, 55)),
            "mouth" => (P(-22, 10), P(26, 4)),
            "work" => (P(-40, 70), P(90, 10)),
            _ when sit => (P(-40, 74), P(40, 74)),
            _ => (P(-54, 100), P(54, 100)),
        };
    }

    /// <summary>
    /// Features sit at fixed distances from the head's centre, the same for child and adult; only
    /// the beard's outline follows hr.
    /// </summary>
    private static void Face(Canvas c, double hy, double hr, Look k, string mood)
    {
        const string eye = "#2b1620";
        var ey = hy - 2;
        if (mood is "closed" or "sing" or "sleep")
        {
            c.Line($"M-20 {F(ey)} q7 6 14 0", eye, 4);
            c.Line($"M6 {F(ey)} q7 6 14 0", eye, 4);
        }
        else
        {
            c.Circle(-13, ey, 5.5, eye);
            c.Circle(13, ey, 5.5, eye);
            // The glints go over the dots, both moved the same way, so the light seems to come
            // from one side.
            c.Circle(-11.5, ey - 2, 1.8, "#ffffff");
            c.Circle(14.5, ey - 2, 1.8, "#ffffff");
        }
        c.Line($"M1 {F(hy + 4)} q-5 8 2 10", Shade(k.Skin, 0.78), 3.5);
        c.Circle(-24, hy + 14, 8, "#ff7f7a", 0.35);
        c.Circle(24, hy + 14, 8, "#ff7f7a", 0.35);
        if (k.Glasses)
        {
            // Unfilled rings, so the eyes drawn before stay visible. With radius 10 round -13 and
            // 13 they leave a gap from -3 to 3, which the bridge fills.
            c.Circle(-13, ey, 10, "none", 1, "#b8892e", 3);
            c.Circle(13, ey, 10, "none", 1, "#b8892e", 3);
            c.Line($"M-3 {F(ey)} h6", "#b8892e", 3);
        }
        if (k.Beard is "full")
            c.Path($"M{F(-hr + 4)} {F(hy + 2)} C{F(-hr + 6)} {F(hy + hr * 1.5)} {F(hr - 6)} {F(hy + hr * 1.5)} {F(hr - 4)} {F(hy + 2)} " +
                   $"C{F(hr - 14)} {F(hy + 26)} {F(-hr + 14)} {F(hy + 26)} {F(-hr + 4)} {F(hy + 2)} Z", k.BeardColor);
        if (k.Beard is "short")
            c.Path($"M{F(-hr + 8)} {F(hy + 10)} C{F(-hr + 10)} {F(hy + hr * 1.1)} {F(hr - 10)} {F(hy + hr * 1.1)} {F(hr - 8)} {F(hy + 10)} " +
                   $"C{F(hr - 16)} {F(hy + 24)} {F(-hr + 16)} {F(hy + 24)} {F(-hr + 8)} {F(hy + 10)} Z", k.BeardColor, 0.9);
        // A moustache in the colour of a full beard would not show on it, so the white beard,
        // known by its exact colour text, gets a slightly darker one.
        if (k.Beard is "full" or "moustache")
            c.Path($"M-16 {F(hy + 17)} q16 -9 32 0 q-16 6 -32 0 z", k.BeardColor == "#f4f0e8" ? "#e0dcd2" : k.BeardColor);
        var my = hy + 22;
        // After the beard, which would cover the mouth. The mouth is chosen apart from the eyes:
        // "closed" shuts the eyes but smiles, "sing" shuts them with an open mouth, "wow" keeps
        // them open, and "sad" adds a tear.
        switch (mood)
        {
            case "sad": c.Line($"M-9 {F(my + 3)} q9 -7 18 0", "#7a2b34", 4); c.Ellipse(-16, ey + 12, 3, 5, "#7fc4e8"); break;
            case "sing" or "wow": c.Ellipse(0, my, 6, 8, "#7a2b34"); break;
            case "sleep": c.Line($"M-6 {F(my)} h12", "#7a2b34", 3.5); break;
            default: c.Line($"M-11 {F(my - 2)} q11 10 22 0", "#7a2b34", 4); break;
        }
    }

    private static void Headwear(Canvas c, Look k, double hy, double hr, bool back)
    {
        // Top of the bare head. Hat curves aim well above it because a curve does not reach its
        // control points: the turban's lie 40 higher, yet it rises only about 21.
        var top = hy - hr;
        switch (k.Head)
        {
            case "turban":
                c.Path($"M{F(-hr - 6)} {F(hy - 6)} C{F(-hr - 10)} {F(top - 40)} {F(hr + 10)} {F(top - 40)} {F(hr + 6)} {F(hy - 6)} C{F(hr - 10)} {F(hy - 22)} {F(-hr + 10)} {F(hy - 22)} {F(-hr - 6)} {F(hy - 6)} Z", k.HeadColor);
                c.Line($"M{F(-hr)} {F(hy - 18)} C{F(-hr / 2)} {F(top - 16)} {F(hr / 2)} {F(top - 16)} {F(hr)} {F(hy - 18)}", "#e0c79c", 6);
                c.Circle(0, hy - 22, 7, "#d9621f");
                break;
            case "scarf":
                // The rim round the face, drawn over the forehead.
                c.Path($"M{F(-hr - 4)} {F(hy + 6)} C{F(-hr - 8)} {F(top - 26)} {F(hr + 8)} {F(top - 26)} {F(hr + 4)} {F(hy + 6)} " +
                       $"C{F(hr - 4)} {F(hy - 30)} {F(-hr + 4)} {F(hy - 30)} {F(-hr - 4)} {F(hy + 6)} Z", k.HeadColor);
                c.Line($"M{F(-hr + 4)} {F(hy - 22)} C{F(-hr / 2)} {F(hy - 36)} {F(hr / 2)} {F(hy - 36)} {F(hr - 4)} {F(hy - 22)}", "#2a1224", 3, 0.15);
                // Glasses also bring a pale strip of hair along the scarf's rim, so it has to
                // follow the scarf.
                if (k.Glasses) c.Path($"M{F(-hr + 10)} {F(hy - 20)} C{F(-hr / 2)} {F(hy - 32)} {F(hr / 2)} {F(hy - 32)} {F(hr - 10)} {F(hy - 20)} C{F(hr / 2)} {F(hy - 24)} {F(-hr / 2)} {F(hy - 24)} {F(-hr + 10)} {F(hy - 20)} Z", "#f8f4ee");
                break;
            case "hair":
                c.Path($"M{F(-hr - 2)} {F(hy - 2)} C{F(-hr - 4)} {F(top - 14)} {F(hr + 4)} {F(top - 14)} {F(hr + 2)} {F(hy - 2)} C{F(hr - 6)} {F(hy - 24)} {F(-hr / 3)} {F(hy - 30)} {F(-hr - 2)} {F(hy - 2)} Z", k.HeadColor);
                break;
            case "cap":
                c.Path($"M{F(-hr - 2)} {F(hy - 12)} C{F(-hr)} {F(top - 34)} {F(hr)} {F(top - 34)} {F(hr + 2)} {F(hy - 12)} Z", k.HeadColor);
                c.Rect(-hr - 4, hy - 18, 2 * hr + 8, 10, Shade(k.HeadColor), 5);
                break;
            case "ranger":
                // Brim first, so that the crown stands on it; the band then covers the crown's
                // lower edge.
                c.Ellipse(0, hy - 18, hr + 26, 10, Shade(k.HeadColor));
                c.Path($"M{F(-hr + 6)} {F(hy - 18)} C{F(-hr + 6)} {F(top - 34)} {F(hr - 6)} {F(top - 34)} {F(hr - 6)} {F(hy - 18)} Z", k.HeadColor);
                c.Rect(-hr + 6, hy - 28, 2 * hr - 12, 8, "#4f7d3e");
                break;
            case "beanie":
                c.Path($"M{F(-hr - 3)} {F(hy - 10)} C{F(-hr - 3)} {F(top - 30)} {F(hr + 3)} {F(top - 30)} {F(hr + 3)} {F(hy - 10)} Z", k.HeadColor);
                c.Rect(-hr - 5, hy - 20, 2 * hr + 10, 16, Shade(k.HeadColor), 7);
                c.Circle(0, top - 22, 11, "#f2c462");
                break;
            case "felt":
                c.Path($"M{F(-hr + 4)} {F(hy - 20)} C{F(-hr + 4)} {F(top - 26)} {F(hr - 4)} {F(top - 26)} {F(hr - 4)} {F(hy - 20)} Z", k.HeadColor);
                break;
            case "captain":
                // The crown is always off-white; HeadColor paints only the band.
                c.Path($"M{F(-hr - 6)} {F(hy - 18)} C{F(-hr - 8)} {F(top - 22)} {F(hr + 8)} {F(top - 22)} {F(hr + 6)} {F(hy - 18)} Z", "#f4f0e8");
                c.Rect(-hr - 2, hy - 26, 2 * hr + 4, 12, k.HeadColor, 4);
                c.Path($"M{F(-hr + 6)} {F(hy - 15)} Q0 {F(hy - 2)} {F(hr - 6)} {F(hy - 15)} Z", "#12203a");
                c.Circle(0, hy - 26, 6, "#f2c462");
                break;
            case "bald":
                // Two tufts at the sides, in HeadColor, leave the crown bare.
                c.Path($"M{F(-hr - 2)} {F(hy - 2)} q-4 -18 6 -28 l4 22 z M{F(hr + 2)} {F(hy - 2)} q4 -18 -6 -28 l-4 22 z", k.HeadColor);
                break;
        }
    }

    /// <summary>The colour a little darker, for the sides of things.</summary>
    public static string Shade(string hex, double by = 0.82)
    {
        // Gradients, "none" and short forms such as #abc pass through unchanged.
        if (!hex.StartsWith('#') || hex.Length != 7) return hex;
        int Ch(int i) => (int)Math.Round(Convert.ToInt32(hex.Substring(i, 2), 16) * by);
        // Each channel is scaled and rounded alone: #d49a6c at 0.82 gives #ae7e59. The clamp keeps
        // a factor above 1 within two hex digits.
        return $"#{Math.Clamp(Ch(1), 0, 255):x2}{Math.Clamp(Ch(3), 0, 255):x2}{Math.Clamp(Ch(5), 0, 255):x2}";
    }
}
