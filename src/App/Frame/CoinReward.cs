using System.Globalization;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The coin reward of the game scenes. The total lives in the store under "TotalCoins" and is read afresh at
/// every reward, so a reward always adds to what is stored, whichever scene wrote last.
/// </summary>
public static class CoinReward
{
    /// <summary>The stored key of the coin total.</summary>
    public const string TotalKey = "TotalCoins";

    /// <summary>
    /// Shows the stored total (0 when absent) in the coin text. Called by a scene controller when its scene
    /// starts. A destroyed or unset text is skipped.
    /// </summary>
    public static int ShowStored(KeyValueStore store, Text? totalText)
    {
        var total = store.GetInt(TotalKey);
        Show(totalText, total);
        return total;
    }

    /// <summary>
    /// The controllers' <c>UpdateCoins</c>: plays the coin sound, adds <paramref name="coins"/> to the total
    /// stored now, shows the sum and stores it (the write is durable before this returns). Returns the sum,
    /// which the controller keeps as <c>tempCoins</c>. The sum saturates at the integer range instead of
    /// wrapping, so a huge stored total never turns negative.
    /// </summary>
    public static int Update(KeyValueStore store, AudioSource? coinsSound, Text? totalText, int coins)
    {
        coinsSound?.Play();
        var total = SaturatingAdd(store.GetInt(TotalKey), coins);
        Show(totalText, total);
        store.SetInt(TotalKey, total);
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

    private static int SaturatingAdd(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
