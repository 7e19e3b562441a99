using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game;
using Darvolinek.Game.Text;

namespace Darvolinek.Desktop;

/// <summary>
/// A scene of the host's own that exercises every path of the backends: plain and textured quads, a rotated
/// quad, fades, a clip, Persian text (straight, rotated, and over a bar of the width the engine measures, so a
/// screenshot shows at once whether drawn and measured text agree), and a marker that follows presses, with
/// typed text and a beep, so that a replay shows up in the picture and the sound file.
/// Shown with <c>--test-scene</c>.
/// </summary>
public static class TestScene
{
    public const string PERSIAN = "سلام دنیا، درولینک";

    public static void Build(World world)
    {
        var root = new GameObject(world, "Canvas");
        root.AddComponent<Canvas>();

        // Reference pixels of the 1080x1920 canvas, origin at its centre, y up.
        Quad(root, "TopBar", new Vector2(0, 860), new Vector2(1080, 200), Color.FromHex("#3a6ea5"));
        Quad(root, "Red", new Vector2(-300, 500), new Vector2(300, 300), Color.FromHex("#d64545"));
        Quad(root, "Green", new Vector2(0, 500), new Vector2(300, 300), Color.FromHex("#3fae5a")).Transform.LocalRotation = 30;
        // Half-transparent blue over the red and the green: the blend must show both through it.
        Quad(root, "Glass", new Vector2(-150, 400), new Vector2(300, 300), new Color(0.2f, 0.4f, 1f, 0.5f));

        var textured = Quad(root, "Checker", new Vector2(300, 500), new Vector2(300, 300), Color.White);
        textured.GetComponent<TestQuad>()!.Texture = Checker();

        // A clip: the yellow child is twice the size of its masked parent and must be cut at the parent's edges.
        var mask = Quad(root, "Mask", new Vector2(0, -600), new Vector2(400, 200), Color.FromHex("#444444"));
        mask.AddComponent<RectMask>();
        Quad(mask, "Clipped", new Vector2(100, 50), new Vector2(800, 400), new Color(1f, 0.92f, 0.1f, 0.8f));

        var font = FontFace.Load(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"));
        Text(root, "Persian", new Vector2(0, 150), font, 72, fack.RtlFix(PERSIAN), 0);
        Text(root, "Small", new Vector2(0, 0), font, 32, fack.RtlFix(PERSIAN) + " 123", 0);
        Text(root, "Turned", new Vector2(0, -250), font, 56, fack.RtlFix("چرخیده"), 15);

        var typed = Text(root, "Typed", new Vector2(0, -400), font, 48, "", 0);
        var marker = Quad(root, "Marker", new Vector2(0, -800), new Vector2(60, 60), Color.FromHex("#ff66cc"));
        var follower = root.AddComponent<PointerEcho>();
        follower.Marker = marker;
        follower.Typed = typed.GetComponent<TestText>();
        follower.Beep = Beep(world);
    }

    private static GameObject Quad(GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = new GameObject(name, parent);
        o.Transform.AnchoredPosition = at;
        o.Transform.SizeDelta = size;
        o.AddComponent<TestQuad>().Color = color;
        return o;
    }

    private static GameObject Text(GameObject parent, string name, Vector2 at, FontFace font, float size, string text, float turn)
    {
        var o = new GameObject(name, parent);
        o.Transform.AnchoredPosition = at;
        o.Transform.LocalRotation = turn;
        var t = o.AddComponent<TestText>();
        t.Font = font;
        t.Size = size;
        t.Text = text;
        return o;
    }

    private static Texture Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var i = (y * n + x) * 4;
                var on = ((x / 8) + (y / 8)) % 2 == 0;
                px[i] = (byte)(on ? 255 : 30);
                px[i + 1] = (byte)(on ? 200 : 30);
                px[i + 2] = (byte)(on ? 40 : 90);
                // Fades out to the right: straight alpha in, so the faded squares must not go dark.
                px[i + 3] = (byte)(255 - x * 3);
            }
        return new Texture(n, n, px, "checker");
    }

    private static AudioClip Beep(World world)
    {
        const int rate = 22050;
        var samples = new float[rate / 5];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.4f * MathF.Sin(2 * MathF.PI * 660 * i / rate) * (1 - i / (float)samples.Length);
        return new AudioClip("beep", samples, rate);
    }
}

/// <summary>A rectangle of colour, or of a texture tinted by the colour.</summary>
public sealed class TestQuad : Graphic
{
    public Texture? Texture { get; set; }

    public override void Draw(DrawContext ctx) =>
        ctx.DrawQuad(Texture, Transform.Rect, new RectF(0, 0, 1, 1), Color, Transform.LocalToWorld);
}

/// <summary>One line of text straight through the renderer, its left edge and baseline at the object's pivot
/// line, over a bar as wide as the engine measures the text.</summary>
public sealed class TestText : Graphic
{
    public FontFace? Font { get; set; }
    public float Size { get; set; } = 48;
    public string Text { get; set; } = "";

    public override void Draw(DrawContext ctx)
    {
        if (Font == null || Text.Length == 0) return;
        var width = Font.MeasureWidth(Text, Size);
        var left = -width / 2;
        var top = Font.Ascent(Size);
        // The bar spans the measured width and sits just under the baseline (the pivot's line).
        ctx.DrawQuad(null, new RectF(left, -Size * 0.06f, width, Size * 0.04f), new RectF(0, 0, 1, 1),
            new Color(1, 1, 1, 0.6f), Transform.LocalToWorld);
        var textToLocal = new Matrix3x2(1, 0, 0, -1, left, top);
        ctx.Renderer.DrawText(Font, Size, Text, textToLocal * Transform.LocalToWorld * ctx.WorldToScreen, Color);
    }
}

/// <summary>Moves the marker to every press and drag, beeps on a press, shows typed text, and clears it on
/// the back key.</summary>
public sealed class PointerEcho : Component
{
    private AudioSource? _source;

    public GameObject? Marker { get; set; }
    public TestText? Typed { get; set; }
    public AudioClip? Beep { get; set; }

    protected override void Awake() => _source = GameObject.AddComponent<AudioSource>();

    protected override void Update()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && Marker != null && (Input.PointerDown || Input.PointerHeld))
            Marker.Transform.AnchoredPosition = canvas.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown && Beep != null) _source?.PlayOneShot(Beep);
        if (Typed == null) return;
        if (Input.TextEntered.Length > 0) Typed.Text = fack.RtlFix(_raw += Input.TextEntered);
        if (Input.GetKeyDown(Key.Back) || Input.GetKeyDown(Key.Backspace)) Typed.Text = _raw = "";
    }

    private string _raw = "";
}
