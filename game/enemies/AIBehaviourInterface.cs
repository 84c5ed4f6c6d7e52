namespace Vorn.Game.Enemies;

#pragma warning disable CA1715 // the contract keeps its scene-data name

/// <summary>The enemy contract; T is the type of a damage amount.</summary>
public interface AIBehaviourInterface<T>
{
    void Idle();

    void Rampage();

    void Patrol();

    void Chase();

    void Attack();

    void Dead();

    void ApplyDamage(T DamageAmount);
}
