using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Loose props that blasts throw: crates, barrels and parked cars as dynamic bodies on the blast
/// layer (the shared prop models with their fitted box). Buildings, trees, lamps and benches stay
/// static and are never thrown.
/// </summary>
public static class BlastProps
{
    /// <summary>The prop models that are loose bodies.</summary>
    public static readonly string[] Loose = ["crate", "barrel", "car"];

    public static bool IsLoose(string? model) => model != null && Array.IndexOf(Loose, model) >= 0;

    /// <summary>Mass in kilograms (a blast gives every mass the same change of speed; contacts feel the mass).</summary>
    public static float MassOf(string model) => model switch
    {
        "car" => 1200f,
        "barrel" => 60f,
        _ => 40f,
    };

    /// <summary>A loose prop standing at its origin; an unknown or fixed model is built static as <see cref="Props.Create"/> does.</summary>
    public static SceneObject Create(string model, string name, int variant = 0)
    {
        var o = Props.Create(model, name, variant);
        if (!IsLoose(model))
        {
            return o;
        }

        o.Layer = GameLayers.Blast;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = MassOf(model);
        body.Drag = 0.05f;
        body.AngularDrag = 0.3f;

        // The mass of a crate or a barrel sits in the middle of its fitted box, not at the foot it
        // stands on: knocked over, it lies where it fell instead of rocking back upright. (A parked
        // car keeps its weight low, at its wheels.)
        if (model != "car" && o.GetComponent<Collider>() is { } shape)
        {
            body.CenterOfMass = shape.Center;
        }

        return o;
    }
}
