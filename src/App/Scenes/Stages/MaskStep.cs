using System.Globalization;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>How a mask spot stands: shown or hidden, its reveal mask on or off, its trigger on or off.</summary>
public readonly record struct MaskSpotState(bool Shown, bool Reveal, bool Collider)
{
    /// <summary>Ready to be painted: shown, nothing revealed, trigger on.</summary>
    public static readonly MaskSpotState Armed = new(true, false, true);

    /// <summary>Ready to be wiped: shown, revealed, trigger on.</summary>
    public static readonly MaskSpotState ArmedToWipe = new(true, true, true);

    /// <summary>Painted for good: shown, revealed, trigger off.</summary>
    public static readonly MaskSpotState Painted = new(true, true, false);

    /// <summary>Put away: hidden, nothing revealed, trigger off.</summary>
    public static readonly MaskSpotState Away = new(false, false, false);
}

/// <summary>
/// The spots of one mask stage: the children of a holder, counted afresh each time (the scene data, not the
/// run, fixes how many there are), or a fixed set.
/// </summary>
public sealed class MaskSpots
{
    private readonly SceneObject? holder;
    private readonly SceneObject?[] set;

    /// <summary>The children of <paramref name="holder"/>.</summary>
    public MaskSpots(SceneObject holder)
    {
        this.holder = holder;
        set = [];
    }

    /// <summary>A fixed set of spots (unset entries are skipped by <see cref="SetAll"/>).</summary>
    public MaskSpots(SceneObject?[] set) => this.set = set;

    /// <summary>The number of spots now.</summary>
    public int Count => holder?.ChildCount ?? set.Length;

    /// <summary>Whether <paramref name="spot"/> is one of these spots (a tool armed for them acts on no other).</summary>
    public bool Contains(SceneObject spot)
    {
        if (holder is not null)
        {
            return spot.Parent == holder;
        }
        foreach (var s in set)
        {
            if (s == spot)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Puts every spot, in index order, in <paramref name="state"/>.</summary>
    public void SetAll(MaskSpotState state)
    {
        var n = Count;
        for (var i = 0; i < n; i++)
        {
            if ((holder is not null ? holder.GetChild(i) : set[i]) is { } spot)
            {
                MaskStep.Set(spot, state);
            }
        }
    }
}

/// <summary>
/// Where a mask stage keeps its progress: in the scene's float (copied to the slider, which is shown), in the
/// slider alone, nowhere (a scene without a slider), or in the float copied to a slider left as shown or hidden.
/// </summary>
public enum MaskProgress
{
    FillValue,
    Slider,
    None,
    FillValueUnshown,
}

/// <summary>
/// One mask stage: its tool stage, its spots, whether a touch reveals (paints) or hides (wipes), how many spots
/// short of all end it, where the progress is kept, and the state every spot takes at the end.
/// </summary>
public sealed record MaskStage(ToolStage Stage, MaskSpots Spots, MaskSpotState EndState)
{
    /// <summary>True paints (a touched spot's reveal mask goes on), false wipes (it goes off).</summary>
    public bool Reveals { get; init; } = true;

    /// <summary>The stage ends when the count reaches the number of spots minus this.</summary>
    public int Short { get; init; } = 1;

    public MaskProgress Progress { get; init; } = MaskProgress.FillValue;

    /// <summary>Whether a counted touch hides the scene's hand hint.</summary>
    public bool HidesHint { get; init; } = true;

    /// <summary>What a counted touch does to the touched spot besides its mask and trigger (a stage's own target effect).</summary>
    public Action<SceneObject>? OnTouch { get; init; }

    /// <summary>
    /// The number the end counts down from, read at each touch, where a scene fixes it when the stage opens
    /// rather than at the touch; the number of spots when unset.
    /// </summary>
    public Func<int>? Total { get; init; }

    /// <summary>
    /// The caller switches a touched spot's trigger off before the step (a drag script that dispatches its own
    /// contacts), so the step counts the spot whatever its trigger says; a spot still counts once per arming,
    /// since a spot with its trigger off reports no contact.
    /// </summary>
    public bool SpentByCaller { get; init; }
}

/// <summary>
/// The mask step: a touched mask spot counts once (its trigger goes off), its reveal mask goes on (off for a
/// wipe), and the progress rises by 1/n, n being the number of spots read at that touch. The stage ends when
/// the count reaches n − 1 (or the stage's own shortfall); every spot then takes the stage's end state, so the
/// last spot needs no touch.
/// </summary>
public static class MaskStep
{
    /// <summary>
    /// One touch of <paramref name="spot"/>. A spot whose trigger is already off has been counted and changes
    /// nothing. Returns true when the touch ended the stage.
    /// </summary>
    public static bool Step(StageKit kit, MaskStage row, SceneObject spot, ref float fillValue, ref int counter)
    {
        if (!Count(kit, row, spot, ref fillValue, ref counter))
        {
            return false;
        }
        row.Spots.SetAll(row.EndState);
        StageEnd.Finish(kit, row.Stage, null, ref fillValue);
        return true;
    }

    /// <summary>
    /// One touch of <paramref name="spot"/> for a stage that keeps its progress on the slider or nowhere, so no
    /// float of the scene carries it. Returns true when the touch ended the stage.
    /// </summary>
    public static bool Step(StageKit kit, MaskStage row, SceneObject spot, ref int counter)
    {
        if (row.Progress is MaskProgress.FillValue or MaskProgress.FillValueUnshown)
        {
            throw new ArgumentException("a stage whose progress is a float of the scene passes that float", nameof(row));
        }
        var progress = 0f;
        return Step(kit, row, spot, ref progress, ref counter);
    }

    /// <summary>
    /// One touch of <paramref name="spot"/> without the stage end, for a stage that ends its own way: the
    /// spot counts once (trigger off, reveal mask on or off), the stage's sound starts unless playing, the
    /// progress and effects go on, and with a <paramref name="kit"/> the hand hint hides. Returns true when
    /// the count has reached the stage's end. A scene without slider or hint passes no kit and keeps its
    /// progress <see cref="MaskProgress.None"/>.
    /// </summary>
    public static bool Count(StageKit? kit, MaskStage row, SceneObject spot, ref float fillValue, ref int counter)
    {
        if (!Counts(spot, row.SpentByCaller, out var trigger))
        {
            return false;
        }
        var n = row.Spots.Count;
        if (n <= 0)
        {
            spot.Engine.Log.Error($"{spot.Path}: touched as a mask spot of a stage that has no spots; nothing counted");
            return false;
        }
        counter++;
        if (row.HidesHint)
        {
            kit?.Hint.Hide();
        }
        Mark(spot, trigger, row.Stage.Sound, row.Reveals);
        row.OnTouch?.Invoke(spot);
        var share = 1f / n;
        if (kit is not null && row.Progress == MaskProgress.FillValue)
        {
            fillValue += share;
            kit.ShowProgress(fillValue);
        }
        else if (kit is not null && row.Progress == MaskProgress.Slider)
        {
            kit.ShowProgress(kit.Slider.Value + share);
        }
        else if (kit is not null && row.Progress == MaskProgress.FillValueUnshown)
        {
            fillValue += share;
            kit.Slider.Value = fillValue;
        }
        row.Stage.PlayEffects();
        return counter >= (row.Total?.Invoke() ?? n) - row.Short;
    }

    /// <summary>
    /// Whether a touch of <paramref name="spot"/> counts: not when its trigger is already off (it was counted),
    /// unless the caller switched it off itself. <paramref name="trigger"/> is the spot's trigger, for <see cref="Mark"/>.
    /// </summary>
    public static bool Counts(SceneObject spot, bool spentByCaller, out Trigger2D? trigger)
    {
        trigger = spot.Get<Trigger2D>();
        return spentByCaller || trigger is not { Enabled: false };
    }

    /// <summary>
    /// A counted touch's sound and mark: <paramref name="sound"/> starts unless playing, the spot's reveal mask
    /// goes on (off for a wipe) and its trigger off, so the spot counts once.
    /// </summary>
    public static void Mark(SceneObject spot, Trigger2D? trigger, AudioSource? sound, bool reveals)
    {
        Pictures.PlayIfIdle(sound);
        SetReveal(spot, reveals);
        if (trigger is not null)
        {
            trigger.Enabled = false;
        }
    }

    /// <summary>Puts one spot in <paramref name="state"/>: shown or hidden, reveal mask, trigger.</summary>
    public static void Set(SceneObject spot, MaskSpotState state)
    {
        spot.SetActivation(state.Shown);
        SetReveal(spot, state.Reveal);
        if (spot.Get<Trigger2D>() is { } trigger)
        {
            trigger.Enabled = state.Collider;
        }
    }

    private static void SetReveal(SceneObject spot, bool on)
    {
        if (spot.Get<RevealMask>() is { } mask)
        {
            mask.Enabled = on;
        }
    }
}

/// <summary>
/// The name counter: a per-target hit count held as the decimal text of an object's name, read, raised and
/// written back at each hit; the target is finished at its fourth hit.
/// </summary>
public static class NameCounter
{
    /// <summary>The hit that finishes a target.</summary>
    public const int FinishedAt = 4;

    /// <summary>The name of a target with no hits.</summary>
    public const string Zero = "0";

    /// <summary>
    /// One hit on <paramref name="holder"/>: its name read as a decimal integer, plus one, written back.
    /// Returns the new count. A name that is not a decimal integer counts as 0, with one warning naming the
    /// object, so a misnamed target still plays (its first hit writes "1").
    /// </summary>
    public static int Hit(SceneObject holder)
    {
        if (!FloatMath.TryParseName(holder.Name, out var count) || count < 0)
        {
            holder.Engine.Log.Warn($"{holder.Path}: name \"{holder.Name}\" is not a hit count; counting from 0");
            count = 0;
        }
        count++;
        holder.Name = count.ToString(CultureInfo.InvariantCulture);
        return count;
    }

    /// <summary>True at the finishing hit (and past it, for a target whose count is not set back).</summary>
    public static bool IsFinished(int count) => count >= FinishedAt;

    /// <summary>Sets the target back to no hits.</summary>
    public static void Reset(SceneObject holder) => holder.Name = Zero;
}
