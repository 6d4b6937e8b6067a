using System.Security.Cryptography;
using Dorvane;
using Quarn;

namespace CodePackager;

/// <summary>The packaging tool: development keys, the public key resource, and signed code packages.</summary>
public static class Program
{
    private const string Usage = """
        usage:
          CodePackager --help | -h
              prints this text
          CodePackager keys [--signing-key <pem>] [--vexor-key <blob>]
              creates the development signing key and key blob unless they exist
          CodePackager public-key --signing-key <pem> --out <pem>
              writes the public half of the signing key
          CodePackager pack --package <name> --version <text> (--out <folder> [--record-in <folder>] | --cache <persistent folder>)
                            --signing-key <pem> [--resources <folder>] [--vexor-key <blob>]
                            [--obfuscate <location>]... <location>=<assembly>...
              writes the asset package: containers, signatures, manifest and version file;
              --record-in names it, in that resources folder, as the package the player is built with
        """;

    /// <summary>Runs one command, or prints the usage when "--help" or "-h" is among the arguments; 0 on success, 2 for a bad command line, 1 for a failure.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Anywhere on the line: a help word in an option's place would otherwise be taken as its value
        // ("keys --signing-key --help" would write a key file named "--help").
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        try
        {
            CommandLine line = CommandLine.Parse(args);
            switch (line.Command)
            {
                case "keys":
                    Keys(line);
                    break;
                case "public-key":
                    PublicKey(line);
                    break;
                case "pack":
                    Pack(line);
                    break;
                default:
                    throw new UsageException($"Unknown command \"{line.Command}\".");
            }

            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("CodePackager: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (TypeInitializationException e) when (e.InnerException is not null)
        {
            // The container keys are read on first use; their failure is the one worth reporting.
            Console.Error.WriteLine("CodePackager: " + e.InnerException.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or CryptographicException or InvalidOperationException)
        {
            Console.Error.WriteLine("CodePackager: " + e.Message);
            return 1;
        }
    }

    private static void Keys(CommandLine line)
    {
        string? signingKey = line.Optional("--signing-key");
        string? vexorKey = line.Optional("--vexor-key");
        line.RejectUnknown();
        if (signingKey is null && vexorKey is null)
        {
            throw new UsageException("Give \"--signing-key\", \"--vexor-key\" or both.");
        }

        if (signingKey is not null && DevelopmentKeys.EnsureSigningKey(signingKey))
        {
            Console.WriteLine("CodePackager: created the development signing key " + signingKey);
        }

        if (vexorKey is not null && DevelopmentKeys.EnsureVexorKeyBlob(vexorKey))
        {
            Console.WriteLine("CodePackager: created the development key blob " + vexorKey);
        }
    }

    private static void PublicKey(CommandLine line)
    {
        string signingKey = line.Required("--signing-key");
        string output = line.Required("--out");
        line.RejectUnknown();
        DevelopmentKeys.WritePublicKey(signingKey, output);
    }

    private static void Pack(CommandLine line)
    {
        string packageName = line.Required("--package");
        string version = line.Required("--version");
        string? output = line.Optional("--out");
        string? cache = line.Optional("--cache");
        string signingKeyPath = line.Required("--signing-key");
        string? resources = line.Optional("--resources");
        string? recordIn = line.Optional("--record-in");
        string? vexorKey = line.Optional("--vexor-key");
        HashSet<string> obfuscated = new(line.All("--obfuscate"), StringComparer.Ordinal);
        line.RejectUnknown();
        if ((output is null) == (cache is null))
        {
            throw new UsageException("Give exactly one of \"--out\" and \"--cache\".");
        }

        if (recordIn is not null && cache is not null)
        {
            throw new UsageException("\"--record-in\" goes with \"--out\": a cached package is no installed one.");
        }

        List<CodeAssembly> assemblies = [];
        foreach (string pair in line.Positional)
        {
            int split = pair.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0 || split == pair.Length - 1)
            {
                throw new UsageException($"\"{pair}\" is not of the form <location>=<assembly>.");
            }

            string location = pair[..split];
            assemblies.Add(new CodeAssembly(location, pair[(split + 1)..], obfuscated.Remove(location)));
        }

        if (assemblies.Count == 0)
        {
            throw new UsageException("No assembly to package.");
        }

        if (obfuscated.Count > 0)
        {
            throw new UsageException($"\"--obfuscate {obfuscated.First()}\" names no packaged location.");
        }

        if (resources is not null)
        {
            // The container keys come from the key-settings resource of this folder: the one the player ships.
            EngineResources.Root = resources;
        }

        using ECDsa signingKey = DevelopmentKeys.LoadSigningKey(signingKeyPath);
        PackageBuilder.Build(new PackageRequest
        {
            PackageName = packageName,
            PackageVersion = version,
            OutputFolder = output ?? CachePackageFolder(cache!, packageName),
            Assemblies = assemblies,
            SigningKey = signingKey,
            DynamicKeyBlob = vexorKey is null ? null : File.ReadAllBytes(vexorKey),
        });
        Console.WriteLine("CodePackager: wrote " + packageName + " " + version + " to " + (output ?? cache));
        if (recordIn is not null)
        {
            // Written after the package, so that a player never names a package it does not hold yet.
            string record = Path.Combine(recordIn, InstalledPackages.BuiltWithFile);
            Directory.CreateDirectory(Path.GetDirectoryName(record)!);
            AtomicFile.WriteReplacing(record, InstalledPackages.BuiltWithToBytes(packageName));
        }
    }

    /// <summary>The cache folder of a package below a persistent folder, as the asset manager lays it out.</summary>
    public static string CachePackageFolder(string persistentDataPath, string packageName) =>
        Path.Combine(persistentDataPath, "AssetCache", packageName);
}
