/*
 * Holds a selected index into a list of region codes, shows that code on each Update, and on
 * connect passes it to the network manager.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Network.Screens;

/// <summary>A plain region picker: a list of codes and a connect button.</summary>
public class UISelectRegion : Behaviour
{
    public List<string> regions = [];
    public Text? textSelectedRegion;
    public int selectedRegion;

    public override void Update()
    {
        if (textSelectedRegion != null && selectedRegion >= 0 && selectedRegion < regions.Count)
            textSelectedRegion.text = regions[selectedRegion];
    }

    /// <summary>
    /// Stores any index unchecked; Update and OnClickConnectToRegion ignore one outside the list.
    /// </summary>
    public void OnSelectRegion(int index) => selectedRegion = index;

    public void OnClickConnectToRegion()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null || selectedRegion < 0 || selectedRegion >= regions.Count)
            return;
        manager.region = regions[selectedRegion];
        manager.ConnectToRegion();
    }
}
