namespace Skirmish.Game.Platform;

/// <summary>A room server's address as players type it.</summary>
public static class Endpoint
{
    /// <summary>"host:port" (the last colon splits, so "[::1]:5055" works too).</summary>
    public static bool TryParse(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            return false;
        host = text[..colon].Trim('[', ']');
        return host.Length > 0 && int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }
}
