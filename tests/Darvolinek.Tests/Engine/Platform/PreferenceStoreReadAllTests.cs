/*
 * Checks ReadAll against a store whose values sit partly on disk and partly in an open
 * transaction. Neither transaction calls Commit; leaving its using block is enough, as the
 * reopened store shows.
 */
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

/// <summary>Reading the whole store at once, as a backup does: what single reads would see, kinds kept.</summary>
[Collection("Statics")]
public sealed class PreferenceStoreReadAllTests : IDisposable
{
    private readonly PlatformSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void It_sees_the_disk_the_open_transaction_and_a_clear_all_as_single_reads_do()
    {
        var path = _sandbox.PathOf("prefs.db");
        using (var store = PreferenceStore.Open(path))
        {
            store.SetInt("level", 12);
            store.SetString("name", "دارا");
            store.SetString("gone", "x");
            using (store.BeginTransaction())
            {
                store.DeleteKey("gone");
                store.SetInt("name", 3); // a key that changes kind
                store.SetString("new", "");
                // "level" comes from the disk, "gone" is hidden by the pending delete, and "name"
                // takes the pending number over the stored text. The empty string counts as a
                // value and is listed.
                Assert.Equal(new Dictionary<string, object> { ["level"] = 12, ["name"] = 3, ["new"] = "" }, store.ReadAll());
            }
            using (store.BeginTransaction())
            {
                store.DeleteAll();
                store.SetInt("after", -1);
                Assert.Equal(new Dictionary<string, object> { ["after"] = -1 }, store.ReadAll());
            }
        }
        using var reopened = PreferenceStore.Open(path);
        // The clear and the write after it landed together, in that order.
        Assert.Equal(new Dictionary<string, object> { ["after"] = -1 }, reopened.ReadAll());
    }
}
