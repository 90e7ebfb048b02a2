/*
 * Simulates a banner that loads after a delay and can be shown, hidden, tapped and destroyed. Its
 * state changes under the SDK's lock, while its events go through an EventQueue, so handlers run
 * outside that lock and one after another. Load and Show may come in either order: whichever
 * leaves the banner both loaded and visible first triggers its single paid event. Changes to what
 * is drawn end in Touch, which raises the view's version.
 */
namespace Playcare.Platform.Ads;

// The simulated SDK's banners.
public sealed partial class SimulatedAdsSdk
{
    private sealed class SimBanner(SimulatedAdsSdk sdk, string adUnitId, BannerSize size, BannerAnchor anchor) : IBannerAd
    {
        private readonly EventQueue events = new(sdk);
        private bool destroyed;
        /// <summary>
        /// Set in the same hold of the lock that decides to pay, so a Show racing a load cannot pay
        /// twice. It is never reset: reloading or showing again earns nothing more.
        /// </summary>
        private bool paidOnce;
        private int loadSerial;

        public string AdUnitId { get; } = adUnitId;

        public BannerSize Size { get; } = size;

        public BannerAnchor Position { get; } = anchor;

        // Read under the SDK's lock.
        public bool Visible { get; private set; }

        public bool IsLoaded { get; private set; }

        public event Action? Loaded;

        public event Action<AdFailure>? LoadFailed;

        public event Action? Opened;

        public event Action? Closed;

        public event Action<AdEarning>? Paid;

        public void Load(AdLoadRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            int serial;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                // Numbers the loads so that only the latest reports. With two calls inside one
                // latency, the first outcome carries 1 while loadSerial is 2, and is dropped
                // without an event.
                serial = ++loadSerial;
            }
            sdk.After(sdk.options.LoadLatencySeconds, () => events.Enqueue(() =>
            {
                // Drawn before the check below, so even a dropped load with a usable id consumes a
                // random number and shifts later outcomes of the same seed.
                var error = sdk.Decide(AdUnitId);
                bool payNow;
                lock (sdk.gate)
                {
                    if (destroyed || serial != loadSerial)
                    {
                        return; // destroyed, or overtaken by a later load
                    }
                    // A failed reload keeps the earlier fill: once loaded, the banner stays
                    // loaded.
                    IsLoaded = error is null || IsLoaded;
                    payNow = error is null && Visible && !paidOnce;
                    paidOnce |= payNow;
                }
                if (error is null)
                {
                    Loaded?.Invoke();
                }
                else
                {
                    LoadFailed?.Invoke(error);
                }
                sdk.Touch();
                if (payNow)
                {
                    Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue));
                }
            }));
        }

        public AdFailure? Show()
        {
            bool payNow;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return new AdFailure(4, "The banner has been destroyed.");
                }
                Visible = true;
                payNow = IsLoaded && !paidOnce;
                paidOnce |= payNow;
            }
            sdk.Touch();
            if (payNow)
            {
                events.Enqueue(() => Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue)));
            }
            return null;
        }

        public void Hide()
        {
            lock (sdk.gate)
            {
                if (destroyed || !Visible)
                {
                    return;
                }
                Visible = false;
            }
            sdk.Touch();
        }

        public void Destroy()
        {
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                // A load still pending finds this flag and ends silently. Leaving the list takes
                // the banner out of the view and out of TapBanner's search.
                destroyed = true;
                Visible = false;
                sdk.banners.Remove(this);
            }
            sdk.Touch();
        }

        /// <summary>A tap opens the advertiser's page, which the simulator closes again at once.</summary>
        internal bool Tap()
        {
            lock (sdk.gate)
            {
                // Checked again because TapBanner chose the banner in an earlier hold of the lock;
                // it may have been hidden or destroyed since.
                if (destroyed || !Visible || !IsLoaded)
                {
                    return false;
                }
            }
            events.Enqueue(() =>
            {
                Opened?.Invoke();
                Closed?.Invoke();
            });
            return true;
        }
    }
}
