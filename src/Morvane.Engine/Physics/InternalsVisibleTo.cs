using System.Runtime.CompilerServices;

// The tests check the trees against brute force, which needs the shapes' own tests.
[assembly: InternalsVisibleTo("Morvane.Engine.Tests")]
