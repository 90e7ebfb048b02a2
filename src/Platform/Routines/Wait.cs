namespace Playcare.Platform;

/// <summary>
/// What a routine yields to wait. Yield <c>null</c> (or <see cref="Wait.NextFrame"/>) for the next frame.
/// Wait objects are immutable, so a routine that loops may keep one and yield it again without allocating.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume in phase 8 of the next frame.</summary>
    public static readonly Wait? NextFrame;

    /// <summary>Resume at the end of this frame, after drawing (phase 11).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>
    /// Resume once this many seconds of game (scaled) time have passed; 0 means the next frame. Waits are
    /// immutable, so one of each length is kept and handed out again: a routine that waits the same time on
    /// every pass allocates nothing after its first.
    /// </summary>
    public static Wait Seconds(float seconds) => Kept<GameSeconds>.Get(seconds, static s => new GameSeconds(s));

    /// <summary>Resume once this many seconds of real (unscaled) time have passed; 0 means the next frame. Kept as <see cref="Seconds"/>.</summary>
    public static Wait RealSeconds(float seconds) => Kept<RealTimeSeconds>.Get(seconds, static s => new RealTimeSeconds(s));

    /// <summary>
    /// The waits already made, by length. A game waits a handful of fixed lengths; lengths worked out in play
    /// (a random pause) are not kept past <see cref="Most"/>, so the table stays small.
    /// </summary>
    private static class Kept<T>
        where T : Wait
    {
        private const int Most = 256;
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, T> ByLength = new();
        private static int count;

        public static T Get(float seconds, Func<float, T> make)
        {
            if (ByLength.TryGetValue(seconds, out var kept))
            {
                return kept;
            }
            var made = make(seconds);
            if (Volatile.Read(ref count) < Most && ByLength.TryAdd(seconds, made))
            {
                Interlocked.Increment(ref count);
            }
            return made;
        }
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }
}

/// <summary>A wait of game-time seconds: due at the clock of the frame it began in, plus the seconds.</summary>
public sealed class GameSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>
/// A wait of game-time seconds whose length is set before each yield, so a routine that loops can wait a
/// different time on every pass without allocating. The runner reads the length when the routine yields it:
/// setting it again later does not move a wait already begun. Keep one per routine.
/// </summary>
public sealed class ReusableSeconds : Wait
{
    public float Duration { get; private set; }

    /// <summary>Sets the length of the next wait and returns this wait, to yield.</summary>
    public ReusableSeconds For(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>A wait of real-time seconds, unaffected by the time scale.</summary>
public sealed class RealTimeSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}
