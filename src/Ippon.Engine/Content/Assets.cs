using System.Numerics;

namespace Ippon.Engine;

/// <summary>A text resource (a data file).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { Name = name; Text = text ?? ""; }
    public string Name { get; }
    public string Text { get; }
    public override string ToString() => Name;
}

/// <summary>An image held as RGBA bytes, drawn by the host. Made by code or loaded from the content folder.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba = null)
    {
        Name = name; Width = width; Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Raised after the pixels change, so the host uploads them again.</summary>
    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255); Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255); Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public Texture Fill(Func<int, int, Color> f)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, f(x, y));
        MarkChanged();
        return this;
    }
}

/// <summary>Draws a sprite in its own coordinates (world units, origin at the pivot, y up).</summary>
public delegate void SpritePainter(ICanvas canvas, Color tint);

/// <summary>
/// A picture shown by a sprite display or an image widget: either a region of a texture or a painter
/// (procedural drawing). <see cref="Size"/> is its size in world units.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; }
    public Texture Texture { get; init; }
    public Rect Source { get; init; }
    public Vector2 Size { get; init; } = Vector2.One;
    /// <summary>Pivot in 0..1 of the size (0.5, 0.5 is the centre; 0.5, 0 the bottom centre).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public SpritePainter Painter { get; init; }
    public bool IsPlaceholder { get; init; }

    public static Sprite FromTexture(Texture t, float pixelsPerUnit = 100f, string name = null) => new()
    {
        Name = name ?? t.Name, Texture = t, Source = new Rect(0, 0, t.Width, t.Height), Size = new Vector2(t.Width / pixelsPerUnit, t.Height / pixelsPerUnit),
    };

    public static Sprite FromPainter(string name, Vector2 size, SpritePainter painter, Vector2? pivot = null) => new()
    {
        Name = name, Size = size, Painter = painter, Pivot = pivot ?? new Vector2(0.5f, 0.5f),
    };

    public override string ToString() => Name;
}

/// <summary>A set of sprites whose frames are found by name.</summary>
public sealed class SpriteSheet
{
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    readonly List<Sprite> _frames = new();
    public SpriteSheet(string name, IEnumerable<Sprite> frames)
    {
        Name = name;
        foreach (var f in frames) { _frames.Add(f); _byName[f.Name] = f; }
    }
    public string Name { get; }
    public IReadOnlyList<Sprite> Frames => _frames;
    public Sprite this[string frameName] => _byName.TryGetValue(frameName, out var s) ? s : null;
    public bool TryGet(string frameName, out Sprite s) => _byName.TryGetValue(frameName, out s);
}
