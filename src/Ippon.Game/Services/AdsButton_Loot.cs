using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A button that loads one rewarded-video placement, shows it when clicked and pays its reward:
/// the loot panel, a free technique, or a second chance in a lost bout. The placement is loaded
/// once; a failed load leaves the button off for the rest of the scene.
/// </summary>
public class AdsButton_Loot : Component, IVideoLoadListener, IVideoShowListener
{
    public Button _showAdButton;
    public string _androidAdUnitId = AdsSettings.DefaultPlacement;
    public string _adUnitId;
    public GameManager gm;

    bool _listening;

    /// <summary>Adds a video button for a placement to an existing button (a scene's one-line wiring).</summary>
    public static AdsButton_Loot Attach(Button button, string placement, GameManager gm = null)
    {
        var o = button.Object;
        bool wasActive = o.ActiveSelf;
        // The component takes its settings before it wakes.
        if (wasActive && o.Scene != null && o.Scene.IsAwake) o.SetActive(false);
        var c = o.AddComponent<AdsButton_Loot>();
        c._showAdButton = button;
        c._androidAdUnitId = placement;
        c.gm = gm;
        if (wasActive) o.SetActive(true);
        return c;
    }

    protected override void OnCreate()
    {
        _adUnitId = _androidAdUnitId;
        if (_showAdButton != null) _showAdButton.Interactable = false;
    }

    protected override void Begin() => LoadAd();

    public void LoadAd()
    {
        Log.Line("Loading Ad: " + _adUnitId);
        Game.Videos?.Load(_adUnitId, this);
    }

    public void OnAdLoaded(string placement)
    {
        Log.Line("Ad Loaded: " + placement);
        if (placement != _adUnitId || _showAdButton == null) return;
        if (!_listening) { _showAdButton.AddListener(ShowAd); _listening = true; }
        _showAdButton.Interactable = true;
    }

    public void ShowAd()
    {
        if (_showAdButton != null) _showAdButton.Interactable = false;
        Game.Videos?.Show(_adUnitId, this);
    }

    public void OnAdShowComplete(string placement, VideoCompletionState state)
    {
        bool done = state == VideoCompletionState.Completed;
        bool watched = done || state == VideoCompletionState.Skipped;
        int slot = AdsSettings.MoveSlot(placement);
        if (placement == AdsSettings.DailyLoot)
        {
            if (!done) return;
            Log.Line("Rewarded video completed: the loot is ready");
            FindComponent<MainManager>(true)?.panel_loot?.SetActive(true);
            if (_showAdButton != null) _showAdButton.Interactable = true;
        }
        else if (slot >= 0)
        {
            if (!watched) return;
            Log.Line("Rewarded video completed: " + placement + " gives technique " + slot);
            if (_showAdButton != null) _showAdButton.Interactable = false;
            FindComponent<MainManager>(true)?.BuyMoveVideo(slot);
        }
        else if (placement == AdsSettings.ContinueVideo || placement == AdsSettings.ContinueVideoShort)
        {
            if (!watched) return;
            (gm ?? FindComponent<GameManager>())?.ContinueFight();
            if (_showAdButton != null) _showAdButton.Interactable = true;
        }
    }

    public void OnAdFailedToLoad(string placement, VideoLoadError error, string message) =>
        Log.Line("Error loading Ad Unit " + placement + ": " + error + " - " + message);

    public void OnAdShowFailure(string placement, VideoShowError error, string message) =>
        Log.Line("Error showing Ad Unit " + placement + ": " + error + " - " + message);

    public void OnAdShowStart(string placement) { }
    public void OnAdShowClick(string placement) { }

    protected override void OnRemoved() => _showAdButton?.RemoveAllListeners();
}
