using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using Talvix.Tests.Support;
using Vexor;

namespace Talvix.Tests.Obfuscation;

/// <summary>Obfuscated code reading its enciphered constants through the dynamic scope.</summary>
[Collection(EngineCollection.Name)]
public sealed class ObfuscatedConstantsTests : IDisposable
{
    private readonly ScopeSlots _slots = new();
    private readonly VexorEncryptor _encryptor = new(VexorEncryptor.CreateKeyBlob());

    public void Dispose() => _slots.Dispose();

    [Fact]
    public void DecryptString_DynamicEncryptorInstalled_ObfuscatedCodeReadsThePlainText()
    {
        Assembly package = ObfuscatedPackage(_encryptor.EncryptString("你好, GameLauncher"));

        // Installed only after the package is loaded, which shows that the encryptor is looked up
        // when the constant is read.
        EncryptionScope.Dynamic.Encryptor = _encryptor;

        Assert.Equal("你好, GameLauncher", TestPackage.Invoke(package, "a.b", "c"));
    }

    [Fact]
    public void DecryptString_NoDynamicEncryptor_ThrowsInvalidOperation()
    {
        Assembly package = ObfuscatedPackage(_encryptor.EncryptString("hello"));
        EncryptionScope.Dynamic.Encryptor = null;

        // TestPackage.Invoke rethrows the inner exception of a reflection call, so the assertion
        // sees the real type instead of TargetInvocationException.
        Assert.Throws<InvalidOperationException>(() => TestPackage.Invoke(package, "a.b", "c"));
    }

    [Fact]
    public void DecryptString_WrongDynamicEncryptor_FailsTheTagCheck()
    {
        Assembly package = ObfuscatedPackage(_encryptor.EncryptString("hello"));
        EncryptionScope.Dynamic.Encryptor = new VexorEncryptor(VexorEncryptor.CreateKeyBlob());

        Assert.ThrowsAny<CryptographicException>(() => TestPackage.Invoke(package, "a.b", "c"));
    }

    [Fact]
    public void DecryptString_StaticScopeOnly_DoesNotUseIt()
    {
        // The static scope holds the very key that could decipher the text, so the exception
        // proves there is no fallback to it.
        EncryptionScope.Static.Encryptor = _encryptor;
        EncryptionScope.Dynamic.Encryptor = null;

        Assert.Throws<InvalidOperationException>(() => ObfuscatedConstants.DecryptString(_encryptor.EncryptString("hello")));
    }

    /// <summary>A package whose static "a.b.c()" returns its one enciphered text constant.</summary>
    private static Assembly ObfuscatedPackage(string cipherText)
    {
        MethodInfo decrypt = typeof(ObfuscatedConstants).GetMethod(nameof(ObfuscatedConstants.DecryptString))!;
        byte[] package = TestPackage.Build("Pkg.Obfuscated", (_, module) =>
        {
            TypeBuilder type = module.DefineType("a.b", TypeAttributes.Public | TypeAttributes.Class);
            TestPackage.StaticMethod(type, "c", typeof(string), il =>
            {
                // The emitted body is a load of the ciphertext and a call that leaves the plain
                // text as the result; StaticMethod appends the return.
                il.Emit(OpCodes.Ldstr, cipherText);
                il.Emit(OpCodes.Call, decrypt);
            });
            type.CreateType();
        });
        return new TalvixRuntime().LoadAssemblyFromBytes(package);
    }
}
