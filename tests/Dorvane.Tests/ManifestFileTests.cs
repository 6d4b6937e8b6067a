using System.Text;

namespace Dorvane.Tests;

public sealed class ManifestFileTests
{
    /// <summary>
    /// A well-formed hash: 64 characters, the length of a SHA-256 digest in hex.
    /// </summary>
    private static readonly string Hash = new('a', 64);

    [Fact]
    public void ToBytes_ThenParse_GivesTheSameManifest()
    {
        // Two locations share one file name, which is allowed because only locations must be
        // unique. One of them has its hash in upper case to test normalisation.
        var manifest = new PackageManifest("GamePackage", "1.0.3", [
            ManifestAsset.FromBytes("GameSDK.dll", "GameSDK.dll.bytes", [1, 2, 3]),
            new ManifestAsset("UI/Login", "shared.bytes", 0, Hash.ToUpperInvariant()),
            new ManifestAsset("UI/Other", "shared.bytes", 0, Hash),
        ]);

        PackageManifest read = ManifestFile.Parse(ManifestFile.ToBytes(manifest));

        Assert.Equal("GamePackage", read.PackageName);
        Assert.Equal("1.0.3", read.PackageVersion);
        Assert.Equal(3, read.Assets.Count);
        Assert.True(read.TryGetAsset("GameSDK.dll", out ManifestAsset? sdk));
        Assert.Equal("GameSDK.dll.bytes", sdk.FileName);
        Assert.Equal(3, sdk.FileSize);
        // The SHA-256 of the bytes 1, 2, 3 in lower-case hex, written out so that a change of
        // algorithm or letter case is noticed.
        Assert.Equal("039058c6f2c0cb492c533b0a4d14ef77cc0f78abccced5287d84a1a2011cfb81", sdk.FileHash);
        // This entry went in with upper-case letters and must come back in lower case, or text
        // comparison of hashes would depend on who wrote them.
        Assert.Equal(Hash, read.Assets[1].FileHash);
        // Lookup by location is case-sensitive.
        Assert.False(read.TryGetAsset("gamesdk.dll", out _));
    }

    [Fact]
    public void Parse_ByteOrderMarkAndUnknownMembers_AreAccepted()
    {
        string json = "{\"Format\":1,\"Extra\":true,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[]}";
        // Puts the three-byte UTF-8 mark before the JSON, as some editors do when saving.
        byte[] bytes = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(json)];

        PackageManifest read = ManifestFile.Parse(bytes);

        Assert.Equal("P", read.PackageName);
        Assert.Empty(read.Assets);
    }

    /// <summary>
    /// Each entry breaks the format in one place: unreadable or cut-off JSON, a wrong root, a
    /// Format that is missing or not 1, unusable names, Assets of the wrong kind, then faulty asset
    /// members. The last one is well formed but lists location "a" twice.
    /// </summary>
    public static TheoryData<string> BadManifests => new()
    {
        "",
        "not json",
        "[1,2]",
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[]",
        "{\"Format\":2,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[]}",
        "{\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[]}",
        "{\"Format\":1,\"PackageName\":\"..\",\"PackageVersion\":\"v\",\"Assets\":[]}",
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"a/b\",\"Assets\":[]}",
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":{}}",
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[1]}",
        Asset("\"Location\":\"a\",\"FileName\":\"../x\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\""),
        Asset("\"Location\":\"a\",\"FileName\":\"/etc/passwd\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\""),
        Asset("\"Location\":\"a\",\"FileName\":\"x\",\"FileSize\":-1,\"FileHash\":\"" + Hash + "\""),
        Asset("\"Location\":\"a\",\"FileName\":\"x\",\"FileSize\":1.5,\"FileHash\":\"" + Hash + "\""),
        Asset("\"Location\":\"a\",\"FileName\":\"x\",\"FileSize\":1,\"FileHash\":\"abc\""),
        Asset("\"Location\":\"\",\"FileName\":\"x\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\""),
        Asset("\"FileName\":\"x\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\""),
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":["
            + "{\"Location\":\"a\",\"FileName\":\"x\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\"},"
            + "{\"Location\":\"a\",\"FileName\":\"y\",\"FileSize\":1,\"FileHash\":\"" + Hash + "\"}]}",
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void Parse_InvalidManifest_ThrowsInvalidDataWithReason(string text)
    {
        // Assert.Throws wants the exact type, so a JSON or argument exception escaping from Parse
        // would fail the test.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => ManifestFile.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.NotEmpty(e.Message);
    }

    [Theory]
    [InlineData("{\"Format\":1,\"PackageName\":\"P", new byte[] { 0xFF, 0xFE }, "\",\"PackageVersion\":\"v\",\"Assets\":[]}")]
    [InlineData("{\"Format\":1,\"PackageName\":\"P", new byte[] { 0xC3 }, "\",\"PackageVersion\":\"v\",\"Assets\":[]}")]
    [InlineData("{\"Format\":1,\"PackageName\":\"P\\uD800", new byte[0], "\",\"PackageVersion\":\"v\",\"Assets\":[]}")]
    [InlineData("{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[{\"FileSize\":1,\"Location\":\"\\uDC00", new byte[0], "\",\"FileName\":\"x\",\"FileHash\":\"h\"}]}")]
    public void Parse_TextThatIsNotUnicode_ThrowsInvalidData(string before, byte[] middle, string after)
    {
        byte[] bytes = [.. Encoding.UTF8.GetBytes(before), .. middle, .. Encoding.UTF8.GetBytes(after)];

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => ManifestFile.Parse(bytes));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void Parse_RandomBytes_ThrowsInvalidData()
    {
        byte[] noise = new byte[512];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(7).NextBytes(noise);

        Assert.Throws<InvalidDataException>(() => ManifestFile.Parse(noise));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("1/2")]
    [InlineData("")]
    public void GetFileName_UnsafeVersion_IsRefused(string version)
    {
        Assert.Throws<ArgumentException>(() => ManifestFile.GetFileName(version));
    }

    [Fact]
    public void GetFileName_Version_NamesTheManifestFile()
    {
        Assert.Equal("PackageManifest_1.0.3.json", ManifestFile.GetFileName("1.0.3"));
    }

    [Fact]
    public void PackageManifest_DuplicateLocation_IsRefused()
    {
        // The constructor reports a repeated location as ArgumentException; Parse reports the same
        // mistake in a file as InvalidDataException.
        Assert.Throws<ArgumentException>(() => new PackageManifest("P", "v", [
            new ManifestAsset("a", "x", 1, Hash),
            new ManifestAsset("a", "y", 1, Hash),
        ]));
    }

    [Fact]
    public void ManifestAsset_Matches_ChecksSizeAndHash()
    {
        ManifestAsset asset = ManifestAsset.FromBytes("a", "a.bytes", [1, 2, 3]);

        Assert.True(asset.Matches([1, 2, 3]));
        // Same size as the original, so only the hash can tell them apart; the next case differs
        // in size as well.
        Assert.False(asset.Matches([1, 2, 4]));
        Assert.False(asset.Matches([1, 2, 3, 4]));
    }

    /// <summary>
    /// Wraps the given members as the single asset of an otherwise valid manifest, so that a
    /// rejection is due to those members.
    /// </summary>
    private static string Asset(string members) =>
        "{\"Format\":1,\"PackageName\":\"P\",\"PackageVersion\":\"v\",\"Assets\":[{" + members + "}]}";
}
