using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// One texture for the fonts' glyphs and the white patch that shapes are drawn with, so text and
/// shapes share a batch: a frame then changes texture only for pictures. Font images are placed
/// on shelves as each size is first needed; one that no longer fits keeps a texture of its own.
/// </summary>
public sealed unsafe class SharedAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>The white patch in the top-left corner (with a margin, so filtering never reaches past it).</summary>
    public static readonly Rectangle WhitePatch = new(2, 2, 4, 4);
    const int PatchBlock = 8;

    int _shelfY, _shelfHeight, _x;

    public Texture2D Texture { get; private set; }
    public bool IsReady => Texture.Id != 0;

    public SharedAtlas()
    {
        // Made on the GPU side only (no picture of it in memory): nothing samples the atlas outside
        // the patch and the fonts' own images, which are copied in whole.
        Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedGrayAlpha, 1),
            Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
        };
        if (Texture.Id == 0) return;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        var white = stackalloc byte[PatchBlock * PatchBlock * 2];
        for (int i = 0; i < PatchBlock * PatchBlock * 2; i++) white[i] = 255;
        Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, PatchBlock, PatchBlock), white);
        _x = PatchBlock; _shelfHeight = PatchBlock;
    }

    /// <summary>Copies a grey-and-alpha image into the atlas; false when it does not fit (or has another format).</summary>
    public bool TryPlace(Image image, out int x, out int y)
    {
        x = y = 0;
        if (!IsReady || image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Width > Size) return false;
        if (_x + image.Width > Size) { _shelfY += _shelfHeight; _x = 0; _shelfHeight = 0; }
        if (_shelfY + image.Height > Size) return false;
        x = _x; y = _shelfY;
        Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, image.Width, image.Height), image.Data);
        _x += image.Width;
        _shelfHeight = Math.Max(_shelfHeight, image.Height);
        return true;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
