/*
 * Keeps a list of animators and calls Evaluate on the active ones, choosing them by update mode
 * and handing each the matching time step. An animator stores its own slot in the list, so
 * registering and unregistering need no search. Unregistering only empties the slot; Compact
 * closes the holes later if Step is walking the list at that moment.
 */
namespace Vorn.Engine.Animation;

/// <summary>
/// Steps every enabled animator: normal ones after the per-frame calls in game time, physics ones
/// in each physics step, unscaled ones after the per-frame calls in real time.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> animators = new();
    private int removed;
    private bool iterating;

    /// <summary>
    /// Emptied slots stay in the list until Compact runs, so they are subtracted.
    /// </summary>
    public int Count => animators.Count - removed;

    internal void Register(Animator a)
    {
        int slot = a.SystemSlot;
        // The stored slot counts only if the list really holds this animator there, so a repeated
        // call adds nothing.
        if (slot >= 0 && slot < animators.Count && animators[slot] == a)
        {
            return;
        }

        a.SystemSlot = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int slot = a.SystemSlot;
        if (slot < 0 || slot >= animators.Count || animators[slot] != a)
        {
            return;
        }

        animators[slot] = null;
        a.SystemSlot = -1;
        removed++;
        if (!iterating)
        {
            Compact();
        }
    }

    public override void AfterUpdate()
    {
        float dt = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        Step(AnimatorUpdateMode.Normal, dt, AnimatorUpdateMode.UnscaledTime, unscaled);
    }

    public override void FixedStep(float dt) => Step(AnimatorUpdateMode.AnimatePhysics, dt, AnimatorUpdateMode.AnimatePhysics, dt);

    public override void SceneUnloaded() => Compact();

    private void Step(AnimatorUpdateMode modeA, float dtA, AnimatorUpdateMode modeB, float dtB)
    {
        iterating = true;
        try
        {
            // Animators enabled during the pass wait for the next one.
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    if (a.UpdateMode == modeA)
                    {
                        a.Evaluate(dtA);
                    }
                    else if (a.UpdateMode == modeB)
                    {
                        a.Evaluate(dtB);
                    }
                }
                catch (Exception ex) when (!Loop.RethrowExceptions)
                {
                    // A failing animator is reported and the pass goes on with the next one.
                    Loop.ReportException(ex, a);
                }
            }
        }
        finally
        {
            // Cleared even when an exception leaves the loop, or later removals would go on
            // waiting for a pass to end.
            iterating = false;
        }

        if (removed > 0)
        {
            Compact();
        }
    }

    /// <summary>
    /// Closes the holes in place and keeps the order: [A, null, C] becomes [A, C], and C's slot
    /// changes from 2 to 1.
    /// </summary>
    private void Compact()
    {
        if (removed == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a != null)
            {
                a.SystemSlot = w;
                animators[w++] = a;
            }
        }

        animators.RemoveRange(w, animators.Count - w);
        removed = 0;
    }
}
