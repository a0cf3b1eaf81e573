using Ippon.Engine;

namespace Ippon.Game;

/// <summary>Shows the same text, and the same shown/hidden mark, as another control (a second music switch).</summary>
public class LabelMirror : Component
{
    public TextLabel source;
    public TextLabel target;
    public SceneObject sourceObject;
    public SceneObject targetObject;

    protected override void LateTick()
    {
        if (source != null && target != null && !ReferenceEquals(source.Text, target.Text)) target.Text = source.Text;
        if (sourceObject != null && targetObject != null && targetObject.ActiveSelf != sourceObject.ActiveSelf) targetObject.SetActive(sourceObject.ActiveSelf);
    }
}
