using System.Text.Json;
using Skirmish.Engine;
using static Skirmish.Game.Data.BaseMonetizationSave;

namespace Skirmish.Game.Economy;

/// <summary>
/// The owned-products record as stored: {"itemNames":["a","b"]}, no whitespace. A text that
/// is not that record reads as an empty list with a warning, so the next write replaces it.
/// </summary>
internal static class PurchasedItemsJson
{
    private const string Member = "itemNames";

    public static string Write(PurchasedItems items)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(Member);
            foreach (string name in items.itemNames)
                writer.WriteStringValue(name);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static PurchasedItems Read(string json, string tag)
    {
        var result = new PurchasedItems();
        // Decrypted texts end in the cipher's zero padding.
        string text = json.TrimEnd('\0');
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            if (!doc.RootElement.TryGetProperty(Member, out var array))
                return result;
            if (array.ValueKind != JsonValueKind.Array)
                throw new JsonException("\"" + Member + "\" is not an array");
            foreach (var element in array.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.String)
                    result.Add(element.GetString()!);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("[" + tag + "] Stored owned products are not valid, reading them as none: " + e.Message);
            result.Clear();
        }
        return result;
    }
}
