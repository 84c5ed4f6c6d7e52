using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Menus;

/// <summary>Turns its object slowly about the vertical axis (display models on podiums).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 28f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
