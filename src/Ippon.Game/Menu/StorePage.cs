using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The store page the menu's promotion panel opens: the "store-page" run option (--store-page URL)
/// when given, else "storePage" in settings.json; empty by default, and then the panel stays
/// hidden. Only an http or https address is used: anything else is refused with one warning a run.
/// </summary>
public static class StorePage
{
    public const string Option = "store-page";

    sealed class Checked { public string Given, Address; }

    /// <summary>The usable address, or "" when none is set or the one set is not a web address.</summary>
    public static string Address(GameContext game)
    {
        string given = game.Options.TryGetValue(Option, out var fromOption) ? fromOption : SettingsService.Of(game).Current.StorePage;
        given ??= "";
        var known = game.GetService<Checked>();
        if (known != null && known.Given == given) return known.Address;
        string address = given.Length == 0 || Urls.IsWebAddress(given) ? given : "";
        if (given.Length > 0 && address.Length == 0)
            game.Log.Warning($"The store page \"{given}\" is not an http or https address; the store panel stays hidden.");
        game.SetService(new Checked { Given = given, Address = address });
        return address;
    }
}
