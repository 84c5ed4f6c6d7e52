/*
 * Checks what advert requests write to the log and what reaches the advert service behind them. A
 * fake backend records requests as short texts and lets a test decide when a rewarded video is
 * available and when it completes. The tests cover normal requests, a session made advert-free by
 * a reward, and a missing service.
 */
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Menus;

public sealed class AdvertTests : FlowFixture
{
    private readonly FakeAdvertBackend ads = new();

    public AdvertTests()
    {
        // Runs with --no-ads earlier in the process leave the service switched off.
        Vorn_AdsManager.SwitchedOff = false;
        // The manager's settings are static and outlast a test, so they are set again here; xUnit
        // builds a new instance of the class before each test.
        Vorn_AdsManager.Backend = ads;
    }

    /// <summary>
    /// Counts log lines by how they begin, so a zero means that neither a show nor a hide request
    /// was logged, whatever its number or scene.
    /// </summary>
    private static int AdvertLines() =>
        Log.Captured.Count(e => e.Text.StartsWith("Show ", StringComparison.Ordinal) || e.Text.StartsWith("Hide ", StringComparison.Ordinal));

    [Fact]
    public void Requests_LogFixedLines_AndReachTheService()
    {
        Vorn_AdsManager.ShowInterstitial(3, "Main Menu");
        Vorn_AdsManager.ShowBanner(2, "Game PLay");
        Vorn_AdsManager.ShowRewardedVideo(7, "Rewarded Video");
        Vorn_AdsManager.HideBanner();

        Assert.True(Log.Contains("Show Ad Called ----------> Sequence ID : 3 | Scene : Main Menu"));
        Assert.True(Log.Contains("Show Banner Called ----------> Sequence ID : 2 | Scene : Game PLay"));
        Assert.True(Log.Contains("Show Ad Called ----------> Sequence ID : 7 | Scene : Rewarded Video"));
        Assert.True(Log.Contains("Hide Banner Called ---------->"));
        // The backend's list is compared in order, which also proves that no request was sent
        // twice.
        Assert.Equal(new[] { "interstitial 3", "banner 2", "rewarded 7", "hide banner" }, ads.Requests);
    }

    [Fact]
    public void RewardedOffer_MakesRunAdvertFree_ButRewardedVideosAndHidingStillWork()
    {
        var panel = new SceneObject(Loop, "OfferPanel");
        var offer = new SceneObject(Loop, "Offer").AddComponent<Vorn_OfferWall>();
        offer.OfferWall = panel;
        offer.SequenceID = 4;
        Frames(1);
        Assert.False(panel.ActiveSelf);

        // The offer follows the service's availability: its panel opens on the frame after a video
        // becomes available.
        ads.RewardedVideoAvailable = true;
        Frames(1);
        Assert.True(panel.ActiveSelf);

        offer.ShowRewardedVideo();
        ads.CompleteVideo();

        Assert.True(GameManager.Instance.SessionAd);
        Assert.False(panel.ActiveSelf);
        // Further frames are run because the offer updates its panel as frames pass and could open
        // it again after the reward.
        Frames(2);
        Assert.False(panel.ActiveSelf);

        // Both records are emptied so that the checks below see just the requests made after the
        // reward.
        ads.Requests.Clear();
        Log.ClearCapture();
        Vorn_AdsManager.ShowInterstitial(1, "Main Menu");
        Vorn_AdsManager.ShowBanner(2, "Game PLay");
        Assert.Empty(ads.Requests);
        Assert.Equal(0, AdvertLines());

        Vorn_AdsManager.ShowRewardedVideo(4, "Rewarded Video");
        Vorn_AdsManager.HideBanner();
        Assert.Equal(new[] { "rewarded 4", "hide banner" }, ads.Requests);
        Assert.True(Log.Contains("Show Ad Called ----------> Sequence ID : 4 | Scene : Rewarded Video"));
    }

    [Fact]
    public void EveryRequest_OnlyWarns_WhenTheServiceIsAbsent()
    {
        Vorn_AdsManager.Backend = null;

        Vorn_AdsManager.ShowInterstitial(1, "Main Menu");
        Vorn_AdsManager.ShowBanner(2, "Game PLay");
        Vorn_AdsManager.ShowRewardedVideo(3, "Rewarded Video");
        Vorn_AdsManager.HideBanner();

        // Four requests must give four warnings with the same text, and the usual request lines
        // must stay out of the log.
        Assert.Equal(4, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text == Vorn_AdsManager.MissingServiceLog));
        Assert.Equal(0, AdvertLines());
        Assert.Empty(ads.Requests);
    }
}
