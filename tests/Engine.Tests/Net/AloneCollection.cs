namespace Engine.Tests.Net;

/// <summary>
/// Tests that measure the whole process (allocated bytes) run with nothing else in the assembly
/// running beside them; they may also set <c>WebRequest.Transport</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
