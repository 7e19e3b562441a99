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

    /// <summary>Taps each letter of <paramref name="word"/> on its own, then taps the preview to check it.</summary>
    public static TouchDriver TapSpell(this TouchDriver touch, string word)
    {
        var pan = Pan.instance ?? throw new InvalidOperationException("there is no wheel to spell on");
        var used = new HashSet<int>();
        foreach (var letter in word)
        {
            var slot = Enumerable.Range(0, pan.panWord.Length).FirstOrDefault(k => pan.panWord[k] == letter && !used.Contains(k), -1);
            if (slot < 0) throw new InvalidOperationException($"the wheel '{pan.panWord}' has no free '{letter}' for '{word}'");
            used.Add(slot);
            touch.TapAt(touch.World.Camera.WorldToScreen(pan.letterPositions[slot])).Step();
        }
        var preview = TextPreview.instance ?? throw new InvalidOperationException("there is no preview to tap");
        return touch.TapOn(preview.content).Step();
    }

    /// <summary>Types <paramref name="word"/> (Persian letters, or the Latin keys that carry them) and Enter.</summary>
    public static TouchDriver TypeWord(this TouchDriver touch, string word) =>
        touch.Type(word).PressKey(Darvolinek.Engine.Key.Enter).Step();
}
