using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The control-scheme question of the first start. When the record of slot 1 already holds a scheme
/// (1 easy, 2 hard) the start-up scene goes straight on to "LogoStart"; otherwise the choice panel
/// (this component's object) is shown until the player picks one.
/// </summary>
public class ChooseControls : Component
{
    public const int characterSlot = 1;
    public const string NextScene = "LogoStart";

    protected override void Begin()
    {
        Object.SetActive(false);
        var data = LoadSave.LoadCharacter(Game, characterSlot);
        Log.Line(data.controler.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data.controler == 1 || data.controler == 2) Game.Scenes.Load(NextScene);
        else Object.SetActive(true);
    }

    public void SetControler(int type)
    {
        var data = LoadSave.LoadCharacter(Game, characterSlot);
        data.controler = type;
        Log.Line("Controler set:" + type.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LoadSave.SaveCharacter(Game, data, characterSlot);
        Game.Scenes.Load(NextScene);
    }
}
