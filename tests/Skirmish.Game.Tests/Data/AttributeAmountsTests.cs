/*
 * Pins the byte format of AttributeAmounts, a map from attribute id to a short amount, and how it
 * behaves when increased or copied. Exact byte arrays are compared, so a change of width, order or
 * endianness fails here.
 */
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class AttributeAmountsTests
{
    [Fact]
    public void EmptyMapIsTwoZeroBytes()
    {
        var bytes = AttributeAmounts.SerializeMethod(new AttributeAmounts(0));
        Assert.Equal(new byte[] { 0, 0 }, bytes);
        Assert.Empty(((AttributeAmounts)AttributeAmounts.DeserializeMethod(bytes)).Dict);
        // A default value never went through the constructor, yet it must serialise like an empty
        // map.
        Assert.Equal(new byte[] { 0, 0 }, AttributeAmounts.SerializeMethod(default(AttributeAmounts)));
    }

    [Fact]
    public void EntriesRoundTripInOrder()
    {
        var amounts = new AttributeAmounts(0).Increase(7).Increase(7).Increase(-1);
        var bytes = AttributeAmounts.SerializeMethod(amounts);
        // Count 2, then per entry a four-byte id and a two-byte amount, high byte first; the id -1
        // becomes four FF bytes.
        Assert.Equal(new byte[] { 0, 2, 0, 0, 0, 7, 0, 2, 0xFF, 0xFF, 0xFF, 0xFF, 0, 1 }, bytes);
        var back = (AttributeAmounts)AttributeAmounts.DeserializeMethod(bytes);
        Assert.Equal([new(7, 2), new KeyValuePair<int, short>(-1, 1)], back.Dict);
    }

    [Fact]
    public void IncreaseChangesTheSharedMapInPlace()
    {
        var amounts = new AttributeAmounts(0).Increase(7).Increase(7);
        // Assigning the value copies the reference to its map, so increases through copy show in
        // amounts.
        var copy = amounts;
        copy.Increase(7).Increase(9);
        Assert.Equal([new(7, 3), new KeyValuePair<int, short>(9, 1)], amounts.Dict);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 7, 0 })]            // entry cut short
    [InlineData(new byte[] { 0, 0, 1 })]                        // trailing bytes
    [InlineData(new byte[] { 0, 2, 0, 0, 0, 7, 0, 1, 0, 0, 0, 7, 0, 2 })] // repeated id
    public void MalformedInputIsRefused(byte[] bytes) =>
        Assert.Throws<FormatException>(() => AttributeAmounts.DeserializeMethod(bytes));

    [Fact]
    public void NegativeCountReadsAsEmpty() =>
        Assert.Empty(((AttributeAmounts)AttributeAmounts.DeserializeMethod([0xFF, 0xFF])).Dict);
}
