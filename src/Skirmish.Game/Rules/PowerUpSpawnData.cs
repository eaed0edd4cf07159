using Skirmish.Engine;

namespace Skirmish.Game.Rules;

/// <summary>A power-up template and how many copies the map starts with.</summary>
public class PowerUpSpawnData
{
    public Template? powerUpPrefab;
    public int amount;
}
