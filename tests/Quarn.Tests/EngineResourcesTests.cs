/*
 * Checks that EngineResources.Load finds files below its root folder by a slash-separated path
 * without the last extension. The constructor points the static Root at a fresh temporary folder
 * and writes two files there; Dispose resets Root before that folder is removed, so Root does not
 * outlive it. Root is shared by the whole process, hence the xUnit collection, whose test classes
 * do not run in parallel with one another.
 */
using System.Text;
using Quarn.Tests.Support;

namespace Quarn.Tests;

[Collection(EngineCollection.Name)]
public sealed class EngineResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public EngineResourcesTests()
    {
        EngineResources.Root = _folder.Path;
        Directory.CreateDirectory(_folder.File("Security"));
        File.WriteAllBytes(_folder.File("Security/keySettings.json"), [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"k\":\"中\"}")]);
        File.WriteAllBytes(_folder.File("GameSDK.dll.bytes"), [0, 1, 2, 0xFF]);
    }

    public void Dispose()
    {
        EngineResources.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Load_PathWithoutExtension_GivesBytesAndUtf8Text()
    {
        TextAsset? asset = EngineResources.Load("Security/keySettings");

        Assert.NotNull(asset);
        Assert.Equal("keySettings", asset.Name);
        Assert.Equal("{\"k\":\"中\"}", asset.Text);
        // The three extra bytes are the UTF-8 preamble, which Bytes keeps and Text drops: 3 + 11 =
        // 14.
        Assert.Equal(3 + Encoding.UTF8.GetByteCount("{\"k\":\"中\"}"), asset.Bytes.Length);
        Assert.True(EngineObject.IsAlive(asset));
    }

    [Fact]
    public void Load_NameWithADotInIt_FoundWithoutItsLastExtension()
    {
        TextAsset? asset = EngineResources.Load("GameSDK.dll");

        Assert.NotNull(asset);
        Assert.Equal(new byte[] { 0, 1, 2, 0xFF }, asset.Bytes);
    }

    /// <summary>
    /// The path that goes out of Security and back in would lead to the real file if it were
    /// resolved, yet it gives null: such paths are refused, not normalised.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("Security/missing")]
    [InlineData("Nowhere/keySettings")]
    [InlineData("")]
    [InlineData("../Security/keySettings")]
    [InlineData("Security/../Security/keySettings")]
    [InlineData("/etc/passwd")]
    [InlineData("Security\\keySettings")]
    [InlineData("Security//keySettings")]
    public void Load_MissingOrLeavingTheFolder_ReturnsNull(string path)
    {
        Assert.Null(EngineResources.Load(path));
    }

    [Fact]
    public void Load_Null_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => EngineResources.Load(null!));
    }
}
