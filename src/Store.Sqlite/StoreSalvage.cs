/*
 * Rebuilds key and value rows from raw SQLite bytes when the engine cannot be relied on to open
 * the file. The main file is cut into numbered pages, committed log frames are laid over them, and
 * pages on the free list are left out. Each remaining index page is then walked cell by cell: a
 * cell's payload is joined from its overflow pages and decoded as a two-column record. Parsing
 * damaged bytes may throw, and the page loops catch that per cell and per page, so the helpers
 * check few bounds themselves. Pages are views into the caller's arrays, not copies.
 */
using System.Buffers.Binary;
using System.Text;
using Playcare.Platform;

namespace Playcare.Store.Sqlite;

/// <summary>
/// Reads the rows of the store's table straight from the pages of a damaged database file and its
/// write-ahead log, without the b-tree that links them: every intact page gives its rows back, whichever
/// page the damage hit. Pages on the file's free list hold old values and are skipped; a page in the log's
/// committed frames stands in for the file's copy.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>
    /// The entries table is WITHOUT ROWID, so SQLite keeps its rows in index pages, and interior
    /// pages hold rows of their own besides the leaves.
    /// </summary>
    private const int LeafIndexPage = 0x0A;
    private const int InteriorIndexPage = 0x02;
    private const int WalHeader = 32;
    private const int FrameHeader = 24;

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>Every (key, value) row that can be read; unreadable values as <see cref="StoreEntry.Unreadable"/>.</summary>
    public static Dictionary<string, StoreEntry> Read(byte[] main, byte[]? wal)
    {
        var rows = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
        var pageSize = PageSize(main, wal);
        var pages = new Dictionary<uint, ReadOnlyMemory<byte>>();
        // Pages are numbered from 1: with 4096-byte pages, offset 4096 is page 2. A cut-off last
        // page is left out.
        for (var at = 0L; at + pageSize <= main.Length; at += pageSize)
        {
            pages[(uint)(at / pageSize) + 1] = main.AsMemory((int)at, pageSize);
        }
        if (wal is not null)
        {
            // Must follow the main file's pages, so that the log's newer copies replace them.
            AddCommittedFrames(wal, pageSize, pages);
        }
        var usable = pageSize;
        if (pages.TryGetValue(1, out var first) && first.Span.StartsWith(Magic))
        {
            // Byte 20 of the file header counts the bytes reserved at the end of each page; the
            // overflow arithmetic in Cell depends on the remainder.
            usable = pageSize - first.Span[20];
        }
        var free = FreePages(pages);
        foreach (var (number, page) in pages)
        {
            if (free.Contains(number))
            {
                continue;
            }
            try
            {
                // Page 1 begins with the 100-byte file header, so its b-tree header comes after
                // that.
                ReadPage(page.Span, number == 1 ? 100 : 0, usable, pages, rows);
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
            {
                // a damaged page: its rows read before the damage are kept
            }
        }
        return rows;
    }

    /// <summary>
    /// The main file's header decides first, then the log's, which is the only source when the main
    /// file is empty; 4096 is the fallback.
    /// </summary>
    private static int PageSize(byte[] main, byte[]? wal)
    {
        int size = 0;
        if (main.AsSpan().StartsWith(Magic) && main.Length >= 100)
        {
            size = BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
            // The two-byte field cannot hold 65536, so the format stores 1 for it.
            size = size == 1 ? 65536 : size;
        }
        if (!IsPageSize(size) && wal is { Length: >= WalHeader })
        {
            size = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        }
        return IsPageSize(size) ? size : 4096;
    }

    /// <summary>
    /// A power of two shares no bit with its predecessor: 4096 &amp; 4095 is 0. Zero falls to the
    /// range check.
    /// </summary>
    private static bool IsPageSize(int size) => size is >= 512 and <= 65536 && (size & (size - 1)) == 0;

    /// <summary>The log's frames up to its last commit whose salts match its header: what a reader would have seen.</summary>
    private static void AddCommittedFrames(byte[] wal, int pageSize, Dictionary<uint, ReadOnlyMemory<byte>> pages)
    {
        if (wal.Length < WalHeader || BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) != pageSize)
        {
            return;
        }
        var salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(16));
        var salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(20));
        var frames = new List<(uint Page, int At)>();
        for (var at = WalHeader; at + FrameHeader + pageSize <= wal.Length; at += FrameHeader + pageSize)
        {
            var header = wal.AsSpan(at, FrameHeader);
            // Other salts mark frames left over from an earlier use of the log; nothing from here
            // on belongs to the current one.
            if (BinaryPrimitives.ReadUInt32BigEndian(header[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(header[12..]) != salt2)
            {
                break;
            }
            frames.Add((BinaryPrimitives.ReadUInt32BigEndian(header), at + FrameHeader));
            // A non-zero database size marks a commit frame. Only then do the collected frames
            // count, later ones replacing earlier ones; frames after the last commit are dropped.
            if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 0)
            {
                foreach (var (page, start) in frames)
                {
                    pages[page] = wal.AsMemory(start, pageSize);
                }
                frames.Clear();
            }
        }
    }

    /// <summary>
    /// Follows the chain of trunk pages from page 1, each holding the next trunk's number, a count
    /// and that many free page numbers. Without a valid page 1 the set is empty and no page is
    /// skipped.
    /// </summary>
    private static HashSet<uint> FreePages(Dictionary<uint, ReadOnlyMemory<byte>> pages)
    {
        var free = new HashSet<uint>();
        if (!pages.TryGetValue(1, out var first) || !first.Span.StartsWith(Magic))
        {
            return free;
        }
        var trunk = BinaryPrimitives.ReadUInt32BigEndian(first.Span[32..]);
        // Add returns false for a trunk already seen, which ends a chain that damage has bent into
        // a loop.
        while (trunk != 0 && free.Add(trunk) && pages.TryGetValue(trunk, out var page))
        {
            var span = page.Span;
            var count = BinaryPrimitives.ReadUInt32BigEndian(span[4..]);
            // The page length bounds the loop too, since a damaged count may be far too large.
            for (var i = 0; i < count && 8 + (4 * (i + 1)) <= span.Length; i++)
            {
                free.Add(BinaryPrimitives.ReadUInt32BigEndian(span[(8 + (4 * i))..]));
            }
            trunk = BinaryPrimitives.ReadUInt32BigEndian(span);
        }
        return free;
    }

    private static void ReadPage(ReadOnlySpan<byte> page, int header, int usable, Dictionary<uint, ReadOnlyMemory<byte>> pages, Dictionary<string, StoreEntry> rows)
    {
        var type = page[header];
        if (type is not (LeafIndexPage or InteriorIndexPage))
        {
            return;
        }
        var cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
        // An interior page's header is four bytes longer, for its rightmost child's number.
        var pointers = header + (type == LeafIndexPage ? 8 : 12);
        for (var i = 0; i < cells; i++)
        {
            int at = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + (2 * i))..]);
            if (type == InteriorIndexPage)
            {
                at += 4; // the left child's page number
            }
            try
            {
                if (Cell(page, at, usable, pages) is { } payload && Row(payload) is { } row)
                {
                    rows[row.Key] = row.Value;
                }
            }
            catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
            {
                // one damaged cell: the page's other rows still count
            }
        }
    }

    /// <summary>A cell's whole payload, following its overflow pages; null when one is missing.</summary>
    private static byte[]? Cell(ReadOnlySpan<byte> page, int at, int usable, Dictionary<uint, ReadOnlyMemory<byte>> pages)
    {
        var size = Varint(page, ref at);
        // A damaged length must not cause a huge allocation, so payloads above 16 MiB are refused.
        if (size < 0 || size > 1 << 24)
        {
            throw new InvalidDataException("payload size");
        }
        // SQLite's rule for how much of an index payload stays in the page. With 4096 usable
        // bytes, max is 1002 and min 489: a payload of 5000 gives k = 489 + 4511 % 4092 = 908,
        // kept locally, and the other 4092 fill one overflow page. A payload of 1500 gives k =
        // 1500, above max, so 489 stay.
        var max = ((usable - 12) * 64 / 255) - 23;
        var min = ((usable - 12) * 32 / 255) - 23;
        var local = (int)size;
        if (size > max)
        {
            var k = min + (int)((size - min) % (usable - 4));
            local = k <= max ? k : min;
        }
        var payload = new byte[size];
        page.Slice(at, local).CopyTo(payload);
        var filled = local;
        if (filled < size)
        {
            var next = BinaryPrimitives.ReadUInt32BigEndian(page[(at + local)..]);
            var seen = new HashSet<uint>();
            while (filled < size)
            {
                // A page met twice means a loop; the row is given up rather than returned in part.
                if (!seen.Add(next) || !pages.TryGetValue(next, out var overflow))
                {
                    return null;
                }
                var span = overflow.Span;
                // The first four bytes of an overflow page hold the next page's number.
                var take = Math.Min(usable - 4, (int)size - filled);
                span.Slice(4, take).CopyTo(payload.AsSpan(filled));
                filled += take;
                next = BinaryPrimitives.ReadUInt32BigEndian(span);
            }
        }
        return payload;
    }

    /// <summary>A record of two columns, a text key and a value; null when it is not one of the store's rows.</summary>
    private static (string Key, StoreEntry Value)? Row(byte[] record)
    {
        var at = 0;
        var headerSize = Varint(record, ref at);
        var types = new List<long>(2);
        while (at < headerSize)
        {
            types.Add(Varint(record, ref at));
        }
        // Text has an odd type from 13 up, its length being (type - 13) / 2: type 29 is 8 bytes.
        if (types.Count != 2 || types[0] < 13 || types[0] % 2 == 0)
        {
            return null;
        }
        var body = (int)headerSize;
        var keyLength = (int)((types[0] - 13) / 2);
        string key;
        try
        {
            key = StoreDatabase.StrictUtf8.GetString(record, body, keyLength);
        }
        catch (DecoderFallbackException)
        {
            // Without a key there is nothing to file the row under, whereas an undecodable value
            // still keeps its key as Unreadable.
            return null;
        }
        body += keyLength;
        var type = types[1];
        StoreEntry value;
        if (type is >= 1 and <= 6)
        {
            var width = type switch { 5 => 6, 6 => 8, _ => (int)type };
            // The first byte is read as signed so the sign carries through the shifts: FF 38
            // becomes -1, then -200.
            long n = (sbyte)record[body];
            for (var i = 1; i < width; i++)
            {
                n = (n << 8) | record[body + i];
            }
            value = n is >= int.MinValue and <= int.MaxValue ? StoreEntry.Of((int)n) : StoreEntry.Unreadable;
        }
        else if (type is 8 or 9)
        {
            // Types 8 and 9 are the integers 0 and 1 themselves, with no bytes in the body.
            value = StoreEntry.Of((int)type - 8);
        }
        else if (type >= 13 && type % 2 == 1)
        {
            try
            {
                value = StoreEntry.Of(StoreDatabase.StrictUtf8.GetString(record, body, (int)((type - 13) / 2)));
            }
            catch (DecoderFallbackException)
            {
                value = StoreEntry.Unreadable;
            }
        }
        else
        {
            value = StoreEntry.Unreadable;
        }
        return (key, value);
    }

    /// <summary>
    /// Reads a big-endian integer of seven bits per byte, a set high bit meaning more follow, and
    /// leaves the position just past it: 81 48 is 128 + 72 = 200. A ninth byte gives all eight
    /// bits.
    /// </summary>
    private static long Varint(ReadOnlySpan<byte> bytes, ref int at)
    {
        long value = 0;
        for (var i = 0; i < 9; i++)
        {
            var b = bytes[at++];
            if (i == 8)
            {
                return (value << 8) | b;
            }
            value = (value << 7) | (uint)(b & 0x7F);
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        return value;
    }
}
