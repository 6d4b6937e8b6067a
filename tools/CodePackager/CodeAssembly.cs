namespace CodePackager;

/// <summary>One built assembly to package: the location it is loaded by (for example "GameSDK.dll") and its file.</summary>
/// <param name="Location">The asset location; a plain file name.</param>
/// <param name="SourcePath">The built assembly.</param>
/// <param name="Obfuscate">Whether the assembly is obfuscated before it is enciphered.</param>
public sealed record CodeAssembly(string Location, string SourcePath, bool Obfuscate = false);
