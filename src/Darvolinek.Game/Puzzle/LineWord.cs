using System.Collections;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Puzzle;

/// <summary>One row of the board: the cells of one answer word, laid out so that the word reads right to left.</summary>
public sealed class LineWord : Component
{
    /// <summary>The word in shaped form: what answers are compared with.</summary>
    public string answer { get; set; } = "";
    /// <summary>The word as the level stores it (reading order, unshaped).</summary>
    public string View { get; set; } = "";
    /// <summary>cells[0] holds the word's last letter, cells[n-1] its first.</summary>
    public List<Cell> cells { get; } = new();
    public int numLetters { get; set; }
    public bool isShown { get; set; }
    public int HintCount { get; set; }
    public int LineIndex { get; set; }
    public Sprite? CustomCellSprite { get; set; }
    /// <summary>False for a key word of the story.</summary>
    public bool IsNormal { get; set; } = true;
    /// <summary>Makes one cell object; the board's builder supplies it.</summary>
    public Func<LineWord, Cell> CellTemplate { get; set; } = null!;
    public GridLayoutGroup Grid { get; set; } = null!;

    /// <summary>Creates the row's cells; a board of more than seven rows packs them tighter.</summary>
    public void Build(int lineCount)
    {
        numLetters = View.Length;
        if (lineCount > 7) Grid.Spacing = new System.Numerics.Vector2(3, 0);
        for (var i = 0; i < numLetters; i++)
        {
            var cell = CellTemplate(this);
            cell.SetCustomSprite(CustomCellSprite);
            cell.letter = View[numLetters - 1 - i].ToString();
            cell.index = i;
            cell.Transform.LocalScale = System.Numerics.Vector2.One;
            cells.Add(cell);
        }
    }

    /// <summary>Shows the whole word at once (restoring a level in progress).</summary>
    public void ShowAnswerInFisrtOfGame()
    {
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            cells[i].isShown = true;
            cells[i].ShowText(IsNormal, true);
        }
    }

    /// <summary>Restores one hint reveal.</summary>
    public void ShowHintBackUp(int index)
    {
        if (index < 0 || index >= cells.Count) return;
        if (!cells[index].isShown) cells[index].MarkHinted();
        cells[index].ShowText(IsNormal, true);
        cells[index].isShown = true;
        HintCount++;
        if (cells.All(c => c.isShown)) CompletedByHints();
    }

    // Every letter is shown: the row is as good as found, and its hinted letters look found.
    private void CompletedByHints()
    {
        isShown = true;
        foreach (var cell in cells) cell.ConfirmHint(IsNormal);
    }

    /// <summary>Where a hint's reveal is recorded (row, cell); the board keeps the list.</summary>
    public Action<int, int>? RecordHint { get; set; }

    /// <summary>The first hint: reveals the first hidden letter in reading order. False when none is hidden.</summary>
    public bool ShowHint()
    {
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell.isShown) continue;
            cell.ShowHint(IsNormal, false);
            RecordHint?.Invoke(LineIndex, cell.index);
            HintCount++;
            if (HintCount == cells.Count || cells.All(c => c.isShown)) CompletedByHints();
            SoundEffect.Instance?.Play(SoundEffectType.Hint1);
            return true;
        }
        return false;
    }

    /// <summary>The second hint's share of this row: one hidden letter chosen at random.</summary>
    public void ShowHint2()
    {
        var random = GameServices.Of(World).Random;
        var order = cells.Select(c => (Key: random.NextDouble(), Cell: c)).OrderBy(p => p.Key).Select(p => p.Cell);
        var cell = order.FirstOrDefault(c => !c.isShown);
        if (cell == null) return;
        cell.ShowHint(IsNormal, true);
        RecordHint?.Invoke(LineIndex, cell.index);
        HintCount++;
        if (cells.All(c => c.isShown)) CompletedByHints();
    }

    /// <summary>The word was found: it counts at once and its letters appear one by one, first letter first.</summary>
    public void ShowAnswer()
    {
        isShown = true;
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return null;
        if (!IsNormal) SoundEffect.Instance?.Play(SoundEffectType.keyWordStart);
        var n = cells.Count;
        for (var i = 0; i < n; i++)
        {
            var cell = cells[n - 1 - i];
            yield return new WaitForSeconds(cell.isShown ? 0.01f : 0.15f);
            cell.ConfirmHint(IsNormal);
            cell.Animate(n - 1 - i, IsNormal);
            cell.isShown = true;
        }
        if (!IsNormal) SoundEffect.Instance?.Play(SoundEffectType.keyWordEnd);
    }
}
