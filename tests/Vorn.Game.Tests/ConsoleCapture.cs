namespace Vorn.Game.Tests;

/// <summary>
/// Tests that read what an in-process run writes to the console: the process has one console, so
/// they run on their own, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture
{
    public const string Name = "Console capture";
}
