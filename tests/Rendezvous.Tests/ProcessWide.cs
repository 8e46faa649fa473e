namespace Rendezvous.Tests;

/// <summary>
/// Tests that start an app (which sets the game's process-wide values and the running app) or change
/// the console, the environment or the current folder: they run one at a time, while the rest run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
