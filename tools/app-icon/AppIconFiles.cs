// Writes the game's icon, drawn by the game's own code (game/content/branding/AppIcon.cs), as the
// files a build needs: app/icon/vorn.ico (the Windows executable's icon: 16 to 256 pixels) and
// app/icon/vorn.png (256 pixels, for the Linux desktop entry). The window draws the same icon at
// run time. Run from the repository root:  dotnet run tools/app-icon/AppIconFiles.cs
// The output is committed; run again only when the picture changes.
#:project ../../game/Vorn.Game.csproj
using System.Buffers.Binary;
using System.IO.Compression;
using Vorn.Game.Content.Branding;

string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string dir = Path.Combine(root, "app", "icon");
Directory.CreateDirectory(dir);
int[] sizes = [16, 24, 32, 48, 64, 128, 256];
var pngs = sizes.Select(s => Png(AppIcon.Draw(s), s)).ToArray();
File.WriteAllBytes(Path.Combine(dir, "vorn.png"), pngs[^1]);
File.WriteAllBytes(Path.Combine(dir, "vorn.ico"), Ico(sizes, pngs));
Console.WriteLine(Path.Combine(dir, "vorn.png"));
Console.WriteLine(Path.Combine(dir, "vorn.ico"));

// An ICO file holding each size as a PNG image (read by Windows Vista and later).
static byte[] Ico(int[] sizes, byte[][] images)
{
    using var ms = new MemoryStream();
    Span<byte> head = stackalloc byte[6];
    BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
    BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)sizes.Length);
    ms.Write(head);
    int offset = 6 + (16 * sizes.Length);
    Span<byte> e = stackalloc byte[16];
    for (int i = 0; i < sizes.Length; i++)
    {
        e.Clear();
        e[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
        e[1] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
        BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)images[i].Length);
        BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
        ms.Write(e);
        offset += images[i].Length;
    }

    foreach (var img in images)
    {
        ms.Write(img);
    }

    return ms.ToArray();
}

static byte[] Png(byte[] rgba, int size)
{
    var raw = new byte[size * ((size * 4) + 1)];
    for (int y = 0; y < size; y++)
    {
        Buffer.BlockCopy(rgba, y * size * 4, raw, (y * ((size * 4) + 1)) + 1, size * 4);
    }

    using var ms = new MemoryStream();
    ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var ihdr = new byte[13];
    BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)size);
    BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)size);
    ihdr[8] = 8;
    ihdr[9] = 6;
    Chunk(ms, "IHDR", ihdr);
    using (var z = new MemoryStream())
    {
        using (var d = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            d.Write(raw);
        }

        Chunk(ms, "IDAT", z.ToArray());
    }

    Chunk(ms, "IEND", []);
    return ms.ToArray();
}

static void Chunk(Stream s, string type, byte[] data)
{
    Span<byte> len = stackalloc byte[4];
    BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
    s.Write(len);
    var td = new byte[4 + data.Length];
    System.Text.Encoding.ASCII.GetBytes(type, td);
    data.CopyTo(td, 4);
    s.Write(td);
    BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(td));
    s.Write(len);
}

static uint Crc32(byte[] data)
{
    uint crc = 0xFFFFFFFFu;
    foreach (byte b in data)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++)
        {
            crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
    }

    return crc ^ 0xFFFFFFFFu;
}
