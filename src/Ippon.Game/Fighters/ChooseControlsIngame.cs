using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The control-scheme panel of the bout's in-game menu. A choice is stored at once and takes effect
/// when the next bout or drill sets up; the panel then closes.
/// </summary>
public class ChooseControlsIngame : Component
{
    public const int characterSlot = 1;

    protected override void Begin() { }

    public void SetControler(int type)
    {
        var data = LoadSave.LoadCharacter(Game, characterSlot);
        data.controler = type;
        Log.Line("Controler set:" + type.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LoadSave.SaveCharacter(Game, data, characterSlot);
        Object.SetActive(false);
    }
}
