using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// The drag line: turns the finger on the wheel into a chain of selected slots, draws a smoothed line through
/// them (and on to the finger), and on release asks the board for the verdict on the preview's word. The line
/// then fades out in the verdict's colour. Runs every frame.
/// </summary>
public class LineDrawer : Component
{
    /// <summary>Samples of the smoothed line per control point.</summary>
    public const int SmoothSamples = 8;

    /// <summary>The single drag line of the scene, or null.</summary>
    public static LineDrawer? instance { get; private set; }

    /// <summary>When true every touch on the wheel is ignored: the board, a tutorial or a level's end has the
    /// screen.</summary>
    public bool BackgroundEnable { get; set; }

    /// <summary>The wheel's slot centres in world space (the wheel's own list).</summary>
    public List<Vector3> letterPositions { get; set; } = new();
    /// <summary>The selected slots, in the order they were selected.</summary>
    public List<int> currentIndexes { get; } = new();
    /// <summary>The polyline: the selected slots' centres, possibly followed by the touch point.</summary>
    public List<Vector3> points { get; } = new();
    /// <summary>The smoothed points handed to the line renderer.</summary>
    public List<Vector3> positions { get; } = new();
    /// <summary>The touch point in world space, on the wheel's plane.</summary>
    public Vector3 mousePoint { get; private set; }
    /// <summary>Catch distance of a slot in world units, and how far the finger must be from the last slot for
    /// the line to reach it.</summary>
    public float RADIUS { get; set; } = 0.35f;
    /// <summary>Fade timer of the line and the preview: 1 while touching, counting down after release.</summary>
    public float ColorOpacity { get; private set; }
    /// <summary>The verdict colour of the last word.</summary>
    public Color color { get; private set; } = Color.Red;
    /// <summary>A drag is in progress.</summary>
    public bool isDragging { get; private set; }
    /// <summary>Skip the next frame's input handling (the frame after a release).</summary>
    public bool HaveReturn { get; set; }
    /// <summary>What draws the line.</summary>
    public LineRenderer lineRenderer { get; set; } = null!;
    /// <summary>The preview that spells the selection.</summary>
    public TextPreview? textPreview { get; set; }

    /// <summary>The verdict on a released word (its shaped form); the board's <c>CheckAnswer</c> when not set.
    /// Tests and the challenge twin put their own here.</summary>
    public Func<string, Color>? Verdict { get; set; }

    // A twin (the challenge's line) publishes itself under its own name, not as the main game's line.
    protected override void Awake()
    {
        if (GetType() == typeof(LineDrawer)) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The finger has just gone down: the preview starts empty.</summary>
    protected virtual void OnPress(TextPreview? preview) => preview?.SetText("");

    /// <summary>Letters chosen by taps or keys and not checked yet: the selection waits for the next tap, key or
    /// check.</summary>
    public bool HasPendingSelection => !isDragging && currentIndexes.Count > 0;

    // The press under way: how many letters were chosen before it, the first slot it reached, and whether it has
    // reached another since (then it is a drag, not a tap).
    private int _pressStart;
    private int _pressSlot = -1;
    private bool _pressMoved;
    // The wheel's letters when the pending selection was made: a shuffle or a new level moves them, and the
    // selection no longer spells what it spelled.
    private string _selectionWord = "";

    protected override void Update()
    {
        var preview = textPreview ?? TextPreview.instance;
        if (HasPendingSelection && (preview == null || preview.word != _selectionWord)) CancelSelection(preview);

        if (HasPendingSelection) ColorOpacity = 1;
        else if (ColorOpacity > 0) ColorOpacity -= Clock.DeltaTime;
        else
        {
            ClearLine();
            lineRenderer.Color = Color.White;
            HaveReturn = false;
        }
        if (ColorOpacity < 0.5f) lineRenderer.Color = lineRenderer.Color.WithAlpha(Math.Max(0, 2 * ColorOpacity));

        if (PopUpCanvas.Instance?.IsPopUpOpen() != null || BackgroundEnable) return;

        // The keyboard spells while no finger is on the screen.
        if (!Input.PointerHeld && !Input.PointerUp && !isDragging) TakeKeys(preview);

        if (Input.PointerHeld) ColorOpacity = 1;

        if (Input.PointerDown)
        {
            _pressStart = currentIndexes.Count;
            _pressSlot = -1;
            _pressMoved = false;
            if (_pressStart == 0)
            {
                OnPress(preview);
                ClearLine();
                lineRenderer.Color = Color.White;
            }
            HaveReturn = false;
        }

        if (HaveReturn)
        {
            HaveReturn = false;
            return;
        }

        if (Input.PointerHeld)
        {
            isDragging = true;
            preview?.SetActive(true);
            mousePoint = World.Camera.ScreenToWorld(Input.PointerPosition, 90);
            var nearest = NearestSlot(mousePoint, out var distance);
            if (nearest >= 0 && distance < RADIUS)
            {
                if (_pressSlot < 0) _pressSlot = nearest;
                else if (nearest != _pressSlot && LetterInput.Mode == ELetterInput.Tap) nearest = -1; // taps only: a slide takes nothing
                else if (nearest != _pressSlot) _pressMoved = true;

                if (nearest < 0) { }
                else if (currentIndexes.Count - 1 > _pressStart && currentIndexes[^2] == nearest)
                {
                    // Back onto the one before the last: the last one is let go (never a letter chosen before
                    // this press).
                    currentIndexes.RemoveAt(currentIndexes.Count - 1);
                    preview?.SetIndexes(currentIndexes);
                }
                else if (!currentIndexes.Contains(nearest))
                {
                    currentIndexes.Add(nearest);
                    preview?.SetIndexes(currentIndexes);
                }
            }
            RebuildPoints(toFinger: true);
        }
        else if (Input.PointerUp)
        {
            isDragging = false;
            if (LetterInput.TapsSelect && !_pressMoved) Tapped(preview);
            else Check(preview);
        }

        if (isDragging || HasPendingSelection)
        {
            Smooth(points, positions);
            lineRenderer.SetPositions(positions);
        }
    }

    /// <summary>Checks the letters chosen by taps or keys, as a release checks a drag. A single letter is never
    /// checked: it is the start of a word, not a word.</summary>
    public bool SubmitSelection()
    {
        if (!HasPendingSelection || currentIndexes.Count < 2) return false;
        Check(textPreview ?? TextPreview.instance);
        HaveReturn = false;
        return true;
    }

    /// <summary>Forgets the letters chosen by taps or keys; the preview empties.</summary>
    public void CancelSelection(TextPreview? preview = null)
    {
        preview ??= textPreview ?? TextPreview.instance;
        currentIndexes.Clear();
        preview?.SetText("");
        preview?.SetActive(false);
        ClearLine();
        ColorOpacity = 0;
    }

    // A press that stayed on one letter: a new letter joins the selection, the last letter tapped again leaves it,
    // and a tap on the preview checks what it spells. A press on nothing else changes nothing.
    private void Tapped(TextPreview? preview)
    {
        var added = currentIndexes.Count - _pressStart;
        if (added == 0 && _pressSlot >= 0 && currentIndexes.Count > 0 && currentIndexes[^1] == _pressSlot)
        {
            currentIndexes.RemoveAt(currentIndexes.Count - 1);
            if (currentIndexes.Count == 0) CancelSelection(preview);
            else preview?.SetIndexes(currentIndexes);
        }
        else if (added == 0 && _pressSlot < 0 && OnPreview(preview))
        {
            SubmitSelection();
            return;
        }
        if (currentIndexes.Count == 0) return;
        _selectionWord = preview?.word ?? "";
        preview?.SetActive(true);
        RebuildPoints(toFinger: false);
    }

    private void Check(TextPreview? preview)
    {
        isDragging = false;
        currentIndexes.Clear();
        var text = preview?.GetText() ?? "";
        color = (Verdict ?? BoardVerdict)(text);
        lineRenderer.Color = color;
        HaveReturn = true;
    }

    // Typed letters join the selection when the wheel has one of them not chosen yet; Backspace takes back the
    // last letter, Enter checks.
    private void TakeKeys(TextPreview? preview)
    {
        if (preview == null) return;
        var changed = false;
        foreach (var typed in Input.TextEntered)
        {
            var letter = LetterInput.ToLetter(typed);
            if (letter == '\0') continue;
            for (var k = 0; k < preview.word.Length && k < letterPositions.Count; k++)
            {
                if (currentIndexes.Contains(k) || !LetterInput.Same(preview.word[k], letter)) continue;
                if (currentIndexes.Count == 0) OnPress(preview);
                currentIndexes.Add(k);
                changed = true;
                break;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && currentIndexes.Count > 0)
        {
            currentIndexes.RemoveAt(currentIndexes.Count - 1);
            if (currentIndexes.Count == 0)
            {
                CancelSelection(preview);
                return;
            }
            changed = true;
        }
        if (changed)
        {
            ColorOpacity = 1;
            lineRenderer.Color = Color.White;
            _selectionWord = preview.word;
            preview.SetIndexes(currentIndexes);
            preview.SetActive(true);
            RebuildPoints(toFinger: false);
        }
        if (Input.GetKeyDown(Key.Enter)) SubmitSelection();
    }

    // The preview lets touches through to the wheel, so it is hit by its backing's rectangle, not by a raycast.
    private bool OnPreview(TextPreview? preview)
    {
        if (preview == null || !preview.content.ActiveInHierarchy) return false;
        var backing = preview.backgroundRT;
        var world = World.Camera.ScreenToWorld(Input.PointerPosition, 0);
        return backing.Rect.Contains(backing.InverseTransformPoint(new System.Numerics.Vector2(world.X, world.Y)));
    }

    /// <summary>A Catmull-Rom curve through <paramref name="polyline"/>: its end points are mirrored to make the
    /// phantom control points, and it is sampled at i/N for i = 1..N with N = 8 × (points + 2).</summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> polyline)
    {
        var result = new List<Vector3>();
        Smooth(polyline, result);
        return result;
    }

    /// <summary>The same curve, written into <paramref name="into"/> (cleared first; left empty for fewer than
    /// two points). The drag line does this every frame into the one list it keeps.</summary>
    public static void Smooth(IReadOnlyList<Vector3> polyline, List<Vector3> into)
    {
        into.Clear();
        var n = polyline.Count;
        if (n < 2) return;
        var samples = SmoothSamples * (n + 2);
        for (var i = 1; i <= samples; i++) into.Add(Interp(polyline, i / (float)samples));
    }

    /// <summary>Forgets the published instance (a fresh start in the same process).</summary>
    public static void ResetStatic() => instance = null;

    // The point at t in 0..1 along a Catmull-Rom spline through the polyline, whose phantom end points (the
    // first and last control points) only shape the ends.
    private static Vector3 Interp(IReadOnlyList<Vector3> polyline, float t)
    {
        var sections = polyline.Count - 1;
        var current = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        var u = t * sections - current;
        Vector3 a = Control(polyline, current), b = Control(polyline, current + 1),
            c = Control(polyline, current + 2), d = Control(polyline, current + 3);
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u) + b;
    }

    // Control point k of the polyline's spline: the polyline's points shifted by one, with a mirrored point
    // before the first and after the last.
    private static Vector3 Control(IReadOnlyList<Vector3> polyline, int k)
    {
        var n = polyline.Count;
        if (k == 0) return 2 * polyline[0] - polyline[1];
        if (k == n + 1) return 2 * polyline[n - 1] - polyline[n - 2];
        return polyline[k - 1];
    }

    private static Color BoardVerdict(string text) => WordRegion.instance?.CheckAnswer(text) ?? Color.White;

    // Depth takes no part in what the finger touches: distances are measured in the wheel's plane.
    private int NearestSlot(Vector3 point, out float distance)
    {
        var best = -1;
        distance = float.MaxValue;
        var p = new Vector2(point.X, point.Y);
        for (var k = 0; k < letterPositions.Count; k++)
        {
            var d = Vector2.Distance(p, new Vector2(letterPositions[k].X, letterPositions[k].Y));
            if (d < distance)
            {
                distance = d;
                best = k;
            }
        }
        return best;
    }

    private void RebuildPoints(bool toFinger)
    {
        points.Clear();
        foreach (var k in currentIndexes) points.Add(letterPositions[k]);
        if (!toFinger) return;
        if (points.Count == 1) points.Add(mousePoint);
        else if (points.Count >= 2 && PlaneDistance(mousePoint, points[^1]) >= RADIUS) points.Add(mousePoint);
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private void ClearLine()
    {
        points.Clear();
        positions.Clear();
        lineRenderer.ClearPositions();
    }
}
