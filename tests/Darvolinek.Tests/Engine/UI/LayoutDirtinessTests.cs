using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class LayoutDirtinessTests
{
    // A panel without a layout of its own; over it a column (stretched to it) of a row holding a label and a
    // hidden badge, a plain box, and the probe: an object that a hand (a tween, say) moves off its place. A pass
    // puts the probe back, so where it stands tells whether the column was laid out again.
    private sealed class Screen
    {
        public readonly UiScene Scene = new();
        public readonly GameObject Panel, Column, Row, Box, Badge, Probe;
        public readonly VerticalLayoutGroup Group;
        public readonly Label Label;

        public Screen()
        {
            Panel = Scene.Add("panel", new Vector2(400, 600));
            Column = Scene.Add("column", Vector2.Zero, parent: Panel);
            Column.Transform.Stretch();
            Group = Column.AddComponent<VerticalLayoutGroup>();
            Group.ChildControlHeight = true;
            Group.ChildForceExpandWidth = Group.ChildForceExpandHeight = false;
            Group.Spacing = 5;
            Row = Scene.Add("row", new Vector2(300, 0), parent: Column);
            var row = Row.AddComponent<HorizontalLayoutGroup>();
            row.ChildControlHeight = true;
            row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
            Label = Scene.Add<Label>("label", new Vector2(100, 0), parent: Row);
            Label.FontSize = 10;
            Label.Text = "aaaa";
            Badge = Scene.Add("badge", new Vector2(20, 20), parent: Row);
            Badge.SetActive(false);
            Box = Scene.Add("box", new Vector2(100, 40), parent: Column);
            Box.AddComponent<LayoutElement>().PreferredHeight = 40;
            Probe = Scene.Add("probe", new Vector2(100, 40), parent: Column);
            Scene.Step();
        }

        /// <summary>Moves the probe by hand, lets one frame pass, and says whether a pass placed it again.</summary>
        public bool LaidOutAgain(Action change)
        {
            var moved = Probe.Transform.AnchoredPosition + new Vector2(33, 0);
            Probe.Transform.AnchoredPosition = moved;
            change();
            Scene.Step();
            return Probe.Transform.AnchoredPosition != moved;
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the probe moved by hand only", false },
        { "the column's spacing", true },
        { "the column's padding", true },
        { "the panel's size, which the column stretches over", true },
        { "a child added to the column", true },
        { "a child of the column destroyed", true },
        { "a child of the column hidden", true },
        { "the children of the column reordered", true },
        { "the preferred height of a child of the column", true },
        { "the text of a label in a row of the column", true },
        { "a child of that row shown", true },
        { "the label's font size", true },
        { "the label switched off", true },
        { "the label's colour", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_layout_is_laid_out_again_after_a_change_it_reads_and_only_then(string change, bool expected)
    {
        var s = new Screen();
        Action apply = change switch
        {
            "nothing" or "the probe moved by hand only" => () => { },
            "the column's spacing" => () => s.Group.Spacing = 12,
            "the column's padding" => () => s.Group.Padding = new Padding(4, 0, 0, 0),
            "the panel's size, which the column stretches over" => () => s.Panel.Transform.SizeDelta = new Vector2(500, 600),
            "a child added to the column" => () => s.Scene.Add("new", new Vector2(50, 50), parent: s.Column),
            "a child of the column destroyed" => () => GameObject.Destroy(s.Box),
            "a child of the column hidden" => () => s.Box.SetActive(false),
            "the children of the column reordered" => () => s.Box.Transform.SetAsFirstSibling(),
            "the preferred height of a child of the column" => () => s.Box.GetComponent<LayoutElement>()!.PreferredHeight = 60,
            "the text of a label in a row of the column" => () => s.Label.Text = "aaaa bbbb cccc",
            "a child of that row shown" => () => s.Badge.SetActive(true),
            "the label's font size" => () => s.Label.FontSize = 14,
            "the label switched off" => () => s.Label.Enabled = false,
            "the label's colour" => () => s.Label.Color = Color.Red,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };

        Assert.Equal(expected, s.LaidOutAgain(apply));
        // The pass moves what it places, which must not leave the layout marked for ever after.
        Assert.False(s.LaidOutAgain(() => { }));
    }

    [Fact]
    public void A_pass_after_a_change_places_the_children_as_a_fresh_layout_would()
    {
        var changed = new Screen();
        changed.Label.Text = "aaaa bbbb cccc dddd eeee"; // wraps to two lines in the label's 100 units
        changed.Box.SetActive(false);
        changed.Group.Spacing = 9;
        changed.Scene.Step();

        var fresh = new Screen();
        fresh.Label.Text = "aaaa bbbb cccc dddd eeee";
        fresh.Box.SetActive(false);
        fresh.Group.Spacing = 9;
        fresh.Group.Rebuild();

        Assert.Equal(fresh.Row.Transform.Size, changed.Row.Transform.Size);
        Assert.Equal(fresh.Probe.Transform.AnchoredPosition, changed.Probe.Transform.AnchoredPosition);
        Assert.Equal(24f, changed.Row.Transform.Size.Y); // two lines of the stand-in's 12
    }
}
