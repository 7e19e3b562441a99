using System.Buffers.Binary;
using System.Numerics;

namespace Darvolinek.Engine.Platform;

/// <summary>
/// SHA-256 and HMAC-SHA256 in managed code, bit for bit what the platform's cryptography returns. The game
/// hashes a few kilobytes while it starts (its saved records' MACs, its picture cache's names): on Linux the
/// platform's version would load OpenSSL and its .NET layer for that, about 5 MiB before the first frame.
/// Nothing here is secret-grade work (no constant-time promise beyond the comparison the callers make).
/// </summary>
public static class Sha256
{
    /// <summary>Bytes of a digest.</summary>
    public const int HASH_SIZE = 32;

    private const int BLOCK = 64;

    private static readonly uint[] K =
    {
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    };

    /// <summary>The SHA-256 digest of <paramref name="data"/>.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var digest = new byte[HASH_SIZE];
        var state = State.Fresh();
        state.Append(data);
        state.Finish(digest);
        return digest;
    }

    /// <summary>HMAC-SHA256 of <paramref name="data"/> under <paramref name="key"/> (any length; a key longer
    /// than a block is hashed first, as the standard says).</summary>
    public static byte[] Hmac(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        Span<byte> block = stackalloc byte[BLOCK];
        block.Clear();
        if (key.Length > BLOCK)
        {
            var k = State.Fresh();
            k.Append(key);
            k.Finish(block);
        }
        else key.CopyTo(block);

        Span<byte> pad = stackalloc byte[BLOCK];
        for (var i = 0; i < BLOCK; i++) pad[i] = (byte)(block[i] ^ 0x36);
        var inner = State.Fresh();
        inner.Append(pad);
        inner.Append(data);
        Span<byte> innerDigest = stackalloc byte[HASH_SIZE];
        inner.Finish(innerDigest);

        for (var i = 0; i < BLOCK; i++) pad[i] = (byte)(block[i] ^ 0x5c);
        var outer = State.Fresh();
        outer.Append(pad);
        outer.Append(innerDigest);
        var mac = new byte[HASH_SIZE];
        outer.Finish(mac);
        return mac;
    }

    /// <summary>Whether two byte runs are equal, in a time that depends on their length only: how long a
    /// comparison takes tells nothing about where a forged MAC goes wrong.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining |
                                                System.Runtime.CompilerServices.MethodImplOptions.NoOptimization)]
    public static bool FixedTimeEquals(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length) return false;
        var diff = 0;
        for (var i = 0; i < a.Length; i++) diff |= a[i] ^ b[i];
        return diff == 0;
    }

    // One running hash per thread, begun again for every use: a save's MAC costs no garbage but its result.
    private sealed class State
    {
        [ThreadStatic]
        private static State? _mine;

        private readonly uint[] _h = new uint[8];
        private readonly byte[] _pending = new byte[BLOCK];
        private readonly uint[] _w = new uint[64];
        private int _pendingLength;
        private long _total;

        /// <summary>This thread's state, begun afresh (whatever used it before has finished with it).</summary>
        public static State Fresh()
        {
            var state = _mine ??= new State();
            ReadOnlySpan<uint> start = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];
            start.CopyTo(state._h);
            state._pendingLength = 0;
            state._total = 0;
            return state;
        }

        public void Append(ReadOnlySpan<byte> data)
        {
            _total += data.Length;
            if (_pendingLength > 0)
            {
                var take = Math.Min(BLOCK - _pendingLength, data.Length);
                data[..take].CopyTo(_pending.AsSpan(_pendingLength));
                _pendingLength += take;
                data = data[take..];
                if (_pendingLength < BLOCK) return;
                Compress(_pending);
                _pendingLength = 0;
            }
            while (data.Length >= BLOCK)
            {
                Compress(data[..BLOCK]);
                data = data[BLOCK..];
            }
            data.CopyTo(_pending);
            _pendingLength = data.Length;
        }

        public void Finish(Span<byte> digest)
        {
            var bits = (ulong)_total * 8;
            Span<byte> tail = stackalloc byte[2 * BLOCK];
            tail.Clear();
            _pending.AsSpan(0, _pendingLength).CopyTo(tail);
            tail[_pendingLength] = 0x80;
            // The length goes in the last 8 bytes of the block, a second block when it does not fit.
            var length = _pendingLength + 1 + 8 <= BLOCK ? BLOCK : 2 * BLOCK;
            BinaryPrimitives.WriteUInt64BigEndian(tail[(length - 8)..], bits);
            for (var at = 0; at < length; at += BLOCK) Compress(tail.Slice(at, BLOCK));
            for (var i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest[(4 * i)..], _h[i]);
        }

        private void Compress(ReadOnlySpan<byte> block)
        {
            var w = _w;
            for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(4 * i)..]);
            for (var i = 16; i < 64; i++)
            {
                uint a = w[i - 15], b = w[i - 2];
                var s0 = BitOperations.RotateRight(a, 7) ^ BitOperations.RotateRight(a, 18) ^ (a >> 3);
                var s1 = BitOperations.RotateRight(b, 17) ^ BitOperations.RotateRight(b, 19) ^ (b >> 10);
                w[i] = w[i - 16] + s0 + w[i - 7] + s1;
            }
            uint h0 = _h[0], h1 = _h[1], h2 = _h[2], h3 = _h[3], h4 = _h[4], h5 = _h[5], h6 = _h[6], h7 = _h[7];
            for (var i = 0; i < 64; i++)
            {
                var S1 = BitOperations.RotateRight(h4, 6) ^ BitOperations.RotateRight(h4, 11) ^ BitOperations.RotateRight(h4, 25);
                var ch = (h4 & h5) ^ (~h4 & h6);
                var t1 = h7 + S1 + ch + K[i] + w[i];
                var S0 = BitOperations.RotateRight(h0, 2) ^ BitOperations.RotateRight(h0, 13) ^ BitOperations.RotateRight(h0, 22);
                var maj = (h0 & h1) ^ (h0 & h2) ^ (h1 & h2);
                var t2 = S0 + maj;
                h7 = h6; h6 = h5; h5 = h4; h4 = h3 + t1;
                h3 = h2; h2 = h1; h1 = h0; h0 = t1 + t2;
            }
            _h[0] += h0; _h[1] += h1; _h[2] += h2; _h[3] += h3;
            _h[4] += h4; _h[5] += h5; _h[6] += h6; _h[7] += h7;
        }
    }
}
