using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Player;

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

    /// <summary>How high up its box a tipped car's mass sits (a share of the height: engine and floor low, roof light).</summary>
    public const float CarMassHeight = 0.4f;

    /// <summary>The centre of mass of a body filling its fitted box, <paramref name="height"/> of the way up it.</summary>
    public static Vector3 MassCentre(BoxCollider box, float height) =>
        box.Center + new Vector3(0f, (height - 0.5f) * box.Size.Y, 0f);

    /// <summary>A car's or truck's weight: at its floor on its wheels, inside it once it lies tipped.</summary>
    public static TippedWeight StaysDown(SceneObject vehicle, BoxCollider box)
    {
        var weight = vehicle.AddComponent<TippedWeight>();
        weight.Upright = Vector3.Zero;
        weight.Tipped = MassCentre(box, CarMassHeight);
        return weight;
    }

    /// <summary>A loose prop standing at its origin; an unknown or fixed model is built static as <see cref="Props.Create"/> does.</summary>
    public static SceneObject Create(GameLoop loop, string model, string name, int variant = 0)
    {
        var o = Props.Create(loop, model, name, variant);
        if (!IsLoose(model))
        {
            return o;
        }

        o.Layer = GameLayers.Blast;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = MassOf(model);
        body.Drag = 0.05f;
        body.AngularDrag = 0.3f;

        // The mass sits inside the body, not at the foot it stands on: knocked over or thrown, a
        // crate or a barrel lies where it fell, and a car left on its side or its roof stays there
        // (see TippedWeight), instead of rocking back upright.
        if (o.GetComponent<Collider>() is BoxCollider shape)
        {
            if (model == "car")
            {
                StaysDown(o, shape);
            }
            else
            {
                body.CenterOfMass = shape.Center;
            }
        }

        // Enemies walk round a parked car rather than through it.
        if (model == "car")
        {
            o.AddComponent<NavObstacle>();
        }

        return o;
    }
}
