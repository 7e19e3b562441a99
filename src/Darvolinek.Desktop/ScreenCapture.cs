using Darvolinek.Game.Rewards.FreeCoins;

namespace Darvolinek.Desktop;

/// <summary>The window's pictures for the game (friend help): a request waits for the next frame the window
/// draws, which is then drawn once more into a picture.</summary>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly List<(int MaxHeight, Action<byte[]?> Done)> _waiting = [];

    /// <inheritdoc />
    public void Capture(int maxHeight, Action<byte[]?> done) => _waiting.Add((maxHeight, done));

    /// <summary>Whether a picture is asked for.</summary>
    public bool IsWanted => _waiting.Count > 0;

    /// <summary>Answers every request with the picture <paramref name="draw"/> makes (null when it fails).</summary>
    public void Serve(Func<int, byte[]?> draw)
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var (maxHeight, done) in waiting) done(draw(maxHeight));
    }
}
