namespace Vorn.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a collider enters or leaves a trigger volume
/// of their object (or when their collider enters or leaves someone else's trigger).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
