using System.Runtime.CompilerServices;

namespace Delvora.Tests;

/// <summary>The tables the game hands the engine at start, handed in once before any test runs, as the desktop game does first thing.</summary>
static class GameTables
{
    [ModuleInitializer]
    internal static void Install() => Delvora.Game.SortingLayerTable.Install();
}
