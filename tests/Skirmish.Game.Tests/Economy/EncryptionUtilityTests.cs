/*
 * Pins the behaviour of the AES and MD5 helpers that stored data depends on: zero padding to
 * 16-byte blocks, Base64 output, and a text vector passed beside the key. A change that still
 * round-trips but alters the cipher text would make existing saves unreadable, which is why one
 * test compares against a fixed value.
 */
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

public class EncryptionUtilityTests
{
    private const string Key = "0123456789abcdef";
    private const string IV = "abcdefgh-abcd-ab";

    [Theory]
    [InlineData("12345", 24)]               // padded to one block
    [InlineData("0123456789abcdef", 24)]    // exactly one block: no padding block added
    [InlineData("0123456789abcdefX", 44)]   // two blocks
    public void ZeroPaddingToWholeBlocks(string plain, int base64Length)
    {
        // Five characters fill one block of 16 bytes, 24 in Base64; seventeen need two blocks, 32
        // bytes, 44 in Base64.
        string cipher = EncryptionUtility.AESEncrypt(plain, Key, IV);
        Assert.Equal(base64Length, cipher.Length);
        // Decryption leaves the zero padding in place, so callers have to trim it.
        Assert.Equal(plain, EncryptionUtility.AESDecrypt(cipher, Key, IV).TrimEnd('\0'));
    }

    [Fact]
    public void DecryptionNeedsTheSameVector()
    {
        string cipher = EncryptionUtility.AESEncrypt("0123456789abcdef-rest", Key, IV);
        // In CBC mode a wrong vector spoils just the first block; the rest still decrypts, so the
        // whole text is compared.
        Assert.NotEqual("0123456789abcdef-rest", EncryptionUtility.AESDecrypt(cipher, Key, "ABCDEFGH-abcd-ab").TrimEnd('\0'));
    }

    [Fact]
    public void KnownCipherText()
    {
        // Reference value from an independent AES-128-CBC implementation over "hi" and 14 zero bytes.
        Assert.Equal("7J/oek5slW7pzp9S/l0Jag==", EncryptionUtility.AESEncrypt("hi", Key, IV));
        Assert.Equal("hi" + new string('\0', 14), EncryptionUtility.AESDecrypt("7J/oek5slW7pzp9S/l0Jag==", Key, IV));
    }

    [Fact]
    public void VectorTextIsTheStartOfAGuid()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            string iv = EncryptionUtility.GenerateIV();
            // 8 + 1 + 4 + 1 + 2 characters make the 16 bytes that an AES vector must have.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{2}$", iv);
            seen.Add(iv);
        }
        Assert.Equal(20, seen.Count);
    }

    [Theory]
    [InlineData("", Key, IV, "Text")]
    [InlineData("x", "", IV, "Key")]
    [InlineData("x", Key, "", "IV")]
    public void EmptyArgumentsAreRefused(string text, string key, string iv, string param)
    {
        Assert.Equal(param, Assert.Throws<ArgumentException>(() => EncryptionUtility.AESEncrypt(text, key, iv)).ParamName);
        Assert.Equal(param, Assert.Throws<ArgumentException>(() => EncryptionUtility.AESDecrypt(text, key, iv)).ParamName);
    }

    [Fact]
    public void Md5() => Assert.Equal("900150983cd24fb0d6963f7d28e17f72", EncryptionUtility.MD5Encrypt("abc"));
}
