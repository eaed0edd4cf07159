/*
 * Fills a container with one row per enabled region while the screen is open. Show draws the list
 * at once and then subscribes to region updates; each update rebuilds the rows, and Hide or
 * OnDestroy ends the subscription.
 */
using Skirmish.Engine;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>The regions of the last region list, fastest first, each with its ping.</summary>
public class UIRegionList : UIBase
{
    public Template<UIRegionEntry>? entryPrefab;
    public Transform? container;
    public GameObject? noEntryObject;

    /// <summary>
    /// Guards the static event: a second Show without a Hide would otherwise add the handler twice.
    /// </summary>
    private bool subscribed;

    public override void Show()
    {
        base.Show();
        FillRegionList();
        if (!subscribed)
        {
            subscribed = true;
            SimpleRoomNetworkManager.onRegionListReceived += OnRegionListReceived;
        }
    }

    public override void Hide()
    {
        Unsubscribe();
        base.Hide();
    }

    public override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        SimpleRoomNetworkManager.onRegionListReceived -= OnRegionListReceived;
    }

    private void OnRegionListReceived(IReadOnlyList<RoomRegion> regions) => FillRegionList();

    /// <summary>Pinged regions by ping, then the ones not pinged; equal pings by code.</summary>
    public static List<T> Ordered<T>(IEnumerable<T> regions, Func<T, string> code, Func<T, bool> pinged, Func<T, int> ping) =>
        [.. regions.OrderBy(r => pinged(r) ? 0 : 1).ThenBy(r => pinged(r) ? ping(r) : 0).ThenBy(code, StringComparer.Ordinal)];

    public void FillRegionList()
    {
        if (entryPrefab == null || container == null)
            return;
        // Runs backwards because detaching a child shifts the later ones down. Detaching before
        // Destroy keeps childCount right for the check at the end, even if destruction comes
        // later.
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).gameObject;
            child.transform.SetParent(null, false);
            Destroy(child);
        }
        // Pings of 40 for eu and us and none for asia give eu, us, asia.
        foreach (var region in Ordered(SimpleRoomNetworkManager.EnabledRegions.Values, r => r.Code, r => r.WasPinged, r => r.Ping))
        {
            var row = Instantiate(entryPrefab, container);
            row.SetData(region);
            row.gameObject.SetActive(true);
        }
        noEntryObject?.SetActive(container.childCount == 0);
    }
}
