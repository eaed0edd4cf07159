/*
 * Displays one region and lets the player switch to it. SetData fills in the code and name; Update
 * then refreshes the ping text, its colour and the signs each frame. With showCurrentRegion on,
 * the entry instead follows whichever enabled region the client is connected to.
 * OnClickSelectRegion reconnects to the entry's region.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

public sealed record RegionName(string code, string name);

/// <summary>One region of the list: its name, its ping with a sign and a colour by how high it is, and whether it is the current one.</summary>
public class UIRegionEntry : Behaviour
{
    public GameObject? currentSign;
    public GameObject? lowPingSign;
    public GameObject? highPingSign;
    public GameObject? veryHighPingSign;
    public Color lowPingColor = Color.green;
    public int highPing = 100;
    public Color highPingColor = Color.yellow;
    public int veryHighPing = 200;
    public Color veryHighPingColor = Color.red;
    public Text? textPing;
    public Text? textRegionCode;
    public Text? textRegionName;
    public List<RegionName> regionNames =
    [
        new("asia", "Asia"), new("au", "Australia"), new("cae", "Canada, East"), new("cn", "Chinese Mainland"),
        new("eu", "Europe"), new("in", "India"), new("jp", "Japan"), new("ru", "Russia"), new("rue", "Russia, East"),
        new("za", "South Africa"), new("sa", "South America"), new("kr", "South Korea"), new("us", "USA, East"),
        new("usw", "USA, West"),
    ];
    public bool showCurrentRegion;
    public Button? selectButton;

    private Dictionary<string, string>? names;

    public RoomRegion? Data { get; private set; }

    public void SetData(RoomRegion region)
    {
        Data = region;
        if (textRegionCode != null)
            textRegionCode.text = region.Code;
        if (textRegionName != null)
            textRegionName.text = NameOf(region.Code);
    }

    public string NameOf(string code)
    {
        // Built at the first lookup, so later changes to regionNames have no effect. If a code is
        // listed twice the first name wins, where a plain ToDictionary would throw. Case matters,
        // and an unlisted code is shown as it is.
        names ??= regionNames.GroupBy(r => r.code, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().name, StringComparer.Ordinal);
        return names.TryGetValue(code, out string? name) ? name : code;
    }

    public static string CurrentRegionCode() => RoomService.IsConnected ? RoomService.CloudRegion.TrimEnd('/', '*') : "";

    public override void Update()
    {
        string current = CurrentRegionCode();
        if (showCurrentRegion && current.Length > 0 && SimpleRoomNetworkManager.EnabledRegions.TryGetValue(current, out var shown) && shown != Data)
            SetData(shown);
        if (Data is not { } region)
            return;
        currentSign?.SetActive(region.Code == current);
        var band = Band(region.WasPinged, region.Ping);
        lowPingSign?.SetActive(band == PingBand.Low);
        highPingSign?.SetActive(band == PingBand.High);
        veryHighPingSign?.SetActive(band == PingBand.VeryHigh);
        if (textPing != null)
        {
            textPing.text = PingText(region.WasPinged, region.Ping);
            textPing.color = band switch { PingBand.High => highPingColor, PingBand.VeryHigh => veryHighPingColor, _ => lowPingColor };
        }
    }

    public enum PingBand { Low, High, VeryHigh }

    /// <summary>
    /// Both limits belong to the higher band: by default 99 is Low, 100 is High and 200 is
    /// VeryHigh. A region not pinged yet ranks as VeryHigh, so its "N/A" takes that colour and
    /// sign.
    /// </summary>
    public PingBand Band(bool pinged, int ping) =>
        !pinged ? PingBand.VeryHigh : ping >= veryHighPing ? PingBand.VeryHigh : ping >= highPing ? PingBand.High : PingBand.Low;

    public static string PingText(bool pinged, int ping) => pinged ? RoomTexts.N0(ping) + "ms" : "N/A";

    public void OnClickSelectRegion()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null || Data is null)
            return;
        // The region is set first, then the present connection is closed before ConnectToRegion
        // opens the new one.
        manager.region = Data.Code;
        manager.Disconnect();
        manager.ConnectToRegion();
    }
}
