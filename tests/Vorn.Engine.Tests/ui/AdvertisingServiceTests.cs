using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public sealed class AdvertisingServiceTests : UiFixture
{
    [Fact]
    public void Interstitial_ClosesOnlyAfterTwoSeconds_EvenWhilePaused()
    {
        var ads = AdvertisingService.Create(Loop);
        ads.Initialize(true);
        Time.TimeScale = 0f;
        ads.ShowInterstitial(4);
        Frames(1);

        Assert.False(Ui.Click(AdvertisingService.CloseButtonName));
        Assert.True(ads.InterstitialShowing);

        Seconds(2.05f);
        Assert.True(ads.CanClose);
        Key(Engine.Key.Return); // the unlocked close button takes the focus
        Assert.False(ads.InterstitialShowing);

        ads.ShowInterstitial(5);
        Seconds(2.05f);
        Assert.True(Ui.Click(AdvertisingService.CloseButtonName));
        Assert.False(ads.InterstitialShowing);
    }

    [Fact]
    public void RewardedVideo_ReportsCompletionOnceAfterFiveSeconds()
    {
        var ads = AdvertisingService.Create(Loop);
        ads.Initialize(false);
        int completed = 0;
        ads.RewardedVideoCompleted += () => completed++;
        ads.ShowRewardedVideo(1);
        Assert.False(ads.RewardedVideoAvailable);

        Seconds(4.9f);
        Assert.Equal(0, completed);
        Seconds(0.2f);
        Assert.Equal(1, completed);
        Seconds(6f);
        Assert.Equal(1, completed);
        Assert.True(ads.RewardedVideoAvailable);
    }

    [Fact]
    public void Banner_StaysUntilHidden_AndKeepsAcrossSceneLoads()
    {
        Loop.Registry.Register("Empty", 90, () => new SceneObject(Loop, "Nothing"));
        var ads = AdvertisingService.Create(Loop);
        ads.Initialize(true);
        ads.ShowBanner(2);
        Loop.LoadSceneNow("Empty");
        Frames(2);

        Assert.Same(ads, AdvertisingService.Instance);
        Assert.NotNull(Ui.Find(AdvertisingService.BannerName));
        Assert.True(ads.BannerShowing);
        ads.HideBanner();
        Assert.False(ads.BannerShowing);
    }

    [Fact]
    public void Requests_BeforeInitialise_AreSkippedWithAWarning()
    {
        var ads = AdvertisingService.Create(Loop);
        ads.ShowInterstitial(1);
        ads.ShowRewardedVideo(1);

        Assert.False(ads.InterstitialShowing);
        Assert.False(ads.RewardedShowing);
        Assert.True(Log.Contains("The advertising service is not initialised; the interstitial request is skipped.", LogLevel.Warning));
    }
}
