/*
 * Small immutable value types for colours, rectangles and 2D orientation, plus pure helpers for
 * interpolation, easing and vector conversion. Operations that change a value return a new one, so
 * there is no shared state and no required order of calls. Range checks are local to a few
 * methods: the constructors accept any float, and the interpolation functions extrapolate when t
 * lies outside 0..1, while the easing functions clamp t first.
 */
using System.Numerics;

namespace Ippon.Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false on anything else.</summary>
    public static bool TryParseHex(string hex, out Color color)
    {
        // Set before any check, so a caller that ignores a false result still gets opaque white.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        // The leading '#' is optional: "FF8000" and "#FF8000" give the same colour.
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits are shifted up one byte and given full alpha, so FF8000 becomes FF8000FF and
        // both lengths unpack alike below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => new(R, G, B, a);
    /// <summary>
    /// Brightens or darkens without touching alpha; each channel stops at the limits, so 0.5 scaled
    /// by 3 gives 1.
    /// </summary>
    public Color Scaled(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>An axis-aligned rectangle: X, Y is the corner with the smallest coordinates.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two touching rectangles
    /// is in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    /// <summary>
    /// Every side moves out by d, which keeps the centre in place; a negative d shrinks the
    /// rectangle.
    /// </summary>
    public Rect Inflate(float d) => new(X - d, Y - d, Width + 2 * d, Height + 2 * d);
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}

/// <summary>
/// Orientation of a scene object. <see cref="Yaw"/> is the turn about the vertical axis in degrees
/// (only its sign of cosine matters in 2D: 180 mirrors the drawing and every child volume, x → −x);
/// <see cref="Roll"/> spins the object in the picture plane (degrees, counter-clockwise).
/// </summary>
public readonly record struct Rotation(float Yaw, float Roll)
{
    public static readonly Rotation Identity = new(0, 0);
    public bool Mirrored => MathF.Cos(Yaw * MathF.PI / 180f) < 0;
    public static Rotation FromRoll(float degrees) => new(0, degrees);
    public Rotation Turned(float yawDegrees) => new(Normalize(Yaw + yawDegrees), Roll);
    /// <summary>
    /// The % operator keeps the sign of its left operand, so a negative remainder needs a full turn
    /// added: -90 becomes 270.
    /// </summary>
    static float Normalize(float deg) { deg %= 360f; if (deg < 0) deg += 360f; return deg; }
}

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float SmoothStep(float t) { t = Clamp01(t); return t * t * (3 - 2 * t); }
    /// <summary>
    /// Two cubic halves that meet at t = 0.5, where both formulas give 0.5.
    /// </summary>
    public static float EaseInOut(float t) { t = Clamp01(t); return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2; }
    public static float EaseOut(float t) { t = Clamp01(t); return 1 - (1 - t) * (1 - t); }
    public static float LerpAngle(float a, float b, float t)
    {
        // Takes the shorter way round: from 350 to 10 the difference -340 becomes 20, so t = 0.5
        // gives 360. The result is not wrapped.
        float d = (b - a) % 360f;
        if (d > 180) d -= 360; else if (d < -180) d += 360;
        return a + d * t;
    }
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 XYZ(this Vector2 v, float z = 0) => new(v.X, v.Y, z);
}
