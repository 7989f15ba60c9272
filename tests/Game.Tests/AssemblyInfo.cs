using Xunit;

namespace TamsorGames.Tests;

/// <summary>Test classes that read what the game keeps class-wide (the live level copy, the pools' developer
/// switch, the user's data folder) or measure the process's managed memory run in this collection: alone,
/// after the others, which run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideGameState
{
    public const string Name = "Class-wide game state";
}
