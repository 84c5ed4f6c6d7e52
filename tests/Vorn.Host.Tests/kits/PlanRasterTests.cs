using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Host.Kits;

namespace Vorn.Host.Tests.Kits;

public sealed class PlanRasterTests
{
    private const int Size = 40;
    private static readonly uint Plain = PlanRaster.Pack(10, 10, 10, 255);
    private static readonly uint Edge = PlanRaster.Pack(200, 0, 0, 255);

    private static uint[] KindColours()
    {
        var kinds = new uint[Enum.GetValues<MiniMapAreaKind>().Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = PlanRaster.Pack((byte)(20 + i), 100, 100, 255);
        }

        return kinds;
    }

    private static uint At(byte[] rgba, int x, int y) => BitConverter.ToUInt32(rgba, ((y * Size) + x) * 4);

    /// <summary>A picture of 40 x 40 pixels at 2 pixels per metre from (0, 0): one pixel is half a metre.</summary>
    private static (byte[] Rgba, uint[] Kinds) Draw(MiniMapLayer layer)
    {
        var rgba = new byte[Size * Size * 4];
        var kinds = KindColours();
        PlanRaster.Draw(layer, Vector2.Zero, 2f, Size, rgba, Plain, kinds, Edge);
        return (rgba, kinds);
    }

    [Fact]
    public void Disc_FillsInsideItsRadius_AndLeavesPlainGroundOutside()
    {
        var layer = new MiniMapLayer();
        layer.AddDisc(MiniMapAreaKind.Park, new Vector2(10, 10), 4f);
        var (rgba, kinds) = Draw(layer);
        uint park = kinds[(int)MiniMapAreaKind.Park];
        Assert.Equal(park, At(rgba, 20, 20));
        Assert.Equal(park, At(rgba, 20 + 7, 20));   // 3.5 m east of the centre
        Assert.Equal(Plain, At(rgba, 20 + 9, 20));  // 4.5 m east
        Assert.Equal(Plain, At(rgba, 20 + 6, 20 + 6)); // ~4.2 m on the diagonal
    }

    [Fact]
    public void Rows_RunFromTheSmallestZ_AndColumnsFromTheSmallestX()
    {
        var layer = new MiniMapLayer();
        layer.AddBox(MiniMapAreaKind.Street, new Vector2(0, 0), new Vector2(5, 2));
        var (rgba, kinds) = Draw(layer);
        uint street = kinds[(int)MiniMapAreaKind.Street];
        Assert.Equal(street, At(rgba, 1, 1));
        Assert.Equal(street, At(rgba, 8, 2));
        Assert.Equal(Plain, At(rgba, 1, 10));   // z = 5 m: past the box
        Assert.Equal(Plain, At(rgba, 12, 1));   // x = 6 m: past the box
    }

    [Fact]
    public void TurnedBlock_FillsItsDiamond_DrawsItsEdges_AndNotTheCornersOfItsBounds()
    {
        var layer = new MiniMapLayer();
        layer.AddRect(MiniMapAreaKind.Block, new Vector2(10, 10), new Vector2(4, 4), MathF.PI / 4f);
        var (rgba, kinds) = Draw(layer);
        uint block = kinds[(int)MiniMapAreaKind.Block];
        Assert.Equal(block, At(rgba, 20, 20));
        Assert.Equal(Plain, At(rgba, 20 + 9, 20 + 9)); // the bounds' corner, outside the turned square
        // Along +x from the centre the square's corner lies 4 * sqrt(2) = 5.66 m out: its edges are drawn there.
        bool edgeSeen = false;
        for (int x = 20; x < Size; x++)
        {
            edgeSeen |= At(rgba, x, 20) == Edge;
        }

        Assert.True(edgeSeen, "the block's outline crosses the row through its centre");
    }

    [Fact]
    public void ShapesOutsideThePicture_AreLeftOut_AndKindsDrawInTheirOrder()
    {
        var layer = new MiniMapLayer();
        // A street added first still lies over the ground plaza added after it: kinds draw in order.
        layer.AddBox(MiniMapAreaKind.Street, new Vector2(0, 9), new Vector2(20, 11));
        layer.AddBox(MiniMapAreaKind.Plaza, new Vector2(0, 0), new Vector2(20, 20));
        layer.AddBox(MiniMapAreaKind.Park, new Vector2(500, 500), new Vector2(510, 510));
        var (rgba, kinds) = Draw(layer);
        Assert.Equal(kinds[(int)MiniMapAreaKind.Street], At(rgba, 20, 20));
        Assert.Equal(kinds[(int)MiniMapAreaKind.Plaza], At(rgba, 20, 5));
    }
}
