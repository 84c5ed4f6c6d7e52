using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A gate of two leaves that slide apart once it is told to open (<see cref="Open"/>) and the
/// player can see it — its leaf reports coming into view, as the <c>ActiveDeactive</c> beside it
/// logs — or, unseen, after <see cref="UnseenDelay"/> seconds, so it never holds a level shut.
/// </summary>
public sealed class SlidingGate : Component
{
    /// <summary>The two leaves (kinematic bodies), each slid along its own local x by <see cref="Travel"/>.</summary>
    public Rigidbody[] Leaves = [];

    /// <summary>Metres each leaf slides.</summary>
    public float Travel = 4f;

    /// <summary>Seconds the slide takes.</summary>
    public float Seconds = 2.5f;

    /// <summary>Seconds an unseen gate waits before it opens anyway.</summary>
    public float UnseenDelay = 3f;

    private Vector3[] closed = [];
    private float waited;
    private float opened;
    private bool seen;

    /// <summary>Told to open: it slides as soon as it is in view.</summary>
    public bool Opening { get; private set; }

    /// <summary>How far open, 0 (shut) to 1.</summary>
    public float OpenAmount => opened;

    public void Open()
    {
        if (!Opening)
        {
            Opening = true;
            Log.Message("Gate " + SceneObject.Name + " opens.");
        }
    }

    public void OnBecameVisible() => seen = true;

    public void OnBecameInvisible() => seen = false;

    protected override void Start()
    {
        closed = new Vector3[Leaves.Length];
        for (int i = 0; i < Leaves.Length; i++)
        {
            closed[i] = Leaves[i].Transform.Position;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Opening || opened >= 1f)
        {
            return;
        }

        waited += Time.DeltaTime;
        if (!seen && waited < UnseenDelay)
        {
            return;
        }

        opened = MathF.Min(1f, opened + (Time.DeltaTime / MathF.Max(0.01f, Seconds)));
        float eased = opened * opened * (3f - (2f * opened));
        for (int i = 0; i < Leaves.Length; i++)
        {
            Leaves[i].MovePosition(closed[i] + (Leaves[i].Transform.Right * (Travel * eased)));
        }
    }
}
