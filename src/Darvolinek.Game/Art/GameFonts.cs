using Darvolinek.Engine;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Art;

/// <summary>The fonts the game draws with, loaded once. Without its bold file the game draws bold text in the
/// regular weight (one line in the log says so): a title in the wrong weight reads, a vanished one does not.</summary>
public sealed class GameFonts
{
    public GameFonts() : this(ContentPaths.Of("fonts/Vazirmatn-Regular.ttf"), ContentPaths.Of("fonts/Vazirmatn-Bold.ttf"))
    {
    }

    /// <summary>The fonts from these two files.</summary>
    public GameFonts(string regularPath, string boldPath)
    {
        Regular = FontFace.Load(regularPath);
        if (FontFace.TryLoad(boldPath, out var problem) is { } bold) Bold = bold;
        else if (!Regular.IsMissing)
        {
            ErrorLog.Warning($"font '{boldPath}' could not be loaded ({problem}); bold text is drawn in the regular weight");
            Bold = Regular;
        }
        else
        {
            ErrorLog.Error($"font '{boldPath}' could not be loaded ({problem}); text will be measured but not drawn");
            Bold = FontFace.Missing(Path.GetFileNameWithoutExtension(boldPath));
        }
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }
}
