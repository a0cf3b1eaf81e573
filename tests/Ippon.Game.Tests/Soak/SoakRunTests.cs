using Ippon.Engine;
using Ippon.Game.Diagnostics;

namespace Ippon.Game.Tests.Soak;

/// <summary>
/// The soak checks the process's managed memory, which counts every test running beside it: the soak
/// runs alone, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(nameof(SoakAlone), DisableParallelization = true)]
public sealed class SoakAlone { }

[Collection(nameof(SoakAlone))]
public sealed class SoakRunTests
{
    [Fact]
    public void A_short_career_played_by_the_pilot_breaks_no_check()
    {
        var r = new SoakRunner(new SoakOptions { Minutes = 6, Seed = 1 }).Run();

        Assert.True(r.Ok, r.Summary());
        Assert.True(r.BoutsWon + r.BoutsLost >= 3, r.Summary());
        Assert.True(r.Gradings >= 1, r.Summary());       // a white-belt grading in the dodge drill
        Assert.True(r.HighestBelt >= 1, r.Summary());
        Assert.True(r.DojoVisits >= 1, r.Summary());
        Assert.Contains(MenuScene.Name, r.Scenes);
        Assert.Contains(BoutScene.Name, r.Scenes);
        Assert.InRange(r.GameHours * 60, 5.99, 6.01);
    }
}

/// <summary>The soak's checks catch the faults they are there for: each fault planted in the menu ends the run with it.</summary>
public sealed class SoakCheckTests
{
    sealed class Fault : Component
    {
        public string Kind;
        protected override void Begin()
        {
            switch (Kind)
            {
                case "warning": Log.Warning("a stray warning"); break;
                case "negative gold":
                    var r = LoadSave.LoadCharacter(Game, 1);
                    r.gold = -1;
                    LoadSave.SaveCharacter(Game, r, 1);
                    break;
            }
        }
        protected override void Tick()
        {
            if (Kind == "failure") throw new InvalidOperationException("planted");
            if (Kind == "record changed on disk")
            {
                // another writer (or a save that went astray) changes the file behind the game's back
                var disk = new FilePreferenceStore(Game.DataFolder, null);
                disk.SetInt(LoadSave.Key(LoadSave.GoldKey, 1), 999);
                disk.Flush();
            }
        }
    }

    [Theory]
    [InlineData("failure", "a component failed")]
    [InlineData("warning", "unexpected warning in \"Main_Menu\": a stray warning")]
    [InlineData("negative gold", "below zero")]
    [InlineData("record changed on disk", "the record on disk")]
    public void A_planted_fault_breaks_the_run_with_what_broke(string kind, string expected)
    {
        var r = new SoakRunner(new SoakOptions
        {
            Minutes = 3,
            Seed = 1,
            Setup = game => game.Scenes.Loaded += scene =>
            {
                if (scene.Name == MenuScene.Name || kind == "record changed on disk") scene.CreateObject("Fault").AddComponent<Fault>().Kind = kind;
            },
        }).Run();

        Assert.False(r.Ok, r.Summary());
        Assert.True(r.Failure.Contains(expected), r.Failure);
        Assert.Contains(expected, r.Summary());
    }
}
