using Darvolinek.Engine.Platform;

namespace Darvolinek.Desktop;

public static class Program
{
    /// <summary>Runs the game in a window. Exit codes: 0 fine, 1 the game failed (see the error log), 2 a bad
    /// command line, 3 a replay named an object that was not shown when it was to be pressed.</summary>
    [STAThread]
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.USAGE);
            return 0;
        }
        if (options.Problems.Count > 0)
        {
            foreach (var p in options.Problems) Console.Error.WriteLine("Darvolinek: " + p);
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return 2;
        }

        // Pictures drawn in earlier runs are read back; only on a machine that has none yet does a worker ready
        // the art rasteriser for the first frame while the window opens and the game is built.
        var artCache = options.TestScene ? null : new Darvolinek.Game.Art.ArtCache(Darvolinek.Game.Art.ArtCache.DefaultFolder());
        if (artCache is { IsEmpty: true }) Darvolinek.Game.Art.SvgArt.WarmUp();
        DataFolder.Resolve(args);
        var replay = options.ReplayPath != null ? ReplayScript.Load(options.ReplayPath) : null;
        var (online, backend) = options.TestScene ? (null, null) : OnlineChoice.For(options);
        try
        {
            // The sound device opens, and the first loops are made, once the first frame shows: the player sees the
            // game without waiting for them, and the music comes in a moment later.
            var audio = MonoGameAudioBackend.OpenLater();
            using var host = DesktopHost.Open(options, replay, audio, artCache, online);
            host.FirstFrameShown += audio.OpenDevice;
            if (backend != null) host.FirstFrameShown += backend.Start;
            if (!options.TestScene) host.FirstFrameShown += () => Darvolinek.Game.GameServices.Of(host.World).Art.ReleaseAhead();
            // Pictures of drawings or window sizes no start has used for a while are let go, once the game shows.
            if (artCache != null) host.FirstFrameShown += () => Task.Run(() => artCache.Prune(Darvolinek.Game.Art.ArtCache.KEPT_UNUSED));
            host.Run();
            return host.ExitCode;
        }
        catch (Exception ex)
        {
            ErrorLog.Exception(ex, "Running the game");
            return 1;
        }
        finally
        {
            backend?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            PlayerPrefs.Close();
        }
    }
}
