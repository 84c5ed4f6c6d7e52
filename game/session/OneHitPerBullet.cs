namespace Vorn.Game.Session;

/// <summary>
/// A robot bullet reaches what it hits twice in the same physics step or the next: its trigger enters
/// the target, and it sends its damage message. A target that counts hits rather than damage keeps
/// one of these and counts a hit only when the other path has not just counted the same bullet.
/// </summary>
public struct OneHitPerBullet
{
    private float lastTrigger;
    private float lastMessage;

    public OneHitPerBullet()
    {
        lastTrigger = -1f;
        lastMessage = -1f;
    }

    /// <summary>The bullet's trigger entered at <paramref name="step"/> (fixed time): whether it is a new hit.</summary>
    public bool ByTrigger(float step, float fixedDelta) => Take(ref lastTrigger, ref lastMessage, step, fixedDelta);

    /// <summary>The bullet's damage message came at <paramref name="step"/> (fixed time): whether it is a new hit.</summary>
    public bool ByMessage(float step, float fixedDelta) => Take(ref lastMessage, ref lastTrigger, step, fixedDelta);

    private static bool Take(ref float mine, ref float other, float step, float fixedDelta)
    {
        if (other >= 0f && step - other <= fixedDelta * 1.5f)
        {
            other = -1f;
            return false;
        }

        mine = step;
        return true;
    }
}
