using Ippon.Engine;
using Ippon.Game;

namespace Ippon.Game.Tests.Replays;

public sealed class CareerTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ippon-career-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    GameContext NewGame()
    {
        var g = new GameContext(1) { DataFolder = _dir };
        g.Scenes.Register("Level_Fight", EmptyScene.Build);
        g.Scenes.Register("Dojo", EmptyScene.Build);
        g.Scenes.Register("Main_Menu", EmptyScene.Build);
        return g;
    }

    [Fact]
    public void A_scripted_career_adds_up_and_survives_a_restart()
    {
        var g = NewGame();
        var career = CareerService.Of(g);
        g.Scenes.LoadNow("Level_Fight");
        for (int i = 0; i < 600; i++) g.Frame();                       // a 2-second bout
        career.BoutWon("Greece", "Athens Open", 9, 6, 1200, 2);      // more points in all, a smaller lead
        career.Technique("zukijodan", scored: false);
        career.Technique("zukijodan", scored: false);
        career.Technique("zukijodan", scored: true);
        g.Scenes.LoadNow("Level_Fight");
        for (int i = 0; i < 3000; i++) g.Frame();                      // a 10-second bout
        career.BoutWon("Japan", "Tokyo Cup", 12, 0, 5000, 4);
        career.BoutLost("Japan");
        career.GradingPassed("Yellow");
        g.Scenes.LoadNow("Dojo");
        for (int i = 0; i < 900; i++) g.Frame();                       // 3 seconds in the dojo
        g.Scenes.LoadNow("Main_Menu");

        var r = CareerService.Of(NewGame()).Record;                    // read back from career.json
        Assert.Equal(2, r.BoutsWon);
        Assert.Equal(1, r.BoutsLost);
        Assert.Equal((1, 0), (r.Countries["Greece"].Won, r.Countries["Greece"].Lost));
        Assert.Equal((1, 1), (r.Countries["Japan"].Won, r.Countries["Japan"].Lost));
        Assert.Equal(6200, r.PointsEarned);
        Assert.Equal(6, r.GoldEarned);
        Assert.Equal("12 : 0", r.LargestWin.Score);                   // the largest lead, not the most points
        Assert.Equal("9 : 6", r.FastestWin.Score);
        Assert.Equal(2.0, r.FastestWin.Seconds, 1);
        Assert.Equal((2, 1), (r.Techniques["zukijodan"].Used, r.Techniques["zukijodan"].Scored));
        Assert.Equal("Yellow", Assert.Single(r.Gradings).Belt);
        Assert.Equal(3.0, r.DojoSeconds, 1);
    }

    [Fact]
    public void A_damaged_career_file_is_set_aside_with_one_warning()
    {
        File.WriteAllText(Path.Combine(_dir, CareerService.FileName), "{ \"countries\": [1, 2");
        var g = NewGame();
        var log = new CaptureLogSink();
        g.Log.AddSink(log);
        var r = CareerService.Of(g).Record;
        Assert.Equal(0, r.BoutsWon);
        Assert.Single(log.Warnings);
        Assert.Single(Directory.GetFiles(_dir, CareerService.FileName + ".damaged-*"));
    }
}
