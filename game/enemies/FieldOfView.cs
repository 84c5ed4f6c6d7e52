using System.Collections;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Enemies;

/// <summary>
/// The enemy's eyes: once a second it looks for colliders of the target layers inside a view
/// cone (a sphere of <see cref="viewRadius"/> cut to directions less than half of
/// <see cref="viewAngle"/> away from forward) and keeps one target and its aiming point.
/// </summary>
public sealed class FieldOfView : Component
{
    public bool GiveSingleTarget = true;
    public float viewRadius;
    public float viewAngle;
    public int targetMask;
    public int obstacleMask;
    public List<Transform> visibleTargets = new();
    public Transform? Target;
    public Transform? LookAt;
    public WaitForSeconds? Sec;

    private const int MaxCandidates = 64;
    private readonly Collider[] candidates = new Collider[MaxCandidates];

    /// <summary>Number of searches run so far (diagnostics and tests).</summary>
    internal int SearchCount { get; private set; }

    // Sequence records the view may hold at once: its loop, and a stopped one not yet swept away
    // when the view is switched off and on within a frame.
    private const int SequencesHeld = 2;

    protected override void Awake()
    {
        Sec = new WaitForSeconds(1f);
        searchLoop = new SearchLoop(this);
        Loop.Scheduler.Reserve(0, SequencesHeld);
    }

    protected override void OnDestroy() => Loop.Scheduler.Unreserve(0, SequencesHeld);

    protected override void OnEnable()
    {
        // The loop stopped with the others when the view was last switched off, so its object is free again.
        searchLoop ??= new SearchLoop(this);
        searchLoop.Rearm();
        StartSequence(searchLoop);
    }

    protected override void OnDisable() => StopAllCoroutines();

    /// <summary>The search loop: wait a second, search once, repeat.</summary>
    public IEnumerator FindTargetsWithDelay()
    {
        while (true)
        {
            yield return Sec;
            if (GiveSingleTarget)
            {
                FindVisibleTarget();
            }
            else
            {
                FindVisibleTargets();
            }
        }
    }

    private SearchLoop? searchLoop;

    private void SearchOnce()
    {
        if (GiveSingleTarget)
        {
            FindVisibleTarget();
        }
        else
        {
            FindVisibleTargets();
        }
    }

    /// <summary>The search loop as one reusable object (views are switched off and on at every attack).</summary>
    private sealed class SearchLoop : IEnumerator
    {
        private readonly FieldOfView owner;
        private bool begun;

        public SearchLoop(FieldOfView owner) => this.owner = owner;

        public object? Current => owner.Sec;

        public void Rearm() => begun = false;

        public bool MoveNext()
        {
            if (begun)
            {
                owner.SearchOnce();
            }

            begun = true;
            return true;
        }

        public void Reset() => begun = false;
    }

    /// <summary>One search in single mode: the last collider inside the cone wins; walls do not hide it.</summary>
    public void FindVisibleTarget()
    {
        SearchCount++;
        Target = null;
        int n = Physics.OverlapSphere(Transform.Position, viewRadius, candidates, targetMask, QueryTriggers.Collide);
        for (int i = 0; i < n; i++)
        {
            var t = candidates[i].Transform;
            if (InsideCone(t.Position))
            {
                Target = t;
            }
        }

        if (Target != null)
        {
            var children = Target.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].SceneObject.Tag == "LookAt")
                {
                    LookAt = children[i];
                }
            }
        }

        Array.Clear(candidates, 0, n);
    }

    /// <summary>One search in list mode: every target inside the cone with a clear line of sight.</summary>
    public void FindVisibleTargets()
    {
        SearchCount++;
        visibleTargets.Clear();
        int n = Physics.OverlapSphere(Transform.Position, viewRadius, candidates, targetMask, QueryTriggers.Collide);
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var t = candidates[i].Transform;
            if (!InsideCone(t.Position))
            {
                continue;
            }

            var delta = t.Position - origin;
            float distance = delta.Length();
            var dir = distance > 1e-6f ? delta / distance : Transform.Forward;
            if (!Physics.Raycast(origin, dir, distance, obstacleMask))
            {
                visibleTargets.Add(t);
            }
        }

        Array.Clear(candidates, 0, n);
    }

    /// <summary>The horizontal unit vector for a heading in degrees (0 is the +Z axis, as sin/cos).</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal)
        {
            angleInDegrees += Transform.EulerAngles.Y;
        }

        float a = angleInDegrees * 0.01745329f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    private double allRoundUntil = double.NegativeInfinity;

    /// <summary>
    /// Startled (shot at by something it has not seen): for the given game seconds the searches see
    /// all round, so the next one finds whoever is shooting, wherever it stands.
    /// </summary>
    public void LookAllRound(float seconds) => allRoundUntil = Loop.Time.GameTime + seconds;

    /// <summary>Whether the searches see all round now (startled).</summary>
    public bool LookingAllRound => Loop.Time.GameTime < allRoundUntil;

    /// <summary>Whether the point lies strictly within half the view angle of forward (height counts); all round while startled.</summary>
    internal bool InsideCone(Vector3 point)
    {
        if (LookingAllRound)
        {
            return true;
        }

        var d = point - Transform.Position;
        if (d.LengthSquared() < 1e-12f)
        {
            return viewAngle > 0f; // standing on the eye: angle 0
        }

        d = Vector3.Normalize(d);
        float cos = Math.Clamp(Vector3.Dot(Transform.Forward, d), -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        // A hair of tolerance so a point placed exactly on the cone's edge counts as outside despite rounding.
        return angle + 1e-3f < viewAngle * 0.5f;
    }
}
