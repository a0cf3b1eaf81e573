/*
 * Places competition countries on a simplified world map and draws that map. Longitude and
 * latitude pass through two linear steps: Project gives 0..1 with y down, and ToSprite turns that
 * into centred world units with y up. The picture's constructor runs each outline through both
 * steps, then keeps a closed coast line, a triangle list and a colour for it. Paint and IsLand
 * only read those arrays, so the drawn land and the hit test agree. Greece, at 23, 39, becomes
 * about (0.536, 0.293) on the map and (0.69, 2.24) in the sprite.
 */
using System.Numerics;
using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// The competition map (19.2 × 10.8, centred): stylised continents on an ocean with a faint grid.
/// Map coordinates run 0..1, x to the right and y downwards, over longitudes -170..190 and
/// latitudes 80..-60; <see cref="CountryPosition"/> gives where each competition country lies.
/// </summary>
public static class WorldMap
{
    /// <summary>
    /// One degree spans 19.2 / 360 = 0.053 units across but 10.8 / 140 = 0.077 units up, so land
    /// looks taller than it would with equal scales.
    /// </summary>
    public const float Width = 19.2f, Height = 10.8f;

    /// <summary>A competition country's place on the map in 0..1 (x right, y down); the centre for an unknown name.</summary>
    public static Vector2 CountryPosition(string country) => country switch
    {
        "Greece" => Project(23, 39),
        "Denmark" => Project(10, 56),
        "England" => Project(-1.5f, 52.5f),
        "Canada" => Project(-100, 56),
        "Australia" => Project(134, -25),
        "New Zealand" => Project(172, -41),
        "Japan" => Project(138, 36),
        "China" => Project(104, 34),
        "Africa" => Project(30, -2),
        "Brazil" => Project(-50, -11),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>Longitude and latitude in degrees to map coordinates (0..1, y down).</summary>
    public static Vector2 Project(float lon, float lat) => new((lon + 170f) / 360f, (80f - lat) / 140f);

    /// <summary>Map coordinates to the sprite's own space (world units, centred, y up).</summary>
    public static Vector2 ToSprite(Vector2 map) => new((map.X - 0.5f) * Width, (0.5f - map.Y) * Height);
}

/// <summary>The picture of <see cref="WorldMap"/>: ocean, grid, continents (triangulated once), compass.</summary>
internal sealed class WorldMapPicture : Picture
{
    const float Width = WorldMap.Width, Height = WorldMap.Height;
    readonly Vector2[][] _land;     // triangles (three points each) of every land mass
    /// <summary>
    /// Shares its index with _land, _coasts and Outlines: entry i of each describes the same land
    /// mass.
    /// </summary>
    readonly Color[] _landColors;
    readonly Vector2[][] _coasts;

    // Rough outlines (longitude, latitude), counter-clockwise or clockwise: triangulated once.
    static readonly float[][] Outlines =
    {
        // North America
        new float[] { -165,65, -140,70, -110,72, -85,72, -78,62, -62,58, -55,50, -66,44, -75,38, -80,31, -81,25, -84,30, -90,29, -97,26, -97,21, -88,15, -83,9, -79,8, -85,12, -92,15, -105,20, -112,29, -117,33, -124,40, -124,48, -133,56, -150,60, -165,60 },
        // Greenland
        new float[] { -55,60, -43,60, -22,70, -20,80, -60,80, -72,77, -56,68 },
        // South America
        new float[] { -80,8, -72,12, -62,10, -50,0, -35,-6, -38,-14, -41,-22, -48,-26, -58,-35, -65,-42, -68,-52, -73,-53, -75,-45, -72,-30, -70,-18, -76,-14, -81,-5, -80,1 },
        // Europe
        new float[] { -10,36, -9,43, -2,44, -5,48, 2,51, 8,54, 9,57, 12,55, 20,55, 22,60, 24,65, 18,69, 30,71, 40,67, 45,60, 50,55, 40,45, 30,41, 26,38, 23,36, 20,40, 16,38, 12,44, 8,44, 3,43, -2,37 },
        // Scandinavia
        new float[] { 5,58, 10,59, 12,56, 18,60, 16,63, 24,66, 28,71, 18,70, 12,66, 5,62 },
        // Great Britain and Ireland
        new float[] { -5.5f,50, 1.5f,51, 0.5f,53, -2,56, -5,58.5f, -6.2f,55.5f, -3.2f,54.5f, -5,52 },
        new float[] { -10,51.5f, -6,52, -5.8f,55, -8.5f,55.3f },
        // Africa
        new float[] { -17,21, -10,30, -5,35, 10,37, 20,32, 32,31, 34,28, 43,12, 51,12, 40,-3, 40,-15, 35,-25, 27,-34, 18,-35, 12,-18, 13,-6, 9,4, -8,5, -17,14 },
        // Madagascar
        new float[] { 44,-13, 50,-15, 47,-25, 44,-22 },
        // Asia
        new float[] { 30,41, 40,45, 50,55, 45,60, 40,67, 60,70, 80,73, 100,77, 120,73, 140,72, 160,70, 180,66, 180,62, 163,60, 155,58, 140,52, 135,43, 128,38, 122,31, 120,25, 108,21, 106,10, 100,13, 103,1, 98,8, 94,16, 90,22, 80,15, 77,8, 72,20, 66,25, 57,25, 52,17, 44,12, 35,30, 36,36 },
        // Japan
        new float[] { 130.5f,31, 132,33.5f, 135,33.8f, 139,34.6f, 141,36, 142,39.5f, 141.5f,41.5f, 140,41, 139.6f,39.5f, 138.5f,37.5f, 136.5f,37, 133,35.8f, 130.5f,34 },
        new float[] { 140,42, 141.5f,41.5f, 145.5f,43.3f, 144,44.5f, 141.7f,45.4f },
        // Indonesia and New Guinea
        new float[] { 95,5, 106,-6, 104,-3, 98,0 },
        new float[] { 106,-6, 115,-8.5f, 114,-7, 106,-5.5f },
        new float[] { 109,1, 118,7, 119,0, 115,-4, 110,-2 },
        new float[] { 131,-1, 141,-3, 150,-10, 141,-9, 137,-5 },
        // Australia
        new float[] { 114,-22, 122,-18, 130,-12, 137,-12, 142,-11, 146,-19, 153,-26, 151,-34, 145,-39, 138,-35, 132,-32, 124,-34, 115,-34, 113,-26 },
        // New Zealand
        new float[] { 173,-35, 176,-37.5f, 178.5f,-38, 175,-41.5f, 173,-40, 174.5f,-37.5f },
        new float[] { 172,-41, 174,-42, 170.5f,-46.5f, 166.5f,-46, 168,-44 },
    };

    /// <summary>
    /// All projection and triangulation happens here, so painting repeats none of it.
    /// </summary>
    public WorldMapPicture()
    {
        _land = new Vector2[Outlines.Length][];
        _coasts = new Vector2[Outlines.Length][];
        _landColors = new Color[Outlines.Length];
        // Colours cycle by outline index: outline 5 takes 5 % 4 = 1, the second green.
        Color[] greens = { Shapes.Hex("#8fbf6a"), Shapes.Hex("#a6c979"), Shapes.Hex("#9cc46f"), Shapes.Hex("#b5cf83") };
        for (int i = 0; i < Outlines.Length; i++)
        {
            var o = Outlines[i];
            var pts = new Vector2[o.Length / 2];
            // The outline is a flat list of pairs, longitude at k * 2 and latitude just after. The
            // two y flips cancel out, so an outline keeps its winding direction.
            for (int k = 0; k < pts.Length; k++) pts[k] = WorldMap.ToSprite(WorldMap.Project(o[k * 2], o[k * 2 + 1]));
            _coasts[i] = Closed(pts);
            _land[i] = Triangulate(pts);
            _landColors[i] = greens[i % greens.Length];
        }
        // These overrides must follow the loop, which would otherwise overwrite them. The numbers
        // are positions in Outlines, so inserting or reordering an outline means updating them.
        _landColors[1] = Shapes.Hex("#e9f1f4");   // Greenland's ice
        _landColors[7] = Shapes.Hex("#d9bf7a");   // Africa's savanna
        _landColors[16] = Shapes.Hex("#d9a066");  // Australia's desert
    }

    /// <summary>
    /// Repeats the first point at the end so that the stroked coast returns to where it began;
    /// needs at least one point.
    /// </summary>
    static Vector2[] Closed(Vector2[] pts)
    {
        var c = new Vector2[pts.Length + 1];
        Array.Copy(pts, c, pts.Length);
        c[^1] = pts[0];
        return c;
    }

    /// <summary>
    /// Paints from back to front, so the order of the steps decides what stays visible: ocean,
    /// grid, shallows, land, coast lines, compass.
    /// </summary>
    public override void Paint(ICanvas canvas, Color tint)
    {
        var p = new Pen(canvas, tint);
        float l = -Width / 2, b = -Height / 2;
        p.Grad(l, b, Width, Height, Shapes.Hex("#3f86c4"), Shapes.Hex("#2a5f99"));
        var grid = new Color(1f, 1f, 1f, 0.08f);
        // Eleven inner lines split the width into twelve columns of 1.6 units, or 30 degrees each.
        // Subtracting 0.01 centres the 0.02 wide bar on its meridian.
        for (int i = 1; i < 12; i++) p.Rect(l + i * Width / 12 - 0.01f, b, 0.02f, Height, grid);
        // Seven rows of 20 degrees, counted up from latitude -60, so i = 3 falls on the equator.
        for (int i = 1; i < 7; i++) p.Rect(l, b + i * Height / 7 - 0.01f, Width, 0.02f, grid);
        var shallow = new Color(0.55f, 0.8f, 0.95f, 0.35f);
        // The wide pale stroke goes down before the land, whose fill then hides the part lying
        // inside the coast and leaves a rim of shallow water.
        for (int i = 0; i < _coasts.Length; i++) p.Path(_coasts[i], 0.22f, shallow);
        for (int i = 0; i < _land.Length; i++)
        {
            var tri = _land[i];
            var col = _landColors[i];
            for (int k = 0; k + 2 < tri.Length; k += 3) p.Canvas.FillTriangle(tri[k], tri[k + 1], tri[k + 2], p.T(col));
        }
        var coast = Shapes.Hex("#5e8a4a");
        // A separate pass after all the fills, so no land mass covers a neighbour's coast line, as
        // could happen where Europe and Asia share points.
        for (int i = 0; i < _coasts.Length; i++) p.Path(_coasts[i], 0.035f, coast);
        // compass rose, bottom left
        p.Circle(l + 1.3f, b + 1.3f, 0.55f, new Color(1f, 1f, 1f, 0.15f));
        // The accent-coloured point faces up, which is north here; all four points reach 0.75
        // units from the centre.
        p.Tri(l + 1.3f, b + 2.05f, l + 1.18f, b + 1.3f, l + 1.42f, b + 1.3f, Palette.Accent);
        p.Tri(l + 1.3f, b + 0.55f, l + 1.18f, b + 1.3f, l + 1.42f, b + 1.3f, Palette.Paper);
        p.Tri(l + 0.55f, b + 1.3f, l + 1.3f, b + 1.18f, l + 1.3f, b + 1.42f, Palette.Paper);
        p.Tri(l + 2.05f, b + 1.3f, l + 1.3f, b + 1.18f, l + 1.3f, b + 1.42f, Palette.Paper);
    }

    /// <summary>Whether a point in map coordinates (0..1, y down) lies on one of the drawn land masses.</summary>
    internal bool IsLand(Vector2 map)
    {
        var q = WorldMap.ToSprite(map);
        foreach (var tri in _land)
            for (int k = 0; k + 2 < tri.Length; k += 3)
            {
                Vector2 a = tri[k], b = tri[k + 1], c = tri[k + 2];
                float d1 = Cross(a, b, q), d2 = Cross(b, c, q), d3 = Cross(c, a, q);
                // A point is outside only when the signs are mixed, so the test works for either
                // winding. Zeros count for neither sign, which makes edges and corners land.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos)) return true;
            }
        return false;
    }

    /// <summary>Ear clipping of a simple polygon into triangles (three points each).</summary>
    internal static Vector2[] Triangulate(Vector2[] poly)
    {
        // Holds the corners not yet clipped, as indexes into poly, which itself is left unchanged.
        var idx = new List<int>();
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        float area = 0;
        // The shoelace sum gives twice the signed area, positive for a counter-clockwise outline
        // with y up.
        for (int i = 0; i < poly.Length; i++) { var a = poly[i]; var b = poly[(i + 1) % poly.Length]; area += a.X * b.Y - b.X * a.Y; }
        // The convexity and containment tests below both assume counter-clockwise order, so a
        // clockwise outline is reversed first.
        if (area < 0) idx.Reverse();
        var tris = new List<Vector2>();
        int guard = 0;
        // Each pass clips one corner or stops. A four-point outline such as Madagascar needs one
        // clip, and the remaining three corners form its second triangle.
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                // Adding Count before the modulo keeps the index from going negative at i = 0,
                // where the previous corner is the last one.
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                // A reflex or straight corner is no ear: at a reflex one, the triangle would cover
                // ground outside the outline.
                if (Cross(a, b, c) <= 0) continue;
                bool inside = false;
                for (int k = 0; k < idx.Count && !inside; k++)
                {
                    int j = idx[k];
                    // The ear's own corners lie on its boundary, which InTriangle counts as
                    // inside, so they would block every ear.
                    if (j == ia || j == ib || j == ic) continue;
                    inside = InTriangle(poly[j], a, b, c);
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
                // Removing an item inside the loop works because the break follows at once; the
                // next search starts again from the first corner.
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;   // degenerate outline: draw what was found
        }
        // Also handles an outline of exactly three points, which skips the loop. Fewer than three
        // give an empty result.
        if (idx.Count == 3) { tris.Add(poly[idx[0]]); tris.Add(poly[idx[1]]); tris.Add(poly[idx[2]]); }
        return tris.ToArray();
    }

    /// <summary>
    /// Twice the signed area of a, b, c: positive when c lies left of the line from a to b, zero
    /// when the three are in line.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Unlike the test in IsLand, this one needs a, b, c in counter-clockwise order; points on an
    /// edge count as inside.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
