using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Game.Data;

public static class MonetizationUtils
{
    /// <summary>
    /// The item hash id of a string id. Part of the wire format: remote calls carry it in place
    /// of the string, so it must be bit-exact on every client. Even code units feed one hash,
    /// odd ones the other; a zero code unit ends the id.
    /// </summary>
    public static int MakeHashId(string id)
    {
        unchecked
        {
            uint h1 = 5381, h2 = 5381;
            int n = id.Length;
            int i = 0;
            while (i < n)
            {
                if (id[i] == 0)
                    break;
                h1 = (h1 * 33) ^ id[i];
                if (i == n - 1)
                    break;
                i++;
                if (id[i] == 0)
                    break;
                h2 = (h2 * 33) ^ id[i];
                i++;
            }
            return (int)(h1 + h2 * 1566083941u);
        }
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string MakeMD5(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
