/*
 * Creating the component calls InitializeAds, which passes itself to the video service as
 * listener; the outcome returns through the two callbacks, which only log it.
 */
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Starts the rewarded-video service once, when its scene is created.</summary>
public class Ads : Component, IVideoInitListener
{
    public string _androidGameId = AdsSettings.GameId;
    public bool _testMode = true;
    public string _gameId;

    protected override void OnCreate() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = _androidGameId;
        // A missing, unsupported or already initialized service is skipped silently, so neither
        // callback is requested then.
        var videos = Game?.Videos;
        if (videos != null && !videos.IsInitialized && videos.IsSupported)
            videos.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete() => Log.Line("Rewarded videos: initialization complete.");

    public void OnInitializationFailed(VideoInitError error, string message) =>
        Log.Line("Rewarded videos: initialization failed: " + error + " - " + message);
}
