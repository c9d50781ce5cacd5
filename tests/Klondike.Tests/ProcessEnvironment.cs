namespace Klondike.Tests;

/// <summary>Tests that change the process's environment (which every thread reads) run in it, with no other test beside them.</summary>
[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;
