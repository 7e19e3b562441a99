using System.Numerics;
using Darvolinek.Engine;
using Darvolinek.Engine.UI;

namespace Darvolinek.Tests.Engine.UI;

public class LayoutGroupTests
{
    // Where a child's top-left corner is, measured right and down from its group's top-left corner.
    private static Vector2 Placed(GameObject group, GameObject child)
    {
        var r = group.Transform.Rect;
        var p = group.Transform.InverseTransformPoint(child.Transform.GetWorldCorners()[1]);
        return new Vector2(MathF.Round(p.X - r.X, 2), MathF.Round(r.YMax - p.Y, 2));
    }

    private static GameObject Child(UiScene scene, GameObject parent, string name, Vector2 size, float pivot = 0.5f)
    {
        var o = scene.Add(name, size, parent: parent);
        o.Transform.Pivot = new Vector2(pivot);
        return o;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 197.5f)]
    [InlineData(TextAnchor.LowerRight, 190f, 375f)]
    public void A_column_stacks_its_active_children_from_the_top_aligned_inside_its_padding(TextAnchor alignment, float x, float top)
    {
        var scene = new UiScene();
        var column = scene.Add("column", new Vector2(300, 500));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 20);
        group.Spacing = 5;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        var first = Child(scene, column, "first", new Vector2(100, 50));
        var hidden = Child(scene, column, "hidden", new Vector2(100, 50));
        hidden.SetActive(false);
        var badge = Child(scene, column, "badge", new Vector2(40, 40));
        badge.AddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Transform.AnchoredPosition = new Vector2(7, 7);
        var second = Child(scene, column, "second", new Vector2(100, 50), pivot: 0);

        group.Rebuild();

        Assert.Equal(new Vector2(x, top), Placed(column, first));
        Assert.Equal(new Vector2(x, top + 55), Placed(column, second));
        Assert.Equal(new Vector2(100, 50), second.Transform.Size);
        Assert.Equal(new Vector2(7, 7), badge.Transform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, hidden.Transform.AnchoredPosition);
        Assert.Equal(2 * 50 + 5 + 40, group.GetPreferredSize(1));
    }

    [Theory]
    // Room to spare goes by flexible share (1 : 3); short room squeezes every child from preferred towards minimum.
    [InlineData(500f, 100f, 157.5f, 222.5f)]
    [InlineData(200f, 76.67f, 62.67f, 40.67f)]
    [InlineData(100f, 50f, 20f, 30f)]
    public void A_row_that_controls_widths_shares_room_by_preferred_minimum_and_flexible_sizes(float width, float a, float b, float c)
    {
        var scene = new UiScene();
        var row = scene.Add("row", new Vector2(width, 80));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var sizes = new (float Min, float Preferred, float Flexible)[] { (50, 100, 0), (20, 100, 1), (30, 50, 3) };
        var children = sizes.Select((s, i) =>
        {
            var o = Child(scene, row, $"c{i}", new Vector2(10, 10));
            var e = o.AddComponent<LayoutElement>();
            (e.MinWidth, e.PreferredWidth, e.FlexibleWidth) = s;
            return o;
        }).ToArray();

        group.Rebuild();

        var widths = children.Select(o => MathF.Round(o.Transform.Size.X, 2)).ToArray();
        Assert.Equal(new[] { a, b, c }, widths);
        var x = 0f;
        foreach (var o in children)
        {
            Assert.Equal(x, Placed(row, o).X, 1);
            x += o.Transform.Size.X + 10;
        }
        Assert.All(children, o => Assert.Equal(80f, o.Transform.Size.Y)); // forced to fill across
    }

    [Theory]
    // constraint, count, corner, group width | (column, row) of the cells of five children.
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, 600f, "0,0 1,0 0,1 1,1 0,2")]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, 600f, "1,0 0,0 1,1 0,1 1,2")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, 600f, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, 350f, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.LowerLeft, 350f, "0,1 1,1 2,1 0,0 1,0")]
    public void A_grid_puts_its_children_in_cells_row_by_row_from_its_start_corner(GridConstraint constraint, int count,
        GridCorner corner, float width, string cells)
    {
        var scene = new UiScene();
        var grid = scene.Add("grid", new Vector2(width, 400));
        var group = grid.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100, 80);
        group.Spacing = new Vector2(10, 20);
        group.Constraint = constraint;
        group.ConstraintCount = Math.Max(1, count);
        group.StartCorner = corner;
        var children = Enumerable.Range(0, 5).Select(i => Child(scene, grid, $"cell{i}", new Vector2(30, 30))).ToArray();

        group.Rebuild();

        var expected = cells.Split(' ').Select(c => c.Split(',').Select(float.Parse).ToArray())
            .Select(c => new Vector2(c[0] * 110, c[1] * 100));
        Assert.Equal(expected, children.Select(o => Placed(grid, o)));
        Assert.All(children, o => Assert.Equal(new Vector2(100, 80), o.Transform.Size));
    }

    [Fact]
    public void A_fitted_column_of_wrapped_labels_grows_with_their_text_each_frame()
    {
        var scene = new UiScene();
        var column = scene.Add("column", new Vector2(50, 10));
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Label AddLabel(string text)
        {
            var label = scene.Add<Label>("line", new Vector2(0, 0), parent: column);
            label.FontSize = 10; // stand-in metrics: ten characters in 50 units, lines 12 high
            label.Text = text;
            return label;
        }
        var twoLines = AddLabel("aaaa bbbb cccc");
        var oneLine = AddLabel("dddd");

        scene.Step();

        Assert.Equal(new Vector2(50, 24), twoLines.Transform.Size);
        Assert.Equal(new Vector2(0, 28), Placed(column, oneLine.GameObject));
        Assert.Equal(24 + 4 + 12, column.Transform.Size.Y);

        oneLine.Text = "dddd eeee ffff gggg hhhh";
        scene.Step();
        Assert.Equal(24 + 4 + 36, column.Transform.Size.Y);
    }
}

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
