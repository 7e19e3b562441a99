using Darvolinek.Engine;

namespace Darvolinek.Game.Puzzle;

/// <summary>What <see cref="WheelBuilder.Build"/> made: the wheel's root object and its three components.</summary>
/// <param name="Root">Covers the parent; everything of the wheel is below it.</param>
/// <param name="Pan">The letter wheel.</param>
/// <param name="LineDrawer">The drag line.</param>
/// <param name="TextPreview">The word preview with its messages.</param>
public sealed record Wheel(GameObject Root, Pan Pan, LineDrawer LineDrawer, TextPreview TextPreview);
