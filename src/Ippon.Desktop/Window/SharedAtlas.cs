using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// One texture for the fonts' glyphs and the white patch that shapes are drawn with, so text and
/// shapes share a batch: a frame then changes texture only for pictures. Each font size takes a
/// block on the shelves when it is first needed; one that no longer fits keeps a texture of its own.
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
        Texture = LoadCoverTexture(Size, Size);
        if (Texture.Id == 0) return;
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        int bytes = PatchBlock * PatchBlock * BytesPerPixel(Texture.Format);
        var white = stackalloc byte[bytes];
        for (int i = 0; i < bytes; i++) white[i] = 255;
        Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, PatchBlock, PatchBlock), white);
        _x = PatchBlock; _shelfHeight = PatchBlock;
    }

    /// <summary>
    /// A texture of white with a cover, as glyphs are drawn from: one byte a pixel (the cover) where
    /// the GL library can be asked to read it so, else grey and alpha (the grey all white).
    /// </summary>
    public static Texture2D LoadCoverTexture(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        if (id != 0 && GlPixels.TryWhiteWithCover(id))
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (id != 0) Rlgl.UnloadTexture(id);
        id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Bytes of one pixel of a texture made by <see cref="LoadCoverTexture"/>.</summary>
    public static int BytesPerPixel(PixelFormat format) => format == PixelFormat.UncompressedGrayscale ? 1 : 2;

    /// <summary>A free block of the atlas for glyphs the caller copies in; false when none is left.</summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (!IsReady || width <= 0 || height <= 0 || width > Size) return false;
        int shelfY = _shelfY, shelfHeight = _shelfHeight, at = _x;
        if (at + width > Size) { shelfY += shelfHeight; at = 0; shelfHeight = 0; }
        if (shelfY + height > Size) return false;
        _shelfY = shelfY; _shelfHeight = Math.Max(shelfHeight, height); _x = at + width;
        x = at; y = shelfY;
        return true;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
