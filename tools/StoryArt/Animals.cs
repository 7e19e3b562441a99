/*
 * Draws animals as flat shapes on a Canvas that the caller passes in. A method opens one group
 * with Begin, which moves, scales and mirrors what follows, writes its shapes in the animal's own
 * units, and closes the group with End so that later parts of the picture are not moved with it.
 * In those units y is negative upwards and the head lies on the negative x side. Later shapes
 * cover earlier ones, so moving a line can expose a joint or hide a detail. Nothing is kept
 * between calls.
 */
namespace Darvolinek.StoryArt;

/// <summary>The story's animals, standing on their own point (flying ones round their middle), facing left
/// unless flipped.</summary>
public static class Animals
{
    /// <summary>
    /// load is the fill colour of the pack on the hump, not an amount; left out, the camel carries
    /// nothing.
    /// </summary>
    public static void Camel(Canvas c, double x, double y, double s, bool flip, string load = "")
    {
        c.Begin(x, y, s, flip);
        c.Ellipse(0, 2, 110, 12, "#2a1224", 0.2);
        const string body = "#c98a55", dark = "#a86e40";
        // The legs start at -110, inside the body drawn next, so their rounded tops are hidden.
        c.Line("M-70 -110 L-76 0 M-40 -110 L-44 0 M50 -110 L56 0 M80 -110 L84 0", dark, 16);
        c.Path("M-100 -110 C-100 -160 -70 -170 -40 -200 C-10 -230 30 -230 50 -196 C70 -170 100 -170 104 -120 C106 -96 -100 -90 -100 -110 Z", body);
        c.Path("M-98 -134 C-118 -160 -128 -210 -134 -248 L-100 -264 C-96 -220 -80 -180 -62 -150 Z", body);
        c.Path("M-98 -262 C-118 -286 -176 -280 -196 -252 C-204 -236 -190 -222 -168 -226 C-150 -228 -130 -232 -110 -238 Z", body);
        c.Path("M-108 -272 l2 -18 l12 12 z", dark);
        c.Circle(-146, -258, 4.5, "#2b1620");
        c.Line("M-192 -244 q6 -2 8 -8", dark, 3);
        c.Line("M-196 -236 q14 8 26 2", dark, 3);
        c.Line("M104 -130 q16 20 8 50", dark, 6);
        if (load != "")
        {
            // The cloth lies over the hump, so it must follow the body; its band stays gold
            // whatever colour load has.
            c.Path("M-40 -196 h80 l8 50 h-96 z", load);
            c.Line("M-36 -176 h72", "#f2c462", 6);
        }
        c.End();
    }

    /// <summary>A woolly sheep; a lamb is the same, smaller and lighter.</summary>
    public static void Sheep(Canvas c, double x, double y, double s, bool flip, bool lamb = false, string wool = "#f4efe4", string face = "#3a2e2a")
    {
        // lamb changes only the scale: s of 1 becomes 0.7. Scaling is about the ground point, so
        // the feet stay at y, and the colours remain those of wool and face.
        c.Begin(x, y, s * (lamb ? 0.7 : 1), flip);
        c.Ellipse(0, 2, 70, 10, "#2a1224", 0.2);
        c.Line("M-40 -40 V0 M-20 -40 V0 M24 -40 V0 M44 -40 V0", face, 10);
        // The three lowest circles end at -20 (-46 + 26, -50 + 30, -44 + 24), so the wool hides
        // the tops of the legs and leaves their last 20 units showing.
        foreach (var (cx, cy, r) in new[] { (-40.0, -70.0, 30.0), (-10.0, -84.0, 34.0), (24.0, -80.0, 32.0), (48.0, -62.0, 26.0), (-30.0, -46.0, 26.0), (10.0, -50.0, 30.0), (40.0, -44.0, 24.0) })
            c.Circle(cx, cy, r, wool);
        // A half-clear white spot lightens the wool under it, so it suits whatever wool colour is
        // passed.
        c.Circle(-4, -90, 18, "#ffffff", 0.5);
        c.Ellipse(-70, -78, 22, 28, face);
        c.Ellipse(-86, -88, 14, 7, face);
        c.Circle(-76, -82, 3.5, "#ffffff");
        c.End();
    }

    /// <summary>
    /// Body, neck, head and tail take coat; legs, horns and beard keep fixed colours.
    /// </summary>
    public static void Goat(Canvas c, double x, double y, double s, bool flip, string coat)
    {
        c.Begin(x, y, s, flip);
        c.Ellipse(0, 2, 70, 10, "#2a1224", 0.2);
        c.Line("M-40 -40 V0 M-20 -40 V0 M24 -40 V0 M44 -40 V0", "#5a3a22", 9);
        c.Ellipse(0, -64, 64, 34, coat);
        c.Path("M-50 -76 L-76 -110 L-60 -120 L-40 -90 Z", coat);
        c.Ellipse(-76, -118, 20, 16, coat);
        // Both horns are one path with two starts, each inside the head so that no gap shows at
        // the root.
        c.Line("M-80 -130 q-6 -26 16 -36 M-70 -132 q2 -24 22 -28", "#e8dcc8", 6);
        c.Path("M-88 -108 q-4 18 6 24 q4 -10 0 -24 z", "#e8dcc8");
        c.Circle(-80, -120, 3, "#2b1620");
        c.Line("M60 -80 q12 -8 10 -20", coat, 7);
        c.End();
    }

    /// <summary>A goat lying asleep in the yard.</summary>
    public static void GoatAsleep(Canvas c, double x, double y, double s, bool flip, string coat)
    {
        c.Begin(x, y, s, flip);
        // With no legs under it, the body's centre drops from the standing goat's -64 to -24, and
        // its half height of 26 brings it down to the ground.
        c.Ellipse(0, -24, 66, 26, coat);
        c.Ellipse(-60, -36, 20, 16, coat);
        c.Line("M-62 -48 q-6 -20 12 -28", "#e8dcc8", 5);
        c.Line("M-70 -38 q5 4 10 0", "#2b1620", 3);
        c.End();
    }

    public static void Horse(Canvas c, double x, double y, double s, bool flip, string coat = "#7a4a2e")
    {
        c.Begin(x, y, s, flip);
        // Legs a shade darker than the coat: #7a4a2e gives #643d26. Shade hands back anything but
        // #rrggbb unchanged, and then the legs match the body.
        var dark = Figures.Shade(coat);
        c.Ellipse(0, 2, 120, 12, "#2a1224", 0.2);
        c.Line("M-70 -110 L-80 0 M-44 -110 L-40 0 M56 -110 L64 0 M84 -110 L90 0", dark, 16);
        c.Ellipse(0, -140, 110, 50, coat);
        c.Path("M-80 -160 L-130 -260 L-96 -276 L-50 -180 Z", coat);
        c.Path("M-130 -262 C-150 -270 -190 -240 -186 -222 C-182 -210 -160 -214 -140 -228 L-100 -270 Z", coat);
        // The mane overlaps the back of the neck, so it must come after neck and head.
        c.Path("M-96 -276 C-80 -250 -66 -210 -46 -176 L-60 -170 C-80 -200 -100 -240 -108 -270 Z", "#3a2216");
        c.Circle(-140, -248, 4, "#2b1620");
        c.Path("M108 -150 C140 -140 150 -90 136 -60 C130 -90 120 -110 100 -120 Z", "#3a2216");
        c.End();
    }

    public static void Squirrel(Canvas c, double x, double y, double s, bool flip)
    {
        c.Begin(x, y, s, flip);
        const string fur = "#c8743a";
        // The tail goes first so that the body covers its near edge.
        c.Path("M20 -10 C80 -10 90 -80 60 -110 C40 -130 20 -110 36 -90 C56 -70 40 -40 14 -40 Z", "#d98a4a");
        c.Ellipse(0, -30, 24, 32, fur);
        c.Circle(-10, -66, 18, fur);
        c.Path("M-20 -80 l-4 -16 l12 8 z M-4 -82 l2 -16 l8 12 z", fur);
        c.Circle(-16, -68, 3, "#2b1620");
        c.Ellipse(0, -24, 12, 18, "#f0c49a");
        c.End();
    }

    /// <summary>
    /// singing adds three notes ahead of the beak, inside the bird's group, so they scale and flip
    /// with it.
    /// </summary>
    public static void Bird(Canvas c, double x, double y, double s, bool flip, string colour = "#3f6ea8", bool singing = false)
    {
        c.Begin(x, y, s, flip);
        c.Ellipse(0, -22, 30, 22, colour);
        c.Circle(-24, -38, 15, colour);
        c.Path("M-38 -40 l-14 4 l14 4 z", "#f2a23a");
        c.Path("M8 -30 q30 -10 40 6 q-20 10 -40 -6 z", Figures.Shade(colour));
        c.Path("M28 -18 l24 -8 l-4 16 z", Figures.Shade(colour));
        c.Ellipse(-6, -14, 14, 9, "#f4e3c4");
        c.Circle(-28, -41, 3, "#2b1620");
        // The body's underside is at 0 (-22 + 22), so the legs reach 6 units below the given
        // point.
        c.Line("M-6 0 v6 M6 0 v6", "#f2a23a", 3);
        if (singing)
            foreach (var (dx, dy) in new[] { (-70, -70), (-92, -96), (-60, -110) })
                c.Circle(dx, dy, 6, "#f2c462").Line($"M{dx + 5} {dy} v-22 l10 4", "#f2c462", 3);
        c.End();
    }

    /// <summary>
    /// The point is the middle of the body, not the ground: at s 1 and y 900 the chick's underside
    /// is at 920. It cannot be flipped.
    /// </summary>
    public static void Chick(Canvas c, double x, double y, double s)
    {
        c.Begin(x, y, s);
        c.Circle(0, 0, 20, "#f6d04a");
        c.Circle(-4, -20, 13, "#f6d04a");
        c.Path("M-16 -20 l-8 3 l8 3 z", "#e8862e");
        c.Circle(-8, -23, 2.5, "#2b1620");
        c.End();
    }

    /// <summary>A white crane: standing tall, or flying with its wings spread.</summary>
    public static void Crane(Canvas c, double x, double y, double s, bool flip, bool flying, bool hurt = false)
    {
        // y means something different in each pose: the body's centre when flying, the ground
        // under the feet when standing, where the body's centre is 120 units higher. hurt shows
        // only on a standing crane.
        c.Begin(x, y, s, flip);
        if (flying)
        {
            c.Path("M-10 -10 C-60 -90 -150 -110 -200 -80 C-140 -70 -80 -40 -30 0 Z", "#f4f4f0");
            c.Path("M10 -10 C40 -90 140 -110 190 -90 C130 -70 70 -40 30 0 Z", "#e4e4dc");
            c.Path("M-180 -84 C-160 -92 -140 -94 -120 -92 L-150 -76 Z M170 -94 C150 -98 130 -98 110 -94 L140 -80 Z", "#2a2a2a");
            // After both wings, so that the body covers the place where they meet.
            c.Ellipse(0, 0, 60, 18, "#f4f4f0");
            c.Line("M-56 -2 L-140 -20", "#f4f4f0", 8);
            c.Circle(-142, -20, 10, "#f4f4f0");
            c.Circle(-142, -28, 5, "#d83a3a");
            c.Line("M-150 -18 l-26 6", "#3a3a3a", 4);
            c.Line("M56 4 L140 10", "#3a3a3a", 4);
        }
        else
        {
            c.Line("M-6 -90 L-12 0 M10 -90 L16 0", "#3a3a3a", 5);
            c.Ellipse(0, -120, 50, 34, "#f4f4f0");
            c.Path("M30 -130 C60 -130 80 -110 84 -90 C60 -96 40 -100 30 -110 Z", "#3a3a3a");
            c.Line("M-34 -136 C-50 -170 -40 -210 -52 -250", "#f4f4f0", 12);
            c.Circle(-52, -256, 14, "#f4f4f0");
            c.Circle(-52, -266, 6, "#d83a3a");
            c.Path("M-64 -258 l-34 6 l34 4 z", "#4a4a4a");
            c.Circle(-56, -258, 3, "#2b1620");
            if (hurt) c.Rect(-10, -140, 40, 16, "#f2c462", 6, 0.95);
        }
        c.End();
    }

    public static void Gull(Canvas c, double x, double y, double s, bool flip)
    {
        c.Begin(x, y, s, flip);
        // Both wings are one outline, symmetrical about the point, so flip changes only the side
        // of the beak.
        c.Path("M0 0 C-20 -30 -50 -36 -80 -24 C-50 -20 -26 -8 0 10 C26 -8 50 -20 80 -24 C50 -36 20 -30 0 0 Z", "#ffffff");
        c.Path("M-80 -24 C-70 -28 -60 -30 -50 -30 L-64 -20 Z M80 -24 C70 -28 60 -30 50 -30 L64 -20 Z", "#4a4a5a");
        c.Ellipse(0, 4, 10, 8, "#ffffff");
        c.Path("M-6 6 l-10 3 l10 3 z", "#f2a23a");
        c.End();
    }
}
