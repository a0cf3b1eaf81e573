/*
 * Keeps the frame state of keyboard, gamepad and pointer, and maps named actions onto it. The
 * setters of InputState compare the new held state with the stored one and latch a press or
 * release, which stays set until EndFrame or ClearEdges wipes it; so devices are set first, then
 * read, then cleared. InputSnapshot packs held state without edges, and Apply sends it back
 * through the same setters, so edges arise from the difference. InputBindings stores no device
 * state: it looks up an action's keys and buttons and asks the InputState it is given, as UiSystem
 * does for joysticks, held buttons and focus.
 */
using System.Numerics;

namespace Ippon.Engine;

/// <summary>Keys the game reads. The host maps its device's codes to these.</summary>
public enum Key
{
    /// <summary>
    /// A key's numeric value is its index in InputState's arrays and its bit in InputSnapshot, so
    /// inserting or reordering keys changes what an already stored snapshot means.
    /// </summary>
    None, Left, Right, Up, Down, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Minus, Equal, Comma, Period,
    /// <summary>
    /// Must stay last, since it sizes the key arrays. It is 71 now, and the two 64-bit words of a
    /// snapshot have room for 128.
    /// </summary>
    Count,
}

/// <summary>
/// South is 0, so there is no "none" value here as Key has. Count must stay last and at most 16 for
/// the buttons to fit the snapshot's ushort.
/// </summary>
public enum PadButton { South, East, West, North, DpadLeft, DpadRight, DpadUp, DpadDown, Start, Select, LeftShoulder, RightShoulder, Count }

/// <summary>The devices' state for one game frame. The host (or a test) writes it before the frame.</summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];
    readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    readonly bool[] _padPressed = new bool[(int)PadButton.Count];
    readonly bool[] _padReleased = new bool[(int)PadButton.Count];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerMoved { get; private set; }
    public Vector2 PadStick { get; set; }
    public bool PadConnected { get; set; }
    /// <summary>Characters typed this frame (for text entry).</summary>
    public string TypedText { get; set; } = "";
    /// <summary>
    /// Set by a gamepad button as well as a key, but not by the pointer.
    /// </summary>
    public bool AnyKeyPressed { get; private set; }

    public void SetPointer(Vector2 position, bool held)
    {
        // Compared before the new position is stored. The flag is only ever raised here, so moving
        // away and back within one frame still counts as movement.
        if (position != PointerPosition) PointerMoved = true;
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        // Only a change from up to down is a press; repeating held = true adds nothing. A down and
        // an up within one frame leave both edges set with the key not held, which UiSystem relies
        // on to catch quick taps.
        if (held && !_held[i]) { _pressed[i] = true; AnyKeyPressed = true; }
        if (!held && _held[i]) _released[i] = true;
        _held[i] = held;
    }

    public void SetPad(PadButton b, bool held)
    {
        int i = (int)b;
        if (held && !_padHeld[i]) { _padPressed[i] = true; AnyKeyPressed = true; }
        if (!held && _padHeld[i]) _padReleased[i] = true;
        _padHeld[i] = held;
    }

    public bool IsHeld(Key k) => _held[(int)k];
    public bool WasPressed(Key k) => _pressed[(int)k];
    public bool WasReleased(Key k) => _released[(int)k];
    public bool IsHeld(PadButton b) => _padHeld[(int)b];
    public bool WasPressed(PadButton b) => _padPressed[(int)b];
    public bool WasReleased(PadButton b) => _padReleased[(int)b];

    /// <summary>What is held right now (keys, buttons, pointer, stick): enough to replay the devices.</summary>
    public InputSnapshot Snapshot()
    {
        var snap = new InputSnapshot { Pointer = PointerPosition, PointerHeld = PointerHeld, Stick = PadStick };
        // Keys 0 to 63 go into Keys0 and the rest into Keys1: PageUp (63) is the top bit of Keys0,
        // PageDown (64) is bit 0 of Keys1.
        for (int i = 0; i < _held.Length; i++) if (_held[i]) { if (i < 64) snap.Keys0 |= 1UL << i; else snap.Keys1 |= 1UL << (i - 64); }
        for (int i = 0; i < _padHeld.Length; i++) if (_padHeld[i]) snap.Pad |= (ushort)(1 << i);
        return snap;
    }

    /// <summary>Makes the devices hold what the snapshot holds (presses and releases follow as edges).</summary>
    public void Apply(in InputSnapshot snap)
    {
        // Keys missing from the snapshot are set to not held, so a key that was down gets its
        // release edge. Edges already latched this frame are kept.
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, i < 64 ? (snap.Keys0 & (1UL << i)) != 0 : (snap.Keys1 & (1UL << (i - 64))) != 0);
        for (int i = 0; i < _padHeld.Length; i++) SetPad((PadButton)i, (snap.Pad & (1 << i)) != 0);
        SetPointer(snap.Pointer, snap.PointerHeld);
        PadStick = snap.Stick;
    }

    /// <summary>Forgets this frame's presses and releases (the held state stays).</summary>
    public void ClearEdges() => EndFrame();

    public void ReleaseAll()
    {
        // Goes through the setters rather than clearing the arrays, so whatever was held reports a
        // release this frame.
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        for (int i = 0; i < _padHeld.Length; i++) SetPad((PadButton)i, false);
        SetPointer(PointerPosition, false);
        PadStick = Vector2.Zero;
    }

    internal void EndFrame()
    {
        // Held arrays are left alone: the next setter call needs them to tell a new press from a
        // key still down.
        Array.Clear(_pressed); Array.Clear(_released); Array.Clear(_padPressed); Array.Clear(_padReleased);
        PointerPressed = PointerReleased = PointerMoved = false;
        AnyKeyPressed = false;
        TypedText = "";
    }
}

/// <summary>The held state of every device at one moment.</summary>
public struct InputSnapshot : IEquatable<InputSnapshot>
{
    public ulong Keys0, Keys1;
    public ushort Pad;
    public Vector2 Pointer;
    public bool PointerHeld;
    public Vector2 Stick;
    public bool Equals(InputSnapshot o) => Keys0 == o.Keys0 && Keys1 == o.Keys1 && Pad == o.Pad && Pointer == o.Pointer && PointerHeld == o.PointerHeld && Stick == o.Stick;
    public override bool Equals(object obj) => obj is InputSnapshot o && Equals(o);
    /// <summary>
    /// Combines the same fields that Equals compares; a field added to one belongs in the other.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Keys0, Keys1, Pad, Pointer, PointerHeld, Stick);
}

/// <summary>The controls a player can remap: each action has keys and gamepad buttons.</summary>
public sealed class InputBindings
{
    public static readonly string[] Actions = { "left", "right", "up", "down", "action", "submit", "cancel", "pause" };
    readonly Dictionary<string, Key[]> _keys = new();
    readonly Dictionary<string, PadButton[]> _pad = new();

    public InputBindings() => ResetToDefaults();

    /// <summary>
    /// Replaces the entries of the listed actions; an entry stored under another name stays.
    /// Actions may share an input: Escape is both cancel and pause, and South both action and
    /// submit.
    /// </summary>
    public void ResetToDefaults()
    {
        _keys["left"] = new[] { Key.Left, Key.A };
        _keys["right"] = new[] { Key.Right, Key.D };
        _keys["up"] = new[] { Key.Up, Key.W };
        _keys["down"] = new[] { Key.Down, Key.S };
        _keys["action"] = new[] { Key.Space, Key.J };
        _keys["submit"] = new[] { Key.Enter };
        _keys["cancel"] = new[] { Key.Escape, Key.Backspace };
        _keys["pause"] = new[] { Key.Escape, Key.P };
        _pad["left"] = new[] { PadButton.DpadLeft };
        _pad["right"] = new[] { PadButton.DpadRight };
        _pad["up"] = new[] { PadButton.DpadUp };
        _pad["down"] = new[] { PadButton.DpadDown };
        _pad["action"] = new[] { PadButton.South };
        _pad["submit"] = new[] { PadButton.South };
        _pad["cancel"] = new[] { PadButton.East };
        _pad["pause"] = new[] { PadButton.Start };
    }

    /// <summary>
    /// Returns the stored array itself, so writing to its elements changes the binding. An unknown
    /// action gives an empty array, which makes the queries below answer false.
    /// </summary>
    public Key[] KeysOf(string action) => _keys.TryGetValue(action, out var k) ? k : Array.Empty<Key>();
    public PadButton[] PadOf(string action) => _pad.TryGetValue(action, out var p) ? p : Array.Empty<PadButton>();
    public void SetKeys(string action, params Key[] keys) => _keys[action] = keys;
    public void SetPad(string action, params PadButton[] buttons) => _pad[action] = buttons;

    /// <summary>Every action's keys and gamepad buttons by name (for a settings file or a replay).</summary>
    public (Dictionary<string, string[]> Keys, Dictionary<string, string[]> Pad) ToNames()
    {
        var keys = new Dictionary<string, string[]>(); var pad = new Dictionary<string, string[]>();
        foreach (var a in Actions)
        {
            keys[a] = KeysOf(a).Select(k => k.ToString()).ToArray();
            pad[a] = PadOf(a).Select(p => p.ToString()).ToArray();
        }
        return (keys, pad);
    }

    /// <summary>Back to the defaults, then every action named takes its keys and buttons; unknown names are skipped.</summary>
    public void FromNames(IReadOnlyDictionary<string, string[]> keys, IReadOnlyDictionary<string, string[]> pad)
    {
        ResetToDefaults();
        foreach (var a in Actions)
        {
            if (keys != null && keys.TryGetValue(a, out var ks) && ks != null)
            {
                // Names that don't parse become Key.None and are filtered out with it, so one bad
                // name doesn't cost the others. Matching is case-sensitive.
                var parsed = ks.Select(n => Enum.TryParse<Key>(n, out var k) && k != Key.None && k != Key.Count ? k : Key.None).Where(k => k != Key.None).ToArray();
                // With nothing usable left, the default set above stays, so an empty list doesn't
                // unbind the action.
                if (parsed.Length > 0) SetKeys(a, parsed);
            }
            if (pad != null && pad.TryGetValue(a, out var ps) && ps != null)
            {
                // Failures become null instead of a default value, because the default PadButton
                // is South, a real button.
                var parsed = ps.Select(n => Enum.TryParse<PadButton>(n, out var p) && p != PadButton.Count ? (PadButton?)p : null).Where(p => p.HasValue).Select(p => p.Value).ToArray();
                if (parsed.Length > 0) SetPad(a, parsed);
            }
        }
    }

    public bool IsHeld(InputState s, string action)
    {
        foreach (var k in KeysOf(action)) if (s.IsHeld(k)) return true;
        foreach (var b in PadOf(action)) if (s.IsHeld(b)) return true;
        return false;
    }

    /// <summary>
    /// True for each bound input that goes down, even while another already holds the action: with
    /// Left held, pressing A reports "left" again.
    /// </summary>
    public bool WasPressed(InputState s, string action)
    {
        foreach (var k in KeysOf(action)) if (s.WasPressed(k)) return true;
        foreach (var b in PadOf(action)) if (s.WasPressed(b)) return true;
        return false;
    }

    public bool WasReleased(InputState s, string action)
    {
        bool released = false;
        foreach (var k in KeysOf(action)) released |= s.WasReleased(k);
        foreach (var b in PadOf(action)) released |= s.WasReleased(b);
        // The action ends only when its last input is up. With Left and A both held, letting go of
        // A gives false; letting go of Left later gives true.
        return released && !IsHeld(s, action);
    }
}
