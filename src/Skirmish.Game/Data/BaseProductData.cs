namespace Skirmish.Game.Data;

/// <summary>Anything a player can own or buy. Its identity is its asset name.</summary>
public abstract class BaseProductData
{
    /// <summary>The asset name: stable, unique among products.</summary>
    public string name { get; init; } = "";
    public string iconTexture { get; init; } = "";
    public string previewTexture { get; init; } = "";
    public string IconSprite { get; init; } = "";
    public string category { get; init; } = "";

    public virtual string GetId() => name;
    public abstract string GetTitle();
    public abstract string GetDescription();
    public abstract string GetPriceText();
    public abstract bool CanBuy();
    public abstract void Buy(Action<bool, string>? callback);

    public int GetHashId() => MonetizationUtils.MakeHashId(GetId());

    public override string ToString() => GetId();
}
