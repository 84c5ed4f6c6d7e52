using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>What the player does, turned into answers for the tutorial's messages.</summary>
public sealed class TutorialDrills : Component
{
    public GameTutorial? Tutorial;

    /// <summary>The action that answers each message, in order ("move", "sprint", "jump", "crouch", "aim", "fire").</summary>
    public string[] Answers = [];

    protected override void Update()
    {
        // Nothing counts while the game is paused or over: answering would set time running again.
        var t = Tutorial;
        if (t == null || Time.TimeScale <= 0f || !t.nextMsg || t.x < 1 || t.x > Answers.Length)
        {
            return;
        }

        if (Done(Answers[t.x - 1]))
        {
            t.ShowInstruction(t.x);
        }
    }

    private static bool Done(string answer)
    {
        bool moving = MathF.Abs(InputKit.GetAxis(InputKit.MoveX)) + MathF.Abs(InputKit.GetAxis(InputKit.MoveY)) > 0.5f;
        return answer switch
        {
            "move" => moving,
            "sprint" => moving && InputKit.GetButton(InputKit.Sprint),
            "jump" => InputKit.GetButtonDown(InputKit.Jump),
            "crouch" => InputKit.GetButtonDown(GameControls.Crouch),
            "aim" => aimNshoot.Aiming,
            "fire" => aimNshoot.Aiming && InputKit.GetButtonDown(InputKit.Fire),
            _ => true,
        };
    }
}
