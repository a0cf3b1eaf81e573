using System.Collections;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Shows one video placement as soon as the video service is ready (no reward is paid).</summary>
public class AdsVids : Component
{
    public string gameId = AdsSettings.GameId;
    public string placementId = AdsSettings.ContinueVideo;

    readonly WaitSeconds _retry = new(0.5f);

    protected override void Begin()
    {
        var videos = Game.Videos;
        if (videos != null && videos.IsSupported && !videos.IsInitialized) videos.Initialize(gameId, true, null);
        StartSequence(ShowAd());
    }

    public IEnumerator ShowAd()
    {
        while (Game.Videos == null || !Game.Videos.IsInitialized) yield return _retry;
        Game.Videos.Show(placementId, null);
    }
}
