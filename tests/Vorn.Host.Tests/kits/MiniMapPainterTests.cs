/*
 * Draws the radar, its ground plan and the objective marker in a real raylib window, then reads
 * single pixels back to see that each thing lands where the map or camera geometry puts it. Each
 * test opens its own host and loop, adds the painter, builds a small scene by hand and runs a few
 * frames before it takes the image. It then keeps objects moving and requires that whole frames
 * allocate no managed memory. Sample positions are worked out for a 640 x 360 window and used as
 * image pixels without scaling. The loop is reset before the host shuts down, also after a
 * failure.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Host.Kits;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.Kits;

[Collection(NativeWindow.Name)]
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
            new SceneObject(loop, "Robot") { Tag = "Player" };
            var enemy = new SceneObject(loop, "Enemy");
            enemy.Transform.Position = new Vector3(0, 0, -20);   // straight ahead: above the centre
            var item = enemy.AddComponent<MiniMapItem>();
            item.Color = new Color(1f, 0f, 0f);
            item.Size = 24f;
            var map = new SceneObject(loop, "MiniMap").AddComponent<MiniMap>();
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
                // Items are placed within a smaller radius than the disc: 47.5 - 8 - 1.5 = 38 px.
                // The enemy is 20 m away with a range of 40 m, so it sits half of that, 19 px,
                // above the centre, at y = 38 after truncation.
                var marker = GetImageColor(img, (int)cx, (int)(cy - (0.5f * (47.5f - 8f - 1.5f))));
                Assert.True(marker.R > 180 && marker.G < 90, "the marker read " + marker);
                // The disc ends near x = 105, so this point lies well clear of it and shows that
                // the painter leaves the rest of the window dark.
                var outside = GetImageColor(img, 400, 300);
                Assert.True(outside.R < 40 && outside.G < 40 && outside.B < 40, "outside the radar read " + outside);
            }
            finally
            {
                UnloadImage(img);
            }

            // Warm-up frames: work done once, such as compiling methods or growing buffers, would
            // otherwise be counted as garbage in the measurement below.
            for (int i = 0; i < 30; i++)
            {
                enemy.Transform.Position += new Vector3(0.1f, 0, 0);
                loop.RunFrame(1f / 60f);
            }

            // This counter only grows and is not lowered by a collection, so a difference of zero
            // means that this thread allocated nothing at all in the 60 frames, engine work
            // included. The enemy moves on every frame so that an unchanged picture cannot hide an
            // allocation; after all 90 moves it is 9 m to the side and still within range.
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

    /// <summary>
    /// The ground plan under the disc: a street running north-south through the player and a block
    /// to its east, with north up. The street reads light above the centre, the block dark to the
    /// right; moving the player along does not allocate.
    /// </summary>
    [WindowFact]
    public void MiniMapPainter_DrawsTheGroundPlanUnderTheDisc_TurnedWithTheMap_WithoutGarbagePerFrame()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("plan test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        try
        {
            var painter = new MiniMapPainter();
            host!.AddPainter(painter);
            var player = new SceneObject(loop, "Robot") { Tag = "Player" };
            var layer = new MiniMapLayer();
            layer.SetExtent(new Vector2(-100), new Vector2(100));
            layer.AddStrip(MiniMapAreaKind.Street, new Vector2(0, -100), new Vector2(0, 100), 6f);
            layer.AddBox(MiniMapAreaKind.Block, new Vector2(10, -10), new Vector2(30, 10));
            layer.AddBox(MiniMapAreaKind.Block, new Vector2(10, -80), new Vector2(30, -60));   // far north, out of the first view
            var map = new SceneObject(loop, "MiniMap").AddComponent<MiniMap>();
            map.Range = 40f;
            map.Corner = MiniMapCorner.TopLeft;
            map.Layer = layer;
            // North has to stay up for the first samples, which assume that -Z is up and +X is
            // right.
            map.RotateWithPlayer = false;
            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            var img = LoadImageFromScreen();
            try
            {
                float cx = 57.5f;
                float cy = 57.5f;
                // The plan spreads the range over the whole disc radius, unlike the item markers
                // with their inset: 47.5 / 40 = 1.1875 px per metre. The street sample 25 m north
                // falls at y = 27, and the block sample 15 m east at x = 75, inside the block's
                // span of 10 to 30 m.
                float perMetre = 47.5f / 40f;
                var street = GetImageColor(img, (int)cx, (int)(cy - (25f * perMetre)));
                var block = GetImageColor(img, (int)(cx + (15f * perMetre)), (int)cy + 3);
                Assert.True(street.R > 110 && street.G > 110 && street.B > 110, "the street read " + street);
                Assert.True(block.R < 60 && block.G < 60 && block.B < 70, "the block read " + block);
                // The absolute limits alone would let the two shades come close, so a clear gap
                // between street and block is required as well.
                Assert.True(street.R > block.R + 60, "street " + street + " against block " + block);
            }
            finally
            {
                UnloadImage(img);
            }

            // Turned a quarter (facing east, up is east): the block is now above the centre.
            map.RotateWithPlayer = true;
            // With this off, the turn given to the player on the next line is what must turn the
            // map. A rotation of -90 degrees about Y takes the forward direction from -Z to +X,
            // which is east.
            map.TurnWithView = false;
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            loop.RunFrame(1f / 60f);
            img = LoadImageFromScreen();
            try
            {
                // The same 15 m as before, now measured upwards: 17.8 px above the centre, at y =
                // 39.
                var ahead = GetImageColor(img, 57, (int)(57.5f - (15f * 47.5f / 40f)));
                Assert.True(ahead.R < 60 && ahead.G < 60, "ahead (the block) read " + ahead);
            }
            finally
            {
                UnloadImage(img);
            }

            // Warm-up again, this time with the player moving on both axes, so the plan shifts
            // under the disc before anything is measured.
            for (int i = 0; i < 30; i++)
            {
                player.Transform.Position += new Vector3(0.1f, 0, 0.05f);
                loop.RunFrame(1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                player.Transform.Position += new Vector3(0.1f, 0, 0.05f);
                loop.RunFrame(1f / 60f);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            // Far along the street (the plan round the player is drawn again there): north up, the
            // street runs through the centre and the far block is beside it; nothing allocated.
            map.RotateWithPlayer = false;
            // The counter is read again because loading the image and the checks in between may
            // allocate. The jump itself is inside the measured span, so redrawing the plan for the
            // new place must not allocate either.
            before = GC.GetAllocatedBytesForCurrentThread();
            // At z = -70 the player is level with the middle of the far block, which runs from -80
            // to -60. The street sample 25 m further north is at -95, still inside the layer's
            // extent of -100.
            player.Transform.Position = new Vector3(0f, 0f, -70f);
            loop.RunFrame(1f / 60f);
            loop.RunFrame(1f / 60f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            img = LoadImageFromScreen();
            try
            {
                float perMetre = 47.5f / 40f;
                var street = GetImageColor(img, 57, (int)(57.5f - (25f * perMetre)));
                var beside = GetImageColor(img, (int)(57.5f + (15f * perMetre)), 57);
                Assert.True(street.R > 110 && street.G > 110, "the street far north read " + street);
                Assert.True(beside.G < 40 && beside.R < 40, "the far block beside the street read " + beside);
            }
            finally
            {
                UnloadImage(img);
            }
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }

    /// <summary>The objective marker over the view: its badge where the point is drawn, and its distance label, without garbage per frame.</summary>
    [WindowFact]
    public void ScreenMarkerPainter_DrawsTheMarkerWhereThePointIs_WithoutGarbagePerFrame()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("marker test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        try
        {
            host!.AddPainter(new ScreenMarkerPainter());
            var cam = new SceneObject(loop, "Camera");
            var camera = cam.AddComponent<Vorn.Engine.Render.Camera>();
            var beacon = new SceneObject(loop, "Beacon");
            beacon.Transform.Position = new Vector3(0, 0, -20);
            var marker = new SceneObject(loop, "Marker").AddComponent<ScreenMarker>();
            marker.Target = beacon.Transform;
            marker.Color = new Color(1f, 0f, 1f);
            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            Assert.True(marker.OnScreen);
            var img = LoadImageFromScreen();
            try
            {
                // The ring round the badge, in the marker's colour: the badge stands on its stem above the point.
                var p = marker.ScreenPosition;
                // The offsets follow the painter's proportions, measured from the projected point.
                // With a size of 20 px the stem is read 6 px above the point, and the ring 23 px
                // above it and 13.6 px to the right.
                float size = marker.Size * marker.ScreenScale;
                float r = size * 0.68f;
                var ring = GetImageColor(img, (int)(p.X + r), (int)(p.Y - (size * 1.15f)));
                var stem = GetImageColor(img, (int)p.X, (int)(p.Y - (size * 0.3f)));
                Assert.True(stem.R > 180 && stem.B > 180 && stem.G < 80, "the stem read " + stem);
                Assert.True(ring.R > 180 && ring.B > 180 && ring.G < 80, "the ring read " + ring);
            }
            finally
            {
                UnloadImage(img);
            }

            // Walked off the screen to the right: held at the edge with its arrow, and on moving
            // (the label changing) it draws without garbage.
            for (int i = 0; i < 120; i++)
            {
                // After 120 steps the beacon is at x = 48, z = -44, roughly 47 degrees off the
                // starting view direction.
                beacon.Transform.Position += new Vector3(0.4f, 0, -0.2f);
                loop.RunFrame(1f / 60f);
            }

            // Checked before measuring, so that the frames counted below start with the marker
            // held at the edge.
            Assert.True(marker.AtEdge, "the beacon walked off the screen");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                // Over these 60 frames the beacon's distance from the origin grows from about 65 m
                // to 91 m, so the label has to change again and again while nothing may be
                // allocated.
                beacon.Transform.Position += new Vector3(0.4f, 0, -0.2f);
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
