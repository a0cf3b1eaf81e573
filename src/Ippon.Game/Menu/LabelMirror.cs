using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Shows the same text as another label (a second music switch shows the first one's state).</summary>
public class LabelMirror : Component
{
    public TextLabel source;
    public TextLabel target;

    protected override void LateTick()
    {
        if (source != null && target != null && !ReferenceEquals(source.Text, target.Text)) target.Text = source.Text;
    }
}
