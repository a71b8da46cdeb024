/*
 * Selects which lifecycle call the runtime's Invoke makes on a component.
 */
namespace Fletchline.Engine;

internal enum LifecycleHook
{
    Create,
    Enable,
    Start,
    PhysicsStep,
    Update,
    LateUpdate,
    Disable,
    Destroyed,
}
