using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Screens;

/// <summary>
/// Shows the update panel when the room service publishes a newer version than this build's.
/// It never asks for the values itself: offline, or before a server answered, there is no panel
/// and no wait.
/// </summary>
public class CheckUpdate : Behaviour
{
    public const string RemoteVersionKey = "Version";
    /// <summary>The store page of the game; only an https address is ever opened.</summary>
    public const string DefaultStoreUrl = "https://store.skirmish.example/app/com.skirmish.game";

    public GameObject? PanelUpdate;
    /// <summary>This build's version number.</summary>
    public int Version = GameInfo.BuildVersion;
    public string storeUrl = DefaultStoreUrl;

    public override void Start()
    {
        Check();
        // A server that answers later (the lobby connects after start-up) still gets its say.
        RemoteConfig.Changed += Check;
    }

    public override void OnDestroy() => RemoteConfig.Changed -= Check;

    public void Check()
    {
        if (IsNull(PanelUpdate))
            return;
        int remote = RemoteConfig.GetInt(RemoteVersionKey, 0);
        PanelUpdate!.SetActive(IsNewer(Version, remote));
    }

    public static bool IsNewer(int local, int remote) => local < remote;

#pragma warning disable IDE1006 // bound to the panel's button by this name
    public void openstore()
#pragma warning restore IDE1006
    {
        if (!Uri.TryCreate(storeUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"[CheckUpdate] Refused to open the store address '{storeUrl}': only https addresses are opened");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}
