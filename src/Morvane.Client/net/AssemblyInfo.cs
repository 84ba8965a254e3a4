using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Morvane.Client.Tests")]
