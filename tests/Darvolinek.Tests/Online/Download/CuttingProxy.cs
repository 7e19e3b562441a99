using System.Threading;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Darvolinek.Tests.Online.Download;

/// <summary>
/// A TCP proxy between the game and a content server that cuts connections: the first connections it takes each
/// get a byte budget of the server's answer (headers and body), from the list it is given, and are closed on both
/// sides once it is spent; later connections pass untouched. It keeps what the client sent, to show which ranges
/// were asked for.
/// </summary>
internal sealed partial class CuttingProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _upstream;
    private readonly Queue<int> _budgets;
    private readonly StringBuilder _sent = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _cuts;

    public CuttingProxy(Uri upstream, IEnumerable<int> budgets)
    {
        _upstream = upstream;
        _budgets = new Queue<int>(budgets);
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
        _accepting = Accept();
    }

    /// <summary>Cuts after <paramref name="count"/> budgets drawn from <paramref name="seed"/> between 1 and
    /// <paramref name="most"/> bytes.</summary>
    public static CuttingProxy Seeded(Uri upstream, int seed, int count, int most)
    {
        var random = new Random(seed);
        return new CuttingProxy(upstream, Enumerable.Range(0, count).Select(_ => random.Next(1, most + 1)).ToList());
    }

    public Uri Address { get; }

    /// <summary>Connections cut so far.</summary>
    public int Cuts => Volatile.Read(ref _cuts);

    /// <summary>The first byte of every ranged request, in order.</summary>
    public IReadOnlyList<long> RangeStarts
    {
        get
        {
            lock (_sent) return RangeLine().Matches(_sent.ToString()).Select(m => long.Parse(m.Groups[1].Value)).ToList();
        }
    }

    /// <summary>GET requests made so far.</summary>
    public int Gets
    {
        get
        {
            lock (_sent) return GetLine().Matches(_sent.ToString()).Count;
        }
    }

    private async Task Accept()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(_upstream.Host, _upstream.Port, _stop.Token);
            int? budget;
            lock (_budgets) budget = _budgets.Count > 0 ? _budgets.Dequeue() : null;
            var up = Copy(client.GetStream(), server.GetStream(), null, record: true);
            var down = Copy(server.GetStream(), client.GetStream(), budget, record: false);
            await Task.WhenAny(up, down);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
        finally
        {
            client.Close();
            server.Close();
        }
    }

    private async Task Copy(NetworkStream from, NetworkStream to, int? budget, bool record)
    {
        var buffer = new byte[16 * 1024];
        var left = budget ?? int.MaxValue;
        try
        {
            while (true)
            {
                var n = await from.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                if (record) lock (_sent) _sent.Append(Encoding.ASCII.GetString(buffer, 0, n));
                var pass = Math.Min(n, left);
                await to.WriteAsync(buffer.AsMemory(0, pass), _stop.Token);
                left -= pass;
                if (budget != null && left == 0)
                {
                    Interlocked.Increment(ref _cuts);
                    return;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _accepting;
        _stop.Dispose();
    }

    [GeneratedRegex(@"Range: bytes=(\d+)-", RegexOptions.IgnoreCase)]
    private static partial Regex RangeLine();

    [GeneratedRegex(@"(^|\n)GET ")]
    private static partial Regex GetLine();
}
