namespace Vorn.Engine;

/// <summary>
/// A subsystem the frame loop drives (physics, animation, audio, UI, particles, drawing lists).
/// Created once per loop on first use through <see cref="GameLoop.GetSystem{T}"/>; lower
/// <see cref="Order"/> runs first within a phase.
/// </summary>
public abstract class EngineSystem
{
    public GameLoop Loop { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After input was read, before the per-frame calls (UI events, input kit).</summary>
    public virtual void EarlyUpdate()
    {
    }

    /// <summary>After all per-frame calls (animation).</summary>
    public virtual void AfterUpdate()
    {
    }

    /// <summary>One physics step, after the per-step calls of the components.</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>
    /// After the frame's physics steps, before the delayed calls and late per-frame calls;
    /// alpha is the position between the last step and the next (drawn poses are blended here,
    /// so that cameras following them in their late calls see where they will be drawn).
    /// </summary>
    public virtual void AfterFixedSteps(float alpha)
    {
    }

    /// <summary>After the late per-frame calls.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Just before the host draws; alpha is the position between physics steps.</summary>
    public virtual void PreDraw(float alpha)
    {
    }

    /// <summary>A scene was unloaded (its objects are gone).</summary>
    public virtual void SceneUnloaded()
    {
    }
}
