namespace Darvolinek.Engine.UI;

/// <summary>Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, any
/// edge's middle for radial ones.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }
