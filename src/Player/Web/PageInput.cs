using System.Text.Json;

namespace Playcare.Player.Web;

/// <summary>What the page asks of its session.</summary>
public enum PageInputKind : byte
{
    /// <summary>Pointer down at a screen point.</summary>
    Down,

    /// <summary>Pointer moved (held or not).</summary>
    Move,

    /// <summary>Pointer up at a screen point.</summary>
    Up,

    /// <summary>Touch cancelled: a release without a click.</summary>
    Cancel,

    /// <summary>The back key (escape).</summary>
    Back,

    /// <summary>The tab went out of view: the app goes to the background.</summary>
    Hidden,

    /// <summary>The tab came back into view: the app comes to the foreground.</summary>
    Visible,

    /// <summary>The close button of the full-screen ad.</summary>
    AdClose,

    /// <summary>A tap on the full-screen ad itself.</summary>
    AdClick,

    /// <summary>A tap on the banner.</summary>
    BannerTap,
}

/// <summary>One message from the page: a kind and, for pointer kinds, a point in screen pixels, origin bottom-left.</summary>
public readonly record struct PageInput(PageInputKind Kind, float X = 0f, float Y = 0f)
{
    private static readonly (byte[] Name, PageInputKind Kind, bool Point)[] Table =
    [
        ("down"u8.ToArray(), PageInputKind.Down, true),
        ("move"u8.ToArray(), PageInputKind.Move, true),
        ("up"u8.ToArray(), PageInputKind.Up, true),
        ("cancel"u8.ToArray(), PageInputKind.Cancel, false),
        ("back"u8.ToArray(), PageInputKind.Back, false),
        ("hidden"u8.ToArray(), PageInputKind.Hidden, false),
        ("visible"u8.ToArray(), PageInputKind.Visible, false),
        ("adclose"u8.ToArray(), PageInputKind.AdClose, false),
        ("adclick"u8.ToArray(), PageInputKind.AdClick, false),
        ("bannertap"u8.ToArray(), PageInputKind.BannerTap, false),
    ];

    /// <summary>
    /// Reads one text message: a JSON object with a string <c>"t"</c> naming the kind and, for down, move and
    /// up, finite numbers <c>"x"</c> and <c>"y"</c>. Anything else (other members, a missing or unknown kind,
    /// a missing point, trailing data, broken JSON) is refused with the reason; nothing throws. Allocates
    /// nothing.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out PageInput input, out string? problem)
    {
        input = default;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 2 });
        var kind = -1;
        float x = 0, y = 0;
        bool hasX = false, hasY = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "a message must be a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("t"u8))
                {
                    if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    {
                        problem = "\"t\" must be a string";
                        return false;
                    }
                    kind = KindOf(ref reader);
                    if (kind < 0)
                    {
                        problem = "unknown message kind";
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("x"u8))
                {
                    hasX = ReadNumber(ref reader, out x);
                    if (!hasX)
                    {
                        problem = "\"x\" must be a finite number";
                        return false;
                    }
                }
                else if (reader.ValueTextEquals("y"u8))
                {
                    hasY = ReadNumber(ref reader, out y);
                    if (!hasY)
                    {
                        problem = "\"y\" must be a finite number";
                        return false;
                    }
                }
                else
                {
                    problem = "unknown member";
                    return false;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "data after the message object";
                return false;
            }
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
            return false;
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to compare a string whose escapes are no UTF-16 (a lone surrogate, "\ud800").
            problem = "a string's escapes are not valid UTF-16";
            return false;
        }
        if (kind < 0)
        {
            problem = "no message kind \"t\"";
            return false;
        }
        var entry = Table[kind];
        if (entry.Point && !(hasX && hasY))
        {
            problem = "a pointer message needs \"x\" and \"y\"";
            return false;
        }
        input = new PageInput(entry.Kind, x, y);
        problem = null;
        return true;
    }

    private static int KindOf(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < Table.Length; i++)
        {
            if (reader.ValueTextEquals(Table[i].Name))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool ReadNumber(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
        {
            return false;
        }
        if (!double.IsFinite(d) || Math.Abs(d) > 1e6)
        {
            return false;
        }
        value = (float)d;
        return true;
    }
}
