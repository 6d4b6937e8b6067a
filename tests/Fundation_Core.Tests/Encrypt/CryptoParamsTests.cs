/*
 * Checks the static key, nonce and IV arrays of CryptoParams and the accessor methods that choose
 * one by set index. DeclaredFields builds the expected names and lengths, while Field and Call
 * find the real members by reflection, so renaming a member breaks these tests. The constructor
 * loads the built-in keys first, and the stored bytes are then compared with the settings that
 * BuiltInKeys reads.
 */
using System.Reflection;
using Fundation_Core.Tests.Support;
using Talvix.Security;

namespace Fundation_Core.Tests.Encrypt;

[Collection(EngineCollection.Name)]
public sealed class CryptoParamsTests
{
    /// <summary>
    /// The fields that repeat together for each set. The CBC IVs are left out because they are
    /// declared as a run of their own after the ten sets.
    /// </summary>
    private static readonly (string Prefix, int Length)[] SetFields =
    [
        ("AES_128_GCM_KEY", 16), ("AES_128_GCM_NONCE", 12), ("CHACHA20_POLY1305_KEY", 32),
        ("CHACHA20_POLY1305_NONCE", 12), ("RC4_KEY", 16),
    ];

    public CryptoParamsTests() => BuiltInKeys.EnsureLoaded();

    /// <summary>
    /// Gives names in declaration order: five fields of set 0, five of set 1 and so on, then ten
    /// IVs, so 10 * 5 + 10 = 60.
    /// </summary>
    public static IEnumerable<(string Name, int Length)> DeclaredFields() =>
        Enumerable.Range(0, 10).SelectMany(n => SetFields.Select(f => ($"{f.Prefix}_{n}", f.Length)))
            .Concat(Enumerable.Range(0, 10).Select(n => ($"AES_128_CBC_IV_{n}", 16)));

    public static TheoryData<string> Accessors => new()
    {
        "AES_128_GCM_KEY", "AES_128_GCM_NONCE", "CHACHA20_POLY1305_KEY", "CHACHA20_POLY1305_NONCE", "RC4_KEY", "AES_128_CBC_IV",
    };

    [Fact]
    public void Fields_AreSixtyReadOnlyArraysInDeclarationOrder()
    {
        // Reflection promises no order for GetFields, so the metadata token, which follows
        // declaration order, is used to sort.
        FieldInfo[] fields = typeof(CryptoParams).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken).ToArray();

        Assert.Equal(DeclaredFields().Select(f => f.Name), fields.Select(f => f.Name));
        // Init-only fixes the reference, not the contents: the bytes of the array can still be
        // written.
        Assert.All(fields, f => Assert.True(f.IsInitOnly && f.FieldType == typeof(byte[]), f.Name));
    }

    [Fact]
    public void Fields_HoldTheShippedSettings()
    {
        foreach ((string name, int length) in DeclaredFields())
        {
            byte[] value = Field(name);
            Assert.Equal(length, value.Length);
            Assert.True(BuiltInKeys.Bytes("CryptoParams." + name).AsSpan().SequenceEqual(value), name);
        }
    }

    [Fact]
    public void AesKeyOfSetZero_EqualsCodePackageKey() =>
        Assert.True(CryptoParams.AES_128_GCM_KEY_0.AsSpan().SequenceEqual(BuiltInKeys.Bytes("DllEncryptor.AES_KEY")));

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Accessor_IndexOneToNine_ReturnsThatSetsArray(string accessor)
    {
        for (int i = 1; i <= 9; i++)
        {
            // Same, not Equal: the accessor hands out the stored array itself and not a copy.
            Assert.Same(Field($"{accessor}_{i}"), Call(accessor, i));
        }
    }

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Accessor_IndexOutsideOneToNine_ReturnsSetZerosArray(string accessor)
    {
        // 12 is here because an index taken modulo 10 would give set 2, while the rule is that
        // anything outside 1 to 9 gives set 0.
        foreach (int i in new[] { 0, -1, -3, 10, 12, int.MinValue, int.MaxValue })
        {
            Assert.Same(Field($"{accessor}_0"), Call(accessor, i));
        }
    }

    [Fact]
    public void Rc4Key_ZeroNegativeAndTwelve_GiveOneArray()
    {
        Assert.Same(CryptoParams.RC4_KEY(0), CryptoParams.RC4_KEY(-3));
        Assert.Same(CryptoParams.RC4_KEY(0), CryptoParams.RC4_KEY(12));
    }

    [Fact]
    public void Sets_HoldDistinctArrays()
    {
        byte[][] arrays = DeclaredFields().Select(f => Field(f.Name)).ToArray();

        // Counts by reference, so two fields may hold equal bytes but may not share one array.
        Assert.Equal(arrays.Length, arrays.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    private static byte[] Field(string name) => (byte[])typeof(CryptoParams).GetField(name)!.GetValue(null)!;

    /// <summary>
    /// Looks the method up by name alone, so adding an overload of an accessor would make GetMethod
    /// throw.
    /// </summary>
    private static byte[] Call(string accessor, int i) => (byte[])typeof(CryptoParams).GetMethod(accessor)!.Invoke(null, [i])!;
}
