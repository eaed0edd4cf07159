using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Rooms.Server;

/// <summary>Room passwords kept as a digest and compared in constant time (the length does not leak either).</summary>
internal static class PasswordCheck
{
    public static byte[]? Digest(string password) =>
        string.IsNullOrEmpty(password) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(password));

    public static bool Matches(byte[]? digest, string attempt)
    {
        if (digest is null) return true;
        byte[] other = SHA256.HashData(Encoding.UTF8.GetBytes(attempt ?? ""));
        return CryptographicOperations.FixedTimeEquals(digest, other);
    }
}
