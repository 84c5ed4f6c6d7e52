using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Street lamps at night: where the light is per vertex, a lit lamp lays its pool of light on the road.</summary>
public sealed class StreetLampTests : GameplayFixture
{
    [Theory]
    [InlineData(QualityPreset.Low, true, true)]
    [InlineData(QualityPreset.Medium, true, true)]
    [InlineData(QualityPreset.High, true, false)]   // per-pixel light makes the pool itself
    [InlineData(QualityPreset.Low, false, false)]   // a blacked-out lamp lights nothing
    public void LampPool_ShowsWhileTheLampIsLit_OnlyWithLightPerVertex(QualityPreset preset, bool lit, bool shown)
    {
        var o = Vorn.Game.Content.Player.BlastProps.Create(Loop, "lamp", "Prop", 0);
        var lamp = StreetLamp.Fit(o, lightsOn: true, StreetLamp.PoolMesh(), StreetLamp.PoolMaterial());
        Loop.Graphics.Preset = QualityPreset.High;
        Frames(1);
        Assert.False(lamp.Pool!.Enabled);

        Loop.Graphics.Preset = preset;
        lamp.SetLit(lit);
        Frames(1);
        Assert.Equal(shown, lamp.Pool.Enabled);
        Assert.Equal(lit, lamp.Light!.Enabled);

        // Under the lamp's head, just over every street surface, casting no shadow.
        var at = lamp.Pool.Transform.Position;
        Assert.InRange(at.Y, 0.05f, 0.12f);
        Assert.False(lamp.Pool.CastShadows);

        // Back on High it goes; lit again on Low it comes back.
        Loop.Graphics.Preset = QualityPreset.High;
        Frames(1);
        Assert.False(lamp.Pool.Enabled);
        Loop.Graphics.Preset = QualityPreset.Low;
        lamp.SetLit(true);
        Frames(1);
        Assert.True(lamp.Pool.Enabled);
    }

    [Fact]
    public void LampPool_FacesUp_BrightestInTheMiddle_AndFadesToNothingAtItsRim()
    {
        var mesh = StreetLamp.PoolMesh();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[(3 * t) + 1]];
            var c = mesh.Positions[mesh.Indices[(3 * t) + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "triangle " + t + " faces down (it would be culled)");
        }

        float Alpha(int i) => mesh.Colors[i].A;
        int rim = Array.FindIndex(mesh.Positions, p => MathF.Abs(p.Length() - StreetLamp.PoolRadius) < 1e-3f);
        Assert.True(rim > 0);
        Assert.Equal(0f, Alpha(rim), 3);
        Assert.Equal(1f, Alpha(0), 3);
        Assert.True(StreetLamp.PoolMaterial().Color.A < 1f, "drawn see-through, over what lies under it");
    }
}
