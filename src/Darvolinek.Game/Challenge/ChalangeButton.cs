using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Puzzle;

namespace Darvolinek.Game.Challenge;

/// <summary>
/// One blank of a challenge: a row of the main board's cells holding its answer, and its own wheel letters.
/// The cells are made from the answer's last letter to its first, so that laid out left to right the word reads
/// right to left; reveals go from the first letter, <c>cells[n - 1]</c>, down.
/// </summary>
public sealed class ChalangeButton : Component
{
    /// <summary>Run when the player switches blanks by a tap (the second tutorial waits for it).</summary>
    public static Action? TutorialActionStep2 { get; set; }

    public ChalangeWordRegin chalangeWordRegin { get; set; } = null!;
    public string answer { get; private set; } = "";
    public List<char> charList { get; private set; } = new();
    public string _panLetters { get; private set; } = "";
    /// <summary>Makes one cell under the blank.</summary>
    public Func<GameObject, Cell>? cellTemplate { get; set; }
    public List<Cell> cells { get; } = new();
    /// <summary>Letters revealed by hints.</summary>
    public int HintCount { get; private set; }
    /// <summary>The blank is solved.</summary>
    public bool IsShown { get; private set; }
    /// <summary>Its letters are being revealed one by one; a second reveal must not start meanwhile.</summary>
    public bool IsRevealing { get; private set; }
    /// <summary>The blank's tap target.</summary>
    public Button? button { get; set; }
    /// <summary>Pictures of an unsolved cell: plain, and in the current blank.</summary>
    public Sprite? EmptySprite { get; set; }
    public Sprite? SelectedSprite { get; set; }

    /// <summary>Makes the cells for the answer, last letter first.</summary>
    public void Initialize(string answerText, string panLetters)
    {
        answer = answerText;
        charList = answerText.ToList();
        _panLetters = panLetters;
        foreach (var c in cells) GameObject.Destroy(c.GameObject);
        cells.Clear();
        for (var i = charList.Count - 1; i >= 0; i--)
        {
            var cell = cellTemplate != null ? cellTemplate(GameObject) : new GameObject("Cell", GameObject).AddComponent<Cell>();
            cell.letter = charList[i].ToString();
            cell.index = cells.Count;
            cells.Add(cell);
        }
        if (button != null) button.OnClick += Onclicked;
    }

    /// <summary>The cell holding the answer's k-th letter (0-based).</summary>
    public Cell CellOfLetter(int k) => cells[cells.Count - 1 - k];

    /// <summary>Marks this blank's unsolved cells as current, and every other blank's as plain.</summary>
    public void SelectedMe()
    {
        foreach (var blank in chalangeWordRegin.chalangeButtons)
            foreach (var cell in blank.cells)
                if (!cell.isShown) Look(cell, blank == this);
    }

    private void Look(Cell cell, bool selected)
    {
        if (cell.CellImage == null) return;
        cell.CellImage.Sprite = selected ? SelectedSprite ?? cell.CellNotFieldSpriteNormal : EmptySprite ?? cell.CellNotFieldSpriteNormal;
        cell.CellImage.Color = selected ? Color.FromHex("#ffe3b0") : Color.White;
    }

    /// <summary>A tap: another unsolved blank becomes current and brings its letters to the wheel.</summary>
    public void Onclicked()
    {
        if (chalangeWordRegin.CurrentWord == this || IsShown || IsRevealing) return;
        SelectedMe();
        TutorialActionStep2?.Invoke();
        chalangeWordRegin.MakeCurrent(this, false);
    }

    /// <summary>A hint: the next letter from the answer's start, with the hint's flash. The last letter solves
    /// the blank.</summary>
    public void Hint()
    {
        if (IsShown || IsRevealing || HintCount >= cells.Count) return;
        CellOfLetter(HintCount).ShowHint(true, false);
        HintCount += 1;
        if (HintCount < cells.Count) return;
        IsShown = true;
        showAnswer(null);
    }

    /// <summary>Reveals the whole answer letter by letter, then hands the selection on and runs
    /// <paramref name="p"/>.</summary>
    public void showAnswer(Action? p)
    {
        IsRevealing = true;
        RevealFrom(0, p);
    }

    private void RevealFrom(int i, Action? p)
    {
        if (i >= cells.Count)
        {
            IsRevealing = false;
            if (button != null) button.Interactable = false;
            IsShown = true;
            chalangeWordRegin.SelectFirstUnsolved();
            p?.Invoke();
            return;
        }
        var cell = CellOfLetter(i);
        Timer.Schedule(this, cell.isShown ? 0.01f : 0.15f, () =>
        {
            cell.Animate(cell.index, true);
            RevealFrom(i + 1, p);
        });
    }

    public static void ResetStatic() => TutorialActionStep2 = null;
}
