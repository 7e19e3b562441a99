namespace Darvolinek.Engine.UI;

/// <summary>
/// How a world puts the characters of a label's line in the order they are drawn, for scripts whose text the
/// game hands over already laid out for a left-to-right renderer but not in every detail (which side of a word
/// a punctuation mark falls on, say). Set on <see cref="World.LineOrder"/>; without one, lines are drawn as they
/// are. A subclass of <see cref="Label"/> that works out its own lines is not passed through it.
/// </summary>
public interface ILineOrder
{
    /// <summary>The line as drawn, left to right; the same characters, only moved (and bracket pairs turned).</summary>
    string Order(string line);
}
