using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>
/// Removes its object <see cref="Time"/> seconds of game time after it appears. Copies handed out
/// by an object pool go back to their pool instead of being destroyed, and count again from the
/// start each time they are spawned.
/// </summary>
public sealed class Destroy : Component, IPoolable
{
    public float Time = 2f;

    private float remaining;

    protected override void OnEnable() => remaining = Time;

    /// <summary>A reused copy counts from the start again.</summary>
    public void OnSpawned() => remaining = Time;

    public void OnDespawned()
    {
    }

    protected override void Update()
    {
        remaining -= Vorn.Engine.Time.DeltaTime;
        if (remaining <= 0f)
        {
            remaining = float.PositiveInfinity;
            BulletRack.Remove(SceneObject);
        }
    }
}
