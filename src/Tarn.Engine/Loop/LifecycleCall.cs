/*
 * Names the behaviour callbacks, both to select the one to run and to label exception reports.
 */
namespace Tarn.Engine;

internal enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
}
