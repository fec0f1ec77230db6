namespace Velmora.Desktop.Tests;

/// <summary>Tests that run an application share process-wide state, so they never run in parallel.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection
{
}
