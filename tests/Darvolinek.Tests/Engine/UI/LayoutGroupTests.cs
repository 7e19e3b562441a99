/*
 * Checks where column, row and grid layout groups place their children and what sizes they give
 * them. Each test builds its own UiScene, configures one group and fills it. The first three tests
 * then call Rebuild for an immediate pass, while the last lets Step run whole frames so that the
 * fitter and the labels take part too. Positions are read back through Placed, which gives offsets
 * right and down from the group's top-left corner, whatever the pivots are.
 */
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
        // Taking the corner back into the group's own space puts it in the same units as the
        // group's rectangle, so the two can be subtracted.
        var p = group.Transform.InverseTransformPoint(child.Transform.GetWorldCorners()[1]);
        // Y grows upwards here, so the distance down is YMax minus the corner's Y. Rounding to two
        // decimals lets the tests compare with exact equality.
        return new Vector2(MathF.Round(p.X - r.X, 2), MathF.Round(r.YMax - p.Y, 2));
    }

    private static GameObject Child(UiScene scene, GameObject parent, string name, Vector2 size, float pivot = 0.5f)
    {
        var o = scene.Add(name, size, parent: parent);
        // The pivot shifts AnchoredPosition but must not shift the placed corner, so a caller can
        // pass another pivot to check that the group allows for it.
        o.Transform.Pivot = new Vector2(pivot);
        return o;
    }

    /// <summary>
    /// The column is 300 x 500 with 10 of padding left and right and 20 above and below, leaving
    /// 280 x 460. The two placed children take 50 + 5 + 50 = 105 of the height. Centred, the first
    /// one's top is 20 + (460 - 105) / 2 = 197.5 and its left edge 10 + (280 - 100) / 2 = 100.
    /// Aligned low and right, they are 500 - 20 - 105 = 375 and 300 - 10 - 100 = 190.
    /// </summary>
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
        // An ignored child stays active, yet it must keep its hand-set position and take no room
        // in the stack.
        badge.AddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Transform.AnchoredPosition = new Vector2(7, 7);
        var second = Child(scene, column, "second", new Vector2(100, 50), pivot: 0);

        group.Rebuild();

        Assert.Equal(new Vector2(x, top), Placed(column, first));
        Assert.Equal(new Vector2(x, top + 55), Placed(column, second));
        Assert.Equal(new Vector2(100, 50), second.Transform.Size);
        Assert.Equal(new Vector2(7, 7), badge.Transform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, hidden.Transform.AnchoredPosition);
        // Axis 1 is the height. Only two children and the one gap between them count, so neither
        // the hidden child nor the badge adds a size or a spacing.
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
        // The two gaps take 20 of the width. At 500 there is 480 for 250 of preferred width, and
        // the spare 230 splits into 57.5 and 172.5. At 200 there is 180, which is 80 above the
        // minimum total of 100 out of a possible 150, so each child gets 80/150 of its way from
        // minimum to preferred: 50 + 50 x 0.533 = 76.67. At 100 the 80 left is below the minimums,
        // so the children keep those and overflow.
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
        // The flexible cases pass 0, so the count is raised to 1 before it is set.
        group.ConstraintCount = Math.Max(1, count);
        group.StartCorner = corner;
        var children = Enumerable.Range(0, 5).Select(i => Child(scene, grid, $"cell{i}", new Vector2(30, 30))).ToArray();

        group.Rebuild();

        // Neighbouring cells start 100 + 10 apart across and 80 + 20 apart down. In the flexible
        // cases a width of 350 fits three columns, which need 320, but not four, which need 430.
        // Two fixed rows for five children also make three columns.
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
            // The label starts with no width. The group gives it the column's 50, and the
            // wrapping, hence the height, follows from that.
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

        // At ten characters a line this wraps to three lines, 36 high, so the column must grow
        // from 40 to 64 in a single frame.
        oneLine.Text = "dddd eeee ffff gggg hhhh";
        scene.Step();
        Assert.Equal(24 + 4 + 36, column.Transform.Size.Y);
    }
}
