using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Game.Puzzle;

/// <summary>
/// Lights the wheel's letters that the finger has strung together: while a letter is part of the drag its tile
/// swells and turns orange with a white letter, and it settles back once it leaves the selection or the finger
/// lifts. It only reads the drag line's selection, so the rules of selecting stay the line's own.
/// </summary>
public sealed class LetterLight : Component
{
    /// <summary>How much larger a lit tile is than the wheel's letter size.</summary>
    public const float LIT_SCALE = 1.18f;
    /// <summary>Fraction of the way to the target taken per second (fast, but seen).</summary>
    public const float SPEED = 14f;

    public static readonly Color TileColor = Color.FromHex("#fff4e0"), LitTileColor = Color.FromHex("#f59b3c");
    public static readonly Color LetterColor = Darvolinek.Game.Presentation.Ui.Ink, LitLetterColor = Color.White;

    public Pan Pan { get; set; } = null!;
    public LineDrawer Drawer { get; set; } = null!;

    private readonly HashSet<GameObject> _lit = new();
    private readonly Dictionary<GameObject, float> _glow = new();
    // Each letter's tile and face, found once: a steady frame allocates nothing.
    private readonly Dictionary<GameObject, (Image? Tile, Image? Face)> _parts = new();

    /// <summary>Whether the letter object (in the wheel's word order) is lit now.</summary>
    public bool IsLit(GameObject letter) => _lit.Contains(letter);

    protected override void LateUpdate()
    {
        _lit.Clear();
        if (Drawer.isDragging)
            foreach (var slot in Drawer.currentIndexes)
                if (slot >= 0 && slot < Pan.indexes.Count && Pan.indexes[slot] < Pan.letterTexts.Count)
                    _lit.Add(Pan.letterTexts[Pan.indexes[slot]]);

        var step = Math.Clamp(Clock.DeltaTime * SPEED, 0, 1);
        foreach (var letter in Pan.letterTexts)
        {
            if (letter.IsDestroyed) continue;
            var target = _lit.Contains(letter) ? 1f : 0f;
            _glow.TryGetValue(letter, out var glow);
            if (glow == target && target == 0) continue; // at rest: the wheel's own moves keep the letter
            glow += (target - glow) * step;
            if (Math.Abs(target - glow) < 0.01f) glow = target;
            _glow[letter] = glow;
            letter.Transform.LocalScale = new Vector2(Pan.Size * (1 + (LIT_SCALE - 1) * glow));
            if (!_parts.TryGetValue(letter, out var parts))
                _parts[letter] = parts = (letter.GetComponent<Image>(), letter.Find(Pan.LetterImageName)?.GetComponent<Image>());
            if (parts.Tile != null) parts.Tile.Color = Color.Lerp(TileColor, LitTileColor, glow);
            if (parts.Face != null) parts.Face.Color = Color.Lerp(LetterColor, LitLetterColor, glow);
        }
        // Letters of a level gone by are forgotten.
        if (_glow.Count > Pan.letterTexts.Count * 2)
            foreach (var gone in _glow.Keys.Where(k => k.IsDestroyed).ToList())
            {
                _glow.Remove(gone);
                _parts.Remove(gone);
            }
    }
}
