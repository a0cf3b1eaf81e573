using Ippon.Engine;

namespace Ippon.Game;

/// <summary>On a menu panel: while the panel is open, the settings bar and the competition buttons step aside.</summary>
public sealed class HideSettingsBar : Component
{
    public SceneObject bar;

    protected override void OnShown()
    {
        if (Scene == null || !Scene.IsAwake) return;
        if (bar != null) bar.SetActive(false);
        FindComponent<MainManager>(true)?.ShowAllCompButs(false);
    }

    protected override void OnHidden()
    {
        if (Scene == null || !Scene.IsAwake) return;
        if (bar != null) bar.SetActive(true);
        FindComponent<MainManager>(true)?.UpdateCompetitions();
    }

    public void HideBar(bool show)
    {
        if (bar != null) bar.SetActive(show);
    }
}
