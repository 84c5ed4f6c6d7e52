namespace Vorn.Game.Session;

/// <summary>What the advert wrapper asks of an advertising service.</summary>
public interface IAdvertBackend
{
    /// <summary>Whether a rewarded video could be shown now.</summary>
    bool RewardedVideoAvailable { get; }

    void Initialize(bool userConsent);

    void ShowInterstitial(int sequenceId);

    void ShowBanner(int sequenceId);

    void ShowRewardedVideo(int sequenceId);

    void HideBanner();

    /// <summary>Raised once a rewarded video has been watched to the end.</summary>
    event Action? RewardedVideoCompleted;
}
