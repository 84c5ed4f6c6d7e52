using System.Collections;
using Vorn.Engine;

namespace Vorn.Game.Enemies;

/// <summary>
/// A target that slides back and forth along its own forward axis: it waits <see cref="delay"/>
/// seconds, moves for <see cref="duration"/> seconds at <see cref="speed"/>, turns round and repeats.
/// </summary>
public sealed class MoveTargetDemo : Component
{
    public Transform? xform;
    public bool moveForward = true;
    public float speed = 20f;
    public float duration = 0.6f;
    public float delay = 3f;

    private WaitForSeconds? pause;

    protected override void Start()
    {
        xform = Transform;
        StartCoroutine(MoveTarget());
    }

    /// <summary>
    /// The pause-and-move cycles, one after the other for as long as the target lives (one running
    /// sequence that goes round, so the cycles build nothing new).
    /// </summary>
    public IEnumerator MoveTarget()
    {
        pause ??= new WaitForSeconds(delay);
        while (true)
        {
            pause.Seconds = delay;
            yield return pause;
            float started = Time.CurrentTime;
            while (Time.CurrentTime - started < duration)
            {
                var t = xform ?? Transform;
                var dir = moveForward ? t.Forward : -t.Forward;
                t.Position += dir * (Time.DeltaTime * speed);
                yield return null;
            }

            moveForward = !moveForward;
        }
    }
}
