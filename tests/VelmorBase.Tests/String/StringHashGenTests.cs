/*
 * Checks StringHashGen, which pairs a static 32-bit text hash with a table of reserved values.
 * ReserveValue stores a value both under its string key and in a private set, and GetValue reads
 * only the key side. The tests therefore look up keys through the public methods but inspect the
 * set by reflection. They also fix which inputs throw and what state is left behind.
 */
using System.Reflection;
using UIntSet = VelmorBase.Collections.HashSet<uint>;

namespace VelmorBase.Tests.String;

public sealed class StringHashGenTests
{
    [Theory]
    [InlineData("", 0u)]
    [InlineData("a", 0xFABFB80Du)]
    [InlineData("abc", 0x4DF3A70Au)]
    [InlineData("ab", 0xE0819B51u)]
    public void DefaultHashString_Text_GivesFixedHash(string s, uint expected)
    {
        Assert.Equal(expected, StringHashGen.DefaultHashString(s));
    }

    [Fact]
    public void DefaultHashString_WideCodeUnit_WrapsModulo32Bits()
    {
        // A single unit is multiplied by both factors, keeping the low 32 bits; 0xFFFF already
        // overflows at the first. Without unchecked the compiler would reject this constant
        // expression.
        uint expected = unchecked((0xFFFFu * 193951u) * 399283u);

        Assert.Equal(expected, StringHashGen.DefaultHashString("\uFFFF"));
    }

    /// <summary>
    /// Masking would leave only 0x0A of this hash. The method is static, so it can't see an
    /// instance's Mask.
    /// </summary>
    [Fact]
    public void DefaultHashString_TableWithSmallMask_IsNotMasked()
    {
        var table = new StringHashGen(0xFF);

        Assert.Equal(0xFFu, table.Mask);
        Assert.Equal(0x4DF3A70Au, StringHashGen.DefaultHashString("abc"));
    }

    [Fact]
    public void DefaultHashString_Null_ThrowsNullReference()
    {
        Assert.Throws<NullReferenceException>(() => StringHashGen.DefaultHashString(null!));
    }

    [Fact]
    public void Mask_Default_Is7FFFFFFFAndSettable()
    {
        var table = new StringHashGen();

        Assert.Equal(0x7FFFFFFFu, table.Mask);
        table.Mask = 0x1234;
        Assert.Equal(0x1234u, table.Mask);
    }

    [Theory]
    [InlineData("never")]
    [InlineData("")]
    public void GetValue_NotReserved_GivesFalseAndZero(string key)
    {
        var table = new StringHashGen();

        Assert.False(table.GetValue(key, out uint value));
        Assert.Equal(0u, value);
    }

    [Fact]
    public void GetValue_EmptyKeyReserved_IsFound()
    {
        var table = new StringHashGen();
        table.ReserveValue("", 3);

        Assert.True(table.GetValue("", out uint value));
        Assert.Equal(3u, value);
    }

    /// <summary>
    /// The key side is overwritten while the set only grows, so 5 stays reserved after 7 replaces
    /// it. Order() keeps the check free of the set's own order.
    /// </summary>
    [Fact]
    public void ReserveValue_SameKeyTwice_LooksUpLastAndKeepsBothValues()
    {
        var table = new StringHashGen();

        table.ReserveValue("k", 5);
        table.ReserveValue("k", 7);

        Assert.True(table.GetValue("k", out uint value));
        Assert.Equal(7u, value);
        Assert.Equal([5u, 7u], Bank(table).Order());
    }

    [Fact]
    public void ReserveValue_TwoKeysOneValue_BothFoundValueKeptOnce()
    {
        var table = new StringHashGen();

        table.ReserveValue("first", 9);
        table.ReserveValue("second", 9);

        Assert.True(table.GetValue("first", out uint a));
        Assert.True(table.GetValue("second", out uint b));
        Assert.Equal(9u, a);
        Assert.Equal(9u, b);
        Assert.Equal([9u], Bank(table).ToArray());
    }

    [Fact]
    public void GetValue_OtherCase_IsNotFound()
    {
        var table = new StringHashGen();
        table.ReserveValue("NAME", 1);

        Assert.False(table.GetValue("name", out _));
    }

    /// <summary>
    /// Starting from 42 shows that the out value is written as 0 before the exception leaves the
    /// method.
    /// </summary>
    [Fact]
    public void GetValue_NullKey_ThrowsArgumentNullWithValueZero()
    {
        var table = new StringHashGen();
        uint value = 42;

        Assert.Throws<ArgumentNullException>(() => table.GetValue(null!, out value));
        Assert.Equal(0u, value);
    }

    /// <summary>
    /// The value goes into the set before the key is used, so a failed call still leaves 11
    /// reserved.
    /// </summary>
    [Fact]
    public void ReserveValue_NullKey_ThrowsArgumentNullAfterKeepingValue()
    {
        var table = new StringHashGen();

        Assert.Throws<ArgumentNullException>(() => table.ReserveValue(null!, 11));
        Assert.Equal([11u], Bank(table).ToArray());
    }

    [Fact]
    public void Constructor_Hasher_IsNotUsedForLookUps()
    {
        int calls = 0;
        // This hasher gives 1 for every text, so "other" would collide with "k" if it took part in
        // look-ups.
        var table = new StringHashGen(hasher: s => { calls++; return 1; });
        table.ReserveValue("k", 2);

        Assert.True(table.GetValue("k", out uint value));
        Assert.False(table.GetValue("other", out _));
        Assert.Equal(2u, value);
        Assert.Equal(0, calls);
    }

    // The reserved values are never read by the table itself, so the test looks at the field.
    private static UIntSet Bank(StringHashGen table) =>
        (UIntSet)typeof(StringHashGen).GetField("_hashBank", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(table)!;
}
