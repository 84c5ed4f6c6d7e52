using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Enemies;

/// <summary>
/// A melee hit box (a trigger on a fist, foot or weapon). Armed by its attack state's hook, it
/// acts on its first contact with a foe and disarms itself.
/// </summary>
public sealed class AIHitBoxDamage : Component, ITriggerHandler
{
    /// <summary>The body part or weapon a hit box sits on.</summary>
    public enum ColliderType
    {
        RightHand = 0,
        LeftHand = 1,
        RightKick = 2,
        LeftKick = 3,
        Sword = 4,
        Base = 5,
    }

    public bool Attack;
    public bool IsSpecial;
    public ColliderType Type;
    public SceneEvent TriggerEnter = new();
    public float DamageAmount;
    public int LayerNumber;
    public BaseBehaviour? Control;

    /// <summary>Contacts that counted (diagnostics and tests).</summary>
    internal int Hits { get; private set; }

    // The receivers of the blow are found when enemies are made, not at the first blow of a fight.
    static AIHitBoxDamage() => Messages.Prepare<int>(DamageMessage);

    /// <summary>The message a struck object gets, with the damage (an int).</summary>
    public const string DamageMessage = "ApplyDamage";

    protected override void Awake() => Control = GetComponentInParent<BaseBehaviour>();

    public void OnTriggerEnter(Collider other)
    {
        if (!LayerMask.Contains(LayerNumber, other.SceneObject.Layer))
        {
            return;
        }

        if (!Attack)
        {
            return;
        }

        Attack = false;
        Hits++;
        if (IsSpecial)
        {
            TriggerEnter.Invoke();
            return;
        }

        // A normal hit hurts what it touched: whole points through the damage message.
        if (Control != null)
        {
            Player.PlayerHealthManager.Blame(Control.BlowName, Control.Transform.Position);
        }

        other.SceneObject.SendMessage(DamageMessage, (int)DamageAmount);
        Player.PlayerHealthManager.Unblame();
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
