using Vorn.Engine;
using Vorn.Engine.Fx;

namespace Vorn.Game.Player;

/// <summary>The robot's landing shock wave: one destruction blast each time it touches down.</summary>
public sealed class NovaEffect : Component
{
    public TPCharacter? _character;

    /// <summary>Played with each blast.</summary>
    public ParticleEffect? NovaBlast;

    /// <summary>Layers that the blast affects.</summary>
    public int layerMask;

    /// <summary>Radius of the blast, and its impulse factor.</summary>
    public float blastRadius = 30f;

    /// <summary>Set once the blast for the current ground contact has gone off.</summary>
    public bool canBlast;

    protected override void Start() => _character = GetComponent<TPCharacter>();

    protected override void Update()
    {
        if (_character == null)
        {
            return;
        }

        if (_character.m_IsGrounded)
        {
            if (!canBlast)
            {
                NovaBlast?.Play();
                Helper.DestructionBlast(Transform.Position, blastRadius, layerMask);
                canBlast = true;
            }
        }
        else
        {
            canBlast = false;
        }
    }
}
