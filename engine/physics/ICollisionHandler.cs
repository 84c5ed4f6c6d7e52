namespace Vorn.Engine.Physics;

/// <summary>Implemented by components that want to know when their object starts and stops touching another.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision);
}
