/*
 * Pins which names NameRules.IsSafe accepts as a single path part.
 */
namespace Dorvane.Tests;

public sealed class NameRulesTests
{
    /// <summary>
    /// "..x" merely starts with dots and is no parent step, and letters outside ASCII are allowed.
    /// </summary>
    [Theory]
    [InlineData("GamePackage")]
    [InlineData("1.0.0")]
    [InlineData("..x")]
    [InlineData("包")]
    public void IsSafe_PlainName_True(string name) => Assert.True(NameRules.IsSafe(name));

    /// <summary>
    /// Null gives false instead of throwing, and a colon or control character is refused like a
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("C:evil")]
    [InlineData("bad\u0001name")]
    public void IsSafe_NameThatCouldLeaveTheFolder_False(string? name) => Assert.False(NameRules.IsSafe(name));
}
