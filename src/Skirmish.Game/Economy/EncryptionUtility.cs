using System.Security.Cryptography;
using System.Text;

namespace Skirmish.Game.Economy;

/// <summary>
/// AES-CBC with zero padding over UTF-8 texts, Base64 cipher texts and 16-character vector
/// texts. These fix the stored format of the encrypted purchase store byte for byte.
/// </summary>
public static class EncryptionUtility
{
    /// <summary>The first 16 characters of a random GUID: 8 digits, "-", 4 digits, "-", 2 digits.</summary>
    public static string GenerateIV() => Guid.NewGuid().ToString("D")[..16];

    public static string AESEncrypt(string Text, string Key, string IV)
    {
        if (string.IsNullOrEmpty(Text))
            throw new ArgumentException("The text to encrypt is empty.", nameof(Text));
        if (string.IsNullOrEmpty(Key))
            throw new ArgumentException("The key is empty.", nameof(Key));
        if (string.IsNullOrEmpty(IV))
            throw new ArgumentException("The initialisation vector is empty.", nameof(IV));
        byte[] cipher = AESEncrypt(Encoding.UTF8.GetBytes(Text), Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(IV));
        return Convert.ToBase64String(cipher);
    }

    public static byte[] AESEncrypt(byte[] plain, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        // Zero padding adds nothing to a length that is already whole blocks.
        return aes.EncryptCbc(plain, iv, PaddingMode.Zeros);
    }

    /// <summary>
    /// Decrypts to text. The zero padding stays: the result may end in NUL characters, which
    /// its readers ignore. Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="CryptographicException"/> for cipher bytes that are not whole blocks.
    /// </summary>
    public static string AESDecrypt(string Text, string Key, string IV)
    {
        if (string.IsNullOrEmpty(Text))
            throw new ArgumentException("The text to decrypt is empty.", nameof(Text));
        if (string.IsNullOrEmpty(Key))
            throw new ArgumentException("The key is empty.", nameof(Key));
        if (string.IsNullOrEmpty(IV))
            throw new ArgumentException("The initialisation vector is empty.", nameof(IV));
        byte[] plain = AESDecrypt(Convert.FromBase64String(Text), Encoding.UTF8.GetBytes(Key), Encoding.UTF8.GetBytes(IV));
        return Encoding.UTF8.GetString(plain);
    }

    public static byte[] AESDecrypt(byte[] cipher, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, iv, PaddingMode.None);
    }

    public static string MD5Encrypt(string str) => MD5Encrypt(Encoding.UTF8.GetBytes(str));

    public static string MD5Encrypt(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
