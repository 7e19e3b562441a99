using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Story;

/// <summary>The back key on the board opened as a plain player does what its back button does, so that the music,
/// the player and the panel it came from are set right again; during a story transition it is not the board's.</summary>
public sealed class StoryBoardBackKey : Component, IBackKeyHandler
{
    public StoryBoardController? Controller { get; set; }

    public bool TakeBackKey()
    {
        if (Controller is not { IsPlainPlayer: true } board || PopUpCanvas.wait) return false;
        board.ClosePlainPlayer();
        return true;
    }
}
