/*
 * Passes each IAdvertBackend call straight to the AdvertisingService given at construction and
 * relays its completion event back, keeping no advert state of its own.
 */
using Vorn.Engine.Kits;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Widgets;

/// <summary>Connects the advert wrapper to the local advertising service drawn in the window.</summary>
public sealed class LocalAdvertBackend : IAdvertBackend
{
    private readonly AdvertisingService service;

    public LocalAdvertBackend(AdvertisingService service)
    {
        this.service = service;
        // The lambda reads this object's event when the service raises its own, so handlers added
        // after construction are still called.
        service.RewardedVideoCompleted += () => RewardedVideoCompleted?.Invoke();
    }

    public event Action? RewardedVideoCompleted;

    public bool RewardedVideoAvailable => service.RewardedVideoAvailable;

    public void Initialize(bool userConsent) => service.Initialize(userConsent);

    public void ShowInterstitial(int sequenceId) => service.ShowInterstitial(sequenceId);

    public void ShowBanner(int sequenceId) => service.ShowBanner(sequenceId);

    public void ShowRewardedVideo(int sequenceId) => service.ShowRewardedVideo(sequenceId);

    public void HideBanner() => service.HideBanner();
}
