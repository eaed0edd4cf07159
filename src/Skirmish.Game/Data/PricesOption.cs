namespace Skirmish.Game.Data;

public enum PricesOption
{
    /// <summary>Any one of the prices pays for the product.</summary>
    Alternative = 0,
    /// <summary>All of the prices are charged together.</summary>
    Requisite = 1,
}
