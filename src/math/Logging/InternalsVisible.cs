using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Zezirevu.Math.Tests")]
