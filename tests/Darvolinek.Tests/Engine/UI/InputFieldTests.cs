using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class InputFieldTests
{
    private static (UiScene Scene, InputField Field) MakeField()
    {
        var scene = new UiScene();
        var box = scene.Add("name", new Vector2(400, 80), new Vector2(0, 200));
        box.AddComponent<Image>();
        var text = scene.Add<Label>("text", new Vector2(380, 60), parent: box);
        text.FontSize = 10; // stand-in metrics: five units a character
        text.RaycastTarget = false;
        var hint = scene.Add<Label>("hint", new Vector2(380, 60), parent: box);
        hint.Text = "your name";
        hint.RaycastTarget = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        scene.Step();
        return (scene, field);
    }

    [Fact]
    public void Typing_and_the_editing_keys_change_the_text_at_the_caret_until_enter_ends_the_edit()
    {
        var (scene, field) = MakeField();
        var values = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged += values.Add;
        field.OnEndEdit += ended.Add;
        var touch = scene.Touch;

        touch.Type("ignored"); // not focused yet
        touch.TapOn(field.GameObject);
        Assert.True(field.IsFocused);
        touch.Type("salam").PressKey(Key.Backspace).PressKey(Key.Left).PressKey(Key.Left).Type("X")
            .PressKey(Key.Home).Type("<").PressKey(Key.End).PressKey(Key.Delete).PressKey(Key.Left).PressKey(Key.Delete)
            .Type("\b\r!"); // control characters some hosts type for keys are not text
        Assert.Equal("<saXl!", field.Text);
        Assert.Equal(new[] { "salam", "sala", "saXla", "<saXla", "<saXl", "<saXl!" }, values);
        Assert.Equal("<saXl!", field.TextComponent!.Text);

        touch.PressKey(Key.Enter).Type("more");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "<saXl!" }, ended);
        Assert.Equal("<saXl!", field.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_text_set_from_code()
    {
        var (scene, field) = MakeField();
        field.CharacterLimit = 5;
        scene.Touch.TapOn(field.GameObject);

        scene.Touch.Type("abcdefg");
        Assert.Equal("abcde", field.Text);
        scene.Touch.PressKey(Key.Backspace).Type("😀"); // a pair of chars does not fit in the one place left
        Assert.Equal("abcd", field.Text);

        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        field.CharacterLimit = 2;
        Assert.Equal("01", field.Text);
        field.CharacterLimit = 0;
        field.Text = "ab😀";
        scene.Touch.PressKey(Key.End).PressKey(Key.Backspace);
        Assert.Equal("ab", field.Text); // the pair goes as one character
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_tap_on_the_field_moves_the_caret()
    {
        var (scene, field) = MakeField();
        var ended = 0;
        field.OnEndEdit += _ => ended++;
        scene.Touch.TapOn(field.GameObject).Type("abcdef");
        Assert.Equal(6, field.CaretPosition);

        // The label starts at local x -190 and a character is five units wide: 11 units in is nearest the
        // boundary after the second character.
        var label = field.TextComponent!;
        var tapAt = label.Transform.TransformPoint(new Vector2(-190 + 11, 0));
        scene.Touch.TapAt(scene.World.Camera.WorldToScreen(new Vector3(tapAt, 0)));
        Assert.True(field.IsFocused);
        Assert.Equal(2, field.CaretPosition);

        scene.Touch.TapAt(new Vector2(20, 20));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_the_caret_blinks_after_the_last_character()
    {
        var (scene, field) = MakeField();
        field.CaretBlinkRate = 1;
        Assert.True(field.Placeholder!.Enabled);
        scene.Touch.TapOn(field.GameObject).Type("abc");
        Assert.False(field.Placeholder.Enabled);

        var label = field.TextComponent!;
        Vector2? Caret()
        {
            // The caret is the only quad a few pixels wide.
            var caret = scene.Draw().Batches.Select(b => b.Vertices)
                .SingleOrDefault(v => v.Max(p => p.Position.X) - v.Min(p => p.Position.X) < 4);
            return caret == null ? null : caret.Aggregate(Vector2.Zero, (s, v) => s + v.Position) / 6;
        }

        // Typing relit the caret: lit for the first half of each second, dark for the second half. It stands
        // after three characters of the top line (the label is 60 high, a line 12).
        var expected = scene.World.Camera.WorldToScreen(new Vector3(label.Transform.TransformPoint(new Vector2(-190 + 15, 30 - 6)), 0));
        var lit = Caret();
        Assert.NotNull(lit);
        Assert.Equal(expected.X, lit.Value.X, 2);
        Assert.Equal(expected.Y, lit.Value.Y, 2);
        scene.Touch.Wait(0.6f);
        Assert.False(field.IsCaretVisible);
        Assert.Null(Caret());
        scene.Touch.Wait(0.5f);
        Assert.True(field.IsCaretVisible);
    }
}
