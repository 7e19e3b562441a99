using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Threading;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Game.Services.Download;

/// <summary>Where one transfer stands.</summary>
public enum EDownloadState
{
    None = 0,
    GetInfo = 1,
    Downloading = 2,
    Stop = 3,
    Complete = 4,
}

/// <summary>One chunk of received data on its way to the file.</summary>
public readonly record struct DownloadPack(byte[] Data, int DataLength);

/// <summary>
/// Transfers one file over HTTP into a local file: a HEAD for the size, then a GET of what the local file lacks
/// (a range from its length). The network side reads into pooled buffers and queues them; a writer thread of its
/// own writes them and flushes in batches, so a slow disk never holds up the socket and a steady transfer
/// allocates nothing. A transfer is complete only when the file has the server's length and, when one is given,
/// the expected SHA-256; a file that fails the check is deleted, so the next attempt starts over.
/// </summary>
public sealed class DownloadHandler
{
    /// <summary>How long a read may wait for the next bytes before the transfer counts as cut.</summary>
    public static readonly TimeSpan READ_TIMEOUT = TimeSpan.FromSeconds(30);

    private const int POOL_START = 5;
    private const int FLUSH_BUFFERS = 5;
    private const int WRITER_WAIT_MS = 6000;

    private readonly HttpClient _http;
    private readonly int _bufferSize;
    private readonly SemaphoreSlim _orderManager = new(0, 5000);
    private readonly Stack<byte[]> _bytePool = new(10);
    private readonly Queue<DownloadPack> _dataPackQueue = new(10);
    private readonly object _countLock = new();
    private long _currnetPos;
    private long _finalPos;
    private long _downloadBytes;
    private volatile EDownloadState _state;

    public DownloadHandler(int bufferSize, HttpClient http)
    {
        _bufferSize = bufferSize;
        _http = http;
        for (var i = 0; i < POOL_START; i++) _bytePool.Push(new byte[bufferSize]);
    }

    /// <summary>The local file's length: how much of the file is there.</summary>
    public long CurrrentPos => Interlocked.Read(ref _currnetPos);
    /// <summary>The file's full size as the server gives it (−1 when it gives none).</summary>
    public long FinalPos => Interlocked.Read(ref _finalPos);
    /// <summary>Bytes received in this transfer.</summary>
    public long DownloadBytes => Interlocked.Read(ref _downloadBytes);
    public EDownloadState State => _state;
    public bool IsCompelete => _state == EDownloadState.Complete;
    public bool IsStop => _state is EDownloadState.Stop or EDownloadState.None;
    public bool IsRunning => _state is EDownloadState.GetInfo or EDownloadState.Downloading;
    public bool IsDownloading => _state == EDownloadState.Downloading;

    /// <summary>When set, a transfer that ends stopped starts again by itself.</summary>
    public bool IsAutoReconnect { get; set; }

    /// <summary>Transfers <paramref name="url"/> into <paramref name="primaryFileName"/>; ends when the transfer
    /// has ended in any way (see <see cref="State"/>).</summary>
    /// <param name="expectedSha256">The hash the finished file must have; unchecked when null.</param>
    public async Task StarProcess(string url, string primaryFileName, string? expectedSha256 = null)
    {
        do
        {
            await RunOnce(url, primaryFileName, expectedSha256);
        } while (IsStop && IsAutoReconnect);
        lock (_dataPackQueue)
            while (_dataPackQueue.TryDequeue(out var left)) GiveBack(left.Data);
    }

    /// <summary>Stops the transfer where it stands and keeps it from starting again by itself.</summary>
    public void StopDownload()
    {
        IsAutoReconnect = false;
        _state = EDownloadState.Stop;
    }

    /// <summary>Ready for another file (<see cref="IsAutoReconnect"/> keeps its value).</summary>
    public void Reset()
    {
        Interlocked.Exchange(ref _currnetPos, 0);
        Interlocked.Exchange(ref _finalPos, 0);
        ResetByteCount();
        // A writer that ended on an error leaves wake-ups behind; the next file's writer must not inherit them.
        while (_orderManager.Wait(0)) { }
        _state = EDownloadState.None;
    }

    public void ResetByteCount()
    {
        lock (_countLock) Interlocked.Exchange(ref _downloadBytes, 0);
    }

    private async Task RunOnce(string url, string primaryFileName, string? expectedSha256)
    {
        _state = EDownloadState.GetInfo;
        long size;
        try
        {
            size = await GetFileSize(url);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            ErrorLog.Warning($"download of {url}: no answer to HEAD ({e.Message})");
            _state = EDownloadState.Stop;
            return;
        }
        // The file keeps the name it was asked for, whatever type or disposition the server names: the managers
        // open it under that name.
        var fileName = primaryFileName;
        if (string.IsNullOrEmpty(fileName) || size < 0)
        {
            if (size < 0) ErrorLog.Warning($"download of {url}: the server gives no size");
            _state = EDownloadState.Stop;
            return;
        }

        FileStream file;
        try
        {
            file = new FileStream(fileName, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            file.Seek(0, SeekOrigin.End);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Error($"download of {url}: {fileName} cannot be written ({e.Message})");
            _state = EDownloadState.Stop;
            return;
        }

        var keep = true;
        try
        {
            var start = file.Length;
            Interlocked.Exchange(ref _currnetPos, start);
            Interlocked.Exchange(ref _finalPos, size);
            ResetByteCount();
            _state = EDownloadState.Downloading;
            keep = await DownloadProcess(url, file, start, size);
            file.Flush();
            if (_state == EDownloadState.Complete && !Verified(file, size, expectedSha256, url))
            {
                keep = false;
                _state = EDownloadState.Stop;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            ErrorLog.Warning($"download of {url}: {e.Message}");
            if (_state != EDownloadState.Complete) _state = EDownloadState.Stop;
        }
        finally
        {
            file.Dispose();
        }
        if (!keep)
        {
            Interlocked.Exchange(ref _currnetPos, 0);
            TryDelete(fileName);
        }
    }

    private async Task<long> GetFileSize(string url)
    {
        using var timeout = new CancellationTokenSource(READ_TIMEOUT);
        using var request = new HttpRequestMessage(HttpMethod.Head, url);
        using var reply = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        if (!reply.IsSuccessStatusCode) throw new HttpRequestException($"HEAD answered {(int)reply.StatusCode}");
        return reply.Content.Headers.ContentLength ?? -1;
    }

    // Returns whether what the file holds may be kept for the next attempt.
    private async Task<bool> DownloadProcess(string url, FileStream file, long startPos, long contentLength)
    {
        if (startPos == contentLength)
        {
            _state = EDownloadState.Complete;
            return true;
        }
        if (startPos > contentLength)
        {
            // Longer than the file it is a part of: not a part of it.
            ErrorLog.Warning($"download of {url}: the local file has {startPos} bytes of {contentLength}; starting over");
            _state = EDownloadState.Stop;
            return false;
        }

        using var stall = new CancellationTokenSource(READ_TIMEOUT);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (startPos > 0) request.Headers.Range = new RangeHeaderValue(startPos, null);
        HttpResponseMessage reply;
        try
        {
            reply = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            ErrorLog.Warning($"download of {url}: no answer to GET ({e.Message})");
            _state = EDownloadState.Stop;
            return true;
        }

        using (reply)
        {
            if (reply.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                ErrorLog.Warning($"download of {url}: the server cannot continue from byte {startPos}; starting over");
                _state = EDownloadState.Stop;
                return false;
            }
            if (reply.StatusCode == HttpStatusCode.OK && startPos > 0)
            {
                // The server sends the whole file, not the rest of it: what is on disk goes, the body replaces it.
                file.SetLength(0);
                Interlocked.Exchange(ref _currnetPos, 0);
            }
            else if (reply.StatusCode != HttpStatusCode.OK && reply.StatusCode != HttpStatusCode.PartialContent)
            {
                ErrorLog.Warning($"download of {url}: GET answered {(int)reply.StatusCode}");
                _state = EDownloadState.Stop;
                return true;
            }
            if (reply.StatusCode == HttpStatusCode.PartialContent && reply.Content.Headers.ContentRange?.From is { } from && from != startPos)
            {
                ErrorLog.Warning($"download of {url}: asked from byte {startPos}, sent from {from}; starting over");
                _state = EDownloadState.Stop;
                return false;
            }
            ErrorLog.Info($"download of {url}: {reply.Content.Headers.ContentLength} bytes to come of {contentLength}");
            Interlocked.Exchange(ref _finalPos, contentLength);

            var writer = Task.Factory.StartNew(() => WriteFileProcess(file), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            try
            {
                await using var body = await reply.Content.ReadAsStreamAsync(stall.Token);
                while (true)
                {
                    var buffer = TakeBuffer();
                    int count;
                    try
                    {
                        stall.CancelAfter(READ_TIMEOUT);
                        count = await body.ReadAsync(buffer.AsMemory(0, _bufferSize), stall.Token);
                    }
                    catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
                    {
                        GiveBack(buffer);
                        ErrorLog.Warning($"download of {url}: cut after {DownloadBytes} bytes ({e.Message})");
                        _state = EDownloadState.Stop;
                        break;
                    }
                    lock (_countLock) Interlocked.Add(ref _downloadBytes, count);
                    if (count <= 0 || _state != EDownloadState.Downloading)
                    {
                        GiveBack(buffer);
                        if (count == 0 && _state == EDownloadState.Downloading) _state = EDownloadState.Complete;
                        break;
                    }
                    lock (_dataPackQueue) _dataPackQueue.Enqueue(new DownloadPack(buffer, count));
                    _orderManager.Release();
                }
            }
            finally
            {
                _orderManager.Release(); // the writer wakes, finds no chunk, and sees the end
                // Two writers must never share the file: the handler waits for its own to end before it returns.
                if (await Task.WhenAny(writer, Task.Delay(WRITER_WAIT_MS)) != writer)
                    ErrorLog.Warning($"download of {url}: the writer is slow to finish");
                await writer;
            }
            return true;
        }
    }

    private void WriteFileProcess(FileStream file)
    {
        long sinceFlush = 0;
        try
        {
            while (true)
            {
                _orderManager.Wait();
                DownloadPack pack;
                bool any;
                lock (_dataPackQueue) any = _dataPackQueue.TryDequeue(out pack);
                if (!any)
                {
                    file.Flush();
                    if (_state != EDownloadState.Downloading) return;
                    continue;
                }
                if (pack.DataLength > 0)
                {
                    file.Write(pack.Data, 0, pack.DataLength);
                    GiveBack(pack.Data);
                    Interlocked.Exchange(ref _currnetPos, file.Length);
                    sinceFlush += pack.DataLength;
                    if (sinceFlush > FLUSH_BUFFERS * _bufferSize)
                    {
                        file.Flush();
                        sinceFlush = 0;
                    }
                }
                else GiveBack(pack.Data);
            }
        }
        catch (Exception e)
        {
            ErrorLog.Warning($"writing {file.Name}: {e.Message}");
            try { file.Flush(); } catch (Exception) { /* the file is gone with the error */ }
            if (_state != EDownloadState.Complete) _state = EDownloadState.Stop;
        }
    }

    private bool Verified(FileStream file, long size, string? expectedSha256, string url)
    {
        if (file.Length != size)
        {
            ErrorLog.Warning($"download of {url}: the file has {file.Length} bytes, the server said {size}; starting over");
            return false;
        }
        if (expectedSha256 == null) return true;
        file.Position = 0;
        var actual = Convert.ToHexStringLower(SHA256.HashData(file));
        if (string.Equals(actual, expectedSha256, StringComparison.OrdinalIgnoreCase)) return true;
        ErrorLog.Warning($"download of {url}: SHA-256 {actual}, expected {expectedSha256}; starting over");
        return false;
    }

    private byte[] TakeBuffer()
    {
        lock (_bytePool) return _bytePool.TryPop(out var buffer) ? buffer : new byte[_bufferSize];
    }

    private void GiveBack(byte[] buffer)
    {
        lock (_bytePool) _bytePool.Push(buffer);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog.Warning($"{path} could not be deleted: {e.Message}");
        }
    }
}
