using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Widgets;

public sealed class AdvertServiceWiringTests : FlowFixture
{
    [Fact]
    public void NoAds_LeavesTheWrapperWithoutAService()
    {
        GameEntry.Start(Loop, new GameStartOptions { Scene = "Widgets", NoAds = true });

        Assert.Null(Vorn_AdsManager.Backend);
        Vorn_AdsManager.ShowBanner(2, "Game PLay");
        Assert.True(Log.Contains(Vorn_AdsManager.MissingServiceLog, LogLevel.Warning));
    }

    [Fact]
    public void WrapperRequests_ReachTheLocalService_AndTheRewardComesBack()
    {
        Loop.LoadSceneNow(GameEntry.Start(Loop, new GameStartOptions { Scene = "Widgets" })!);
        int rewards = 0;
        Action onReward = () => rewards++;
        Vorn_AdsManager.RewardedVideoFinished += onReward;
        try
        {
            Vorn_AdsManager.Initialize(true);
            var service = AdvertisingService.Instance!;
            Vorn_AdsManager.ShowInterstitial(3, "Main Menu");
            Assert.True(service.InterstitialShowing);

            Assert.True(Vorn_AdsManager.IsRewardedVideoAvailable);
            Vorn_AdsManager.ShowRewardedVideo(5, "Rewarded Video");
            RunUntil(() => rewards > 0, 400);
            Assert.Equal(1, rewards);
        }
        finally
        {
            Vorn_AdsManager.RewardedVideoFinished -= onReward;
        }
    }
}
