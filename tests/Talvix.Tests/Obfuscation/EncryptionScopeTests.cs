/*
 * Checks that the static and dynamic encryption scopes keep separate encryptor slots, and that
 * requiring an encryptor from an empty slot throws. The slots are process-wide, so a ScopeSlots
 * snapshot is taken before each test body and written back in Dispose.
 */
using Talvix.Tests.Support;
using Vexor;

namespace Talvix.Tests.Obfuscation;

[Collection(EngineCollection.Name)]
public sealed class EncryptionScopeTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew per test, so this initializer captures the slots before the
    /// body overwrites them.
    /// </summary>
    private readonly ScopeSlots _slots = new();

    public void Dispose() => _slots.Dispose();

    [Fact]
    public void Encryptor_Set_ReplacesOnlyThatScopesSlot()
    {
        var first = new VexorEncryptor(VexorEncryptor.CreateKeyBlob());
        var second = new VexorEncryptor(VexorEncryptor.CreateKeyBlob());
        EncryptionScope.Static.Encryptor = null;

        EncryptionScope.Dynamic.Encryptor = first;
        EncryptionScope.Dynamic.Encryptor = second;

        Assert.Same(second, EncryptionScope.Dynamic.RequireEncryptor());
        Assert.Null(EncryptionScope.Static.Encryptor);
        Assert.Equal("dynamic", EncryptionScope.Dynamic.Name);
        Assert.Equal("static", EncryptionScope.Static.Name);
    }

    [Fact]
    public void RequireEncryptor_EmptySlot_ThrowsInvalidOperation()
    {
        EncryptionScope.Dynamic.Encryptor = null;

        var error = Assert.Throws<InvalidOperationException>(EncryptionScope.Dynamic.RequireEncryptor);

        Assert.Contains("dynamic", error.Message, StringComparison.Ordinal);
    }
}
