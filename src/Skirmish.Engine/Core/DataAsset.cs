namespace Skirmish.Engine;

/// <summary>
/// A named piece of authored data that lives outside any scene (catalog items, rule sets,
/// settings). Game code treats assets as read-only; a copy made with Instantiate is shallow.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private string assetName = "";

    public override string name { get => assetName; set => assetName = value ?? ""; }

    internal DataAsset CloneAsset()
    {
        var copy = (DataAsset)MemberwiseClone();
        copy.assetName = assetName + "(Clone)";
        copy.RenewInstanceId();
        return copy;
    }
}
