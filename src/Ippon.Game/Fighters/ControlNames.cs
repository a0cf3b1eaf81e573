using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The keys and gamepad buttons of the game's actions as a player reads them ("J or Space", "pad A"),
/// from the bindings in use, so the screens say what the player's own keys are after a remap.
/// </summary>
public static class ControlNames
{
    public enum Device { Keyboard, Gamepad }

    /// <summary>The device a player most likely holds: the gamepad when one is connected.</summary>
    public static Device Current(GameContext game) => game.Input.PadConnected ? Device.Gamepad : Device.Keyboard;

    public static string Key(Key k) => k switch
    {
        Engine.Key.D0 => "0", Engine.Key.D1 => "1", Engine.Key.D2 => "2", Engine.Key.D3 => "3", Engine.Key.D4 => "4",
        Engine.Key.D5 => "5", Engine.Key.D6 => "6", Engine.Key.D7 => "7", Engine.Key.D8 => "8", Engine.Key.D9 => "9",
        Engine.Key.Left => "←", Engine.Key.Right => "→", Engine.Key.Up => "↑", Engine.Key.Down => "↓",
        Engine.Key.LeftShift => "Shift", Engine.Key.RightShift => "Right Shift", Engine.Key.LeftControl => "Ctrl",
        Engine.Key.LeftAlt => "Alt", Engine.Key.RightAlt => "AltGr", Engine.Key.Equal => "=", Engine.Key.Minus => "-",
        Engine.Key.Comma => ",", Engine.Key.Period => ".",
        _ => k.ToString(),
    };

    /// <summary>A gamepad button by the letters printed on the common pads.</summary>
    public static string Pad(PadButton p) => p switch
    {
        PadButton.South => "A", PadButton.East => "B", PadButton.West => "X", PadButton.North => "Y",
        PadButton.DpadLeft => "d-pad left", PadButton.DpadRight => "d-pad right", PadButton.DpadUp => "d-pad up", PadButton.DpadDown => "d-pad down",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB",
        _ => p.ToString(),
    };

    /// <summary>"J or Space" (every key of the action; "unbound" when it has none).</summary>
    public static string Keys(GameContext game, string action)
    {
        var keys = game.Ui.Bindings.KeysOf(action);
        if (keys.Length == 0) return "unbound";
        return keys.Length == 1 ? Key(keys[0]) : string.Join(", ", keys.Take(keys.Length - 1).Select(Key)) + " or " + Key(keys[^1]);
    }

    /// <summary>"pad A" (the first button of the action).</summary>
    public static string PadButtons(GameContext game, string action)
    {
        var pad = game.Ui.Bindings.PadOf(action);
        return pad.Length == 0 ? "no pad button" : "pad " + Pad(pad[0]);
    }

    /// <summary>The keys or the pad button of an action on the given device.</summary>
    public static string Of(GameContext game, string action, Device device) =>
        device == Device.Gamepad ? PadButtons(game, action) : Keys(game, action);

    /// <summary>A direction of the joystick on the given device: its first key ("→") on the keyboard, "the stick right" on a pad.</summary>
    public static string Direction(GameContext game, string action, Device device)
    {
        if (device == Device.Gamepad) return "the stick " + action;
        var keys = game.Ui.Bindings.KeysOf(action);
        return keys.Length == 0 ? "unbound" : Key(keys[0]);
    }

    /// <summary>What the scheme's cards say about the keys and the pad.</summary>
    public static string SchemeKeys(GameContext game, bool easy)
    {
        FighterBuilder.BindTechniqueKeys(game);
        string keys = $"Keys: {MoveKeys(game)} · ACTION {Keys(game, "action")}";
        string pad = $"Pad: stick or d-pad · ACTION {Pad1(game, "action")}";
        if (easy)
        {
            keys += $" · {Keys(game, "gyaku")} middle punch · {Keys(game, "yokojodan")} high kick";
            pad += $" · {Pad1(game, "gyaku")} middle punch · {Pad1(game, "yokojodan")} high kick";
        }
        return keys + "\n" + pad;
    }

    /// <summary>"arrows or WASD" while the walking keys are the usual ones, else each direction's keys.</summary>
    public static string MoveKeys(GameContext game)
    {
        var b = game.Ui.Bindings;
        bool usual = b.KeysOf("left").SequenceEqual(new[] { Engine.Key.Left, Engine.Key.A }) && b.KeysOf("right").SequenceEqual(new[] { Engine.Key.Right, Engine.Key.D })
            && b.KeysOf("up").SequenceEqual(new[] { Engine.Key.Up, Engine.Key.W }) && b.KeysOf("down").SequenceEqual(new[] { Engine.Key.Down, Engine.Key.S });
        if (usual) return "arrows or WASD";
        return string.Join(" ", new[] { "left", "up", "right", "down" }.Select(a => Direction(game, a, Device.Keyboard)));
    }

    static string Pad1(GameContext game, string action)
    {
        var pad = game.Ui.Bindings.PadOf(action);
        return pad.Length == 0 ? "-" : Pad(pad[0]);
    }
}
