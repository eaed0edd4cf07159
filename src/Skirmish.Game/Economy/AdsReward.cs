using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>
/// One reward: currencies to credit and products to grant. A reference type, so two rewards
/// with the same contents stay separate entries of a weight table.
/// </summary>
public sealed class AdsReward
{
    public IReadOnlyList<InGameCurrency> currencies { get; init; } = [];
    public IReadOnlyList<InGameProductData> items { get; init; } = [];
    /// <summary>Relative chance of this reward within its table.</summary>
    public int randomWeight { get; init; }
}
