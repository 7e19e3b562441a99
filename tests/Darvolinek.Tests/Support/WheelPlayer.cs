using Darvolinek.Game.Puzzle;

namespace Darvolinek.Tests.Support;

/// <summary>Spells words on the real wheel: presses on the first letter's slot and drags across the others.</summary>
internal static class WheelPlayer
{
    public static TouchDriver Spell(this TouchDriver touch, string word)
    {
        var pan = Pan.instance ?? throw new InvalidOperationException("there is no wheel to spell on");
        var used = new HashSet<int>();
        var first = true;
        foreach (var letter in word)
        {
            var slot = Enumerable.Range(0, pan.panWord.Length).FirstOrDefault(k => pan.panWord[k] == letter && !used.Contains(k), -1);
            if (slot < 0) throw new InvalidOperationException($"the wheel '{pan.panWord}' has no free '{letter}' for '{word}'");
            used.Add(slot);
            var at = touch.World.Camera.WorldToScreen(pan.letterPositions[slot]);
            if (first) touch.PressAt(at).Step();
            else touch.DragTo(at, steps: 4);
            first = false;
        }
        return touch.Release().Step();
    }
}
