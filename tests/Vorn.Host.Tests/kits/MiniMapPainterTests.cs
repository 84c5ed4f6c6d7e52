using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Host.Kits;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.Kits;

public sealed class MiniMapPainterTests
{
    [WindowFact]
    public void MiniMapPainter_DrawsRadarWithItemInItsCorner_WithoutGarbagePerFrame()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("radar test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        try
        {
            var painter = new MiniMapPainter();
            painter.Load(host!);
            host!.AddPainter(painter);
            new SceneObject("Robot") { Tag = "Player" };
            var enemy = new SceneObject("Enemy");
            enemy.Transform.Position = new Vector3(0, 0, -20);   // straight ahead: above the centre
            var item = enemy.AddComponent<MiniMapItem>();
            item.Color = new Color(1f, 0f, 0f);
            item.Size = 24f;
            var map = new SceneObject("MiniMap").AddComponent<MiniMap>();
            map.Range = 40f;
            map.Corner = MiniMapCorner.TopLeft;
            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            // At half the reference height: the disc is 95 px across with its centre 10 + 47.5 px in.
            var img = LoadImageFromScreen();
            try
            {
                float cx = 57.5f;
                float cy = 57.5f;
                var centre = GetImageColor(img, (int)cx, (int)cy + 12);
                Assert.True(centre.B > centre.R && centre.A > 200, "the disc read " + centre);
                var marker = GetImageColor(img, (int)cx, (int)(cy - (0.5f * (47.5f - 8f - 1.5f))));
                Assert.True(marker.R > 180 && marker.G < 90, "the marker read " + marker);
                var outside = GetImageColor(img, 400, 300);
                Assert.True(outside.R < 40 && outside.G < 40 && outside.B < 40, "outside the radar read " + outside);
            }
            finally
            {
                UnloadImage(img);
            }

            for (int i = 0; i < 30; i++)
            {
                enemy.Transform.Position += new Vector3(0.1f, 0, 0);
                loop.RunFrame(1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                enemy.Transform.Position += new Vector3(0.1f, 0, 0);
                loop.RunFrame(1f / 60f);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }
}
