using Skirmish.Engine;

namespace Skirmish.Game.Rules;

/// <summary>A pickup template and how many copies the map starts with.</summary>
public class PickupSpawnData
{
    public Template? pickupPrefab;
    public int amount;
}
