using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Talvix.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
