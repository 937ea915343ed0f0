/*
 * Computes SHA-256 digests, either in one call through HashData or incrementally through Append
 * and GetHashAndReset. Append cuts the input into 64-byte blocks for Compress, which folds each
 * one into the eight-word state, and holds back an incomplete block for the next call.
 * GetHashAndReset pads through Append itself, reads the state out and resets the instance for
 * another message. The state, block buffer and schedule belong to the instance, so concurrent
 * messages need separate instances.
 */
using System.Buffers.Binary;
using System.Numerics;

/// <summary>
/// SHA-256 in managed code, for the content fingerprints. The platform's own goes through the system's crypto
/// library, which took some 4 MB of every run's memory only to fingerprint a few files at start.
/// </summary>
internal sealed class Sha256
{
    private static readonly uint[] s_k =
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

    private readonly uint[] m_h = new uint[8];
    private readonly uint[] m_w = new uint[64];
    private readonly byte[] m_block = new byte[64];
    /// <summary>
    /// Bytes waiting in m_block, 0 to 63 between calls; a full block is compressed at once.
    /// </summary>
    private int m_filled;
    private long m_length;

    public Sha256() => Reset();

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var sha = new Sha256();
        sha.Append(data);
        return sha.GetHashAndReset();
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        m_length += data.Length;
        if (m_filled > 0)
        {
            // Tops up the waiting block first, since blocks must follow message order. With 60
            // bytes waiting and 10 given, 4 complete the block and 6 go on below.
            int take = Math.Min(64 - m_filled, data.Length);
            data[..take].CopyTo(m_block.AsSpan(m_filled));
            m_filled += take;
            data = data[take..];
            if (m_filled < 64) return;
            Compress(m_block);
            m_filled = 0;
        }
        while (data.Length >= 64)
        {
            Compress(data[..64]);
            data = data[64..];
        }
        data.CopyTo(m_block);
        m_filled = data.Length;
    }

    public byte[] GetHashAndReset()
    {
        // Taken before the padding goes through Append, which adds to m_length too.
        long bits = m_length * 8;
        Span<byte> tail = stackalloc byte[72];
        // Zero-based offset of the 8-byte length, chosen so the padded message ends on a block
        // boundary. With 55 bytes waiting it is 1, and 9 tail bytes fill the block; with 56 it is
        // 64, and all 72 tail bytes are used, closing two blocks.
        int pad = (m_filled < 56 ? 56 : 120) - m_filled;
        tail.Clear();
        tail[0] = 0x80;
        BinaryPrimitives.WriteInt64BigEndian(tail.Slice(pad, 8), bits);
        Append(tail[..(pad + 8)]);
        var hash = new byte[32];
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(hash.AsSpan(4 * i), m_h[i]);
        Reset();
        return hash;
    }

    private void Reset()
    {
        m_h[0] = 0x6a09e667; m_h[1] = 0xbb67ae85; m_h[2] = 0x3c6ef372; m_h[3] = 0xa54ff53a;
        m_h[4] = 0x510e527f; m_h[5] = 0x9b05688c; m_h[6] = 0x1f83d9ab; m_h[7] = 0x5be0cd19;
        m_filled = 0;
        m_length = 0;
    }

    private void Compress(ReadOnlySpan<byte> block)
    {
        var w = m_w;
        // Words are read big-endian whatever the machine's byte order, as the digest is written.
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(4 * i, 4));
        for (int i = 16; i < 64; i++)
        {
            uint s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            uint s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = m_h[0], b = m_h[1], c = m_h[2], d = m_h[3], e = m_h[4], f = m_h[5], g = m_h[6], h = m_h[7];
        for (int i = 0; i < 64; i++)
        {
            uint S1 = BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);
            uint ch = (e & f) ^ (~e & g);
            // The sums rely on uint wrapping modulo 2^32; a checked context would throw here.
            uint t1 = h + S1 + ch + s_k[i] + w[i];
            uint S0 = BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
            uint maj = (a & b) ^ (a & c) ^ (b & c);
            uint t2 = S0 + maj;
            h = g; g = f; f = e; e = d + t1; d = c; c = b; b = a; a = t1 + t2;
        }
        // Adds the rounds' result to the previous state instead of replacing it, which chains each
        // block to those before.
        m_h[0] += a; m_h[1] += b; m_h[2] += c; m_h[3] += d; m_h[4] += e; m_h[5] += f; m_h[6] += g; m_h[7] += h;
    }
}
