/*
 * Gives game code static calls for tracking and ads, looking up the current world's runtime
 * component afresh on each call. A tracking call is turned into an analytics event and an
 * attribution event, each shaped for its service. An ad call checks availability, and for
 * interstitials the cooldown, before the mediation service is asked to show anything. With no live
 * component, tracking sends nothing, availability reads false and show requests are dropped. The
 * only state held here is the last level id of each thread; the rest lives in the component and
 * its world.
 */
using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The publisher's facade: level progress and events go to the analytics and attribution services,
/// ads are asked of the runtime component. Without a live runtime component nothing reaches a service.
/// </summary>
public static class ZentrikSDK
{
    /// <summary>Seconds after a rewarded video closed within which its reward must arrive.</summary>
    public const float REWARDED_AD_TIMEOUT_DURATION = 5.0f;

    /// <summary>
    /// Groups count from 1, so 0 tells the caller that no component is live.
    /// </summary>
    public static int ActiveTestGroupIndex => ZentrikSDKBehaviour.Instance?.activeTestGroupIndex ?? 0;

    public static TestGroupSettings? ActiveTestGroupSettings => ZentrikSDKBehaviour.Instance?.activeTestGroupSettings;

    public static class Tracking
    {
        public enum ProgressEvent
        {
            Start = 0,
            Fail = 1,
            Complete = 2,
        }

        public enum AdEvent
        {
            Load = 0,
            Open = 1,
            Close = 2,
            Click = 3,
            Show = 4,
        }

        static IAnalyticsService? Analytics => ZentrikSDKBehaviour.Instance?.Services.Analytics;

        /// <summary>
        /// Looked up on each use rather than kept, so a destroyed component's services are not
        /// reached through an old reference.
        /// </summary>
        static PublisherServices? Services => ZentrikSDKBehaviour.Instance?.Services;

        public static void TrackLevelStart(int level, string param1, string param2) =>
            TrackProgress(ProgressEvent.Start, level, param1, param2);

        public static void TrackLevelComplete(int level, string param1, string param2) =>
            TrackProgress(ProgressEvent.Complete, level, param1, param2);

        public static void TrackLevelFail(int level, string param1, string param2) =>
            TrackProgress(ProgressEvent.Fail, level, param1, param2);

        // A level is started and ended under the same id: the last one is kept rather than formatted again.
        [ThreadStatic] static int _idLevel;
        /// <summary>
        /// Kept per thread, so an id made ahead helps only calls on the same thread.
        /// </summary>
        [ThreadStatic] static string? _id;

        /// <summary>Makes the level's id before its events go out (when the level is built), so none formats it in play.</summary>
        public static void MakeLevelIdAhead(int level) => LevelId(level);

        static string LevelId(int level)
        {
            // The null test matters for level 0: _idLevel starts at 0 too, and without the test
            // the first call would return null.
            if (_id == null || _idLevel != level)
            {
                _id = string.Format(CultureInfo.InvariantCulture, "Level_{0}", level);
                _idLevel = level;
            }
            return _id;
        }

        /// <summary>
        /// Sends one progress step to both services. For (Start, 7, null, null) analytics gets the
        /// id "Level_7" alone, and attribution gets "Level_7" as both name and id.
        /// </summary>
        public static void TrackProgress(ProgressEvent progressEvent, int level, string? eventName, string? details)
        {
            string id = LevelId(level);
            // Only null falls back to the id here; an empty name goes to attribution as it is.
            string name = eventName ?? id;
            Log.Info(progressEvent switch
            {
                ProgressEvent.Start => "Track Progress:start",
                ProgressEvent.Fail => "Track Progress:fail",
                ProgressEvent.Complete => "Track Progress:finish",
                _ => "Track Progress:",
            });

            var status = ToProgressionStatus(progressEvent);
            // Details are sent only along with a name; without one, analytics gets just the status
            // and id.
            if (string.IsNullOrEmpty(eventName)) Analytics?.ProgressionEvent(status, id);
            else Analytics?.ProgressionEvent(status, id, eventName, details);

            if (Services is not { } services) return;
            var e = services.NextAttribution;
            // A value outside the enum matches no case: analytics has been given Undefined by now,
            // and attribution gets nothing.
            switch (progressEvent)
            {
                case ProgressEvent.Start: services.Attribution.TrackEvent(e.LevelStart(name, id)); break;
                case ProgressEvent.Fail: services.Attribution.TrackEvent(e.LevelFail(name, id)); break;
                case ProgressEvent.Complete: services.Attribution.TrackEvent(e.LevelFinish(name, id)); break;
            }
        }

        public static void TrackEvent(string? eventName)
        {
            Analytics?.DesignEvent(eventName);
            if (Services is { } s) s.Attribution.TrackEvent(s.NextAttribution.Named(eventName));
        }

        public static void TrackEvent(string? eventName, string? category, string? element, string? action)
        {
            // Analytics takes one joined name, while attribution takes the four parts separately.
            Analytics?.DesignEvent(DesignName(eventName, category, element, action));
            if (Services is { } s) s.Attribution.TrackEvent(s.NextAttribution.Event(eventName, category, element, action));
        }

        public static void TrackEventCount(string? eventName, string? category, string? element, string? action, float value)
        {
            Analytics?.DesignEvent(DesignName(eventName, category, element, action), value);
            if (Services is { } s) s.Attribution.TrackEvent(s.NextAttribution.Custom(eventName, category, element, action, value, "count"));
        }

        public static void TrackEventDuration(string? eventName, string? category, string? element, string? action, double value)
        {
            // Analytics takes a float, so a long duration loses precision there; attribution keeps
            // the double.
            Analytics?.DesignEvent(DesignName(eventName, category, element, action), (float)value);
            if (Services is { } s) s.Attribution.TrackEvent(s.NextAttribution.Custom(eventName, category, element, action, value, "seconds"));
        }

        internal static void TrackInterstitial(AdEvent adEvent, string? sdkName, string? newtwork, string? placement) =>
            TrackAd(AdFormat.Interstitial, adEvent, sdkName, newtwork, placement);

        internal static void TrackRewarded(AdEvent adEvent, string? sdkName, string? newtwork, string? placement) =>
            TrackAd(AdFormat.RewardedVideo, adEvent, sdkName, newtwork, placement);

        internal static void TrackBanner(AdEvent adEvent, string? sdkName, string? newtwork, string? placement) =>
            TrackAd(AdFormat.Banner, adEvent, sdkName, newtwork, placement);

        /// <summary>
        /// The shared path of the three ad formats. Attribution receives each of the five ad
        /// events; analytics receives only those that have an action below.
        /// </summary>
        static void TrackAd(AdFormat format, AdEvent adEvent, string? sdkName, string? newtwork, string? placement)
        {
            // Values outside the enum are dropped for both services.
            if (adEvent < AdEvent.Load || adEvent > AdEvent.Show) return;
            // Open and Close give null, as does Show for a banner, so those go to attribution
            // only.
            AdAction? action = adEvent switch
            {
                AdEvent.Load => AdAction.Loaded,
                AdEvent.Click => AdAction.Clicked,
                AdEvent.Show when format != AdFormat.Banner => AdAction.Show,
                _ => null,
            };
            if (action is AdAction a) Analytics?.AdEvent(a, format, newtwork, placement);
            if (Services is { } s) s.Attribution.TrackEvent(s.NextAttribution.Ad(format, adEvent, sdkName, newtwork, placement));
        }

        /// <summary>
        /// A null part becomes empty but keeps its colon, so the positions stay fixed: ("shop",
        /// null, "buy", null) gives "shop::buy:".
        /// </summary>
        static string DesignName(string? eventName, string? category, string? element, string? action) =>
            string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", eventName, category, element, action);

        static ProgressionStatus ToProgressionStatus(ProgressEvent progressEvent) => progressEvent switch
        {
            ProgressEvent.Start => ProgressionStatus.Start,
            ProgressEvent.Fail => ProgressionStatus.Fail,
            ProgressEvent.Complete => ProgressionStatus.Complete,
            _ => ProgressionStatus.Undefined,
        };
    }

    public static class Monetization
    {
        // Listeners belong to the current world and go with it.
        public static event Action<bool>? OnRewardedVideoAvailabilityChanged
        {
            // Listeners are stored in the world's state rather than in the component, so one can
            // subscribe before the component exists. With no world running this throws.
            add => ZentrikSDKBehaviour.WorldState.Current.RewardedVideoAvailabilityChanged += value;
            remove => ZentrikSDKBehaviour.WorldState.Current.RewardedVideoAvailabilityChanged -= value;
        }

        public static event Action? OnAdStart
        {
            add => ZentrikSDKBehaviour.WorldState.Current.AdStart += value;
            remove => ZentrikSDKBehaviour.WorldState.Current.AdStart -= value;
        }

        public static event Action? OnAdStop
        {
            add => ZentrikSDKBehaviour.WorldState.Current.AdStop += value;
            remove => ZentrikSDKBehaviour.WorldState.Current.AdStop -= value;
        }

        public static bool IsInterstitialAvailable => ZentrikSDKBehaviour.Instance?.IsInterstitialAvailable ?? false;

        public static bool IsRewardedVideoAvailable => ZentrikSDKBehaviour.Instance?.IsRewardedVideoAvailable ?? false;

        public static void ShowInterstitial(string placementName, bool ignoreInterval)
        {
            // Also covers a missing component, which is why Instance can be taken as non-null on
            // the next line.
            if (!IsInterstitialAvailable) return;
            var sdk = ZentrikSDKBehaviour.Instance!;
            // Stored before the show is requested, since the ad callbacks read it to fill in the
            // placement of their events.
            sdk.activeInterstitialVideoPlacementName = placementName;
            // The comparison is strict: with a cooldown of 30 and a last time of 100, a request at
            // 130 is refused and one at 130.5 passes. The last time starts at 0, so until
            // something sets it the cooldown runs from the clock's zero.
            if (!ignoreInterval &&
                !(sdk.World.Clock.RealNow > sdk.lastInterstitialShowTime + sdk.activeTestGroupSettings.interstitialCooldown))
                return;
            sdk.Services.AdMediation.ShowInterstitial(placementName);
        }

        /// <summary>
        /// Without a live component the callback is dropped and not called, so a caller that waits
        /// for an answer should check IsRewardedVideoAvailable first.
        /// </summary>
        public static void ShowRewardedVideo(string placementName, ZentrikSDKBehaviour.RewardedVideoResultDelegate rewardedVideoResultDelegate) =>
            ZentrikSDKBehaviour.Instance?.ShowRewardedVideo(placementName, rewardedVideoResultDelegate);

        /// <summary>
        /// Restarts the cooldown from now. The component calls it when an interstitial opens and
        /// again when it closes.
        /// </summary>
        public static void ResetInterstitialTime()
        {
            var sdk = ZentrikSDKBehaviour.Instance;
            if (sdk != null) sdk.lastInterstitialShowTime = sdk.World.Clock.RealNow;
        }
    }
}
