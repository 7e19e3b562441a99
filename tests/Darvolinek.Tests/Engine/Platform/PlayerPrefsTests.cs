/*
 * Exercises the static PlayerPrefs facade against real store files in a temporary folder. Each
 * test gets its own sandbox, which resets the platform statics and points the data folder at a new
 * path, so a test begins with no store open.
 */
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

[Collection("Statics")]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void First_use_opens_the_store_in_the_data_folder()
    {
        Assert.False(PlayerPrefs.IsOpen);

        PlayerPrefs.SetInt("Coin", 5);
        PlayerPrefs.SetString("Name", "سارا");

        Assert.True(PlayerPrefs.IsOpen);
        // Closed first, so the values below are read back from the file by a separate store.
        PlayerPrefs.Close();
        using var store = PreferenceStore.Open(_sandbox.PathOf("prefs.db"));
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal("سارا", store.GetString("Name"));
    }

    [Fact]
    public void Opening_another_file_closes_the_previous_store()
    {
        var first = _sandbox.PathOf("first.db");
        var second = _sandbox.PathOf("second.db");
        PlayerPrefs.Open(first);
        PlayerPrefs.SetInt("Coin", 1);
        Assert.True(File.Exists(first + "-wal"));

        PlayerPrefs.Open(second);
        // Closing the last connection folds the log back and removes it.
        Assert.False(File.Exists(first + "-wal"));
        Assert.False(PlayerPrefs.HasKey("Coin"));
        PlayerPrefs.SetInt("Coin", 2);
        // Reset also lets go of the open store, and the 2 just written must survive that.
        PlayerPrefs.Reset();

        PlayerPrefs.Open(first);
        Assert.Equal(1, PlayerPrefs.GetInt("Coin"));
        PlayerPrefs.Open(second);
        Assert.Equal(2, PlayerPrefs.GetInt("Coin"));
    }
}
