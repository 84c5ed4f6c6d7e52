/*
 * Turns each init, show and hide request into one line of text appended to Requests in call order,
 * while a test sets RewardedVideoAvailable by hand and calls CompleteVideo to raise the event that
 * showing a video does not raise.
 */
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

/// <summary>Records what the wrapper asked of the service.</summary>
public sealed class FakeAdvertBackend : IAdvertBackend
{
    public List<string> Requests { get; } = new();

    public bool RewardedVideoAvailable { get; set; }

    public event Action? RewardedVideoCompleted;

    public void Initialize(bool userConsent) => Requests.Add("init " + userConsent);

    public void ShowInterstitial(int sequenceId) => Requests.Add("interstitial " + sequenceId);

    public void ShowBanner(int sequenceId) => Requests.Add("banner " + sequenceId);

    public void ShowRewardedVideo(int sequenceId) => Requests.Add("rewarded " + sequenceId);

    public void HideBanner() => Requests.Add("hide banner");

    public void CompleteVideo() => RewardedVideoCompleted?.Invoke();
}
