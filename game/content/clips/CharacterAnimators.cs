using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Game.Content.Clips;

/// <summary>Puts the right animator on a character model built by the model kit.</summary>
public static class CharacterAnimators
{
    /// <summary>
    /// Adds an animator with the controller for a kind of model: "Robot", "Elephant", "Morph",
    /// "Person", "Soldier", "Brute" or "Boss". Unknown kinds get none (logged).
    /// </summary>
    public static Animator? Attach(SceneObject model, string kind)
    {
        var controller = CreateController(kind);
        if (controller == null)
        {
            Log.Warning("No animation set for models of kind " + kind);
            return null;
        }

        var a = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        a.Controller = controller;

        return a;
    }

    public static AnimatorController? CreateController(string kind) => kind switch
    {
        "Robot" => RobotAnimation.CreateController(),
        "Elephant" => ElephantAnimation.CreateController(),
        "Morph" => MorphAnimation.CreateController(),
        "Person" => PersonAnimation.CreateController(),
        "Soldier" => EnemyAnimation.CreateController(EnemyStyle.Soldier),
        "Brute" => EnemyAnimation.CreateController(EnemyStyle.Brute),
        "Boss" => EnemyAnimation.CreateController(EnemyStyle.Boss),
        _ => null,
    };
}
