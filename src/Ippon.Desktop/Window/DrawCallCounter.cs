using Raylib_cs;

namespace Ippon.Desktop;

/// <summary>
/// Counts the draw calls of a frame as Raylib's batcher makes them: a new draw call starts when a
/// primitive changes the kind of shape (quads, triangles) or the texture of a batch that already has
/// vertices, and whenever the batch is flushed (a picture painted into an image). The breaks of a
/// frame are its draw calls less one: what drawing by texture and kind keeps low.
/// </summary>
public sealed class DrawCallCounter
{
    const int NoMode = -1;
    int _mode = NoMode;
    uint _texture;
    bool _hasVertices;
    int _draws;

    /// <summary>Raylib's default (white) texture: shapes are drawn with it.</summary>
    public uint DefaultTexture { get; set; } = 1;
    /// <summary>The texture Raylib draws its own shapes with (the default one unless set otherwise).</summary>
    public uint ShapesTexture { get; set; } = 1;

    /// <summary>Draw calls of the frame before the current one.</summary>
    public int LastFrameDraws { get; private set; }
    public int LastFrameBreaks => Math.Max(0, LastFrameDraws - 1);

    public void BeginFrame()
    {
        LastFrameDraws = _draws + (_hasVertices ? 1 : 0);
        _draws = 0; _hasVertices = false; _mode = NoMode; _texture = DefaultTexture;
    }

    /// <summary>rlSetTexture: a texture other than the batch's starts a new draw call.</summary>
    public void Texture(uint id)
    {
        if (id == 0 || id == _texture) return;
        if (_hasVertices) { _draws++; _hasVertices = false; _mode = (int)DrawMode.Quads; }
        _texture = id;
    }

    /// <summary>rlBegin: another kind of shape starts a new draw call, with the default texture.</summary>
    public void Begin(DrawMode mode)
    {
        if (_mode != (int)mode)
        {
            if (_hasVertices) { _draws++; _hasVertices = false; }
            _mode = (int)mode;
            _texture = DefaultTexture;
        }
        _hasVertices = true;
    }

    /// <summary>A shape Raylib draws itself with its shapes texture as quads (rectangles, circles).</summary>
    public void ShapeQuads() { Texture(ShapesTexture); Begin(DrawMode.Quads); }

    /// <summary>The batch is drawn out (a change of render target or blend mode).</summary>
    public void Flush()
    {
        if (_hasVertices) { _draws++; _hasVertices = false; }
        _mode = NoMode; _texture = DefaultTexture;
    }
}
