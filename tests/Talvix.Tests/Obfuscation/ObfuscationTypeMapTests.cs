using System.Reflection;
using System.Reflection.Emit;
using Talvix.Tests.Support;
using Vexor;

namespace Talvix.Tests.Obfuscation;

public sealed class ObfuscationTypeMapTests
{
    private readonly TalvixRuntime _runtime = new();

    [Fact]
    public void HashName_Text_IsLowerCaseHexSha256OfUtf8() =>
        Assert.Equal("6205aaf695b243a59d1bc1be039c40ebfabf735b21afcd68c203d1304f3f3151", ObfuscationTypeMap.HashName("GameLauncher"));

    [Fact]
    public void GetTypeByOriginalFullName_MappedName_GivesTheObfuscatedType()
    {
        Assembly package = MappedPackage(("GameLauncher", "a.b"), ("Game.Sdk.Helper", "a.c"));

        Assert.Same(package.GetType("a.b"), ObfuscationTypeMap.GetTypeByOriginalFullName(package, "GameLauncher"));
        Assert.Same(package.GetType("a.c"), ObfuscationTypeMap.GetTypeByOriginalFullName(package, "Game.Sdk.Helper"));
        // The original name is absent from the package itself, so the matches above can only come
        // from the map.
        Assert.Null(package.GetType("GameLauncher"));
    }

    [Theory]
    [InlineData("gamelauncher")]
    [InlineData("Missing")]
    [InlineData("a.b")]
    public void GetTypeByOriginalFullName_UnmappedName_GivesNothing(string name) =>
        Assert.Null(ObfuscationTypeMap.GetTypeByOriginalFullName(MappedPackage(("GameLauncher", "a.b")), name));

    [Fact]
    public void GetTypeByOriginalFullName_EntryNamesNoType_GivesNothing() =>
        Assert.Null(ObfuscationTypeMap.GetTypeByOriginalFullName(MappedPackage(("GameLauncher", "z.gone")), "GameLauncher"));

    [Fact]
    public void GetTypeByOriginalFullName_AssemblyWithoutMap_GivesNothing()
    {
        Assembly plain = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.Plain", "v1"));

        // Both names here belong to real types of their assemblies, so null shows that the lookup
        // does not fall back to an ordinary search by name.
        Assert.Null(ObfuscationTypeMap.GetTypeByOriginalFullName(plain, "Pkg.Versioned"));
        Assert.Null(ObfuscationTypeMap.GetTypeByOriginalFullName(typeof(object).Assembly, "System.Object"));
    }

    [Fact]
    public void GetTypeByOriginalFullName_TwoEntriesForOneName_FirstCounts() =>
        Assert.Equal("a.b", ObfuscationTypeMap.GetTypeByOriginalFullName(MappedPackage(("GameLauncher", "a.b"), ("GameLauncher", "a.c")), "GameLauncher")!.FullName);

    /// <summary>A package with one empty class per entry, named as obfuscated, and the map entries on the assembly.</summary>
    private Assembly MappedPackage(params (string Original, string Obfuscated)[] entries)
    {
        ConstructorInfo attribute = typeof(ObfuscatedTypeAttribute).GetConstructor([typeof(string), typeof(string)])!;
        byte[] package = TestPackage.Build("Pkg.Mapped", (assembly, module) =>
        {
            foreach ((string original, string obfuscated) in entries)
            {
                assembly.SetCustomAttribute(new CustomAttributeBuilder(attribute, [ObfuscationTypeMap.HashName(original), obfuscated]));
            }

            // "z.gone" gets a map entry but no type, which produces the dangling entry one test
            // needs. Distinct is there because a module cannot define the same type name twice.
            foreach (string obfuscated in entries.Select(e => e.Obfuscated).Distinct().Where(n => n != "z.gone"))
            {
                module.DefineType(obfuscated, TypeAttributes.Public | TypeAttributes.Class).CreateType();
            }
        });
        return _runtime.LoadAssemblyFromBytes(package);
    }
}
