/*
 * Polls Raylib for the current device state and writes it into the InputState that the caller
 * passes to Sample. The window loop calls Sample once per drawn frame, before it runs the game
 * steps, so steps run in the same drawn frame start from the same sample. Two static tables
 * translate the game's keys and pad buttons into Raylib's, and ShapeStick turns the raw stick axes
 * into the value stored. Between calls the object remembers only whether a pad was present, which
 * lets Sample act once on a change.
 */
using System.Numerics;
using System.Text;
using Ippon.Engine;
using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// The window's devices into the game's input state, once per drawn frame: the mouse as the pointer
/// (window pixels), every key the game knows, and the first gamepad (left stick with y up, d-pad,
/// face buttons, start), which may be plugged in at any time.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Stick travel below this is read as centred, so a worn stick does not walk the fighter.</summary>
    public const float StickDeadZone = 0.18f;

    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };

    readonly StringBuilder _typed = new();
    bool _padWasConnected;
    readonly GameLog _log;

    public RaylibInput(GameLog log) => _log = log;

    static KeyboardKey[] BuildKeyMap()
    {
        // Indexed by the game's Key value. An entry not assigned below stays KeyboardKey.Null,
        // which Sample skips.
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Left] = KeyboardKey.Left; map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up; map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Space] = KeyboardKey.Space; map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape; map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift; map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        // The three loops need letters, digits and function keys to be numbered consecutively in
        // both enums: i = 2 pairs Key.A + 2 with Raylib's C.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = (KeyboardKey)((int)KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) map[(int)Key.D0 + i] = (KeyboardKey)((int)KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = (KeyboardKey)((int)KeyboardKey.F1 + i);
        map[(int)Key.PageUp] = KeyboardKey.PageUp; map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Home] = KeyboardKey.Home; map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.Minus] = KeyboardKey.Minus; map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma; map[(int)Key.Period] = KeyboardKey.Period;
        return map;
    }

    /// <summary>Radial dead zone, rescaled so the stick still reaches full travel.</summary>
    public static Vector2 ShapeStick(Vector2 raw)
    {
        float len = raw.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // Past this point len is at least 0.18, so the division cannot be by zero. A length of
        // 0.59 gives (0.59 - 0.18) / 0.82 = 0.5, and the result keeps its direction with length
        // 0.5; a diagonal longer than 1 is capped at 1.
        float k = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return raw * k;
    }

    /// <param name="suppressEnter">Alt+Enter belongs to the window (fullscreen), not to the game.</param>
    public void Sample(InputState input, bool suppressEnter)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

        for (int k = 1; k < KeyMap.Length; k++)
        {
            var rk = KeyMap[k];
            if (rk == KeyboardKey.Null) continue;
            bool held = Raylib.IsKeyDown(rk);
            // Either Enter key counts as Enter. While suppressed it is reported as released, even
            // if it is still held down.
            if (k == (int)Key.Enter) held = (held || Raylib.IsKeyDown(KeyboardKey.KpEnter)) && !suppressEnter;
            input.SetKey((Key)k, held);
        }

        _typed.Clear();
        // Each call takes one code point off Raylib's queue, and 0 means it is empty. Surrogates
        // and values above 0x10FFFF are skipped because ConvertFromUtf32 throws on them.
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (ch < 0x110000 && (ch < 0xD800 || ch > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(ch));
        if (_typed.Length > 0) input.TypedText = _typed.ToString();

        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad != _padWasConnected)
        {
            _log.Line(pad ? $"Gamepad connected: {Raylib.GetGamepadName_(0)}" : "Gamepad disconnected");
            _padWasConnected = pad;
            // The early return below skips the pad while it is absent, so without this release a
            // button held at unplugging would stay down.
            if (!pad)
            {
                for (int i = 0; i < PadMap.Length; i++) input.SetPad(PadMap[i].Pad, false);
                input.PadStick = Vector2.Zero;
            }
        }
        input.PadConnected = pad;
        if (!pad) return;
        // Raylib reports a stick pushed up as negative y, hence the sign change.
        var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.PadStick = ShapeStick(raw);
        for (int i = 0; i < PadMap.Length; i++) input.SetPad(PadMap[i].Pad, Raylib.IsGamepadButtonDown(0, PadMap[i].Raylib));
    }
}
