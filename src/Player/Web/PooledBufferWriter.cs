using System.Buffers;

namespace Playcare.Player.Web;

/// <summary>
/// A growable byte buffer rented from the shared pool and reused message after message: <see cref="Clear"/>
/// keeps the array, so a steady stream of messages of similar size allocates nothing. One writer at a time.
/// </summary>
public sealed class PooledBufferWriter : IBufferWriter<byte>, IDisposable
{
    private byte[] buffer;
    private int written;

    public PooledBufferWriter(int initialCapacity = 4096) => buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);

    /// <summary>The bytes written since the last <see cref="Clear"/>; valid until the next write or clear.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, written);

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, written);

    public int WrittenCount => written;

    /// <summary>Forgets what was written and keeps the array for the next message.</summary>
    public void Clear() => written = 0;

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (written + count > buffer.Length)
        {
            throw new InvalidOperationException("Advanced past the end of the buffer.");
        }
        written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsMemory(written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return buffer.AsSpan(written);
    }

    public void Dispose()
    {
        var old = buffer;
        buffer = [];
        written = 0;
        if (old.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(old);
        }
    }

    private void Ensure(int sizeHint)
    {
        var need = Math.Max(sizeHint, 1);
        if (buffer.Length - written >= need)
        {
            return;
        }
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, written + need));
        buffer.AsSpan(0, written).CopyTo(bigger);
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        buffer = bigger;
    }
}
