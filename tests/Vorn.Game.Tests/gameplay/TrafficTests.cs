using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class TrafficTests : GameplayFixture
{
    private TrafficSpawner Load(int level)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        return SceneObject.FindFirstObjectOfType<TrafficSpawner>()!;
    }

    private int ObjectCount() => Loop.Scenes.AllObjects().Count();

    [Fact]
    public void Traffic_KeepsItsCapOverTenMinutes_WithASteadyObjectCount_AndNeverAppearsInView()
    {
        var spawner = Load(1);
        var render = Loop.GetSystem<RenderSystem>();
        var player = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.PlayerMain!;
        int cap = spawner.Cap;
        Assert.True(cap >= 6);
        var wasActive = new bool[cap];
        int spawns = 0, maxLive = 0;
        int countAfterOneMinute = -1;
        int frames = (int)(600f / Host.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            Loop.RunFrame(Host.FrameTime);
            int live = 0;
            for (int i = 0; i < cap; i++)
            {
                var car = spawner.Cars[i];
                bool on = car.IsLive;
                if (on)
                {
                    live++;
                }

                if (on && !wasActive[i])
                {
                    spawns++;
                    var p = car.Transform.Position;
                    Assert.False(render.InView(p + new Vector3(0, 1, 0), 2.5f), "a car appeared in view at frame " + f);
                    Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(player.Transform.Position.X, 0, player.Transform.Position.Z)) >= spawner.MinSpawnDistance - 1f);
                    for (int j = 0; j < cap; j++)
                    {
                        if (j != i && spawner.Cars[j].IsLive)
                        {
                            Assert.True(Vector3.Distance(spawner.Cars[j].Transform.Position, p) > 3f, "a car was put into another");
                        }
                    }
                }

                wasActive[i] = on;
            }

            Assert.Equal(live, spawner.LiveCount);
            Assert.InRange(live, 0, cap);
            maxLive = Math.Max(maxLive, live);
            if (f == (int)(60f / Host.FrameTime))
            {
                countAfterOneMinute = ObjectCount();
            }

            if (f % 3600 == 1800)
            {
                // Walk somewhere else now and then, so cars are left behind and recycled.
                player.Transform.Position = new Vector3(((f / 3600) % 2 == 0) ? 60f : 0f, 0.1f, (f / 3600 % 3 - 1) * 58f);
            }
        }

        Assert.Equal(cap, maxLive);
        Assert.True(spawns > cap * 3, "cars were recycled and put out again (" + spawns + " spawns)");
        Assert.Equal(countAfterOneMinute, ObjectCount());
    }
}
