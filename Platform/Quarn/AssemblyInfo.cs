using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Quarn.Tests")]
