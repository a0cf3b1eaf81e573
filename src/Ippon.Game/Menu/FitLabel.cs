using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// A one-line label that keeps its text inside its box: when the text is wider than the box at
/// <see cref="MaxFontSize"/>, it is drawn smaller, down to <see cref="MinFontSize"/>.
/// </summary>
public sealed class FitLabel : TextLabel
{
    public float MaxFontSize;
    public float MinFontSize = 14;

    string _fittedText;
    float _fittedWidth = -1;

    public override void DrawUi(ICanvas c, Rect r)
    {
        if (MaxFontSize <= 0) MaxFontSize = FontSize;
        if (!ReferenceEquals(Text, _fittedText) || r.Width != _fittedWidth)
        {
            _fittedText = Text;
            _fittedWidth = r.Width;
            FontSize = Fit(c, Text, r.Width);
        }
        base.DrawUi(c, r);
    }

    /// <summary>The size the text is drawn at in a box of this width.</summary>
    public float Fit(ICanvas c, string text, float width)
    {
        float max = MaxFontSize > 0 ? MaxFontSize : FontSize;
        if (string.IsNullOrEmpty(text) || width <= 0) return max;
        // the shadow sits a little to the right of the text
        float w = c.MeasureText(text, max, Face).X + max * 0.06f;
        if (w <= width) return max;
        return Math.Max(MinFontSize, MathF.Floor(max * width / w));
    }

    /// <summary>A fitting label on a new object.</summary>
    public static FitLabel Create(SceneObject parent, string name, string text, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position,
        System.Numerics.Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, FontFace face = FontFace.Bold)
    {
        var o = Ui.Node(parent, name, anchor, position, size);
        var l = o.AddComponent<FitLabel>();
        l.Text = text; l.FontSize = fontSize; l.MaxFontSize = fontSize; l.Color = color; l.Align = align; l.Face = face;
        return l;
    }
}
