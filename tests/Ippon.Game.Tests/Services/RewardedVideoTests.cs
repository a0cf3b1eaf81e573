/*
 * Follows rewarded videos from service start, through loading and showing, to the reward paid at
 * the end. The service needs Initialize and some running time before it can play, so most tests
 * initialize it, run a few tenths of a second, then click a video button or call Show. The
 * placement string ties the steps together: it selects the button that wakes, the title on the
 * overlay and the reward. A listener hears the start and whether the video was completed or
 * skipped. While a video plays, the scene beneath it is held still.
 */
using Ippon.Engine;

namespace Ippon.Game.Tests.Services;

public class RewardedVideoTests
{
    /// <summary>
    /// Daily loot pays only for a completed video, while a technique is given for a skipped one
    /// too. For example, move_yoko skipped unlocks slot 5 and raises level_martial from 2 to 3, but
    /// earns no achievement because 5 is not among 4, 6, 8 and 9. Rewarded_Android pays nothing
    /// from the menu.
    /// </summary>
    [Theory]
    // placement, how the video ends → technique slot given (-1 none), loot panel shown, button usable again
    [InlineData("dailyLoot", VideoCompletionState.Completed, -1, true, true)]
    [InlineData("dailyLoot", VideoCompletionState.Skipped, -1, false, false)]
    [InlineData("move_zuki", VideoCompletionState.Completed, 4, false, false)]
    [InlineData("move_yoko", VideoCompletionState.Skipped, 5, false, false)]
    [InlineData("move_ushiro", VideoCompletionState.Completed, 6, false, false)]
    [InlineData("move_sumer", VideoCompletionState.Skipped, 7, false, false)]
    [InlineData("move_tobi", VideoCompletionState.Skipped, 8, false, false)]
    [InlineData("move_geri", VideoCompletionState.Completed, 9, false, false)]
    [InlineData("Rewarded_Android", VideoCompletionState.Completed, -1, false, false)]
    public void A_watched_video_pays_its_placements_reward(string placement, VideoCompletionState how, int slot, bool lootShown, bool usableAgain)
    {
        var g = new ServicesTestGame(c => c.level_martial = 2).In("Main_Menu");
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        var (button, _) = g.VideoButton(placement);
        // Half a second covers both the service's start and the loading of this placement; the
        // button only becomes usable after that.
        g.H.RunSeconds(0.5f);
        Assert.True(button.Interactable);
        Assert.Contains("Ad Loaded: " + placement, g.H.Log.Lines);

        g.H.Click(button);
        g.Watch(how);
        g.H.Step();

        var r = g.Record;
        Assert.Equal(slot >= 0 ? 3 : 2, r.level_martial);
        // Compares all six technique slots, so unlocking a wrong or additional one fails too. With
        // slot -1 none may be unlocked.
        for (int s = 4; s < 10; s++) Assert.Equal(s == slot, r.IsMoveUnlocked(s));
        var mm = g.H.Find<MainManager>(true);
        Assert.Equal(lootShown, mm.panel_loot.ActiveSelf);
        // Slots 4, 6, 8 and 9 carry a technique achievement, whether bought or watched for.
        var waza = g.H.Game.GameServices.Achievements.Keys.Where(k => k.Contains("waza")).ToArray();
        Assert.Equal(slot is 4 or 6 or 8 or 9 ? new[] { MainManager.TechniqueAchievement(slot) } : Array.Empty<string>(), waza);
        Assert.Equal(usableAgain, button.Interactable);
    }

    /// <summary>
    /// Slots 3 and 10 lie just outside the range 4 to 9 and must have no placement. The other rows
    /// are checked in both directions, slot to placement and back, so the two mappings cannot drift
    /// apart.
    /// </summary>
    [Theory]
    // technique slot → the placement of its free-video button in the technique shop (null: none)
    [InlineData(3, null)]
    [InlineData(4, "move_zuki")]
    [InlineData(5, "move_yoko")]
    [InlineData(6, "move_ushiro")]
    [InlineData(7, "move_sumer")]
    [InlineData(8, "move_tobi")]
    [InlineData(9, "move_geri")]
    [InlineData(10, null)]
    public void Each_technique_on_sale_has_its_own_video_and_the_video_gives_it_back(int slot, string placement)
    {
        Assert.Equal(placement, AdsSettings.MovePlacement(slot));
        if (placement != null) Assert.Equal(slot, AdsSettings.MoveSlot(placement));
    }

    [Theory]
    // placement → what the video's title promises
    [InlineData("dailyLoot", "Rewarded video: your daily loot")]
    [InlineData("move_zuki", "Rewarded video: a free technique")]
    [InlineData("move_geri", "Rewarded video: a free technique")]
    [InlineData("rewardedVideo", "Rewarded video: a second chance in this bout")]
    [InlineData("video", "Rewarded video: a second chance in this bout")]
    [InlineData("Rewarded_Android", "Rewarded video: double rewards")]
    public void A_video_says_what_it_earns_counts_down_and_offers_to_skip_after_a_while(string placement, string title)
    {
        var g = new ServicesTestGame().In("Dojo");
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        g.H.RunSeconds(0.3f);
        // Show accepts a null listener: the video plays and closes with nobody told of its end.
        g.Videos.Show(placement, null);
        var o = g.H.Find<VideoOverlay>();
        Assert.Equal(title, o.title.Text);
        Assert.Equal("Reward in 6 s", o.countdown.Text);                 // a 6-second video
        Assert.False(o.skip.Object.ActiveSelf);
        g.H.RunSeconds(2.5f);
        // After 2.5 of 6 seconds, 3.5 remain and the countdown rounds up to 4. The bar stands at
        // 2.5 / 6, about 0.417, inside the range below.
        Assert.Equal("Reward in 4 s", o.countdown.Text);
        Assert.InRange(o.progress.FillAmount, 0.40f, 0.43f);
        Assert.False(o.skip.Object.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(o.tip.Text));
        g.H.RunSeconds(0.6f);                                             // skipping is offered after 3 seconds
        // 2.5 + 0.6 = 3.1 seconds have played, just past the 3-second mark.
        Assert.True(o.skip.Object.ActiveSelf);
        // The second argument caps the wait, so a video that does not end fails the test instead
        // of hanging it.
        Assert.True(g.H.RunUntil(() => !g.Videos.IsShowing, 4 * 300));
        Assert.False(o.content.ActiveSelf);
        // The overlay must also give up the scene's ModalRoot when it closes, or the scene would
        // still be marked as covered.
        Assert.Null(g.H.Scene.ModalRoot);
    }

    [Fact]
    public void A_loaded_event_for_another_placement_leaves_the_button_off()
    {
        var g = new ServicesTestGame().In("Main_Menu");
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        var (button, ad) = g.VideoButton("move_zuki");
        // The event is raised by hand. The button's component logs it whatever the placement, but
        // enables the button only for its own.
        ad.OnAdLoaded("move_yoko");
        Assert.False(button.Interactable);
        Assert.Contains("Ad Loaded: move_yoko", g.H.Log.Lines);

        // An unknown placement fails to load and stays off.
        var (other, _) = g.VideoButton("move_karate");
        g.H.RunSeconds(0.5f);
        Assert.False(other.Interactable);
        // Only the start of the line is compared, so the wording of the reason after the dash may
        // change freely.
        Assert.Contains(g.H.Log.Lines, l => l.StartsWith("Error loading Ad Unit move_karate: InvalidArgument - "));
    }

    [Fact]
    public void Ads_starts_the_service_with_the_games_settings_and_hears_it_is_ready()
    {
        var g = new ServicesTestGame().In("Dojo");
        var o = g.H.Scene.CreateObject("Ads");
        o.AddComponent<Ads>();
        // Checked without a step: adding the component to an active object already sends the
        // request. Readiness comes later, once the service's delay has passed.
        Assert.True(g.Videos.InitializeRequested);
        Assert.Equal(AdsSettings.GameId, g.Videos.GameId);
        Assert.True(g.Videos.TestMode);
        Assert.False(g.Videos.IsInitialized);
        g.H.RunSeconds(0.3f);
        Assert.True(g.Videos.IsInitialized);
        Assert.Equal(1, g.H.Log.Count("Rewarded videos: initialization complete."));
    }

    /// <summary>
    /// Nothing in this test calls Initialize, so the button itself has to get the service started
    /// and then load its placement.
    /// </summary>
    [Fact]
    public void A_video_button_works_in_a_scene_without_the_starter()
    {
        var g = new ServicesTestGame().In("Dojo");
        var (button, _) = g.VideoButton("video");
        Assert.False(button.Interactable);
        g.H.RunSeconds(0.5f);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void AdsVids_shows_at_the_first_half_second_check_after_the_service_is_ready()
    {
        var g = new ServicesTestGame().In("Dojo");
        // Must be set before the component starts the service. 1.2 falls between the checks at 1.0
        // and 1.5, which separates showing at a check from showing the moment the service is
        // ready.
        g.Videos.InitDelaySeconds = 1.2f;
        var holder = g.H.Scene.CreateObject("Vids");
        holder.SetActive(false);
        var vids = holder.AddComponent<AdsVids>();
        holder.SetActive(true);
        g.H.Step();                                   // Begin: initialise, first check at 0
        Assert.True(g.Videos.InitializeRequested);
        Assert.Equal((AdsSettings.GameId, true), (g.Videos.GameId, g.Videos.TestMode));
        g.H.RunSeconds(1.45f);                        // ready at 1.2, but the next check is at 1.5
        Assert.False(g.Videos.IsShowing);
        // Brings the time to about 1.55 seconds, just past the check at 1.5.
        g.H.RunSeconds(0.1f);
        Assert.True(g.Videos.IsShowing);
        Assert.Equal("rewardedVideo", g.Videos.ShowingPlacement);
        Assert.Equal(1, g.Videos.ShowCount);
        // no one listens for this video's end: it plays out and pays nothing
        Assert.True(g.H.RunUntil(() => !g.Videos.IsShowing, 7 * 300));
        Assert.Equal(0, g.H.Game.FailureCount);
        Assert.Contains("Video completed: rewardedVideo", g.H.Log.Lines);
    }

    [Fact]
    public void The_scene_under_a_video_stands_still()
    {
        var g = new ServicesTestGame(c => c.gold = 1200).In("Dojo");
        var dm = g.H.Find<DojoManager>();
        g.H.Click(dm.startWeaponSkill);
        var timer = dm.timerControllerWeapon.GetComponent<Countdown_Timer>();
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        g.H.RunSeconds(0.3f);
        float before = timer.timer;
        g.Videos.Show("rewardedVideo", null);
        g.H.RunSeconds(2);
        // Exact equality is intended: two seconds of video must not take even one frame off the
        // timer.
        Assert.Equal(before, timer.timer);
        g.Watch(VideoCompletionState.Completed);
        g.H.RunSeconds(1);
        // Once the video is gone the countdown resumes from where it stopped, losing one second
        // per second run. The tolerance allows for whole frames.
        Assert.Equal(before - 1, timer.timer, 0.05f);
    }

    /// <summary>
    /// The same key is tapped twice: at the start, where it must do nothing, and after three
    /// seconds, where it must end the video as skipped. The scene name is checked both times, since
    /// a key leaking through could leave the dojo.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]   // the back control
    [InlineData(Key.Enter)]    // the skip control has the focus once it shows
    public void The_back_key_skips_only_once_skipping_is_allowed(Key key)
    {
        var g = new ServicesTestGame().In("Dojo");
        var l = new ShowLog();
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        g.H.RunSeconds(0.3f);
        g.Videos.Show("move_tobi", l);
        g.H.TapKey(key);
        Assert.True(g.Videos.IsShowing);
        Assert.Equal("Dojo", g.H.Scene.Name);   // the dojo under the video does not hear it either
        g.H.RunSeconds(3);
        g.H.TapKey(key);
        Assert.False(g.Videos.IsShowing);
        Assert.Equal("Dojo", g.H.Scene.Name);
        // The full list is compared, so the early tap must leave no event and the end must be
        // reported only once.
        Assert.Equal(new[] { "start move_tobi", "complete Skipped" }, l.Events);
    }

    /// <summary>
    /// Each call meets a different state: not initialized, ready, already playing, and playing with
    /// an unknown placement. The last one reports InvalidArgument, so the placement is checked
    /// before the AlreadyShowing case. No time runs after the video starts, hence no complete
    /// event.
    /// </summary>
    [Fact]
    public void Showing_before_the_service_is_ready_or_twice_fails_with_a_reason()
    {
        var g = new ServicesTestGame().In("Dojo");
        var l = new ShowLog();
        g.Videos.Show("dailyLoot", l);
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        g.H.RunSeconds(0.3f);
        g.Videos.Show("dailyLoot", l);
        g.Videos.Show("video", l);
        g.Videos.Show("nothing", l);
        Assert.Equal(new[] { "failure NotInitialized", "start dailyLoot", "failure AlreadyShowing", "failure InvalidArgument" }, l.Events);
    }

    [Fact]
    public void A_video_ends_as_skipped_with_its_scene_and_the_next_one_can_play()
    {
        var g = new ServicesTestGame().In("Dojo");
        var l = new ShowLog();
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        g.H.RunSeconds(0.3f);
        g.Videos.Show("dailyLoot", l);
        Assert.True(g.Videos.IsShowing);
        g.H.Game.Scenes.Load("Main_Menu");          // a load asked for while the video plays
        // The load takes effect during this step, which ends the video along with the scene it was
        // covering.
        g.H.Step();
        Assert.Equal("Main_Menu", g.H.Scene.Name);
        Assert.False(g.Videos.IsShowing);
        Assert.Equal(new[] { "start dailyLoot", "complete Skipped" }, l.Events);
        Assert.Null(g.H.Scene.ModalRoot);

        // No second Initialize is needed: the service stays ready across the scene change, and the
        // ended video no longer blocks a new one.
        g.Videos.Show("video", l);
        Assert.True(g.Videos.IsShowing);
        Assert.Equal("start video", l.Events[^1]);
    }

    /// <summary>
    /// A scene change counts as a skip, and technique placements pay for skips. The unlock has to
    /// reach the record even though the scene holding the button is being replaced; move_tobi
    /// stands for slot 8.
    /// </summary>
    [Fact]
    public void A_technique_video_cut_short_by_a_scene_change_still_gives_its_technique()
    {
        var g = new ServicesTestGame().In("Main_Menu");
        g.Videos.Initialize(AdsSettings.GameId, true, null);
        var (button, _) = g.VideoButton("move_tobi");
        g.H.RunSeconds(0.5f);
        g.H.Click(button);
        Assert.True(g.Videos.IsShowing);
        g.H.Game.Scenes.Load("Dojo");
        g.H.Step();
        Assert.False(g.Videos.IsShowing);
        Assert.True(g.Record.IsMoveUnlocked(8));      // a skipped technique video pays
        Assert.Contains("Video skipped: move_tobi", g.H.Log.Lines);
    }

    /// <summary>
    /// Turns each callback into a short line, so that order and number of events can be compared as
    /// one list. Failure and complete lines leave out the placement, and the failure message is
    /// dropped.
    /// </summary>
    sealed class ShowLog : IVideoShowListener
    {
        public List<string> Events { get; } = new();
        public void OnAdShowFailure(string placement, VideoShowError error, string message) => Events.Add("failure " + error);
        public void OnAdShowStart(string placement) => Events.Add("start " + placement);
        public void OnAdShowClick(string placement) => Events.Add("click " + placement);
        public void OnAdShowComplete(string placement, VideoCompletionState state) => Events.Add("complete " + state);
    }
}

public class ContinueVideoTests
{
    /// <summary>
    /// Either ending must restart the round, so both rows share the same final checks and differ
    /// only in how the video is brought to its end.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", VideoCompletionState.Completed)]
    [InlineData("video", VideoCompletionState.Skipped)]
    public void A_continue_video_fights_the_lost_round_again(string placement, VideoCompletionState how)
    {
        var b = new Ippon.Game.Tests.Match.BoutTestGame("Athens_Open");
        var videos = (LocalVideoService)b.H.Game.Videos;
        // Set before the button is attached, so that starting, loading and the video itself all
        // run on these times.
        videos.InitDelaySeconds = 0.2f; videos.LoadDelaySeconds = 0.1f; videos.VideoSeconds = 6f; videos.SkipAfterSeconds = 3f;
        // Red scores in three rounds running, which loses the bout; after the pause the
        // finishLevel screen must be up, as the video is offered from there.
        for (int i = 0; i < 3; i++) { b.ToFight(); b.RedScores(); }
        b.RunPause(2.05f);
        Assert.True(b.Shown("finishLevel"));

        var canvas = Ui.Canvas(b.H.Scene, "TestButtons", 60);
        var button = Ui.Button(canvas, "Button_Continue", "Continue", Ui.BottomLeft, new System.Numerics.Vector2(40, -40), new System.Numerics.Vector2(300, 90));
        // Passing the GameManager links the button to this bout, whose state is checked at the
        // end.
        AdsButton_Loot.Attach(button, placement, b.Gm);
        // These frames have to cover the 0.2-second start and the 0.1-second load.
        b.H.RunFrames(150);
        Assert.True(button.Interactable);
        b.H.Click(button);
        Assert.True(videos.IsShowing);
        if (how == VideoCompletionState.Completed) Assert.True(b.H.RunUntil(() => !videos.IsShowing, 7 * 300));
        else
        {
            var skip = b.H.Find<VideoOverlay>().skip;
            // The skip control cannot be clicked until it shows, so the test waits for it to
            // become active, not for a fixed time.
            Assert.True(b.H.RunUntil(() => skip.IsActiveAndEnabled, 4 * 300));
            b.H.Click(skip);
        }

        Assert.False(b.Shown("finishLevel"));
        // The bout leaves its finished state for RESET. The button is usable again afterwards,
        // unlike a technique's button, which stays off once its video has paid.
        Assert.Equal(GameManager.GameState.RESET, b.Gm.gameState);
        Assert.True(button.Interactable);
    }
}
