/*
 * Checks the static advert wrapper from both sides: started with NoAds it has no backend and its
 * calls pass without a warning, and started normally its calls reach the local service and the
 * reward event comes back. Both tests start the game through GameEntry on the fixture's loop and
 * share the wrapper's static state, which is why they clean up in finally blocks.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Widgets;

public sealed class AdvertServiceWiringTests : FlowFixture
{
    [Fact]
    public void NoAds_LeavesTheWrapperWithoutAService_AndItsRequestsPassSilently()
    {
        try
        {
            GameEntry.Start(Loop, new GameStartOptions { Scene = "Widgets", NoAds = true });

            Assert.Null(Vorn_AdsManager.Backend);
            Vorn_AdsManager.Initialize(true);
            Vorn_AdsManager.ShowBanner(2, "Game PLay");
            Vorn_AdsManager.ShowInterstitial(1, "Main Menu");
            Vorn_AdsManager.HideBanner();
            Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("Advert", StringComparison.OrdinalIgnoreCase));
            Assert.False(Log.Contains("Show Banner Called ----------> Sequence ID : 2 | Scene : Game PLay"));

            // A run with adverts that lost its service still says so.
            GameEntry.Start(Loop, new GameStartOptions { Scene = "Widgets" });
            // The backend is removed by hand after a normal start, so this time the same banner
            // request must log the warning.
            Vorn_AdsManager.Backend = null;
            Vorn_AdsManager.ShowBanner(2, "Game PLay");
            Assert.True(Log.Contains(Vorn_AdsManager.MissingServiceLog, LogLevel.Warning));
        }
        finally
        {
            // The flag is static and would outlive a failed assertion above.
            Vorn_AdsManager.SwitchedOff = false;
        }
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
            // The loop has to run on before the reward arrives; the wait ends at the first one,
            // and the equality rejects two raised together.
            RunUntil(() => rewards > 0, 400);
            Assert.Equal(1, rewards);
        }
        finally
        {
            Vorn_AdsManager.RewardedVideoFinished -= onReward;
        }
    }
}
