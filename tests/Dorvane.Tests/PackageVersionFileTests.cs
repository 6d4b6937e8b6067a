/*
 * Checks the small file that holds a package's current version: ToBytes writes it, Parse reads it
 * back. Parse tolerates a byte order mark and surrounding white space, while ToBytes is strict.
 */
using System.Text;

namespace Dorvane.Tests;

public sealed class PackageVersionFileTests
{
    [Fact]
    public void ToBytes_ThenParse_GivesTheVersion()
    {
        Assert.Equal("2024.05.01-3", PackageVersionFile.Parse(PackageVersionFile.ToBytes("2024.05.01-3")));
    }

    [Fact]
    public void Parse_ByteOrderMarkAndLineBreaks_AreIgnored()
    {
        byte[] bytes = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("  1.0.0\r\n")];

        Assert.Equal("1.0.0", PackageVersionFile.Parse(bytes));
    }

    /// <summary>
    /// White space is trimmed at the ends only, so a line break between two versions is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("..")]
    [InlineData("../1.0")]
    [InlineData("C:\\1.0")]
    [InlineData("1.0\n2.0")]
    public void Parse_NoSafeVersion_ThrowsInvalidData(string text)
    {
        Assert.Throws<InvalidDataException>(() => PackageVersionFile.Parse(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Parse_NotUtf8_ThrowsInvalidData()
    {
        // The byte 0xff cannot occur in UTF-8, so decoding must fail rather than substitute
        // characters.
        Assert.Throws<InvalidDataException>(() => PackageVersionFile.Parse([0xff, 0xfe, 0x31]));
    }

    /// <summary>
    /// Parse would trim " 1.0" to "1.0", so writing it would not round-trip.
    /// </summary>
    [Theory]
    [InlineData(" 1.0")]
    [InlineData("a/b")]
    public void ToBytes_BadVersion_IsRefused(string version)
    {
        Assert.Throws<ArgumentException>(() => PackageVersionFile.ToBytes(version));
    }
}
