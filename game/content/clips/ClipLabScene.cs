/*
 * Builds a still scene of lights, ground, three rows of models and a camera. Each model goes
 * through Hold, which places it, attaches the animator for its kind and adds a ClipShowcase pinned
 * to one step. The step numbers mean whatever ClipShowcase gives them for that kind, so reordering
 * steps there changes the poses shown here.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// Close-up rows of characters, each held in one clip (or cycling), for checking poses:
/// <c>--scene Clips</c>.
/// </summary>
public static class ClipLabScene
{
    [SceneDefinition("Clips", 29)]
    public static void Build(GameLoop loop)
    {
        new SceneObject(loop, "Lighting").AddComponent<SceneLighting>();
        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50f, 160f, 0f);
        sun.AddComponent<Light>().ShadowRange = 20f;
        ModelKit.GroundPlane(loop, 120f);

        // Front row: the robot through its clips.
        string[] robotSteps = { "idle", "walk", "run", "turn", "crouch", "jump", "aim", "shoot" };
        // Only the length of the name list is used; the index is the step held, so the names must
        // keep ClipShowcase's robot order. Subtracting 3.5 centres the eight models, from x = -5.6
        // to 5.6.
        for (int i = 0; i < robotSteps.Length; i++)
        {
            Hold(ModelKit.Robot(loop, i % 4), "Robot", i, new Vector3((i - 3.5f) * 1.6f, 0, 0), 2.5f);
        }

        // Back row: enemies and people.
        Hold(ModelKit.Brute(loop), "Brute", 2, new Vector3(-5.5f, 0, 3.5f), 3f);
        // Enemy steps index ClipShowcase's EnemySteps: 2, 3 and 4 are the three attacks, 6 the
        // special and 7 the dead state.
        Hold(ModelKit.Brute(loop), "Brute", 4, new Vector3(-3.5f, 0, 3.5f), 3f);
        Hold(ModelKit.Soldier(loop), "Soldier", 3, new Vector3(-1.5f, 0, 3.5f), 3f);
        Hold(ModelKit.Boss(loop), "Boss", 6, new Vector3(0.8f, 0, 3.5f), 3f);
        Hold(ModelKit.Boss(loop), "Boss", 7, new Vector3(3.2f, 0, 3.5f), 3f);
        Hold(ModelKit.Person(loop, 1), "Person", 1, new Vector3(5f, 0, 3.5f), 3f);
        Hold(ModelKit.Person(loop, 2), "Person", 2, new Vector3(6.2f, 0, 3.5f), 3f);

        Hold(ModelKit.Elephant(loop), "Elephant", 1, new Vector3(-4f, 0, 9f), 3f);
        // Elephant step 3 is the first of its two attacks, while step 1 above sets only forward
        // movement.
        Hold(ModelKit.Elephant(loop), "Elephant", 3, new Vector3(3f, 0, 9f), 0.5f);

        var cam = new SceneObject(loop, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 2.6f, -8f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 2f));
    }

    private static void Hold(SceneObject model, string kind, int step, Vector3 at, float offset)
    {
        model.Transform.Position = at;
        model.Transform.LocalEulerAngles = new Vector3(0, 15f, 0);
        // A kind without a controller leaves the model standing in place with no showcase, as
        // there is nothing to drive.
        if (CharacterAnimators.Attach(model, kind) == null)
        {
            return;
        }

        var show = model.AddComponent<ClipShowcase>();
        show.Kind = kind;
        show.HoldStep = step;
        show.Offset = offset;
    }
}
