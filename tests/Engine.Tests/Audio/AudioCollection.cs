namespace Engine.Tests.Audio;

/// <summary>Audio sources register process-wide, so tests that stop them all run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
