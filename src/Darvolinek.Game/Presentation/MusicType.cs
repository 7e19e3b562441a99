namespace Darvolinek.Game.Presentation;

/// <summary>Every music track of the game, by its index in the music list.</summary>
public enum MusicType
{
    None = -1, Menu = 0, Game = 1, Rain = 2, Cricket = 3, Jungle = 4, Plain = 5,
}
