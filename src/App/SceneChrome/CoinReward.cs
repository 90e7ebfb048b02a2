using System.Globalization;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The coin reward of the game scenes. The total lives in the store under "TotalCoins"; a reward is one
/// atomic add to what is stored at that moment, so coins earned at once by another program on the same store
/// are kept, whichever wrote last.
/// </summary>
public static class CoinReward
{
    /// <summary>The stored key of the coin total.</summary>
    public const string TotalKey = "TotalCoins";

    /// <summary>
    /// Shows the stored total (0 when absent, and, with one log line, when below 0 or not a number) in the coin text. Called by a scene controller when its scene
    /// starts. A destroyed or unset text is skipped.
    /// </summary>
    public static int ShowStored(KeyValueStore store, Text? totalText)
    {
        store.Refresh(); // another program's coins since this one last looked
        var total = store.GetCount(TotalKey);
        Show(totalText, total);
        return total;
    }

    /// <summary>
    /// The controllers' <c>UpdateCoins</c>: plays the coin sound, adds <paramref name="coins"/> to the total
    /// stored now in one write (durable before this returns) and shows the sum. Returns the sum,
    /// which the controller keeps as <c>tempCoins</c>. The sum saturates at the integer range instead of
    /// wrapping, so a huge stored total never turns negative.
    /// </summary>
    public static int Update(KeyValueStore store, AudioSource? coinsSound, Text? totalText, int coins)
    {
        coinsSound?.Play();
        var total = store.AddCount(TotalKey, coins);
        Show(totalText, total);
        return total;
    }

    /// <summary>The coin picture's animation, played after the total is updated (<c>CoinMove</c>).</summary>
    public static void PlayCoin(ClipAnimator? coinAnimation) => coinAnimation?.PlayCurrent();

    private static void Show(Text? totalText, int total)
    {
        if (totalText is not null)
        {
            totalText.Value = total.ToString(CultureInfo.InvariantCulture);
        }
    }

}
