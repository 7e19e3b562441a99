namespace Darvolinek.Engine.UI;

/// <summary>What an animation track drives on its target.</summary>
public enum AnimatedProperty
{
    AnchoredPosition,
    LocalScale,
    /// <summary>Degrees, counter-clockwise.</summary>
    LocalRotation,
    /// <summary>The target's fade group if it has one, else its graphic.</summary>
    Alpha,
    /// <summary>The target's active flag; it switches at each key rather than blending.</summary>
    Active,
}
