using System.Numerics;
using Vorn.Host.Render;

namespace Vorn.Host.Tests.Render;

public sealed class SkyHorizonTests
{
    private static readonly float TanY = MathF.Tan(30f * MathF.PI / 180f);
    private static readonly Vector2 TanHalf = new(TanY * 16f / 9f, TanY);

    public static TheoryData<float, float, float> Poses => new()
    {
        // pitch (degrees, up is positive), roll (degrees), lowest horizon point expected (screen y from -1 to 1)
        { 0f, 0f, -0.01f },
        { -20f, 0f, (MathF.Tan(20f * MathF.PI / 180f) / TanY) - 0.01f },
        { 20f, 0f, (-MathF.Tan(20f * MathF.PI / 180f) / TanY) - 0.01f },
        { -45f, 0f, 1f },   // looking down steeply: only ground in view, no sky is drawn
        { 60f, 0f, -1f },   // looking up: the whole screen may be sky
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void SkyBand_StartsAtTheHorizon_OfTheCamerasPitch(float pitch, float roll, float expected)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        float bottom = WorldPainter.SkyHorizonBottom(Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(-Vector3.UnitZ, rot), TanHalf);
        Assert.Equal(expected, bottom, 3);
    }

    [Fact]
    public void RolledCamera_SkyBandReachesDownToTheLowerEndOfTheTiltedHorizon()
    {
        var level = Quaternion.CreateFromYawPitchRoll(0f, -10f * MathF.PI / 180f, 0f);
        var rolled = Quaternion.CreateFromYawPitchRoll(0f, -10f * MathF.PI / 180f, 15f * MathF.PI / 180f);
        float Bottom(Quaternion r) => WorldPainter.SkyHorizonBottom(Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(-Vector3.UnitZ, r), TanHalf);

        // The band's bottom edge lies on or below the horizon at both sides of the screen.
        float b = Bottom(rolled);
        Assert.True(b < Bottom(level), "a tilted horizon goes lower at one side than a level one");
        foreach (float x in new[] { -1f, 1f })
        {
            var dir = Vector3.Transform(-Vector3.UnitZ, rolled) + (Vector3.Transform(Vector3.UnitX, rolled) * x * TanHalf.X) + (Vector3.Transform(Vector3.UnitY, rolled) * b * TanHalf.Y);
            Assert.True(dir.Y <= 0.001f, "the band's bottom corner at x=" + x + " looks above the horizon (" + dir.Y + ")");
        }
    }

    [Fact]
    public void UpsideDownCamera_DrawsTheWholeScreen()
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI);
        Assert.Equal(-1f, WorldPainter.SkyHorizonBottom(Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(-Vector3.UnitZ, rot), TanHalf));
    }
}
