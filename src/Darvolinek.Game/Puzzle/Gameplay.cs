using Darvolinek.Engine;

namespace Darvolinek.Game.Puzzle;

/// <summary>What the gameplay screen is made of, for whoever drives it (the game, a test).</summary>
public sealed record Gameplay(GameObject Panel, MainController Main, WordRegion Board, Wheel Wheel, GamePlayPanle Screen);
