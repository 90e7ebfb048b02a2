using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data binds the fields as written

/// <summary>
/// The grown-up check in front of every link out of the game: a number of <see cref="DigitCount"/> digits
/// written in words ("seven two four"), whose digits are tapped on a keypad of 1 to 9. Someone who can read
/// passes it in seconds; a child who cannot read passes three random taps once in 729. A wrong tap clears
/// the entry and the keypad rests for <see cref="restSeconds"/> (its keys dimmed, <see cref="RestWords"/>
/// where the number goes) before a new number: bashing the keys at five taps a second then passes about
/// once in fifty minutes, where it passed every three. The right digits close the check and open the link it was asked for; the close
/// button, or a tap beside the panel, closes it and opens nothing. While up it holds the pointer
/// (<see cref="PointerRouter.OpenDialog"/>). The check never stands before the game itself: the title behind
/// it is as it was when the check closes.
/// </summary>
public sealed class GrownUpCheck : Component, ISceneDataCheck
{
    /// <summary>How many digits the check asks for.</summary>
    public const int DigitCount = 3;

    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Written where the number goes while the keypad rests.</summary>
    public const string RestWords = "Wait a moment";

    /// <summary>What is shown while the check asks (the shade and the panel); inactive otherwise.</summary>
    public SceneObject? panel;

    /// <summary>Where the number is written in words.</summary>
    public Text? words;

    /// <summary>The entry's boxes, one per digit, filled with each right digit as it is tapped.</summary>
    public Text[] slots = [];

    /// <summary>Played at every key tap.</summary>
    public AudioSource? keySound;

    /// <summary>Seconds of game time the keypad rests after a wrong digit, its keys dimmed, before a new number.</summary>
    public float restSeconds = 3.5f;

    private readonly int[] asked = new int[DigitCount];
    private readonly List<Button> keys = [];
    private int typed;
    private string link = "";
    private long restEnds = -1;

    /// <summary>Whether the check is up, waiting for its digits.</summary>
    public bool Asking => panel is { IsActiveSelf: true };

    /// <summary>Whether the keypad is resting after a wrong digit: its keys take no tap and no number is asked.</summary>
    public bool Resting => restEnds >= 0;

    /// <summary>The digits the check is asking for now, in order (for the tests and the walkthroughs).</summary>
    public ReadOnlySpan<int> Asked => asked;

    /// <summary>
    /// A link button's press, for every scene that has one: an empty address is handed on as it is (the app
    /// logs it and opens nothing), any other opens only through <paramref name="check"/>; without a check
    /// it stays shut, with one warning line naming <paramref name="where"/> ("the title").
    /// </summary>
    public static void Through(GrownUpCheck? check, Engine engine, string address, string where)
    {
        if (address.Length == 0)
        {
            engine.App.OpenUrl(address);
        }
        else if (check is null)
        {
            engine.Log.Warn($"No grown-up check on {where}: \"{address}\" is not opened");
        }
        else
        {
            check.Ask(address);
        }
    }

    /// <summary>
    /// Brings the check up for <paramref name="address"/>, with a new number and an empty entry. Asked again
    /// while up, it starts over for the new address.
    /// </summary>
    public void Ask(string address)
    {
        link = address;
        NewNumber();
        panel?.SetActivation(true);
        if (panel is not null)
        {
            Engine.Input.OpenDialog(panel);
        }
    }

    /// <summary>The keys are the buttons bound to <see cref="Key"/>, found once.</summary>
    protected override void OnStart() =>
        FrameChecks.ForEachButtonCalling(this, nameof(Key), o =>
        {
            if (o.Get<Button>() is { } b)
            {
                keys.Add(b);
            }
        });

    /// <summary>Every frame: a rest that has run its time ends with a new number.</summary>
    protected override void OnFrame()
    {
        if (Resting && Engine.Clock.GameTicks >= restEnds)
        {
            NewNumber();
        }
    }

    /// <summary>
    /// A keypad key. The next digit asked for fills its box, and the last one closes the check and opens its
    /// link; any other digit clears the entry and rests the keypad. Ignored while the check is not up or rests.
    /// </summary>
    public void Key(int digit)
    {
        if (!Asking || Resting)
        {
            return;
        }
        keySound?.Play();
        if (digit != asked[typed])
        {
            Rest();
            return;
        }
        if (typed < slots.Length)
        {
            slots[typed].Value = Digits[digit];
        }
        typed++;
        if (typed == DigitCount)
        {
            var address = link;
            Cancel();
            Engine.App.OpenUrl(address);
        }
    }

    /// <summary>The close button and the shade beside the panel: closes the check and opens nothing.</summary>
    public void Cancel()
    {
        panel?.SetActivation(false);
        if (panel is not null)
        {
            Engine.Input.CloseDialog(panel);
        }
        link = "";
        ClearEntry();
        LightKeys(true);
    }

    /// <summary>A wrong digit: the entry and the number go, the keys dim, and a new number comes after the rest.</summary>
    private void Rest()
    {
        ClearEntry();
        if (words is not null)
        {
            words.Value = RestWords;
        }
        LightKeys(false);
        restEnds = Engine.Clock.GameTicks + SimClock.ToTicks(restSeconds);
    }

    /// <summary>Lights the keys (and ends a rest) or dims them: a dimmed key takes no tap and is drawn faded.</summary>
    private void LightKeys(bool on)
    {
        if (on)
        {
            restEnds = -1;
        }
        foreach (var key in keys)
        {
            key.Interactable = on;
        }
    }

    private void NewNumber()
    {
        LightKeys(true);
        for (var i = 0; i < DigitCount; i++)
        {
            asked[i] = 1 + Engine.Random.Below(9);
        }
        if (words is not null)
        {
            words.Value = $"{Words[asked[0]]}  {Words[asked[1]]}  {Words[asked[2]]}";
        }
        ClearEntry();
    }

    private void ClearEntry()
    {
        typed = 0;
        foreach (var slot in slots)
        {
            slot.Value = "";
        }
    }

    /// <summary>Scene-data duties: the panel and the words are set, one box per digit, and a key for each of 1 to 9.</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (panel is null)
        {
            check.Fail(nameof(panel), "is not set: the check has nothing to show");
        }
        if (words is null)
        {
            check.Fail(nameof(words), "is not set: the number has nowhere to be written");
        }
        FrameChecks.NeedsEntries(check, nameof(slots), slots, DigitCount, "one box per digit asked for");
        var keys = new bool[10];
        FrameChecks.ForEachBinding(this, nameof(Key), (_, call) =>
        {
            if (call is { HasConstant: true, Constant: { Kind: ArgKind.Int, Int: >= 1 and <= 9 } })
            {
                keys[call.Constant.Int] = true;
            }
        });
        var missing = new List<int>();
        for (var d = 1; d <= 9; d++)
        {
            if (!keys[d])
            {
                missing.Add(d);
            }
        }
        if (missing.Count > 0)
        {
            check.Fail(nameof(Key), $"no key passes {string.Join(", ", missing)}: every digit the check can ask for needs its key");
        }
    }
}
