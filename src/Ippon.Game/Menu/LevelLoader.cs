using Ippon.Engine;

namespace Ippon.Game;

/// <summary>A navigation button: what it opens is told by the name of its object.</summary>
public class LevelLoader : Component
{
    public Button startButton;

    protected override void Begin()
    {
        Time.TimeScale = 1;
        startButton = GetComponent<Button>();
        if (startButton != null) startButton.AddListener(CallScene);
    }

    public void CallScene()
    {
        switch (startButton?.Object.Name)
        {
            case "Button_Dojo": Game.Scenes.Load("Dojo"); break;
            case "Button_Shop": Game.Scenes.Load(3); break;
            case "Button_Daily": Game.Scenes.Load(2); break;
            case "Button_Home": Game.Scenes.Load("Main_Menu"); break;
        }
    }
}
