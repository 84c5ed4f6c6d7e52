using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>
/// Turns the movement controls into a request relative to the main camera and hands it to the
/// character every physics step. A jump press is latched until the next physics step.
/// </summary>
public sealed class TPUserControl : Component
{
    public TPCharacter? m_Character;

    public Transform? m_Cam;

    /// <summary>The last movement request, in world space.</summary>
    public Vector3 m_Move;

    /// <summary>A jump request waiting for the next physics step.</summary>
    public bool m_Jump;

    protected override void Start()
    {
        var cam = SceneObject.FindWithTag("MainCamera");
        if (cam != null)
        {
            m_Cam = cam.Transform;
        }
        else
        {
            Log.Warning("Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.");
        }

        m_Character = GetComponent<TPCharacter>();
    }

    protected override void Update()
    {
        if (!m_Jump)
        {
            m_Jump = PlayerControls.Pressed(PlayerControls.Jump);
        }
    }

    protected override void FixedUpdate()
    {
        float turn = PlayerControls.Axis(PlayerControls.MoveX);
        float forward = PlayerControls.Axis(PlayerControls.MoveY);
        bool crouch = InputKit.GetButton(GameControls.Crouch);

        if (m_Cam != null && m_Character != null)
        {
            m_Move = (forward * m_Cam.Forward) + (turn * m_Cam.Right);
            if (m_Character.CanUseSprint)
            {
                m_Move *= PlayerControls.Held(PlayerControls.Sprint) ? 2f : 0.5f;
            }

            if (aimNshoot.Aiming)
            {
                m_Character.ResetAnimator();
                m_Character.StrafeMotion(turn, forward);
            }
            else
            {
                m_Character.Move(m_Move, crouch, m_Jump);
            }
        }

        m_Jump = false;
    }
}
