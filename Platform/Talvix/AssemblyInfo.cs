using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Talvix.Tests")]
