/*
 * Drives the download manager against a content server over real HTTP and reads the outcome from
 * the events heard, the state saved in PlayerPrefs under the pack's name, and the bytes of the
 * local file. A test starts a ContentPeer, hands its address, or that of a CuttingProxy in front
 * of it, to the rig, and then steps the game world until the awaited number of start, fail or
 * complete events is reached. Manager, world and heard events belong to the rig, and xUnit builds
 * a new test object, and so a new rig, for each case.
 */
using Darvolinek.Engine;
using Darvolinek.Engine.Content;
using Darvolinek.Engine.Platform;
using Darvolinek.Game.Inventory;
using Darvolinek.Game.Services.Download;

namespace Darvolinek.Tests.Online.Download;

/// <summary>Story packs downloaded from a real content server (ours, and nginx under .ci/with-nginx): whole and
/// byte-exact through cut connections, restarts and servers that ignore ranges, checked before they count as
/// complete, a few at a time with the rest queued, and tried again after growing waits.</summary>
[Collection("Statics")]
public sealed class DownloadTests : IDisposable
{
    private readonly DownloadRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static string Pack(int i = 0) => DownloadRig.Downloadable[i].Name;

    /// <summary>
    /// Reads both files at the moment of the call, so the pack is compared with what the server
    /// holds now. It needs a started manager and a file on disk; a missing file throws instead of
    /// failing the assertion.
    /// </summary>
    private void AssertSameBytes(ContentPeer peer, string name) =>
        Assert.True(File.ReadAllBytes(peer.PackPath(name)).AsSpan().SequenceEqual(File.ReadAllBytes(_rig.Manager!.PathOf(name))),
            $"{name} is not byte for byte the server's file");

    [Theory]
    [MemberData(nameof(ContentPeer.All), MemberType = typeof(ContentPeer))]
    public async Task A_pack_arrives_whole_and_opens_with_progress_from_never_asked_to_complete(string server)
    {
        await using var peer = await ContentPeer.StartAsync(server);
        var manager = _rig.Start(peer.Address);
        var name = Pack();
        // Minus one means never asked for, which differs from the 0 of a pack that was asked for
        // but has no bytes on disk yet.
        Assert.Equal(-1f, manager.GetDownloadProgress(name));
        Assert.Equal(EContentState.None, manager.CheckContentState(name));

        manager.StartDownload(name);
        manager.StartDownload(name); // a second ask while it runs does not start a second writer on the file
        // The state is saved before the world has taken a single step, so a run that ends early
        // still leaves a record from which the next one can resume.
        Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(name));
        var seen = new List<float>();
        Assert.True(_rig.StepUntil(() =>
        {
            // The sample is taken inside the condition, so the last poll adds one too and the
            // range check below never runs over an empty list.
            seen.Add(manager.GetDownloadProgress(name));
            return _rig.Count("complete") == 1;
        }));

        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, manager.GetDownloadProgress(name));
        Assert.Equal(EContentState.Complete, manager.CheckContentState(name));
        // The whole list is compared: two calls to StartDownload gave one start, and no failure
        // was heard in between.
        Assert.Equal(["start " + name, "complete " + name], _rig.Heard);
        AssertSameBytes(peer, name);
        Assert.Empty(manager.Running);
        using var pack = manager.GetCachBundle(name);
        Assert.Equal(name, pack?.Name);
        Assert.NotNull(manager.GetBundleAsset<AudioClip>(name, "narration"));
    }

    [Theory]
    [MemberData(nameof(ContentPeer.All), MemberType = typeof(ContentPeer))]
    public async Task A_pack_cut_off_at_twenty_random_points_completes_byte_exact(string server)
    {
        await using var peer = await ContentPeer.StartAsync(server);
        var name = Pack(1);
        var size = (int)DownloadRig.Downloadable[1].Size;
        // Cuts of at most a twenty-fifth of the pack let through at most 20/25, or 80 percent, in
        // twenty attempts, so the pack cannot finish before all the cuts are used up. The fixed
        // seed makes the cut points the same on each run.
        await using var proxy = CuttingProxy.Seeded(peer.Address, seed: 20261224, count: 20, most: size / 25);
        var manager = _rig.Start(proxy.Address);

        manager.StartDownload(name);
        var seen = new List<float>();
        // Steps of 2 seconds on the engine's clock carry the transfer through the waits between
        // attempts without spending that time for real.
        Assert.True(_rig.StepUntil(() =>
        {
            seen.Add(manager.GetDownloadProgress(name));
            return _rig.Count("complete") == 1;
        }, step: 2f), $"not complete after {proxy.Cuts} cuts");

        Assert.Equal(20, proxy.Cuts);
        Assert.Equal(20, _rig.Count("fail"));
        // A start is heard for each attempt, not once for the pack: twenty that were cut and the
        // one that finished.
        Assert.Equal(21, _rig.Count("start"));
        AssertSameBytes(peer, name);
        // The attempts after a cut went on from what was there instead of starting over.
        Assert.True(proxy.RangeStarts.Count(s => s > 0) >= 15, $"ranged requests from {string.Join(",", proxy.RangeStarts)}");
        // Being equal to its own sorted copy means the offsets never go down, so no later attempt
        // went back behind bytes an earlier one had kept.
        Assert.Equal(proxy.RangeStarts.Order(), proxy.RangeStarts);
        Assert.Contains(seen, p => p is > 0 and < 1); // a resumed transfer shows how much of the pack is there
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
    }

    [Theory]
    [MemberData(nameof(ContentPeer.All), MemberType = typeof(ContentPeer))]
    public async Task After_a_restart_a_transfer_left_downloading_resumes_from_the_files_length(string server)
    {
        await using var peer = await ContentPeer.StartAsync(server);
        var name = Pack(2);
        // The proxy lives only in this block, so nothing more can reach the file through it once
        // the length is read below.
        await using (var proxy = new CuttingProxy(peer.Address, [90_000]))
        {
            var first = _rig.Start(proxy.Address);
            first.StartDownload(name);
            Assert.True(_rig.StepUntil(() => _rig.Count("fail") == 1));
        }
        var left = new FileInfo(_rig.Manager!.PathOf(name)).Length;
        // At least one byte has to be left, or the second run would have nothing to resume and the
        // offset checked below would prove little.
        Assert.InRange(left, 1, 90_000);
        Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(name));

        // With no cuts listed this proxy only passes traffic on and records where the requests
        // begin.
        await using var again = new CuttingProxy(peer.Address, []);
        var manager = _rig.Restart(again.Address); // the new run's start picks the transfer up by itself
        Assert.Equal([name], manager.Running);
        Assert.Equal(EContentState.Downloading, manager.CheckContentState(name));
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 1));

        // One request, starting at the file's length: with 80,000 bytes on disk, numbered from 0,
        // the first missing byte is number 80,000.
        Assert.Equal([left], again.RangeStarts);
        AssertSameBytes(peer, name);
        // The first run's failure is not in this count, because the rig counts afresh after
        // Restart.
        Assert.Equal(0, _rig.Count("fail"));
    }

    [Theory]
    [MemberData(nameof(ContentPeer.All), MemberType = typeof(ContentPeer))]
    public async Task A_server_that_ignores_the_range_has_its_whole_answer_replace_the_partial_file(string server)
    {
        await using var peer = await ContentPeer.StartAsync(server, ranges: false);
        var manager = _rig.Start(peer.Address);
        var name = Pack(3);
        // A partial file from an earlier run, of bytes that are not the pack's start: appending the whole pack to
        // it, or keeping it, fails the check.
        File.WriteAllBytes(manager.PathOf(name), new byte[5000]);
        PlayerPrefs.SetInt(name, (int)EContentState.Downloading);

        // StartDownload is not called here. Checking a pack that is saved as Downloading but has
        // no transfer running is what sets the transfer going.
        Assert.Equal(EContentState.Downloading, manager.CheckContentState(name));
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 1));

        // A whole answer to a ranged request is no failure: the file is replaced within the same
        // attempt.
        Assert.Equal(0, _rig.Count("fail"));
        AssertSameBytes(peer, name);
    }

    [Theory]
    [InlineData(0, 0)]      // the whole pack is there already: nothing is fetched
    [InlineData(1000, 1)]   // longer than the pack: not a part of it, so it goes and the pack is fetched whole
    public async Task A_local_file_as_long_as_the_pack_or_longer_is_checked_not_continued(int extra, int gets)
    {
        await using var peer = await ContentPeer.StartAsync(ContentPeer.OURS);
        await using var proxy = new CuttingProxy(peer.Address, []);
        var manager = _rig.Start(proxy.Address);
        var name = Pack();
        // With extra 0 the file equals the pack; with 1000 it has the right bytes followed by a
        // tail of zeros, so only its length gives it away.
        File.WriteAllBytes(manager.PathOf(name), [.. File.ReadAllBytes(peer.PackPath(name)), .. new byte[extra]]);
        PlayerPrefs.SetInt(name, (int)EContentState.Downloading);

        manager.CheckContentState(name);
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 1));

        Assert.Equal(gets, proxy.Gets);
        // The overlong file costs one failure when it is rejected, and the next attempt makes the
        // single request. The exact file completes with neither.
        Assert.Equal(extra == 0 ? 0 : 1, _rig.Count("fail"));
        AssertSameBytes(peer, name);
    }

    [Fact]
    public async Task A_pack_that_arrives_with_the_wrong_bytes_is_deleted_stays_downloading_and_is_fetched_again()
    {
        await using var peer = await ContentPeer.StartAsync(ContentPeer.OURS);
        var manager = _rig.Start(peer.Address);
        var name = Pack();
        var good = File.ReadAllBytes(peer.PackPath(name));
        var bad = (byte[])good.Clone();
        // Flipping all the bits of one byte is sure to change it and keeps the length, so only a
        // check of the content can notice.
        bad[bad.Length / 2] ^= 0xFF;
        File.WriteAllBytes(peer.PackPath(name), bad);

        manager.StartDownload(name);
        // Steps of 0.01 s stop well inside the 1 s wait that follows a first failure, so the state
        // below is seen before the retry begins.
        Assert.True(_rig.StepUntil(() => _rig.Count("fail") == 1, step: 0.01f));
        Assert.False(File.Exists(manager.PathOf(name)));
        Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(name));
        // Zero and not minus one: the file is gone, but the pack still counts as asked for.
        Assert.Equal(0f, manager.GetDownloadProgress(name));

        // Repairing the server's file is enough. The manager's own retry fetches the pack, with no
        // new call to StartDownload.
        File.WriteAllBytes(peer.PackPath(name), good);
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 1));
        AssertSameBytes(peer, name);
    }

    [Fact]
    public async Task A_finished_pack_damaged_on_disk_is_deleted_and_counts_as_never_asked_for()
    {
        await using var peer = await ContentPeer.StartAsync(ContentPeer.OURS);
        var manager = _rig.Start(peer.Address);
        // Two packs, because opening a damaged one deletes it: one is for the blocking way of
        // opening, the other for the one with a callback.
        string[] names = [Pack(0), Pack(1)];
        foreach (var n in names) manager.StartDownload(n);
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 2));
        foreach (var n in names)
        {
            var bytes = File.ReadAllBytes(manager.PathOf(n));
            bytes[^10] ^= 0x55;
            File.WriteAllBytes(manager.PathOf(n), bytes);
        }

        Assert.Null(manager.GetCachBundle(names[0]));
        AssetPack? opened = null;
        var called = false;
        // The flag tells a callback that ran with null from one that has not run, which the pack
        // alone could not show.
        manager.GetCachBundleAsync(names[1], p => (called, opened) = (true, p));
        Assert.True(_rig.StepUntil(() => called));

        Assert.Null(opened);
        foreach (var n in names)
        {
            Assert.False(File.Exists(manager.PathOf(n)));
            Assert.Equal(EContentState.None, manager.CheckContentState(n));
            Assert.Equal(-1f, manager.GetDownloadProgress(n));
        }
        // A pack that is not complete never answers.
        manager.GetCachBundleAsync(names[0], _ => Assert.Fail("called for a pack never asked for"));
        // One step gives a callback that was wrongly queued the chance to run before the test
        // ends.
        _rig.World.Step(0.1f);
    }

    [Fact]
    public async Task An_asset_of_a_pack_damaged_on_disk_comes_from_the_pack_still_open_until_that_one_is_closed()
    {
        await using var peer = await ContentPeer.StartAsync(ContentPeer.OURS);
        var manager = _rig.Start(peer.Address);
        var name = Pack();
        manager.StartDownload(name);
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == 1));
        var held = manager.GetCachBundle(name)!;
        File.Delete(manager.PathOf(name)); // the open pack keeps the file it opened
        File.WriteAllBytes(manager.PathOf(name), [1, 2, 3]);

        // The three bytes now on disk are not a pack, so the asset can only come from the one held
        // open. Nothing looks at the disk while it is, and the state stays Complete.
        Assert.NotNull(manager.GetBundleAsset<string>(name, "text"));
        Assert.Equal(EContentState.Complete, manager.CheckContentState(name));

        held.Dispose();
        // With the held pack closed the manager has to open the file itself; it finds the damage,
        // deletes the file and forgets the pack.
        Assert.Null(manager.GetBundleAsset<string>(name, "text"));
        Assert.Equal(EContentState.None, manager.CheckContentState(name));
        Assert.False(File.Exists(manager.PathOf(name)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Of_five_packs_asked_at_once_four_run_and_the_fifth_waits_for_a_free_transfer(bool freedByFailure)
    {
        await using var peer = await ContentPeer.StartAsync(ContentPeer.OURS);
        var manager = _rig.Start(peer.Address);
        var names = Enumerable.Range(0, 5).Select(Pack).ToList();
        // Without its file on the server the first pack can only fail, so the free transfer comes
        // from a failure instead of a completion.
        if (freedByFailure) File.Delete(peer.PackPath(names[0]));

        foreach (var n in names) manager.StartDownload(n);

        // Running is sorted because its own order is not promised, while names is taken as listed,
        // so the rig's packs must already stand in ordinal order.
        Assert.Equal(names.Take(4), manager.Running.Order(StringComparer.Ordinal));
        Assert.Equal([names[4]], manager.Queued);
        Assert.Equal((int)EContentState.Pending, PlayerPrefs.GetInt(names[4]));
        Assert.Equal(EContentState.Pending, manager.CheckContentState(names[4])); // checking does not start it twice
        manager.StartDownload(names[0]); // asking again for a running pack leaves it running, in the table
        manager.StartDownload(names[4]);
        Assert.Equal(names.Take(4), manager.Running.Order(StringComparer.Ordinal));
        Assert.Equal([names[4]], manager.Queued);

        // Listeners run on the game thread, so the first to end is heard on a step, and the fifth starts there.
        Assert.True(_rig.StepUntil(() => _rig.Count("complete") + _rig.Count("fail") >= 1, step: 0.01f));
        Assert.Contains("start " + names[4], _rig.Heard);
        Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(names[4]));
        Assert.True(manager.Running.Count <= 4);

        Assert.True(_rig.StepUntil(() => _rig.Count("complete") == (freedByFailure ? 4 : 5), step: 0.01f));
        Assert.Empty(manager.Queued);
        if (freedByFailure)
        {
            Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(names[0])); // tried again later
            Assert.NotNull(manager.RetryIn(names[0]));
        }
    }

    /// <summary>
    /// The wait is 2 to the power of failures minus 1, capped at 60: the third gives 4 s, the sixth
    /// 32 s, and the seventh would give 64 s and is cut to 60. Forty failures would give 2 to the
    /// 39th, beyond a 32-bit integer, and must still end at the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 4f)]
    [InlineData(6, 32f)]
    [InlineData(7, 60f)]
    [InlineData(40, 60f)]
    public void Failures_in_a_row_wait_twice_as_long_each_time_up_to_a_minute(int failures, float seconds) =>
        Assert.Equal(seconds, DownloadContentManager.BackOff(failures));

    [Fact]
    public async Task A_failed_pack_is_tried_again_only_when_its_wait_on_the_engines_clock_is_over()
    {
        // A server that is not there: every attempt fails at once.
        var gone = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // The system picks a free port, which can be read only while the listener runs. Once it
        // has stopped, connections to that port are refused.
        gone.Start();
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)gone.LocalEndpoint).Port}");
        gone.Stop();
        var manager = _rig.Start(address);
        var name = Pack();

        manager.StartDownload(name);
        foreach (var wait in new[] { 1f, 2f, 4f, 8f })
        {
            var fails = _rig.Count("fail");
            // A step of 0 keeps the engine's clock still while the failure arrives, so the full
            // wait is still ahead when RetryIn is read.
            Assert.True(_rig.StepUntil(() => _rig.Count("fail") == fails + 1, step: 0));
            Assert.Equal(wait, manager.RetryIn(name)!.Value, 3);
            var starts = _rig.Count("start");
            manager.StartDownload(name);        // asking again does not cut the wait short
            manager.CheckContentState(name);    // nor does checking
            // For a wait of 4 s the clock goes to 3.95 s, where nothing may start, and then to
            // 4.05 s, where exactly one attempt must have.
            _rig.World.Step(wait - 0.05f);
            Assert.Equal(starts, _rig.Count("start"));
            _rig.World.Step(0.1f);
            Assert.Equal(starts + 1, _rig.Count("start"));
        }
        Assert.Equal((int)EContentState.Downloading, PlayerPrefs.GetInt(name));
        await Task.CompletedTask;
    }
}
