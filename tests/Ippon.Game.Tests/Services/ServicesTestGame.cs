using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game.Tests.Services;

/// <summary>A headless game with the local services on short, set waits, started in a real scene.</summary>
sealed class ServicesTestGame
{
    public HeadlessGame H { get; } = new();
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 10, 0, 0));
    public LocalVideoService Videos => (LocalVideoService)H.Game.Videos;

    public ServicesTestGame(Action<CharacterData> character = null, IGameServicesClient services = null)
    {
        H.Game.Clock = Clock;
        if (services != null) H.Game.GameServices = services;
        IpponGame.Configure(H.Game);
        Videos.InitDelaySeconds = 0.2f;
        Videos.LoadDelaySeconds = 0.1f;
        Videos.VideoSeconds = 6f;
        Videos.SkipAfterSeconds = 3f;
        var data = CharacterData.CreateDefault();
        character?.Invoke(data);
        LoadSave.SaveCharacter(H.Game, data, 1);
    }

    public ServicesTestGame In(string scene)
    {
        H.Game.Scenes.LoadNow(scene);
        H.Step();
        return this;
    }

    public CharacterData Record => LoadSave.LoadCharacter(H.Game, 1);

    /// <summary>A button on a canvas of its own over the scene, with a video placement (as a scene wires one).</summary>
    public (Button Button, AdsButton_Loot Ad) VideoButton(string placement, GameManager gm = null)
    {
        var canvas = Ui.Canvas(H.Scene, "TestButtons", 60);
        var b = Ui.Button(canvas, "Button_" + placement, "Watch", Ui.BottomLeft, new Vector2(40, -40), new Vector2(300, 90));
        var ad = AdsButton_Loot.Attach(b, placement, gm);
        return (b, ad);
    }

    /// <summary>Watches the video to its end, or skips it as soon as the skip control shows.</summary>
    public void Watch(VideoCompletionState how)
    {
        var overlay = H.Find<VideoOverlay>();
        Assert.True(Videos.IsShowing);
        if (how == VideoCompletionState.Completed)
        {
            Assert.True(H.RunUntil(() => !Videos.IsShowing, 7 * 300));
            return;
        }
        var skip = overlay.skip;
        Assert.True(H.RunUntil(() => skip.IsActiveAndEnabled, 4 * 300));
        H.Click(skip);
        Assert.False(Videos.IsShowing);
    }
}
