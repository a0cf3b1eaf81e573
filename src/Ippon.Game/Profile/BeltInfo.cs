/*
 * Looks up a belt level's name and colour in two parallel tables indexed by level, checking the
 * range first so that a level outside the ladder gives a fallback instead of an exception.
 */
using System.Collections.Immutable;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>The belt ladder: names and colours of belt levels 0 (white) to 7 (black).</summary>
public static class BeltInfo
{
    /// <summary>
    /// Must match the length of both tables, since IsLevel bounds the index by this number alone.
    /// </summary>
    public const int Count = 8;

    public static readonly ImmutableArray<string> Names =
        ImmutableArray.Create("White", "Yellow", "Orange", "Green", "Blue", "Purple", "Brown", "Black");

    public static readonly ImmutableArray<Color> Colors = ImmutableArray.Create(
        new Color(1f, 1f, 1f, 1f),
        new Color(1f, 1f, 0f, 1f),
        new Color(1f, 0.64f, 0f, 1f),
        new Color(0.01f, 0.5f, 0.04f, 1f),
        new Color(0f, 0f, 1f, 1f),
        new Color(0.4f, 0.03f, 0.65f, 1f),
        new Color(0.4f, 0.25f, 0f, 1f),
        new Color(0.17f, 0.17f, 0.17f, 1f));

    public static bool IsLevel(int charLevel) => charLevel >= 0 && charLevel < Count;

    /// <summary>The belt's name, or "" for a level outside the ladder.</summary>
    public static string NameOf(int charLevel) => IsLevel(charLevel) ? Names[charLevel] : "";

    /// <summary>
    /// Level 8 gives Color.White and false, level 0 the white belt's colour and true, so rely on
    /// the result, not the colour.
    /// </summary>
    public static bool TryGetColor(int charLevel, out Color color)
    {
        color = IsLevel(charLevel) ? Colors[charLevel] : Color.White;
        return IsLevel(charLevel);
    }
}
