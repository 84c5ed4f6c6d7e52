/*
 * Checks that an enemy's overhead bar fades out when something solid blocks the camera's view of
 * it and comes back when the view clears, by moving one wall and reading the alpha of the bar's
 * CanvasGroup.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Tests.Enemies;

public sealed class HealthBarTests : EnemyFixture
{
    [Fact]
    public void OverheadBar_IsHidden_WhileAWallStandsBetweenTheCameraAndTheEnemy()
    {
        var cam = new SceneObject(Loop, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 2f, 10f);
        cam.AddComponent<Camera>();
        var brute = EnemyPrefabs.Create(Loop, EnemyKind.Brute, Vector3.Zero, 0f, new[] { Vector3.Zero });
        Frames(3);
        var bar = brute.FG!.Transform.Parent!.Parent!.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, bar.Alpha);

        var wall = new SceneObject(Loop, "Wall") { Layer = GameLayers.Ground };
        wall.Transform.Position = new Vector3(0, 2f, 5f);
        // The wall spans y = -1 to 5, right across the line from the camera at height 2.
        wall.AddComponent<BoxCollider>().Size = new Vector3(8f, 6f, 0.5f);
        Frames(3);
        Assert.Equal(0f, bar.Alpha);

        // A low crate that hides only the legs leaves the bar over the head in view.
        wall.Transform.Position = new Vector3(0, -2.6f, 5f);
        // At a centre of -2.6 the 6 m wall reaches only 0.4 m above the ground.
        Frames(3);
        Assert.Equal(1f, bar.Alpha);
    }
}
