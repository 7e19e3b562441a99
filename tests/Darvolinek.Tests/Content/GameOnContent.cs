using Darvolinek.Engine;
using Darvolinek.Engine.Platform;
using Darvolinek.Game;
using Darvolinek.Game.Presentation;
using Darvolinek.Tests.Engine.Platform;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Content;

/// <summary>
/// The game started on a copy of the shipped content with one file replaced or removed: what a player gets when
/// an update ships a damaged file. The fonts, letter images and pictures come from the shipped files unless the
/// damaged file is one of them, so each start costs little.
/// </summary>
internal sealed class GameOnContent : IDisposable
{
    /// <summary>Which loaded assets the start makes afresh from the damaged content.</summary>
    [Flags]
    public enum Fresh { None = 0, Fonts = 1, Art = 2 }

    private static readonly Lazy<GameServices> Shipped = new(() =>
    {
        var s = GameServices.Load();
        _ = s.Fonts;
        _ = s.Letters;
        return s;
    });

    private readonly PlatformSandbox _sandbox = new();

    /// <summary>Starts the game with <paramref name="file"/> (relative to the content folder) holding
    /// <paramref name="content"/>, or missing when it is null.</summary>
    public GameOnContent(string file, byte[]? content, Fresh fresh = Fresh.None)
    {
        GameRoot.ResetStatics();
        var shipped = Shipped.Value; // made from the shipped files, before the content folder moves
        Root = _sandbox.PathOf("content");
        Copy(ShippedRoot, Root);
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content == null) File.Delete(path);
        else File.WriteAllBytes(path, content);
        ContentPaths.Root = Root;

        Services = new GameServices { PlaysOpening = false };
        if (!fresh.HasFlag(Fresh.Fonts))
        {
            Services.Fonts = shipped.Fonts;
            Services.Letters = shipped.Letters;
        }
        if (!fresh.HasFlag(Fresh.Art)) Services.Art = shipped.Art;
        World = new World();
        GameRoot.Build(World, Services);
        Touch = new TouchDriver(World).Step(3);
    }

    /// <summary>The shipped content folder.</summary>
    public static string ShippedRoot => Path.GetDirectoryName(TestContent.PathOf("characters.json"))!;

    public string Root { get; }
    public World World { get; }
    public GameServices Services { get; }
    public TouchDriver Touch { get; }

    /// <summary>Every warning and error logged so far.</summary>
    public static IReadOnlyList<string> Problems =>
        ErrorLog.Recent.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>The welcome screen is up and takes a press of its start button.</summary>
    public bool FirstScreenWorks()
    {
        var screen = World.FindComponent<FirstScreen>();
        if (screen == null || !screen.GameObject.ActiveInHierarchy) return false;
        var presses = screen.Presses;
        Touch.TapOn(screen.Button.GameObject).Step();
        return screen.Presses == presses + 1;
    }

    public void Dispose()
    {
        GameRoot.ResetStatics();
        _sandbox.Dispose();
    }

    // Everything but the narration, which only an introduction reads; a test that damages a clip writes its own.
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "narration") Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
