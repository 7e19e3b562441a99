namespace Darvolinek.Engine.UI;

/// <summary>Direction in which a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, as a clock hand.</summary>
    Radial360,
}
