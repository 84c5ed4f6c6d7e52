using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Session;

/// <summary>
/// The only way the screens reach the advertising service: checks that the service is there,
/// applies the advert-free flag of the run (<see cref="GameManager.SessionAd"/>) and logs every request.
/// </summary>
public static class Vorn_AdsManager
{
    public const string MissingServiceLog = "Advertising service instance not found ! The request is skipped.";
    public const string HideBannerLog = "Hide Banner Called ---------->";

    /// <summary>The advertising service, or null when the run has none (--no-ads).</summary>
    public static IAdvertBackend? Backend
    {
        get => SessionState.backend;
        set
        {
            if (SessionState.backend != null)
            {
                SessionState.backend.RewardedVideoCompleted -= RaiseRewardedVideoFinished;
            }

            SessionState.backend = value;
            if (SessionState.backend != null)
            {
                SessionState.backend.RewardedVideoCompleted += RaiseRewardedVideoFinished;
            }
        }
    }

    /// <summary>
    /// The run has no advertising on purpose (--no-ads): requests are skipped without the warning
    /// that a missing service otherwise earns.
    /// </summary>
    public static bool SwitchedOff
    {
        get => SessionState.switchedOff;
        set => SessionState.switchedOff = value;
    }

    /// <summary>Whether the service could show a rewarded video now.</summary>
    public static bool IsRewardedVideoAvailable => SessionState.backend != null && SessionState.backend.RewardedVideoAvailable;

    /// <summary>The service's report of a watched rewarded video, for the offer bound in a scene.</summary>
    public static event Action? RewardedVideoFinished
    {
        add => SessionState.rewardedVideoFinished += value;
        remove => SessionState.rewardedVideoFinished -= value;
    }

    /// <summary>Starts the service with the user-consent flag.</summary>
    public static void Initialize(bool userConsent)
    {
        if (!Present())
        {
            return;
        }

        SessionState.backend!.Initialize(userConsent);
    }

    public static void ShowInterstitial(int sequenceID, string SceneName)
    {
        if (!Present() || GameManager.Instance.SessionAd)
        {
            return;
        }

        Log.Message("Show Ad Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        SessionState.backend!.ShowInterstitial(sequenceID);
    }

    public static void ShowBanner(int sequenceID, string SceneName)
    {
        if (!Present() || GameManager.Instance.SessionAd)
        {
            return;
        }

        Log.Message("Show Banner Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        SessionState.backend!.ShowBanner(sequenceID);
    }

    /// <summary>Asks for a rewarded video, also in an advert-free run.</summary>
    public static void ShowRewardedVideo(int sequenceID, string SceneName)
    {
        if (!Present())
        {
            return;
        }

        Log.Message("Show Ad Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        SessionState.backend!.ShowRewardedVideo(sequenceID);
    }

    public static void HideBanner()
    {
        if (!Present())
        {
            return;
        }

        Log.Message(HideBannerLog);
        SessionState.backend!.HideBanner();
    }

    private static bool Present()
    {
        if (SessionState.backend != null)
        {
            return true;
        }

        if (!SwitchedOff)
        {
            Log.Warning(MissingServiceLog);
        }

        return false;
    }

    private static void RaiseRewardedVideoFinished() => SessionState.rewardedVideoFinished?.Invoke();

    /// <summary>What this keeps for the game session.</summary>
    private sealed class AdvertState
    {
        internal IAdvertBackend? backend;
        internal bool switchedOff;
        internal Action? rewardedVideoFinished;
    }

    private static AdvertState SessionState => Vorn.Game.Session.GameSession.Current.Part<AdvertState>();
}
