namespace Vorn.Engine.Kits;

/// <summary>Hooks a pooled copy's components receive when the pool hands the copy out and takes it back.</summary>
public interface IPoolable
{
    /// <summary>Called after the copy was placed and activated.</summary>
    void OnSpawned();

    /// <summary>Called before the copy is deactivated and returned.</summary>
    void OnDespawned();
}
