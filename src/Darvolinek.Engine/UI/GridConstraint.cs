namespace Darvolinek.Engine.UI;

/// <summary>What fixes the shape of a grid.</summary>
public enum GridConstraint
{
    /// <summary>As many cells along the start axis as fit the group.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
