using System.Text;
using Fundation_Core.Tests.Support;
using Quarn;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class KeySettingsTests
{
    /// <summary>
    /// 32 hex digits, so 16 bytes. The tests search error messages for pieces of it.
    /// </summary>
    private const string Secret = "00112233445566778899aabbccddeeff";

    [Fact]
    public void Parse_MissingResource_NamesTheResource()
    {
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.Parse(null));

        Assert.Contains("\"Security/keySettings\"", e.Message);
    }

    [Theory]
    [InlineData("{\"DllEncryptor.AES_KEY\": \"" + Secret)]
    [InlineData("[\"" + Secret + "\"]")]
    [InlineData("{\"DllEncryptor.AES_KEY\": 12345}")]
    [InlineData("{\"DllEncryptor.AES_KEY\": \"" + Secret + "\" x}")]
    [InlineData("{\"DllEncryptor.AES_KEY\": null}")]
    [InlineData("{\"DllEncryptor.AES_KEY\": {\"k\": \"" + Secret + "\"}}")]
    [InlineData("{\"DllEncryptor.AES_KEY\": \"" + Secret + "\\ud800\"}")]
    [InlineData("{\"DllEncryptor.AES_KEY\": \"" + Secret + "\"}{}")]
    [InlineData("null")]
    [InlineData("")]
    public void Parse_Malformed_NamesTheResourceButNoValue(string json)
    {
        TextAsset asset = new("keySettings", Encoding.UTF8.GetBytes(json));

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.Parse(asset));

        Assert.Contains("\"Security/keySettings\"", e.Message);
        // Six digits are enough to catch a message that quotes just part of the value.
        Assert.DoesNotContain(Secret[..6], e.Message, StringComparison.OrdinalIgnoreCase);
        // A JSON parser's exception may describe the input it stopped at, so it must not be passed
        // along as the inner exception.
        Assert.Null(e.InnerException);
    }

    [Fact]
    public void Parse_WellFormed_ReadsEveryEntryAndKeepsTheLastOfARepeatedName()
    {
        TextAsset asset = new("keySettings", Encoding.UTF8.GetBytes(
            " {\"a\": \"first\", \"b\\u002Ec\": \"\\u0041B\", \"a\": \"last\"}\n"));

        IReadOnlyDictionary<string, string> values = KeySettings.Parse(asset);

        Assert.Equal(2, values.Count);
        Assert.Equal("last", values["a"]);
        Assert.Equal("AB", values["b.c"]);
    }

    [Fact]
    public void Bytes_WellFormed_ReturnsTheBytes()
    {
        // Upper-case digits must decode to the same bytes as lower-case ones.
        Dictionary<string, string> values = new() { ["k"] = Secret.ToUpperInvariant() };

        Assert.Equal(Convert.FromHexString(Secret), KeySettings.Bytes(values, "k", 16));
    }

    /// <summary>
    /// 4 bytes, 17 bytes, the right length with letters that are not hex, and empty text, each read
    /// as a 16-byte entry.
    /// </summary>
    [Theory]
    [InlineData("00112233")]
    [InlineData("00112233445566778899aabbccddeeff00")]
    [InlineData("zz112233445566778899aabbccddeeff")]
    [InlineData("")]
    public void Bytes_WrongLengthOrNotHex_NamesTheEntryButNoValue(string text)
    {
        Dictionary<string, string> values = new() { ["DllEncryptor.RC4_KEY"] = text };

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.Bytes(values, "DllEncryptor.RC4_KEY", 16));

        Assert.Contains("\"DllEncryptor.RC4_KEY\"", e.Message);
        Assert.Contains("\"Security/keySettings\"", e.Message);
        // Empty text has no value to leak, and slicing it would throw. The shortest other text has
        // 8 characters, just enough for [2..8].
        if (text.Length > 0)
        {
            Assert.DoesNotContain(text[2..8], e.Message, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Bytes_MissingEntry_NamesTheEntry()
    {
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.Bytes(new Dictionary<string, string>(), "CryptoParams.RC4_KEY_7", 16));

        Assert.Contains("\"CryptoParams.RC4_KEY_7\"", e.Message);
    }

    /// <summary>
    /// The valid form is two letters, two letters and eight digits, joined by underscores: 14
    /// characters. The last row matters because a .NET pattern ending in $ would accept a final
    /// newline.
    /// </summary>
    [Theory]
    [InlineData("AB_CD_12345678", true)]
    [InlineData("xy_Zw_00000000", true)]
    [InlineData("AB_CD_1234567", false)]
    [InlineData("AB-CD-12345678", false)]
    [InlineData("A1_CD_12345678", false)]
    [InlineData("ÄB_CD_12345678", false)]
    [InlineData("AB_CD_12345678\n", false)]
    public void LegacyText_Form_IsChecked(string text, bool valid)
    {
        Dictionary<string, string> values = new() { ["DllEncryptor.OLD_KEY"] = text };

        if (valid)
        {
            Assert.Equal(text, KeySettings.LegacyText(values, "DllEncryptor.OLD_KEY"));
        }
        else
        {
            InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.LegacyText(values, "DllEncryptor.OLD_KEY"));
            // Trim drops the newline of the last row, so a message that shows the value without it
            // is still caught.
            Assert.DoesNotContain(text.Trim(), e.Message);
        }
    }

    [Fact]
    public void ShippedSettings_HoldEveryEntryWellFormed()
    {
        IReadOnlyDictionary<string, string> values = KeySettings.Parse(
            new TextAsset("keySettings", File.ReadAllBytes(Path.Combine(BuiltInKeys.ResourceRoot, "Security", "keySettings.json"))));

        // The 60 fields of CryptoParams plus four DllEncryptor entries: AES_KEY, AES_IV, RC4_KEY
        // and OLD_KEY. Adding an entry means changing this count.
        Assert.Equal(64, values.Count);
        Assert.Equal(14, KeySettings.LegacyText(values, "DllEncryptor.OLD_KEY").Length);
        Assert.Equal(KeySettings.Bytes(values, "DllEncryptor.AES_KEY", 16), KeySettings.Bytes(values, "CryptoParams.AES_128_GCM_KEY_0", 16));
    }

    [Fact]
    public void Parse_ResourceRootWithoutSettings_ReportsMissingResource()
    {
        using TempFolder empty = new();
        // Points the loader at an empty folder, so Load finds nothing and Parse must report the
        // resource as missing.
        EngineResources.Root = empty.Path;
        try
        {
            InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => KeySettings.Parse(EngineResources.Load(KeySettings.ResourcePath)));
            Assert.Contains("missing", e.Message);
        }
        finally
        {
            EngineResources.Reset();
        }
    }

    [Fact]
    public void Load_ShippedResource_IsFoundUnderItsName()
    {
        EngineResources.Root = BuiltInKeys.ResourceRoot;
        try
        {
            Assert.NotNull(EngineResources.Load(KeySettings.ResourcePath));
        }
        finally
        {
            // The root is static, so without this reset later tests would load from the folder
            // chosen here.
            EngineResources.Reset();
        }
    }
}
