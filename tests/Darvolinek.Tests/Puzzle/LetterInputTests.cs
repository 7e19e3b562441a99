/*
 * Checks how typed keys, taps and drags build one selection on the letter wheel and when that
 * selection is submitted as a word. Each test loads a WheelScene with the letters, acts through
 * its Touch, then reads three things: Drawer.currentIndexes for the chosen slots, Preview for the
 * text shown, and Asked for the words handed over for checking. Slots are compared by index,
 * because the wheel holds some letters twice. LetterInput.Mode is static and is set before the
 * scene loads its letters.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.UI;
using Darvolinek.Game.Presentation;
using Darvolinek.Game.Puzzle;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Puzzle;

/// <summary>Typing and tapping on the wheel: the same selection a drag makes, the same check.</summary>
[Collection("Statics")]
public sealed class LetterInputTests
{
    // Two ب and two ا, so "each as often as the wheel holds it" shows.
    private const string Letters = "بابار";

    /// <summary>
    /// Covers four kinds of input: Persian letters, Latin keys by position, Arabic letter forms,
    /// and characters that carry no letter, for which the result is '\0'. Case matters only where
    /// Shift has a letter of its own: 'F' gives the same as 'f', but 'H' differs from 'h'.
    /// </summary>
    [Theory]
    [InlineData('ب', 'ب')] // a Persian letter is itself
    [InlineData('f', 'ب')] // the same key on a Latin layout
    [InlineData('F', 'ب')] // Caps Lock changes nothing
    [InlineData('h', 'ا')]
    [InlineData('H', 'آ')] // Shift+H carries آ
    [InlineData('C', 'ژ')] // Shift+C carries ژ
    [InlineData('m', 'پ')]
    [InlineData(';', 'ک')]
    [InlineData('\'', 'گ')]
    [InlineData('ي', 'ی')] // the Arabic forms a keyboard may send
    [InlineData('ك', 'ک')]
    [InlineData('1', '\0')]
    [InlineData(' ', '\0')]
    [InlineData('€', '\0')]
    public void A_typed_character_stands_for_its_letter_on_the_standard_layout(char typed, char letter) =>
        Assert.Equal(letter, LetterInput.ToLetter(typed));

    /// <summary>
    /// Follows one selection through its life: two letters, a refused third, one more added and
    /// taken back, a long wait, then a full word sent with Enter.
    /// </summary>
    [Fact]
    public void Typed_letters_take_free_slots_in_order_backspace_takes_back_and_enter_checks()
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        var order = scene.Pan.panWord;

        scene.Touch.Type("بب"); // both ب, then no third
        // The expected slots are looked up in panWord, the wheel's actual order, instead of being
        // assumed from the order in Letters.
        var twoB = Enumerable.Range(0, order.Length).Where(k => order[k] == 'ب').ToArray();
        Assert.Equal(twoB, scene.Drawer.currentIndexes);
        scene.Touch.Type("بq"); // no free ب, and ض is not on the wheel: nothing changes
        Assert.Equal(twoB, scene.Drawer.currentIndexes);

        scene.Touch.Type("h"); // ا from the Latin key
        Assert.Equal(scene.Spelled(scene.Drawer.currentIndexes), scene.Preview.GetText());
        Assert.Equal(3, scene.Drawer.currentIndexes.Count);
        scene.Touch.PressKey(Key.Backspace);
        Assert.Equal(twoB, scene.Drawer.currentIndexes);
        // Three seconds pass with nothing pressed; the preview must still be up and nothing may
        // have been sent, because typed letters wait for Enter.
        scene.Touch.Wait(3); // a waiting selection does not fade
        Assert.True(scene.Preview.content.ActiveSelf);
        Assert.Empty(scene.Asked);

        // The two ب are still selected, so these two letters complete ببار, and Enter both sends
        // the word and empties the selection.
        scene.Touch.Type("ار").PressKey(Key.Enter);
        Assert.Equal(new[] { CPersianWord("ببار") }, scene.Asked);
        Assert.Empty(scene.Drawer.currentIndexes);
    }

    /// <summary>
    /// Enter on a single letter sends nothing, unlike a tap in drag-only mode, which does send its
    /// one letter.
    /// </summary>
    [Fact]
    public void One_letter_is_never_checked_and_backspace_to_nothing_clears_the_preview()
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        scene.Touch.Type("ر").PressKey(Key.Enter);
        Assert.Empty(scene.Asked);
        // The extra Step gives the preview a frame to follow the emptied selection before its
        // visibility is read.
        scene.Touch.PressKey(Key.Backspace).Step();
        Assert.Empty(scene.Drawer.currentIndexes);
        Assert.False(scene.Preview.content.ActiveSelf);
    }

    /// <summary>
    /// Only the newest letter can be taken back by tapping it. With 0, 1, 2 chosen, a tap on 2
    /// leaves 0, 1, and a tap on 0 then changes nothing.
    /// </summary>
    [Fact]
    public void Taps_choose_letters_in_order_the_last_tapped_again_leaves_and_a_tap_on_the_preview_checks()
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        scene.Touch.TapAt(scene.Slot(0)).TapAt(scene.Slot(1)).TapAt(scene.Slot(2)).Step();
        Assert.Equal(new[] { 0, 1, 2 }, scene.Drawer.currentIndexes);
        Assert.Equal(scene.Spelled(new[] { 0, 1, 2 }), scene.Preview.GetText());

        scene.Touch.TapAt(scene.Slot(2)).Step(); // the last one, again: taken back
        Assert.Equal(new[] { 0, 1 }, scene.Drawer.currentIndexes);
        scene.Touch.TapAt(scene.Slot(0)).Step(); // an earlier one: nothing
        Assert.Equal(new[] { 0, 1 }, scene.Drawer.currentIndexes);
        scene.Touch.TapAt(scene.Middle).Step(); // nowhere: nothing
        Assert.Equal(new[] { 0, 1 }, scene.Drawer.currentIndexes);
        Assert.Empty(scene.Asked);

        // The preview doubles as the send button for taps; until it is tapped, Asked stays empty.
        scene.Touch.TapOn(scene.Preview.content).Step();
        Assert.Equal(new[] { scene.Spelled(new[] { 0, 1 }) }, scene.Asked);
        Assert.Empty(scene.Drawer.currentIndexes);
    }

    /// <summary>
    /// Slot 4 is tapped and slots 0 and 1 are dragged over, so the release sends the letters of 4,
    /// 0, 1 in that order: the drag adds to the waiting selection instead of starting a new one.
    /// </summary>
    [Fact]
    public void A_drag_after_taps_goes_on_from_them_and_its_release_checks_the_whole_word()
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        scene.Touch.TapAt(scene.Slot(4)).Step();
        scene.DragOver(0, 1);
        scene.Touch.Release().Step();
        Assert.Equal(new[] { scene.Spelled(new[] { 4, 0, 1 }) }, scene.Asked);
    }

    /// <summary>
    /// The three slots are slid over in each mode. Both and Drag collect them all and send on
    /// release; Tap has only slot 0 before the release and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(ELetterInput.Both, new[] { 0, 1, 2 }, true)]
    [InlineData(ELetterInput.Drag, new[] { 0, 1, 2 }, true)]
    [InlineData(ELetterInput.Tap, new[] { 0 }, false)] // a slide takes nothing; the release is a tap
    public void The_setting_decides_what_a_drag_takes(ELetterInput mode, int[] taken, bool checkedOnRelease)
    {
        using var scene = new WheelScene();
        // The mode is set before Load and before any touch, so the whole gesture runs under it.
        LetterInput.Mode = mode;
        scene.Load(Letters);
        scene.DragOver(0, 1, 2);
        Assert.Equal(taken, scene.Drawer.currentIndexes);
        scene.Touch.Release().Step();
        Assert.Equal(checkedOnRelease, scene.Asked.Count == 1);
    }

    /// <summary>
    /// Under Drag a tap is a press and release on one slot, so its letter is sent at once and no
    /// selection is left waiting.
    /// </summary>
    [Fact]
    public void With_drag_only_a_tap_checks_its_one_letter_as_a_drag_always_did()
    {
        using var scene = new WheelScene();
        LetterInput.Mode = ELetterInput.Drag;
        scene.Load(Letters);
        scene.Touch.TapAt(scene.Slot(3)).Step();
        Assert.Equal(new[] { scene.Spelled(new[] { 3 }) }, scene.Asked);
        Assert.Empty(scene.Drawer.currentIndexes);
    }

    /// <summary>
    /// A selection is held as slot indexes, so after a shuffle the same indexes would spell a
    /// different word; it is dropped without being sent.
    /// </summary>
    [Fact]
    public void A_shuffle_forgets_a_waiting_selection_since_its_slots_now_hold_other_letters()
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        scene.Touch.TapAt(scene.Slot(0)).TapAt(scene.Slot(1)).Step();
        scene.Pan.Shuffle();
        scene.Touch.Step(2);
        Assert.Empty(scene.Drawer.currentIndexes);
        Assert.Empty(scene.Asked);
    }

    /// <summary>
    /// Two separate blocks are tried: an entry in a PopUpCanvas's PopUps list, and the drawer's
    /// BackgroundEnable flag. Either one must stop typing, Enter and taps alike.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_a_popup_or_with_the_wheel_off_neither_keys_nor_taps_take_letters(bool popup)
    {
        using var scene = new WheelScene();
        scene.Load(Letters);
        if (popup)
        {
            var canvas = new GameObject(scene.World, "PopUpCanvas").AddComponent<PopUpCanvas>();
            canvas.PopUps.Add(new GameObject("Shop", canvas.GameObject));
        }
        else scene.Drawer.BackgroundEnable = true;
        scene.Touch.Type("ببار").PressKey(Key.Enter).TapAt(scene.Slot(0)).Step();
        Assert.Empty(scene.Drawer.currentIndexes);
        Assert.Empty(scene.Asked);
    }

    /// <summary>
    /// Converts plain text with the game's own converter, the form in which words arrive in Asked.
    /// </summary>
    private static string CPersianWord(string plain) => Darvolinek.Game.Text.CPersianConverter.ToPersian(plain);
}
