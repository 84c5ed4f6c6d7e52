using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;
using Vorn.Game.View;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// The view bots and "plays like a person" tests read the game through: it says what the HUD
/// shows, where the objective marker is drawn (or held at the screen's edge), which things the
/// screen shows and which a wall hides, and what lies under the crosshair.
/// </summary>
public sealed class PlayerViewTests : GameplayFixture
{
    [Fact]
    public void Hud_ReadsTheBriefingObjectiveAmmunitionAndHealth_AsShown()
    {
        var (c, view) = LevelOne();
        Assert.True(view.Hud.Briefing);
        Assert.Equal(c.description!.Value, view.Hud.BriefingText);
        Assert.NotEmpty(view.Hud.BriefingText);

        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        view.Refresh();
        Assert.False(view.Hud.Briefing);
        Assert.Equal("Finish the training drills", view.Hud.Objective);
        Assert.Equal(c.Game_Elements.InstructionText!.Value, view.Hud.Objective);
        var ammo = SceneObject.FindWithTag("Player")!.GetComponent<aimNshoot>()!._shoot.CurrentBullets;
        Assert.Equal(ammo, view.Hud.Ammo);
        Assert.Equal(1f, view.Hud.Health);
        Assert.Equal(0, view.Hud.BlowsTaken);

        // Two blows: the bar drops and the edges flash twice.
        PlayerHealthManager.Instance!.ReducePlayerHealth(30);
        Frames(1);
        PlayerHealthManager.Instance!.ReducePlayerHealth(15);
        Frames(1);
        view.Refresh();
        Assert.Equal(0.55f, view.Hud.Health, 3);
        Assert.Equal(45f, view.Hud.HealthLost, 2);
        Assert.Equal(2, view.Hud.BlowsTaken);
        Assert.Equal(LevelOutcome.Playing, view.Hud.Outcome);
    }

    [Fact]
    public void Marker_InFront_IsOnScreen_AndBehindTheCamera_IsHeldAtTheEdge()
    {
        var (_, view) = LevelOne();
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        GameManager.Instance.TaskComplete(); // the drills: the north road's beacon is next
        Frames(30);
        view.Refresh();

        // The robot starts facing the north road's beacon.
        Assert.True(view.Marker.Shown);
        Assert.Equal(new Vector3(0, 0, -38), view.Marker.Place);
        Assert.True(view.Marker.OnScreen, "marker drawn at " + view.Marker.Screen);
        Assert.False(view.Marker.Behind);
        Assert.Equal(Vector3.Distance(Flat(view.Self.Position), new Vector3(0, 0, -38)), view.Marker.Distance, 2);
        Assert.Equal(3f, view.Marker.Radius);

        // The mini-map's flag, turned back from the disc, stands on the beacon (46 m away, inside the radar's range).
        var flag = Assert.Single(view.Radar, r => r.Mark == RadarMark.Objective);
        Assert.False(flag.AtRim);
        Assert.True(Vector3.Distance(flag.Place, new Vector3(0, 0, -38)) < 0.5f, "flag read at " + flag.Place);

        // The camera turned round: the beacon is behind it, and its marker sits on the screen's border.
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        follow.Yaw += 180f;
        Frames(10);
        view.Refresh();
        Assert.True(view.Marker.Behind, "marker depth " + view.Marker.Screen.Z);
        Assert.True(view.Marker.AtEdge);
        var edge = view.Marker.EdgePoint;

        // The same values the HUD's marker is drawn with.
        var drawn = SceneObject.FindFirstObjectOfType<ScreenMarker>()!;
        Assert.Equal(drawn.ScreenPosition, edge);
        Assert.Equal(drawn.Distance, view.Marker.Distance);
        float border = MathF.Min(MathF.Min(edge.X, view.Camera.Width - edge.X), MathF.Min(edge.Y, view.Camera.Height - edge.Y));
        Assert.InRange(border, 0f, 80f);
    }

    [Fact]
    public void Sightings_AnEnemyBehindABuilding_IsNotSeen_AndInTheOpen_IsOnScreenUnderTheCrosshair()
    {
        var (c, view) = LevelOne();
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        var brute = BruteOut(c);
        var rig = c.PlayerMain!;

        // A building stands between the robot and the brute.
        var building = new Vector3(-79, 0, -41);
        Place(brute, building + new Vector3(0, 0, -14f));
        PlaceFacing(rig, building + new Vector3(0, 0, 14f), brute.Transform.Position);
        Frames(20);
        view.Refresh();
        var hidden = Single(view, SightingKind.Enemy);
        Assert.False(hidden.OnScreen, "seen through the building");
        Assert.False(hidden.Visible);
        Assert.False(hidden.ClearShot);

        // (The view hands its sightings out again on the next refresh: keep what is compared.)
        int hiddenId = hidden.Id;

        // In the open, ten metres ahead: on screen, in sight, and under the crosshair once aimed at.
        PlaceFacing(rig, brute.Transform.Position + new Vector3(10f, 0, 0), brute.Transform.Position);
        Frames(20);
        view.Refresh();
        var seen = Single(view, SightingKind.Enemy);
        Assert.Equal(hiddenId, seen.Id);
        Assert.True(seen.OnScreen);
        Assert.True(seen.Visible);
        Assert.True(seen.ClearShot);
        Assert.False(seen.Ranged);
        Assert.Equal(1f, seen.HealthShown);
        int seenId = seen.Id;

        var hands = new PlayerHands();
        Loop.AddInputFeeder(hands);
        hands.Click(1);
        Frames(3);
        hands.Goal = () => brute.Transform.Position + new Vector3(0, 1.6f, 0);
        for (int i = 0; i < 600 && hands.Error > 3f; i++)
        {
            Frames(1);
        }

        hands.Goal = null;
        Frames(3);
        view.Refresh();
        Assert.True(view.Hud.Aiming);
        Assert.True(view.Crosshair.Shown);
        Assert.True(view.Crosshair.Red);
        Assert.Equal(seenId, view.Crosshair.OnId);
        Assert.InRange(view.Crosshair.Distance, 8f, 13f); // from the camera, over the shoulder
    }

    private (Vorn_GameController Controller, PlayerView View) LevelOne()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var view = new PlayerView(Loop);
        view.Refresh();
        Assert.True(view.Playing);
        Assert.Equal(1, view.Level);
        return (c, view);
    }

    /// <summary>The brute comes with its objective (the ones before it reported done); it is held still.</summary>
    private BaseBehaviour BruteOut(Vorn_GameController c)
    {
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length && SceneObject.FindFirstObjectOfType<BaseBehaviour>() == null; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1f);
        brute.isStarted = false;
        brute.Agent!.Enabled = false;
        return brute;
    }

    private static void Place(BaseBehaviour brute, Vector3 at)
    {
        brute.Transform.Position = at;
        if (brute.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = at;
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Puts the robot at a point facing another, with the follow camera behind it.</summary>
    private static void PlaceFacing(SceneObject rig, Vector3 at, Vector3 towards)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        at += new Vector3(0, 0.1f, 0);
        var to = towards - at;
        float yaw = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;
    }

    private static Sighting Single(PlayerView view, SightingKind kind)
    {
        Sighting? found = null;
        foreach (var s in view.Sightings)
        {
            if (s.Kind == kind)
            {
                Assert.Null(found);
                found = s;
            }
        }

        Assert.NotNull(found);
        return found!;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
