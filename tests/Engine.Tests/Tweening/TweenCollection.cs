/*
 * Defines an xUnit collection that does not run in parallel with others.
 */
namespace Engine.Tests.Tweening;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TweenCollection
{
    public const string Name = "Tweening";
}
