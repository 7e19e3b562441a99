using Darvolinek.Engine;

namespace Darvolinek.Game.Art;

/// <summary>The fonts the game draws with, loaded once.</summary>
public sealed class GameFonts
{
    public GameFonts()
    {
        Regular = FontFace.Load(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"));
        Bold = FontFace.Load(ContentPaths.Of("fonts/Vazirmatn-Bold.ttf"));
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
}
