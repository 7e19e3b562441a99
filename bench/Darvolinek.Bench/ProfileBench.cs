using BenchmarkDotNet.Attributes;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;

namespace Darvolinek.Bench;

/// <summary>One write-through change of the profile: the inventory record serialised, its MAC computed, and
/// the record written to the preference store, durable when the call returns.</summary>
[MemoryDiagnoser]
public class ProfileBench
{
    private string _folder = "";
    private bool _up;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "darvolinek-profile-bench-" + Environment.ProcessId);
        DataFolder.Use(_folder);
        PlayerPrefs.OpenDefault();
        PlayerProfile.Reset();
        PlayerProfile.Initialization();
        PlayerProfile.AddCoin(1000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerProfile.Reset();
        PlayerPrefs.Close();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does not matter.
        }
    }

    /// <summary>Alternates adding and removing a coin so the count never drifts to a bound.</summary>
    [Benchmark]
    public int AddCoin()
    {
        _up = !_up;
        return _up ? PlayerProfile.AddCoin(1) : PlayerProfile.RemoveCoin(1);
    }
}
