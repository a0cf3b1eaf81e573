using Ippon.Engine;

namespace Ippon.Game;

/// <summary>
/// Signs the player in to the game-services account and shows the result. The client is activated
/// once per run of the game (kept with the running game, so a second visit does not activate again).
/// </summary>
public class GPGSAuth : Component
{
    public const string ConnectedText = "Connected   ";
    public const string ConnectText = "Connect ";
    public const string DisconnectedText = "Disconnected";

    public TextLabel userName;
    public TextLabel settingsConnected;
    public RawImage playIcon;

    sealed class Activated { public IGameServicesClient Client; }

    /// <summary>The activated client of this run, or null before the first sign-in.</summary>
    public IGameServicesClient platform => Game?.GetService<Activated>()?.Client;

    protected override void Begin()
    {
        var client = Game.GameServices;
        if (client == null) { ProcessAuthentication(SignInStatus.InternalError); return; }
        if (platform == null)
        {
            client.SetDebugLogging(true);
            client.Activate();
            Game.SetService(new Activated { Client = client });
        }
        platform.Authenticate(ProcessAuthentication);
    }

    public void ProcessAuthentication(SignInStatus status)
    {
        if (status == SignInStatus.Success)
        {
            if (userName != null) userName.Text = platform?.UserName ?? Game.GameServices?.UserName ?? "";
            Log.Line("SignInStatus.Success");
            if (settingsConnected != null) settingsConnected.Text = ConnectedText;
            if (playIcon != null) playIcon.Color = new Color(0, 0, 0, 0);
        }
        else
        {
            if (userName != null) userName.Text = DisconnectedText;
            Log.Line("SignInStatus.NotAuthenticated");
            if (settingsConnected != null) settingsConnected.Text = ConnectText;
        }
    }

    public void OnUserLoginPlay()
    {
        (platform ?? Game.GameServices)?.Authenticate(ProcessAuthentication);
        Log.Line("OnUserLoginPlay");
    }
}
