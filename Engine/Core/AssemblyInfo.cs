using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Engine.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
[assembly: InternalsVisibleTo("Fuzz")]
// For the device scope that lets the game's tests hold a sound device and a link launcher of their own.
[assembly: InternalsVisibleTo("Game.Tests")]
