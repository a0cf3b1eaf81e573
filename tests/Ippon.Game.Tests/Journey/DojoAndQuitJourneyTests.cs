using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Journey;

/// <summary>Trips from the hub into the dojo and out of the game, across the wall clock and a restart.</summary>
public sealed class DojoAndQuitJourneyTests
{
    [Fact]
    public void A_paid_weapon_training_finishes_while_the_player_is_away_and_raises_the_level_once()
    {
        using var j = new JourneyHost(seed: 5, JourneyHost.Character(c => c.gold = 5000), autoplay: false);
        j.Launch(MenuScene.Name);
        j.Click("Button_Dojo");
        j.ArriveIn(DojoScene.Name);
        int price = j.H.Find<DojoManager>().getCurrentWeaponPrice();
        Assert.True(price > 0);
        j.Click(Countdown_Timer.WeaponButtonName);
        j.H.RunSeconds(1);
        j.Click("ToMain");
        j.ArriveIn(MenuScene.Name);
        Assert.Equal(((5000 - price).ToString(), 1), (j.MM.gold_text.Text, j.Record.level_weapon));

        j.Clock.Advance(TimeSpan.FromSeconds(DojoManager.CountdownSeconds + 60));
        j.H.RunSeconds(1);
        j.Click("Button_Dojo");
        j.ArriveIn(DojoScene.Name);
        Assert.Equal(2, j.Record.level_weapon);
        Assert.True(j.H.Find<DojoManager>().startWeaponSkill.Interactable);   // the next training can be booked

        // further visits, even much later, raise nothing more and charge nothing
        j.Click("ToMain");
        j.ArriveIn(MenuScene.Name);
        j.Clock.Advance(TimeSpan.FromDays(3));
        j.Click("Button_Dojo");
        j.ArriveIn(DojoScene.Name);
        j.Click("ToMain");
        j.ArriveIn(MenuScene.Name);
        var r = j.Record;
        Assert.Equal((2, 5000 - price), (r.level_weapon, r.gold));
        Assert.Equal(1, j.H.Log.Count("timer finished level up"));
        Assert.Equal(0, j.Game.FailureCount);
    }

    [Fact]
    public void Quitting_from_the_hub_keeps_everything_for_the_next_start()
    {
        var technique = Json.FromJson(File.ReadAllText(Path.Combine(GameContent.DefaultRoot, "Data", "techniques.json")), GameDataJsonContext.Default.Moves).moves[4];
        using var j = new JourneyHost(seed: 5, autoplay: false);
        j.UseFileStore();
        LoadSave.SaveCharacter(j.Game, JourneyHost.Character(c => { c.points = technique.cost + 7; c.gold = technique.extra + 3; }), 1);
        j.Launch(MenuScene.Name);

        // a technique bought and a dojo visit, then straight to Quit
        j.Click("Button_Techniques");
        j.Click("Button_Buy4");
        j.Click("Button_Confirm4");
        j.Click("Button_TechniquesBack");
        j.Click("Button_Dojo");
        j.ArriveIn(DojoScene.Name);
        j.H.RunSeconds(2);
        j.Click("ToMain");
        j.ArriveIn(MenuScene.Name);
        j.Click("Button_Music");                             // and the music switched off
        j.Click("Button_Quit");
        Assert.True(j.Game.QuitRequested);

        // the next start reads the same store and the same career
        var next = j.NextStart(seed: 9);
        Assert.Equal(((MemoryPreferenceStore)j.Game.Prefs).ToJson(), ((MemoryPreferenceStore)next.Game.Prefs).ToJson());
        var r = LoadSave.LoadCharacter(next.Game, 1);
        Assert.Equal(("1111100000", 7, 3, 1), (r.moves, r.points, r.gold, r.level_martial));
        Assert.InRange(CareerService.Of(next.Game).Record.DojoSeconds, 1.5, 10);
        Assert.Empty(next.Log.Warnings);                      // no damaged or missing file

        // with the controls already chosen, the next start goes straight through to the hub
        next.Game.Scenes.LoadNow(IpponGame.FirstScene);
        Assert.True(next.RunUntil(() => next.Scene.Name == MenuScene.Name, 20 * GameTime.StepsPerSecond), "stuck in " + next.Scene.Name);
        next.Step();
        Assert.False(next.Object("panel_welcome").ActiveInHierarchy);
        var hub = next.Find<MainManager>();
        Assert.Equal(("7", "3", "Dojo Level 1"), (hub.points_text.Text, hub.gold_text.Text, hub.startWeaponSkill.Text));
        Assert.Equal(0, j.Game.FailureCount);
    }
    [Fact]
    public void Closing_the_window_mid_bout_keeps_the_record_as_it_was_and_the_bout_s_replay()
    {
        using var j = new JourneyHost(seed: 6);
        j.UseFileStore();
        LoadSave.SaveCharacter(j.Game, JourneyHost.Character(c => { c.points = 12; c.gold = 1; }), 1);
        j.Launch(MenuScene.Name);
        j.StartFirstOpenCompetition();
        j.RunUntil(() => j.Gm.pointsPlayerOverall > 0, 60, "the pilot never scored");
        j.Game.Quit();                                       // what the window's close button does

        var next = j.NextStart(seed: 2);
        var r = LoadSave.LoadCharacter(next.Game, 1);
        Assert.Equal((12, 1), (r.points, r.gold));
        var kept = Assert.Single(ReplayService.Of(next.Game).List());
        Assert.Equal("Level_Fight", kept.Header.scene);
        Assert.Empty(next.Log.Warnings);
    }
}
