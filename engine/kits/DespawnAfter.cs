namespace Vorn.Engine.Kits;

/// <summary>Returns its object to its pool (or destroys it) a number of seconds of game time after it was spawned.</summary>
public sealed class DespawnAfter : Component, IPoolable
{
    public float Seconds = 1f;

    private float elapsed;

    /// <summary>Starts the countdown again with a new length.</summary>
    public void Restart(float seconds)
    {
        Seconds = seconds;
        elapsed = 0f;
    }

    public void OnSpawned() => elapsed = 0f;

    public void OnDespawned()
    {
    }

    protected internal override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed >= Seconds)
        {
            elapsed = float.NegativeInfinity;
            PoolManager.Instance.Despawn(SceneObject);
        }
    }
}
