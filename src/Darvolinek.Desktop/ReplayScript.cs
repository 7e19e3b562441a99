using System.Globalization;
using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Desktop;

/// <summary>What a replay line does.</summary>
public enum ReplayKind { Pointer, Key, Text, Spell }

/// <summary>
/// One input event of a replay. A pointer event has either a <see cref="Position"/> in pixels of the default
/// 540x960 window or a <see cref="Target"/>: the name of an object whose centre it lands on.
/// </summary>
public sealed record ReplayEvent(
    int Line,
    long Frame,
    ReplayKind Kind,
    PointerAction Action = PointerAction.Down,
    Vector2 Position = default,
    string? Target = null,
    Key Key = Key.None,
    string Text = "",
    bool OnScreen = false);

/// <summary>
/// A recorded session to play back: one event a line, at the frame it happens.
/// <code>
/// # comment
/// 12 down 270 700      pointer pressed at window pixel (270, 700)
/// 15 move 300 720
/// 20 up 300 720
/// 22 down @PlayButton  pressed at the centre of the object named PlayButton
/// 30 key back          a key pressed and released (Key names; back is Escape)
/// 40 text سلام          characters typed
/// 50 spell قرص         a finger drags across the wheel's letters of the word, three frames a letter
/// </code>
/// An event at frame F is queued just before the world steps frame F (the first stepped frame is 1), so that
/// frame is the first to see it. Lines that cannot be read are reported and left out; the rest still play.
/// A press on <c>@Name</c> goes only to an object a player could see and touch at that frame (active, and not
/// under a faded-out group); when there is none the replay stops there with <see cref="Failure"/>, since a press
/// anywhere else would play a different game from the one written down.
/// </summary>
public sealed class ReplayScript
{
    private readonly List<ReplayEvent> _events;
    private int _next;

    private ReplayScript(List<ReplayEvent> events, List<string> problems)
    {
        _events = events;
        Problems = problems;
    }

    /// <summary>The events in the order they are played: by frame, then as written.</summary>
    public IReadOnlyList<ReplayEvent> Events => _events;
    /// <summary>One line for each line left out, naming its line number and why.</summary>
    public IReadOnlyList<string> Problems { get; }
    /// <summary>True once every event has been queued.</summary>
    public bool Finished => _next >= _events.Count;
    /// <summary>Why the replay stopped before its end (naming the line, the frame and the object), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>How many skipped lines the logged line spells out; the rest are counted.</summary>
    public const int PROBLEMS_LOGGED = 5;

    /// <summary>Reads a replay file; a missing or unreadable file gives an empty script. Either way one line is
    /// logged when something is wrong: the file cannot be read, it holds no events, or some lines were skipped
    /// (the first <see cref="PROBLEMS_LOGGED"/> named, however many there are).</summary>
    public static ReplayScript Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, $"Reading replay {path}");
            return Parse(Array.Empty<string>());
        }
        var script = Parse(lines);
        var problems = script.Problems;
        if (problems.Count > 0)
        {
            var named = string.Join("; ", problems.Take(PROBLEMS_LOGGED));
            var more = problems.Count > PROBLEMS_LOGGED ? $"; and {problems.Count - PROBLEMS_LOGGED} more" : "";
            ErrorLog.Warning($"Replay {path}: {problems.Count} {(problems.Count == 1 ? "line" : "lines")} skipped: {named}{more}");
        }
        else if (script.Events.Count == 0)
        {
            ErrorLog.Warning($"Replay {path}: no events to play");
        }
        return script;
    }

    public static ReplayScript Parse(IEnumerable<string> lines)
    {
        var events = new List<ReplayEvent>();
        var problems = new List<string>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.TrimEnd('\r', '\n').TrimStart();
            if (line.Length == 0 || line[0] == '#') continue;
            var e = ParseLine(number, line, out var why);
            if (e != null) events.Add(e);
            else problems.Add($"line {number} '{Shown(line, 60)}': {Shown(why, 240)}");
        }
        // Stable: events of one frame keep the order they were written in.
        var ordered = events.OrderBy(e => e.Frame).ToList();
        return new ReplayScript(ordered, problems);
    }

    // A line as the log shows it: one line of readable length, whatever the file held.
    private static string Shown(string text, int longest)
    {
        var cut = text.Length > longest ? text[..longest] + "…" : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }

    private static ReplayEvent? ParseLine(int number, string line, out string why)
    {
        why = "";
        var frameEnd = line.IndexOf(' ');
        if (frameEnd < 0)
        {
            why = "expected a frame number and an event";
            return null;
        }
        if (!long.TryParse(line.AsSpan(0, frameEnd), NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            why = "the frame is not a whole number";
            return null;
        }
        var rest = line[(frameEnd + 1)..].TrimStart();
        var verbEnd = rest.IndexOf(' ');
        var verb = (verbEnd < 0 ? rest : rest[..verbEnd]).ToLowerInvariant();
        // The argument of "text" is taken exactly as written after one space; everything else is trimmed.
        var argument = verbEnd < 0 ? "" : rest[(verbEnd + 1)..];

        switch (verb)
        {
            case "down" or "move" or "up":
            {
                var action = verb switch { "down" => PointerAction.Down, "move" => PointerAction.Move, _ => PointerAction.Up };
                var arg = argument.Trim();
                if (arg.StartsWith('@'))
                {
                    var name = arg[1..].Trim();
                    if (name.Length == 0)
                    {
                        why = "'@' needs an object name";
                        return null;
                    }
                    return new ReplayEvent(number, frame, ReplayKind.Pointer, action, Target: name);
                }
                var xy = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2 ||
                    !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
                    !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                    !float.IsFinite(x) || !float.IsFinite(y))
                {
                    why = $"'{verb}' needs two coordinates or @Name";
                    return null;
                }
                return new ReplayEvent(number, frame, ReplayKind.Pointer, action, new Vector2(x, y));
            }
            case "key":
            {
                var key = ParseKey(argument.Trim());
                if (key == Key.None)
                {
                    why = $"unknown key '{argument.Trim()}' (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1)).ToLowerInvariant()})";
                    return null;
                }
                return new ReplayEvent(number, frame, ReplayKind.Key, Key: key);
            }
            case "text":
                if (argument.Length == 0)
                {
                    why = "'text' needs the characters to type";
                    return null;
                }
                return new ReplayEvent(number, frame, ReplayKind.Text, Text: argument);
            case "spell":
                if (argument.Trim().Length == 0)
                {
                    why = "'spell' needs the word to drag";
                    return null;
                }
                return new ReplayEvent(number, frame, ReplayKind.Spell, Text: argument.Trim());
            default:
                why = $"unknown event '{verb}' (down, move, up, key, text, spell)";
                return null;
        }
    }

    /// <summary>A key by its name in <see cref="Key"/>, any case; "escape" and "esc" are the back key.</summary>
    public static Key ParseKey(string name)
    {
        if (name.Equals("escape", StringComparison.OrdinalIgnoreCase) || name.Equals("esc", StringComparison.OrdinalIgnoreCase))
            return Key.Back;
        // Enum.TryParse would also take numbers ("3"), which no replay means as a key.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && name.Equals(k.ToString(), StringComparison.OrdinalIgnoreCase))
                return k;
        return Key.None;
    }

    /// <summary>
    /// Queues into the world's input every event due by <paramref name="frame"/> that was not queued yet. Call
    /// it just before stepping that frame. Coordinates written for the default window are carried into the
    /// camera's current letterbox; an object's centre is found in the world as it is now.
    /// </summary>
    public void QueueDue(World world, long frame)
    {
        while (Failure == null && _next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case ReplayKind.Spell:
                    ExpandSpell(world, e, frame);
                    break;
                case ReplayKind.Pointer:
                    var at = e.Target != null ? CentreOf(world, e.Target) : e.OnScreen ? e.Position : FromDefaultWindow(world.Camera, e.Position);
                    if (at == null)
                    {
                        var hidden = world.AllObjects().Any(o => o.Name == e.Target && !o.IsDestroyed)
                            ? "one of that name exists but is hidden" : "there is none of that name";
                        Failure = $"Replay line {e.Line}: at frame {frame} no shown object named '{e.Target}' to press ({hidden}); the replay stops here";
                        return;
                    }
                    world.Input.QueuePointer(e.Action, at.Value);
                    break;
                case ReplayKind.Key:
                    // The input state holds the release back a frame, so this reads as a press, then a release.
                    world.Input.QueueKey(e.Key, true);
                    world.Input.QueueKey(e.Key, false);
                    break;
                case ReplayKind.Text:
                    foreach (var c in e.Text) world.Input.QueueText(c);
                    break;
            }
        }
    }

    /// <summary>Frames a dragged word spends on each letter.</summary>
    public const int FRAMES_PER_LETTER = 3;

    // A word to drag becomes a press on its first letter's tile, a slide onto each next one and a release,
    // FRAMES_PER_LETTER frames apart, at the tiles where the wheel shows them now.
    private void ExpandSpell(World world, ReplayEvent e, long frame)
    {
        var path = WheelPath(world, e.Text);
        if (path == null)
        {
            ErrorLog.Warning($"Replay line {e.Line}: the wheel cannot spell '{e.Text}' at frame {frame}; skipped");
            return;
        }
        var steps = new List<ReplayEvent>();
        for (var i = 0; i < path.Count; i++)
            steps.Add(new ReplayEvent(e.Line, frame + i * FRAMES_PER_LETTER, ReplayKind.Pointer,
                i == 0 ? PointerAction.Down : PointerAction.Move, path[i], OnScreen: true));
        steps.Add(new ReplayEvent(e.Line, frame + path.Count * FRAMES_PER_LETTER, ReplayKind.Pointer, PointerAction.Up, path[^1], OnScreen: true));
        world.Input.QueuePointer(PointerAction.Down, path[0]);
        var rest = steps.Skip(1).Concat(_events.Skip(_next)).OrderBy(x => x.Frame).ToList();
        _events.RemoveRange(_next, _events.Count - _next);
        _events.AddRange(rest);
    }

    /// <summary>The screen pixels of the wheel's tiles that spell <paramref name="word"/>, each tile used once;
    /// null when there is no wheel or it lacks a letter.</summary>
    public static List<Vector2>? WheelPath(World world, string word)
    {
        // The challenge's wheel while its panel is up, else the level's.
        var (panWord, positions) = Game.Challenge.ChalangePan.instance is { GameObject.ActiveInHierarchy: true } challenge
            ? (challenge.panWord, challenge.letterPositions)
            : Game.Puzzle.Pan.instance is { } pan ? (pan.panWord, pan.letterPositions) : ("", null);
        if (positions == null) return null;
        var used = new HashSet<int>();
        var path = new List<Vector2>();
        foreach (var letter in word)
        {
            var slot = -1;
            for (var k = 0; k < panWord.Length && k < positions.Count; k++)
                if (panWord[k] == letter && !used.Contains(k)) { slot = k; break; }
            if (slot < 0) return null;
            used.Add(slot);
            path.Add(world.Camera.WorldToScreen(positions[slot]));
        }
        return path.Count == 0 ? null : path;
    }

    /// <summary>A pixel of the default 540x960 window, carried to where the letterbox shows it now.</summary>
    public static Vector2 FromDefaultWindow(Camera camera, Vector2 p)
    {
        var v = camera.Viewport;
        return new Vector2(v.X + p.X * v.Width / DesktopOptions.DEFAULT_WIDTH,
                           v.Y + p.Y * v.Height / DesktopOptions.DEFAULT_HEIGHT);
    }

    /// <summary>The screen pixel at the centre of the first shown object of that name (see <see cref="IsShown"/>);
    /// null when none is shown.</summary>
    public static Vector2? CentreOf(World world, string name)
    {
        var obj = world.AllObjects().FirstOrDefault(o => o.Name == name && IsShown(o));
        if (obj == null) return null;
        var world2 = obj.Transform.TransformPoint(obj.Transform.Rect.Center);
        return world.Camera.WorldToScreen(new Vector3(world2, 0));
    }

    /// <summary>Whether a player sees the object: it is active and not destroyed, and no fade group above it
    /// (up to one that ignores the groups above) has faded everything out.</summary>
    public static bool IsShown(GameObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<Engine.UI.CanvasGroup>() is not { } group || !group.IsActiveAndEnabled) continue;
            if (group.Alpha <= 0) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }
}
