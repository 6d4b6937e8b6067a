using Vexor;

namespace Talvix.Tests.Support;

/// <summary>Saves the encryption scopes' process-wide slots and puts them back when disposed.</summary>
public sealed class ScopeSlots : IDisposable
{
    private readonly VexorEncryptor? _static = EncryptionScope.Static.Encryptor;
    private readonly VexorEncryptor? _dynamic = EncryptionScope.Dynamic.Encryptor;

    public void Dispose()
    {
        EncryptionScope.Static.Encryptor = _static;
        EncryptionScope.Dynamic.Encryptor = _dynamic;
    }
}
