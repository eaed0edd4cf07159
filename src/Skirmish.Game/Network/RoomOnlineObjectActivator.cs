using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Shows its online objects only when playing over the room service, its offline objects only when playing offline.</summary>
public sealed class RoomOnlineObjectActivator : Behaviour
{
    public List<GameObject> onlineObjects = [];
    public List<GameObject> offlineObjects = [];

    public override void Update()
    {
        bool offline = RoomService.OfflineMode;
        Show(onlineObjects, !offline);
        Show(offlineObjects, offline);
    }

    private static void Show(List<GameObject> objects, bool show)
    {
        foreach (var go in objects)
            if (go is { IsDestroyed: false } && go.activeSelf != show)
                go.SetActive(show);
    }
}
