namespace Klondike.Desktop.Tests;

/// <summary>
/// The release's tests run on their own, after the others: the native compile they start takes every core for a
/// while, and the window tests beside it time clicks and frames.
/// </summary>
[CollectionDefinition(nameof(PublishedBuildCollection), DisableParallelization = true)]
public sealed class PublishedBuildCollection;
