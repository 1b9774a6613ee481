/*
 * Tells whether a network is reachable and over which kind.
 */
namespace Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
