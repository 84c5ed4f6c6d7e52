using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// The rewarded offer: a panel from which the player watches a rewarded video; a watched video
/// makes the rest of the run free of interstitials and banners. The panel is hidden when the scene
/// starts and shown once a rewarded video is available and the run is not advert-free yet.
/// </summary>
public sealed class Vorn_OfferWall : Component
{
    public SceneObject? OfferWall;
    public int SequenceID;

    protected override void Start()
    {
        OfferWall?.SetActive(false);
        Vorn_AdsManager.RewardedVideoFinished += OnRewardedVideoFinished;
    }

    protected override void Update()
    {
        if (OfferWall != null && !OfferWall.ActiveSelf && !GameManager.Instance.SessionAd && Vorn_AdsManager.IsRewardedVideoAvailable)
        {
            OfferWall.SetActive(true);
        }
    }

    protected override void OnDestroy() => Vorn_AdsManager.RewardedVideoFinished -= OnRewardedVideoFinished;

    public void ShowRewardedVideo() => Vorn_AdsManager.ShowRewardedVideo(SequenceID, "Rewarded Video");

    public void RewardedVideoCompleted()
    {
        GameManager.Instance.SessionAd = true;
        Vorn_AdsManager.HideBanner();
        OfferWall?.SetActive(false);
    }

    private void OnRewardedVideoFinished() => RewardedVideoCompleted();
}
