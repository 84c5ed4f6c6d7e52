using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>
/// Turns the movement controls into a request relative to the main camera and hands it to the
/// character every physics step. A jump press is latched until the next physics step. Sprint and
/// crouch follow the player's choice of hold (while the control is held) or toggle (a press
/// switches; a toggled sprint ends when the robot stops moving).
/// </summary>
public sealed class TPUserControl : Component
{
    public TPCharacter? m_Character;

    public Transform? m_Cam;

    /// <summary>The last movement request, in world space.</summary>
    public Vector3 m_Move;

    /// <summary>A jump request waiting for the next physics step.</summary>
    public bool m_Jump;

    /// <summary>Sprint switched on by a press, in toggle mode.</summary>
    public bool SprintLatched;

    /// <summary>Crouch switched on by a press, in toggle mode.</summary>
    public bool CrouchLatched;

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

        var settings = Vorn.Game.Session.GameSettings.Current;
        if (!settings.SprintToggles)
        {
            SprintLatched = false;
        }
        else if (PlayerControls.Pressed(PlayerControls.Sprint))
        {
            SprintLatched = !SprintLatched;
        }

        if (!settings.CrouchToggles)
        {
            CrouchLatched = false;
        }
        else if (PlayerControls.Pressed(GameControls.Crouch))
        {
            CrouchLatched = !CrouchLatched;
        }
    }

    /// <summary>
    /// The ground directions "forward" and "right" mean: into the view and across it as the player
    /// sees it, level whatever the camera's pitch (a view looking down must not slow the walk).
    /// </summary>
    private void MoveBasis(out Vector3 ahead, out Vector3 side)
    {
        var cam = m_Cam!;
        ahead = cam.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f)
        {
            // Looking straight down: the top of the view is ahead.
            ahead = cam.Up;
            ahead.Y = 0f;
        }

        ahead = ahead.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(ahead);
        side = new Vector3(-ahead.Z, 0f, ahead.X);
    }

    protected override void FixedUpdate()
    {
        float turn = PlayerControls.Axis(PlayerControls.MoveX);
        float forward = PlayerControls.Axis(PlayerControls.MoveY);
        var settings = Vorn.Game.Session.GameSettings.Current;
        bool crouch = settings.CrouchToggles ? CrouchLatched : InputKit.GetButton(GameControls.Crouch);
        if (SprintLatched && MathF.Abs(turn) < 0.1f && MathF.Abs(forward) < 0.1f)
        {
            SprintLatched = false;
        }

        bool sprint = settings.SprintToggles ? SprintLatched : PlayerControls.Held(PlayerControls.Sprint);

        if (m_Cam != null && m_Character != null)
        {
            MoveBasis(out var ahead, out var side);
            m_Move = (forward * ahead) + (turn * side);
            if (m_Character.CanUseSprint)
            {
                m_Move *= sprint ? 2f : 0.5f;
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
