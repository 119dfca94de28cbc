/*
 * Names the kinds of connection; NotReachable is the default value.
 */
namespace Tarn.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
