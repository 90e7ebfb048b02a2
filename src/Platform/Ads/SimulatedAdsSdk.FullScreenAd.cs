/*
 * Simulates one full-screen ad of any format, from its single successful show to its close.
 * ShowWith claims the SDK's one onScreen slot under the lock, then queues the opening events and,
 * if configured, starts the auto-close delay. The front end, that delay and Destroy all go through
 * Close, which frees the slot and queues the reward and Closed. A refused show is reported through
 * FailedToShow, not by an exception.
 */
namespace Playcare.Platform.Ads;

// The simulated SDK's full-screen ads: interstitial, rewarded, rewarded interstitial and app open.
public sealed partial class SimulatedAdsSdk
{
    private sealed class SimFullScreenAd(SimulatedAdsSdk sdk, AdKind format, string adUnitId)
        : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
    {
        private readonly EventQueue events = new(sdk);
        private bool destroyed;
        /// <summary>
        /// Set only by a show that took the screen, and never reset. An ad refused because another
        /// was up can therefore be shown later.
        /// </summary>
        private bool used;
        private Action<AdReward>? onReward;
        private long showSerial;

        public AdKind Format { get; } = format;

        public string AdUnitId { get; } = adUnitId;

        /// <summary>
        /// Covers this ad's own state only: it can be true while another ad is up, and Show then
        /// fails with code 7.
        /// </summary>
        public bool CanShow
        {
            get
            {
                lock (sdk.gate)
                {
                    return !destroyed && !used;
                }
            }
        }

        public event Action? Opened;

        public event Action? Closed;

        public event Action? Impression;

        public event Action? Clicked;

        public event Action<AdFailure>? FailedToShow;

        public event Action<AdEarning>? Paid;

        public void Show() => ShowWith(null);

        public void Show(Action<AdReward> onRewardEarned) => ShowWith(onRewardEarned);

        public void Destroy()
        {
            bool wasOnScreen;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                destroyed = true;
                wasOnScreen = sdk.onScreen == this;
            }
            if (wasOnScreen)
            {
                // Close checks the slot again, so a close that came in between makes this a no-op.
                // Without a grant the reward callback is dropped, but Closed is still raised.
                Close(granted: false);
            }
        }

        internal void RaiseClicked() => events.Enqueue(() => Clicked?.Invoke());

        internal bool Close(bool granted)
        {
            Action<AdReward>? reward;
            lock (sdk.gate)
            {
                // Only the ad holding the slot can close, so the first close wins and later ones
                // return false. Say AutoCloseSeconds is 5: an ad shown at 0 and closed by hand at
                // 2 still has its delay end at 5, but a second ad shown at 3 holds the slot by
                // then and stays up.
                if (sdk.onScreen != this)
                {
                    return false;
                }
                sdk.onScreen = null;
                reward = onReward;
                onReward = null;
            }
            sdk.Touch();
            events.Enqueue(() =>
            {
                // The reward callback runs before Closed, within one queued action. It is null
                // when the ad was shown without one.
                if (granted && reward is not null)
                {
                    reward(new AdReward(sdk.options.RewardAmount, sdk.options.RewardType));
                }
                Closed?.Invoke();
            });
            return true;
        }

        private void ShowWith(Action<AdReward>? rewardCallback)
        {
            AdFailure? failure = null;
            long serial = 0;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    failure = new AdFailure(5, "The ad has been destroyed.");
                }
                else if (used)
                {
                    failure = new AdFailure(6, "The ad has already been shown.");
                }
                else if (sdk.onScreen is not null)
                {
                    failure = new AdFailure(7, "Another full-screen ad is showing.");
                }
                else
                {
                    // Claimed in the same hold of the lock as the checks above, so two ads shown
                    // at once cannot both take the screen.
                    used = true;
                    onReward = rewardCallback;
                    sdk.onScreen = this;
                    serial = ++showSerial;
                }
            }
            if (failure is not null)
            {
                events.Enqueue(() => FailedToShow?.Invoke(failure));
                return;
            }
            sdk.Touch();
            events.Enqueue(() =>
            {
                Opened?.Invoke();
                Impression?.Invoke();
                Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue));
            });
            // The delay counts from this call, not from when the Opened handlers run.
            if (sdk.options.AutoCloseSeconds > 0)
            {
                sdk.After(sdk.options.AutoCloseSeconds, () =>
                {
                    lock (sdk.gate)
                    {
                        if (serial != showSerial)
                        {
                            return;
                        }
                    }
                    Close(granted: true);
                });
            }
        }
    }
}
